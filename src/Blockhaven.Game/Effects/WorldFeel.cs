using System.Numerics;
using Blockhaven.Platform.Effects;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Game.Scenes;

namespace Blockhaven.Game;

/// <summary>
/// What the world shows when the player acts on it: a burst of the block's own colours on mining, a dust puff on
/// placing and on landing, and a shake when TNT goes off. It draws from its own generator and only writes the
/// engine's effects, so the game plays out the same with or without it.
/// </summary>
public sealed class WorldFeel : Behaviour
{
    public const float BurstLife = 1f / 3f;
    public const int BurstCount = 12;
    public const int PlaceCount = 10;
    public const int LandCount = 5;
    public const float Gravity = 22f;
    /// <summary>Shake in reference pixels at its start, and how long it takes to die away.</summary>
    public const float ShakePixels = 6f;
    public const float ShakeTime = 0.45f;
    /// <summary>A fall at least this fast (units per second) raises dust where the player lands.</summary>
    public const float LandingSpeed = 8f;

    private static readonly Color Dust = new(0.82f, 0.76f, 0.66f, 0.85f);

    private readonly Random _random = new(7);
    private float _shakeLeft;
    private float _fall;
    private bool _wasGrounded = true;

    public GameObject? player;

    /// <summary>The feel of the running level, if it has one.</summary>
    public static WorldFeel? Of(Controller? c) => c?.GetComponent<WorldFeel>();

    private static ParticleBuffer? Buffer => Engine.current?.effects.particles;

    protected override void Update()
    {
        float dt = GameTime.deltaTime;
        Buffer?.Step(dt);
        WatchLanding();
        UpdateShake(dt);
    }

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Texel-sized pieces of the block's picture fly out from where they sat and fall.</summary>
    public void MiningBurst(GameObject block)
    {
        var buffer = Buffer;
        var r = block.GetComponent<SpriteRenderer>();
        if (buffer == null || r?.sprite is not { } sprite) return;
        var centre = block.position;
        var rect = sprite.rect;
        float texel = 1f / sprite.pixelsPerUnit * MathF.Abs(block.lossyScale.X);
        for (int n = 0; n < BurstCount; n++)
        {
            // A few tries find an opaque texel; a thin picture (a plant) may give fewer pieces.
            for (int attempt = 0; attempt < 6; attempt++)
            {
                int tx = _random.Next(rect.width), ty = _random.Next(rect.height);
                var (cr, cg, cb, ca) = sprite.texture.GetPixel(rect.x + tx, rect.y + ty);
                if (ca < 128) continue;
                // Texture rows run downwards; the world's y runs up.
                var local = new Vector2((tx + 0.5f - rect.width / 2f) * texel, (rect.height / 2f - ty - 0.5f) * texel);
                var p = new Vector2(centre.X, centre.Y) + local;
                var out_ = local.LengthSquared() > 0 ? Vector2.Normalize(local) : Vector2.UnitY;
                float speed = Next(1.5f, 3.5f);
                buffer.Emit(p.X, p.Y, out_.X * speed + Next(-0.5f, 0.5f), out_.Y * speed + Next(2f, 4.5f),
                    BurstLife * Next(0.8f, 1.2f), texel * 1.5f, new Color(cr / 255f, cg / 255f, cb / 255f), Gravity);
                break;
            }
        }
    }

    /// <summary>A small puff along the bottom of a block just put down.</summary>
    public void PlacingPuff(Vector2 cell, float width = 1.6f) => Puff(new Vector2(cell.X, cell.Y - width / 2), width, PlaceCount, 1f);

    /// <summary>A smaller puff at the feet.</summary>
    public void LandingPuff(Vector2 feet) => Puff(feet, 0.9f, LandCount, 0.7f);

    private void Puff(Vector2 at, float width, int count, float scale)
    {
        var buffer = Buffer;
        if (buffer == null) return;
        for (int n = 0; n < count; n++)
        {
            // Spread along the edge, each thrown outwards from the middle and rising a little as it slows.
            float along = (n + Next(0.1f, 0.9f)) / count * 2 - 1;
            float shade = Next(0.88f, 1.08f);
            buffer.Emit(at.X + along * width * 0.55f, at.Y + Next(0f, 0.2f), along * Next(2f, 3.5f) * scale, Next(0.4f, 1.4f) * scale,
                Next(0.3f, 0.42f), Next(0.16f, 0.26f) * scale, new Color(Dust.r * shade, Dust.g * shade, Dust.b * shade, Dust.a), -1.5f, 4f);
        }
    }

    /// <summary>Starts the shake of an explosion; nothing when the player turned shaking off.</summary>
    public void Shake()
    {
        if (Controller.cameraShake) _shakeLeft = ShakeTime;
    }

    private void UpdateShake(float dt)
    {
        var effects = Engine.current?.effects;
        if (effects == null) return;
        if (_shakeLeft <= 0 || !Controller.cameraShake)
        {
            _shakeLeft = 0;
            effects.shake = Vector2.Zero;
            return;
        }
        _shakeLeft = MathF.Max(0, _shakeLeft - dt);
        float k = _shakeLeft / ShakeTime;
        float amount = ShakePixels * k * k;
        float angle = Next(0, MathF.Tau);
        effects.shake = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * amount;
    }

    // Looked up once per player object, not every frame.
    private GameObject? _watched;
    private Player? _playerScript;
    private Rigidbody? _playerBody;

    private void WatchLanding()
    {
        if (!ReferenceEquals(_watched, player))
        {
            _watched = player;
            _playerScript = player?.GetComponent<Player>();
            _playerBody = player?.GetComponent<Rigidbody>();
        }
        var p = _playerScript;
        if (p == null || !player!.activeInHierarchy) return;
        bool grounded = p.grounded;
        // The ground stops the body a frame or two before the sensor reports it, so the fastest fall of the flight counts.
        if (!grounded && _playerBody is { } body) _fall = MathF.Max(_fall, -body.velocity.Y);
        if (grounded && !_wasGrounded)
        {
            if (_fall >= LandingSpeed)
            {
                var at = player.position;
                LandingPuff(new Vector2(at.X, at.Y - PlayerBuilder.BodySize.Y / 2));
            }
            _fall = 0;
        }
        _wasGrounded = grounded;
    }
}
