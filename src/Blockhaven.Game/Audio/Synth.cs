namespace Blockhaven.Game.Audio;

/// <summary>
/// Small building blocks for making sounds: generators return new buffers,
/// shapers and filters work in place and return the same buffer for chaining.
/// </summary>
public static class Synth
{
    public const int Rate = SoundBank.SampleRate;
    const double Tau = Math.PI * 2;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Time(int index) => index / (double)Rate;

    // ---- noise ----

    /// <summary>Hash of (seed, index) to -1..1: the same seed always gives the same noise, with no shared state.</summary>
    public static float Noise(uint seed, int index)
    {
        uint x = (uint)index * 0x9E3779B1u ^ seed * 0x85EBCA77u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (float)(x / (double)uint.MaxValue * 2 - 1);
    }

    /// <summary>Noise in 0..1, for random choices rather than signal.</summary>
    public static double Random01(uint seed, int index) => (Noise(seed, index) + 1) * 0.5;

    public static float[] WhiteNoise(double seconds, uint seed)
    {
        var buffer = new float[Samples(seconds)];
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = Noise(seed, i);
        return buffer;
    }

    /// <summary>Noise chopped into short grains of random length and loudness, some nearly silent: the grit of a crunch.</summary>
    public static float[] Crackle(double seconds, uint seed, double grainSeconds, double density)
    {
        var buffer = WhiteNoise(seconds, seed);
        int mean = Math.Max(2, Samples(grainSeconds));
        int start = 0;
        for (int g = 0; start < buffer.Length; g++)
        {
            // Uneven grain lengths keep the grains from buzzing at one pitch.
            int length = Math.Max(2, (int)(mean * (0.5 + Random01(seed + 3, g))));
            double loud = Random01(seed + 1, g) < density ? 0.3 + 0.7 * Random01(seed + 2, g) : 0.08;
            for (int i = 0; i < length && start + i < buffer.Length; i++)
                buffer[start + i] *= (float)(loud * Math.Sin(Math.PI * i / length));
            start += length;
        }
        return buffer;
    }

