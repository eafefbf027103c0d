using Blockhaven.Platform.Rendering;

namespace Blockhaven.Platform.Effects;

/// <summary>
/// Short-lived squares drawn in the world: plain arrays, no objects, so a burst costs no allocation and an empty
/// buffer costs nothing. They never touch physics or the game, only the picture.
/// </summary>
public sealed class ParticleBuffer
{
    public const int Capacity = 512;

    public readonly float[] x = new float[Capacity];
    public readonly float[] y = new float[Capacity];
    public readonly float[] vx = new float[Capacity];
    public readonly float[] vy = new float[Capacity];
    public readonly float[] age = new float[Capacity];
    public readonly float[] life = new float[Capacity];
    /// <summary>Side of the square in world units.</summary>
    public readonly float[] size = new float[Capacity];
    /// <summary>Downward acceleration in units per second squared; negative rises.</summary>
    public readonly float[] gravity = new float[Capacity];
    /// <summary>Share of the speed lost per second.</summary>
    public readonly float[] drag = new float[Capacity];
    public readonly Color[] color = new Color[Capacity];

    /// <summary>Live particles are 0 .. count-1.</summary>
    public int count { get; private set; }

    /// <summary>How many particles were ever emitted; for tests and diagnostics.</summary>
    public long emitted { get; private set; }

    /// <summary>Off: emitting does nothing (a quieter picture, or a check that the game never depends on them).</summary>
    public bool enabled { get; set; } = true;

    public bool Emit(float px, float py, float pvx, float pvy, float lifetime, float side, Color c, float g = 0, float d = 0)
    {
        if (!enabled || lifetime <= 0) return false;
        // A full buffer drops the oldest: the newest burst is the one the player just caused.
        int i = count < Capacity ? count++ : Oldest();
        x[i] = px; y[i] = py; vx[i] = pvx; vy[i] = pvy;
        age[i] = 0; life[i] = lifetime; size[i] = side; color[i] = c; gravity[i] = g; drag[i] = d;
        emitted++;
        return true;
    }

    private int Oldest()
    {
        int best = 0;
        for (int i = 1; i < count; i++)
            if (age[i] / life[i] > age[best] / life[best]) best = i;
        return best;
    }

    /// <summary>Moves every particle on by dt and drops those whose life is over.</summary>
    public void Step(float dt)
    {
        if (count == 0 || dt <= 0) return;
        for (int i = 0; i < count; i++)
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                RemoveAt(i--);
                continue;
            }
            float keep = MathF.Max(0, 1 - drag[i] * dt);
            vx[i] *= keep;
            vy[i] = vy[i] * keep - gravity[i] * dt;
            x[i] += vx[i] * dt;
            y[i] += vy[i] * dt;
        }
    }

    /// <summary>How opaque a particle is: full, then fading over the last third of its life.</summary>
    public float Alpha(int i) => Math.Clamp((life[i] - age[i]) / (life[i] / 3), 0f, 1f) * color[i].a;

    private void RemoveAt(int i)
    {
        int last = --count;
        if (i == last) return;
        x[i] = x[last]; y[i] = y[last]; vx[i] = vx[last]; vy[i] = vy[last];
        age[i] = age[last]; life[i] = life[last]; size[i] = size[last]; color[i] = color[last];
        gravity[i] = gravity[last]; drag[i] = drag[last];
    }

    public void Clear() => count = 0;
}
