using System.Numerics;
using Blockhaven.Game.Audio;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>Health: its slow loss, the health bar, healing and damage with its knock-back.</summary>
public sealed partial class Player
{
    private IEnumerable<object?> HealthLoss()
    {
        var wait = new Wait(HealthLossSeconds); // one for the routine's life: it waits forever
        while (true)
        {
            yield return wait;
            MinusHealth(1);
            CalculateHealth();
        }
    }

    private GameObject? HealthBar => _healthBar ??= gameObject.Child(HealthBarName);
    private GameObject? _healthBar;

    public void CalculateHealth()
    {
        var bar = HealthBar;
        if (bar == null) return;
        bar.localScale = new Vector3(gameObject.localScale.X > 0 ? 1 : -1, 1, bar.localScale.Z);
        if (bar.Child(HealthFillName) is { } fill)
        {
            fill.localScale = new Vector3(health / 100f, 1, fill.localScale.Z);
        }
    }

    public void AddHealth(float plus)
    {
        if (healthFromServer && !_takingServerHealth) return;
        health = MathF.Min(health + plus, 100);
        CalculateHealth();
    }

    public void MinusHealth(float minus)
    {
        if (healthFromServer && !_takingServerHealth) return;
        float before = health;
        health -= minus;
        CalculateHealth();
        if (health <= 0)
        {
            // The local player's death ends the game; another player only drops out until revived.
            if (isLocal) Controller.main?.GameEnd();
            else
            {
                gameObject.SetActive(false);
                // In a shared world a client's body on the server comes back at the start, as its client does.
                if (Net.NetLink.shared) Controller.main?.WakeLater(this);
            }
        }
        else if (isLocal && !Application.isMobile && Crossed(before, health)) WarnHungry();
    }

    /// <summary>
    /// Back with full health on clear ground nearest where it fell, at rest. The game's own state (the end panel,
    /// the save) is the caller's.
    /// </summary>
    public void Revive(Controller c)
    {
        // The hidden player still stands where it died: the revival looks for ground nearest that spot.
        var fell = new Vector2(gameObject.position.X, gameObject.position.Y);
        health = 100;
        CalculateHealth();
        gameObject.SetActive(true);
        if (body is { } rb) rb.velocity = Vector2.Zero;
        var b = c.FindClearPosition(fell, gameObject).position;
        gameObject.position = new Vector3(b.X, b.Y + 2, 0);
    }

    private static bool Crossed(float before, float after)
    {
        foreach (float level in HungerLevels)
            if (before >= level && after < level) return true;
        return false;
    }

    /// <summary>
    /// Health under which the player is warned, once on the way down past each; rising back over a level is what
    /// lets it warn again. A single hit past both warns once.
    /// </summary>
    public static readonly float[] HungerLevels = { 30, 10 };

    public const string HungryMessage = "YOU ARE HUNGRY: EAT SOMETHING";

    /// <summary>Game time of the last warning, for the meter's pulse; minus infinity before the first.</summary>
    public double lastWarning { get; private set; } = double.NegativeInfinity;

    private void WarnHungry()
    {
        lastWarning = GameTime.time;
        var c = Controller.main;
        if (c == null) return;
        c.PushNotification(HungryMessage, 28);
        // The game-end sound's source: the two never meet, since a hit that ends the game does not warn.
        if (Controller.globalSound && c.sounds.Length > SoundBank.Hungry)
        {
            var source = c.sources!.gameEnd;
            source.clip = c.sounds[SoundBank.Hungry];
            source.Play();
        }
    }

    public void MinusHealthWithJump(float minus, float jumpVelocity, Collision coll) => Hurt(minus, jumpVelocity, coll.gameObject);

    public void MinusHealthWithJump(float minus, float jumpVelocity, Collider collider) => Hurt(minus, jumpVelocity, collider.gameObject);

    private void Hurt(float minus, float jumpVelocity, GameObject other)
    {
        MinusHealth(minus);
        var c = Controller.main;
        if (c != null && Controller.globalSound && _sounds?.hurt is { } hurt)
        {
            int clip = Rng.shared.Range(0, 2) == 0 ? SoundBank.Hurt : SoundBank.GameOver;
            if (c.sounds.Length > clip) hurt.clip = c.sounds[clip];
            hurt.Play();
        }
        var d = other.position - gameObject.position;
        float length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        body?.AddForce(new Vector2(-d.X * jumpVelocity, -0.75f * d.Y * jumpVelocity), ForceMode.Force);
    }
}