    /// <summary>
    /// A train of small jittered impulses at a varying rate: the stick-slip of wood rubbing,
    /// which becomes a creak once it rings a resonator.
    /// </summary>
    public static float[] Impulses(double seconds, uint seed, Func<double, double> rate, double jitter)
    {
        var buffer = new float[Samples(seconds)];
        double phase = 0;
        int pulse = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double wobble = 1 + jitter * Noise(seed, pulse);
            phase += rate(Time(i)) * wobble / Rate;
            if (phase >= 1)
            {
                phase -= 1;
                buffer[i] = (float)(1 - jitter * Random01(seed + 7, pulse));
                pulse++;
            }
        }
        return buffer;
    }

    // ---- oscillators ----

    public static double Shape(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(Tau * p),
            Wave.Triangle => p < 0.5 ? 4 * p - 1 : 3 - 4 * p,
            Wave.Square => p < 0.5 ? 1 : -1,
            _ => 2 * p - 1,
        };
    }

    /// <summary>An oscillator whose frequency may change over time; the phase is accumulated so glides stay smooth.</summary>
    public static float[] Tone(double seconds, Wave wave, Func<double, double> frequency)
    {
        var buffer = new float[Samples(seconds)];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double step = frequency(Time(i)) / Rate;
            buffer[i] = (float)(Shape(wave, phase) + Smoothing(wave, phase - Math.Floor(phase), step));
            phase += step;
        }
        return buffer;
    }

    /// <summary>Rounds off the jumps of square and saw (polyBLEP), so their upper harmonics do not fold back as whine.</summary>
    static double Smoothing(Wave wave, double p, double step) => wave switch
    {
        Wave.Square => Blep(p, step) - Blep((p + 0.5) % 1, step),
        Wave.Saw => -Blep(p, step),
        _ => 0,
    };

    static double Blep(double p, double step)
    {
        if (p < step)
        {
            p /= step;
            return p + p - p * p - 1;
        }
        if (p > 1 - step)
        {
            p = (p - 1) / step;
            return p * p + p + p + 1;
        }
        return 0;
    }

    public static float[] Tone(double seconds, Wave wave, double frequency) => Tone(seconds, wave, _ => frequency);

    /// <summary>Exponential glide from one frequency to another over the given time, then holding: sounds even to the ear.</summary>
    public static Func<double, double> Sweep(double from, double to, double seconds) =>
        t => from * Math.Pow(to / from, Math.Clamp(t / seconds, 0, 1));

    /// <summary>A slow wobble around a frequency, for a sad or unsteady tone.</summary>
    public static Func<double, double> Vibrato(Func<double, double> frequency, double rateHz, double depth) =>
        t => frequency(t) * (1 + depth * Math.Sin(Tau * rateHz * t));

    // ---- envelopes ----

    /// <summary>Gentle rise then exponential fall: the shape of anything struck.</summary>
    public static Func<double, double> Percussive(double attack, double decay) =>
        t => t < attack ? Smooth(t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to a sustain level, hold, then release to silence.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double hold, double release) =>
        t =>
        {
            if (t < attack) return Smooth(t / attack);
            t -= attack;
            if (t < decay) return 1 - (1 - sustain) * Smooth(t / decay);
            t -= decay;
            if (t < hold) return sustain;
            t -= hold;
            return t < release ? sustain * (1 - Smooth(t / release)) : 0;
        };

    /// <summary>Smooth 0..1..0 bump over the given time, for swells like a whoosh.</summary>
    public static Func<double, double> Swell(double seconds, double peakAt) =>
        t =>
        {
            if (t <= 0 || t >= seconds) return 0;
            double peak = seconds * peakAt;
            return t < peak ? Smooth(t / peak) : Smooth((seconds - t) / (seconds - peak));
        };

    public static float[] Envelope(this float[] buffer, Func<double, double> gain)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= (float)gain(Time(i));
        return buffer;
    }

    static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    // ---- filters ----

    /// <summary>One-pole low-pass with a cutoff that may move over time (a closing filter dulls a sound as it dies).</summary>
    public static float[] LowPass(this float[] buffer, Func<double, double> cutoff)
    {
        double y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double a = 1 - Math.Exp(-Tau * cutoff(Time(i)) / Rate);
            y += a * (buffer[i] - y);
            buffer[i] = (float)y;
        }
        return buffer;
    }

    public static float[] LowPass(this float[] buffer, double cutoff) => buffer.LowPass(_ => cutoff);

    /// <summary>One-pole high-pass: removes rumble and any offset.</summary>
    public static float[] HighPass(this float[] buffer, double cutoff)
    {
        double a = 1 - Math.Exp(-Tau * cutoff / Rate);
        double low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] = (float)(buffer[i] - low);
        }
        return buffer;
    }

    /// <summary>Two-pole resonator: rings at one frequency, like a wooden panel or a small metal part.</summary>
    public static float[] Resonate(this float[] buffer, double frequency, double ringSeconds)
    {
        double r = Math.Exp(-1 / (ringSeconds * Rate));
        double c = 2 * r * Math.Cos(Tau * frequency / Rate);
        double y1 = 0, y2 = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double y = (1 - r) * buffer[i] + c * y1 - r * r * y2;
            y2 = y1;
            y1 = y;
            buffer[i] = (float)y;
        }
        return buffer;
    }

    // ---- mixing ----

    public static float[] Silence(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds a source into the buffer at an offset, cutting off whatever runs past the end.</summary>
    public static float[] Mix(this float[] buffer, float[] source, double atSeconds = 0, double gain = 1)
    {
        int start = Samples(atSeconds);
        int count = Math.Min(source.Length, buffer.Length - start);
        for (int i = 0; i < count; i++)
            buffer[start + i] += (float)(source[i] * gain);
        return buffer;
    }

    public static float[] Gain(this float[] buffer, double gain)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (float)(buffer[i] * gain);
        return buffer;
    }

    public static float Peak(float[] buffer)
    {
        float peak = 0;
        foreach (float s in buffer)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Rms(float[] buffer)
    {
        if (buffer.Length == 0) return 0;
        double sum = 0;
        foreach (float s in buffer)
            sum += s * s;
        return Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales so the loudest sample is at the given peak, so every clip plays at the same level.</summary>
    public static float[] Normalize(this float[] buffer, double peak)
    {
        float current = Peak(buffer);
        return current > 0 ? buffer.Gain(peak / current) : buffer;
    }

    /// <summary>
    /// Holds every sample within the ceiling by turning the gain down around each peak, smoothly over the given
    /// time on each side, instead of clipping. The gain is the running mean of the running minimum of what each
    /// sample needs, both over the same window, so it never exceeds the need of any sample it covers.
    /// </summary>
    public static float[] Limit(this float[] buffer, float ceiling, double seconds)
    {
        int n = buffer.Length, w = Math.Max(1, Samples(seconds));
        if (n == 0) return buffer;
        var need = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = Math.Abs(buffer[i]);
            need[i] = a > ceiling ? ceiling / a : 1f;
        }
        var least = new float[n];
        for (int i = 0; i < n; i++)
        {
            float m = 1f;
            for (int j = Math.Max(0, i - w); j <= Math.Min(n - 1, i + w); j++) m = Math.Min(m, need[j]);
            least[i] = m;
        }
        // Beyond the ends the window repeats the end's own minimum, whose window still covers the sample.
        var sums = new double[n + 1];
        for (int i = 0; i < n; i++) sums[i + 1] = sums[i] + least[i];
        for (int i = 0; i < n; i++)
        {
            int lo = i - w, hi = i + w;
            double sum = sums[Math.Min(n, hi + 1)] - sums[Math.Max(0, lo)];
            if (lo < 0) sum += -lo * least[0];
            if (hi >= n) sum += (hi - n + 1) * least[n - 1];
            buffer[i] = (float)(buffer[i] * Math.Min(1.0, sum / (2 * w + 1)));
        }
        return buffer;
    }

    /// <summary>Raised-cosine fades at both ends, so no clip starts or stops with a click.</summary>
    public static float[] FadeEnds(this float[] buffer, double seconds)
    {
        int n = Math.Min(Samples(seconds), buffer.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
            buffer[i] *= g;
            buffer[^(i + 1)] *= g;
        }
        return buffer;
    }
}
