using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Game.Audio;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The player object "MAN1": a dynamic body with a solid box and a wider sensor, the six-part puppet
/// (children 0-5: back arm, back leg, body, head, front leg, front arm), the health bar as child 9,
/// three sound sources (footsteps, pick-up, hurt) and the inventory.
/// </summary>
public static class PlayerBuilder
{
    public const string Name = PlayerNames.Player;
    public const float Mass = 10f;
    public const float GravityScale = 7.5f;
    public const short PlayerGroup = -3;
    public static readonly Vector2 BodySize = new(0.9f, 3.1f);
    public static readonly Vector2 SensorSize = new(1.4f, 3.3f);

    public static GameObject Build(GameArt art, Vector3 spawn)
    {
        var o = new GameObject(Name) { tag = "Player" };
        o.localPosition = spawn;
        o.AddComponent(new Rigidbody { mass = Mass, gravityScale = GravityScale });
        // Cut bottom corners glide over the seams between blocks; no friction so it never sticks to walls.
        // Players walk through one another: a shared world's players never block a door or a ladder for the others.
        o.AddComponent(new BoxCollider { size = BodySize, bottomCornerCut = 0.12f, friction = 0f, collisionGroup = PlayerGroup });
        o.AddComponent(new BoxCollider { size = SensorSize, offset = new Vector2(0, -0.05f), isTrigger = true });

        var skins = art.playerSpriteSkins;
        var rest = RestPoses();
        int[] spriteOf = { 0, 3, 1, 2, 3, 0 };
        string[] names = { "backArm", "backLeg", "body", "head", "frontLeg", "frontArm" };
        for (int i = 0; i < 6; i++)
        {
            var part = new GameObject(names[i], o);
            part.localPosition = new Vector3(rest[i], 0);
            bool back = i < 2;
            part.AddComponent(new SpriteRenderer { sprite = skins[spriteOf[i]], sortingOrder = 10 + i, color = back ? new Color(0.82f, 0.82f, 0.82f) : Color.white });
        }
        for (int i = 6; i < 9; i++) new GameObject("slot" + i, o);

        var bar = new GameObject(Player.HealthBarName, o);
        bar.localPosition = new Vector3(0, 2.0f, 0);
        bar.AddComponent(new SpriteRenderer { sprite = art.Get("healthFrame"), sortingOrder = 20 });
        var back2 = new GameObject("healthBack", bar);
        back2.AddComponent(new SpriteRenderer { sprite = art.Get("healthFrame"), sortingOrder = 19, color = new Color(0, 0, 0, 0.4f) });
        var fill = new GameObject(Player.HealthFillName, bar);
        var fillSprite = art.Get("healthFill");
        fill.localPosition = new Vector3(-fillSprite.worldSize.X / 2, 0, 0);
        fill.AddComponent(new SpriteRenderer { sprite = fillSprite, sortingOrder = 21, color = new Color(0.85f, 0.2f, 0.2f) });

        var sounds = GameAssets.sounds;
        o.AddComponent(new PlayerSounds
        {
            footsteps = o.AddComponent(new AudioSource { clip = sounds.footsteps, loop = true }),
            pickUp = o.AddComponent(new AudioSource()),
            hurt = o.AddComponent(new AudioSource()),
            jump = o.AddComponent(new AudioSource { clip = sounds.sounds[SoundBank.Jump] }),
        });

        o.AddComponent(Animations(rest));
        o.AddComponent(new Inventory());
        return o;
    }

    private static Vector2[] RestPoses() => PlayerRig.drawOrder.ToArray();

    private static Animator Animations(Vector2[] rest)
    {
        AnimationTrack Hold(int child, float rotation) => new ChildPoseTrack(child, new PoseKey(0, rest[child], rotation));
        // The whole figure sinks a texel at the wide steps: tilted legs reach less far, so the feet stay on the ground.
        var dip = new Vector2(0, -0.1f);
        AnimationTrack Swing(int child, float amount, float length) => new ChildPoseTrack(child,
            new PoseKey(0, rest[child], 0), new PoseKey(length / 4, rest[child] + dip, amount), new PoseKey(length / 2, rest[child], 0),
            new PoseKey(length * 3 / 4, rest[child] + dip, -amount), new PoseKey(length, rest[child], 0));

        const float step = 0.5f;
        var stay = new AnimationClip("stay", 1f, true, Hold(0, 0), Hold(1, 0), Hold(2, 0), Hold(3, 0), Hold(4, 0), Hold(5, 0));
        var walk = new AnimationClip("walk", step, true,
            Swing(0, 28, step), Swing(1, -26, step), Swing(2, 0, step), Swing(3, 0, step), Swing(4, 26, step), Swing(5, -28, step));
        // Rising: the front arm reaches up ahead, the back arm swings behind where the head cannot hide it; one knee leads.
        var jump1 = new AnimationClip("jump1", 0.2f, false, Hold(0, -55), Hold(1, -18), Hold(2, 0), Hold(3, 0), Hold(4, 38), Hold(5, 135));
        // Falling: both arms out for balance, legs nearly together for the landing.
        var jump2 = new AnimationClip("jump2", 0.2f, false, Hold(0, -105), Hold(1, -8), Hold(2, 0), Hold(3, 0), Hold(4, 14), Hold(5, 95));
        // Asleep the figure lies on its back: every part turned a quarter round the body's centre,
        // lowered from standing on the bed's box onto the mattress and slid towards the pillow so the feet barely overhang.
        var lying = new AnimationTrack[6];
        for (int i = 0; i < 6; i++)
        {
            var p = rest[i];
            lying[i] = new ChildPoseTrack(i, new PoseKey(0, new Vector2(-p.Y - 0.2f, p.X - 1.95f), 90));
        }
        var sleep = new AnimationClip("sleep", 1f, false, lying);

        var animator = new Animator();
        foreach (var clip in new[] { stay, walk, jump1, jump2, sleep }) animator.Add(clip);
        return animator;
    }
}
