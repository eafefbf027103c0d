using System.Numerics;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The player: walking, jumping, ladders and animation; health, damage and contacts.</summary>
public sealed class Player : Behaviour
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
    public GameObject? chestCol;
    public GameObject? craftingCol;
    public GameObject? furnaceCol;
    public GameObject? bedCol;
    public GameObject? ladderCol;

    private Rigidbody? _body;
    private Animator? _animator;
    private AudioSource[] _sources = Array.Empty<AudioSource>();

    private Rigidbody? body => _body ??= GetComponent<Rigidbody>();

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _sources = gameObject.GetComponents<AudioSource>().ToArray();
    }

    // Started on every activation, so a player revived after the game ended goes on losing health.
    protected override void OnEnable() => StartRoutine(HealthLoss());

    private IEnumerable<object?> HealthLoss()
    {
        while (true)
        {
            yield return new Wait(HealthLossSeconds);
            MinusHealth(1);
            CalculateHealth();
        }
    }

    protected override void Update()
    {
        var c = Controller.main;
        var rb = body;
        if (c == null || rb == null) return;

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

        var p = gameObject.position;
        var kept = new Vector3(Math.Clamp(p.X, -WorldBound, WorldBound), Math.Clamp(p.Y, -WorldBound, WorldBound), 0);
        // Only a real correction moves the body, so a resting body is not woken every frame.
        if (kept != p) gameObject.position = kept;

        var vel = rb.velocity;
        if (move && right) rb.velocity = new Vector2(WalkSpeed, vel.Y);
        else if (move && left) rb.velocity = new Vector2(-WalkSpeed, vel.Y);
        else if (vel.X != 0) rb.velocity = new Vector2(0, vel.Y);

        Animate(rb.velocity.Y);
        Footsteps();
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
        if (_sources.Length == 0) return;
        var steps = _sources[0];
        if (move && Controller.globalSound)
        {
            if (!steps.isPlaying && grounded) { steps.Play(); return; }
            if (groundedCounter > 0) return;
        }
        if (steps.isPlaying) steps.Stop();
    }

    private GameObject? HealthBar => gameObject.childCount > HealthBarChild ? gameObject.GetChild(HealthBarChild) : null;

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

    public void Jump()
    {
        var rb = body;
        if (rb == null) return;
        var p = gameObject.position;
        bool canJump = false;
        foreach (var hit in Physics2D.BoxCastAll(new Vector2(p.X, p.Y - JumpBoxBelow), JumpBox, Vector2.Zero))
            if (hit.gameObject.tag == "block" && !hit.isTrigger) { canJump = true; break; }
        if (!canJump || sleep) return;
        canStayAnim = true;
        rb.velocity = new Vector2(rb.velocity.X, JumpSpeed);
    }

    // ---- Health.

    public void CalculateHealth()
    {
        var bar = HealthBar;
        if (bar == null) return;
        bar.localScale = new Vector3(gameObject.localScale.X > 0 ? 1 : -1, 1, bar.localScale.Z);
        if (bar.childCount > 1)
        {
            var fill = bar.GetChild(1);
            fill.localScale = new Vector3(health / 100f, 1, fill.localScale.Z);
        }
    }

    public void AddHealth(float plus)
    {
        health = MathF.Min(health + plus, 100);
        CalculateHealth();
    }

    public void MinusHealth(float minus)
    {
        health -= minus;
        CalculateHealth();
        if (health <= 0) Controller.main?.GameEnd();
    }

    public void MinusHealthWithJump(float minus, float jumpVelocity, Collision coll) => Hurt(minus, jumpVelocity, coll.gameObject);

    public void MinusHealthWithJump(float minus, float jumpVelocity, Collider collider) => Hurt(minus, jumpVelocity, collider.gameObject);

    private void Hurt(float minus, float jumpVelocity, GameObject other)
    {
        MinusHealth(minus);
        var c = Controller.main;
        if (c != null && Controller.globalSound && _sources.Length > 2)
        {
            var hurt = _sources[2];
            int clip = Rng.shared.Range(0, 2) == 0 ? 6 : 7;
            if (c.sounds.Length > clip) hurt.clip = c.sounds[clip];
            hurt.Play();
        }
        var d = other.position - gameObject.position;
        float length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        body?.AddForce(new Vector2(-d.X * jumpVelocity, -0.75f * d.Y * jumpVelocity), ForceMode.Force);
    }

    // ---- Contacts.

    private static bool IsSolidBlock(Collider other) => other.gameObject.tag == "block" && !other.isTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsSolidBlock(other)) groundedCounter++;
        var o = other.gameObject;
        if (o.name == "piston(Clone)")
        {
            if (body != null) body.velocity = new Vector2(0, PistonSpeed);
            o.GetComponent<Piston>()?.ChangeSprite();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (IsSolidBlock(other))
        {
            grounded = true;
            canJump1Anim = canJump2Anim = true;
        }
        var o = other.gameObject;
        if (o.tag != "block") return;
        switch (o.name)
        {
            case "chest(Clone)": chestCol = o; break;
            case "craftingTable(Clone)": craftingCol = o; break;
            case "furnace(Clone)": furnaceCol = o; break;
            case "door(Clone)":
                var door = o.GetComponent<Door>();
                if (door != null && !door.openned) door.OpenDoor();
                break;
            case "bed(Clone)":
                if (bedCol == null) Controller.main?.buttonsUI[4]?.SetActive(true);
                bedCol = o;
                break;
            case "ladder(Clone)": ladderCol = o; break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.gameObject;
        if (!other.isTrigger && (o.tag == "block" || o.tag == "block2"))
        {
            grounded = false;
            groundedCounter--;
        }
        if (o.tag != "block") return;
        switch (o.name)
        {
            case "chest(Clone)": chestCol = null; break;
            case "craftingTable(Clone)": craftingCol = null; break;
            case "furnace(Clone)": furnaceCol = null; break;
            case "door(Clone)":
                var door = o.GetComponent<Door>();
                if (door != null && door.openned && !StillTouching(o)) door.CloseDoor();
                break;
            case "bed(Clone)":
                bedCol = null;
                Controller.main?.buttonsUI[4]?.SetActive(false);
                break;
            case "ladder(Clone)": ladderCol = null; break;
        }
    }

    /// <summary>
    /// Whether any collider of the player still overlaps the object's live colliders. An opening door's own solid part
    /// leaving the world, or the body stepping out while the wider sensor is still inside, must not close the door.
    /// </summary>
    private bool StillTouching(GameObject o)
    {
        foreach (var own in o.GetComponents<Collider>())
        {
            if (!own.isLive || own is not BoxCollider box) continue;
            var s = o.lossyScale;
            var size = new Vector2(box.size.X * MathF.Abs(s.X), box.size.Y * MathF.Abs(s.Y));
            foreach (var hit in Physics2D.OverlapBoxAll(own.worldCenter, size))
                if (hit.gameObject == gameObject) return true;
        }
        return false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.gameObject;
        var c = Controller.main;
        if (o.tag == "item" && o.GetComponent<ItemInfo>() is { collected: false } info)
        {
            var inv = GetComponent<Inventory>();
            if (inv != null && inv.InputItemInInventory(info.itemName, 1, info.itemIndex))
            {
                if (Controller.globalSound && c != null && _sources.Length > 1)
                {
                    if (c.sounds.Length > 5) _sources[1].clip = c.sounds[5];
                    _sources[1].Play();
                }
                inv.SetSelectedForButtonUI();
                info.collected = true;
                GameObject.Destroy(o);
            }
            else c?.PushNotification(Controller.NoFreeSpaceMessage, 28);
        }
        if (o.name == "lava(Clone)") MinusHealthWithJump(Rng.shared.Range(18, 22), LavaKnockBack, collision);
    }
}
