using System.Numerics;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The player: walking, jumping, ladders and animation; health, damage and contacts.</summary>
public sealed partial class Player : Behaviour
{
    public const float WalkSpeed = 8.5f;
    public const float JumpSpeed = 18.3f;
    public const float PistonSpeed = 23f;
    public const float DeadZone = 0.4f;
    public const float WorldBound = 150f;
    public const float HealthLossSeconds = 15f;
    public const float LavaKnockBack = 9500f;
    public static readonly Vector2 JumpBox = new(0.5f, 0.1f);
    public const float JumpBoxBelow = 1.65f;
    public const int HealthBarChild = 9;

    /// <summary>The bar over the player's head and its red part, as the player's builder names them.</summary>
    public const string HealthBarName = "healthBar", HealthFillName = "healthFill";
    /// <summary>The player's sound sources: 0 footsteps, 1 pick-up, 2 hurt, 3 jump.</summary>
    public const int JumpSource = 3;

    public Joystick? joy;
    public bool move;
    public bool left;
    public bool right;
    public bool grounded = true;
    public int groundedCounter;
    public bool sleep;
    public bool canMoveAnim = true;
    public bool canStayAnim = true;
    public bool canJump1Anim = true;
    public bool canJump2Anim = true;

    public float health = 100;

    /// <summary>Jumps taken and climbing frames so far: what a client tells its server its player did.</summary>
    public int jumpCount;
    public int climbCount;

    /// <summary>
    /// The player this engine's keys, pointer, HUD and camera belong to. The others in the level move only by what
    /// is done to them (a walk started, a jump); their slots are not drawn and their notices are not shown.
    /// </summary>
    public bool isLocal = true;

    /// <summary>The slot in hand; the local player's is the one the HUD shows (<see cref="Controller.globalInvSelect"/>).</summary>
    public int selectedSlot;

    /// <summary>This player's own slots, on its object.</summary>
    public Inventory? inventory => _inventory ??= GetComponent<Inventory>();

    private Inventory? _inventory;
    public GameObject? chestCol;
    public GameObject? craftingCol;
    public GameObject? furnaceCol;
    public GameObject? bedCol;

    /// <summary>The bed this player last lay down in: a KEEP THE WORLD death wakes it there while the bed stands.</summary>
    public GameObject? sleptBed;
    public GameObject? ladderCol;

    private Rigidbody? _body;
    private Animator? _animator;
    private PlayerSounds? _sounds;

    private Rigidbody? body => _body ??= GetComponent<Rigidbody>();

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _sounds = GetComponent<PlayerSounds>();
    }

    // Started on every activation, so a player revived after the game ended goes on losing health.
    protected override void OnEnable() => StartRoutine(HealthLoss());

    protected override void Update()
    {
        var c = Controller.main;
        var rb = body;
        if (c == null || rb == null) return;

        if (isLocal) TakeInput(c);

        var p = gameObject.position;
        float bound = WorldBound * Worlds.WorldExtent.scale;
        var kept = new Vector3(Math.Clamp(p.X, -bound, bound), Math.Clamp(p.Y, -bound, bound), 0);
        // Only a real correction moves the body, so a resting body is not woken every frame.
        if (kept != p) gameObject.position = kept;

        var vel = rb.velocity;
        if (move && right) rb.velocity = new Vector2(WalkSpeed, vel.Y);
        else if (move && left) rb.velocity = new Vector2(-WalkSpeed, vel.Y);
        else if (vel.X != 0) rb.velocity = new Vector2(0, vel.Y);

        Animate(rb.velocity.Y);
        Footsteps();
    }

    /// <summary>The joystick and the walk keys: the local player's alone.</summary>
    private void TakeInput(Controller c)
    {
        float h = joy?.horizontal ?? 0, v = joy?.vertical ?? 0;
        if (c.longInventory == null || !c.longInventory.activeInHierarchy)
        {
            if (MathF.Abs(h) > MathF.Abs(v))
            {
                if (h > DeadZone) GoRight();
                else if (h < -DeadZone) GoLeft();
            }
        }
        var keys = KeyActions.bindings;
        // A walk held on a walk key is not the joystick's to stop.
        bool keyWalk = (right && keys.Held(GameAction.WalkRight)) || (left && keys.Held(GameAction.WalkLeft));
        if (v > -DeadZone && v < DeadZone && h > -DeadZone && h < DeadZone && move && !keyWalk) StopGo("both");

        // Letting go always stops, so a key released while paused does not leave the player walking.
        if (keys.Released(GameAction.WalkLeft)) StopGo("left");
        if (keys.Released(GameAction.WalkRight)) StopGo("right");
        if (KeyActions.WorldKeysLive(c))
        {
            if (keys.Pressed(GameAction.WalkLeft)) GoLeft();
            if (keys.Pressed(GameAction.WalkRight)) GoRight();
        }
    }

    private void Animate(float vy)
    {
        if (grounded)
        {
            if (move)
            {
                if (canMoveAnim) { Trigger("walk"); canMoveAnim = false; }
            }
            else if (canStayAnim)
            {
                Trigger("stay");
                canMoveAnim = true;
                canStayAnim = false;
            }
        }
        else if (vy > 1.5f)
        {
            if (canJump1Anim) { Trigger("jump1"); canJump1Anim = false; canMoveAnim = canStayAnim = true; }
        }
        else if (vy < -1.5f)
        {
            if (canJump2Anim) { Trigger("jump2"); canJump2Anim = false; canMoveAnim = canStayAnim = true; }
        }
    }

    private void Trigger(string name) => _animator?.SetTrigger(name);

    private void Footsteps()
    {
        if (_sounds?.footsteps is not { } steps) return;
        if (move && Controller.globalSound)
        {
            if (!steps.isPlaying && grounded) { steps.Play(); return; }
            if (groundedCounter > 0) return;
        }
        if (steps.isPlaying) steps.Stop();
    }

    public void GoRight()
    {
        if (right || sleep) return;
        move = true;
        left = false;
        right = true;
        Face(1);
        canMoveAnim = true;
    }

    public void GoLeft()
    {
        if (left || sleep) return;
        move = true;
        right = false;
        left = true;
        Face(-1);
        canMoveAnim = true;
    }

    private void Face(float sign)
    {
        var bar = HealthBar;
        if (bar != null) bar.localScale = new Vector3(sign, 1, bar.localScale.Z);
        var s = gameObject.localScale;
        gameObject.localScale = new Vector3(sign * MathF.Abs(s.X), s.Y, s.Z);
    }

    public void StopGo(string side)
    {
        if (sleep) return;
        if ((side == "right" && !left) || (side == "left" && !right) || side == "both")
        {
            move = left = right = false;
            canStayAnim = true;
        }
    }

    // Kept between jumps: the check under the feet runs on every press.
    private readonly List<Collider> _underFeet = new();

    public void Jump()
    {
        var rb = body;
        if (rb == null) return;
        var p = gameObject.position;
        bool canJump = false;
        Physics2D.OverlapBox(new Vector2(p.X, p.Y - JumpBoxBelow), JumpBox, _underFeet);
        foreach (var hit in _underFeet)
            if (hit.gameObject.tag == "block" && !hit.isTrigger) { canJump = true; break; }
        _underFeet.Clear();
        if (!canJump || sleep) return;
        canStayAnim = true;
        rb.velocity = new Vector2(rb.velocity.X, JumpSpeed);
        jumpCount++;
        if (Controller.globalSound) _sounds?.jump?.Play();
    }
}
