namespace Blockhaven.Platform.Audio;

/// <summary>
/// Mixes the clips that play into one mono signal, for a device that asks for samples from its own thread.
/// A stop fades its voice out instead of cutting it, a volume change glides, and every play is a fresh voice
/// read from the clip's first sample, so no sound starts or stops with a step.
/// </summary>
public sealed class Mixer
{
    /// <summary>How long a change of volume takes, so a moved slider does not zip.</summary>
    public const float VolumeGlide = 0.005f;

    private sealed class Voice
    {
        public required AudioClip clip;
        public bool loop;
        public double position;
        public double step;
        public float gain;
        public float target;
        public float gainStep;
        public bool stopping;
    }

    private readonly object _lock = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _done = new();
    private int _next;

    public Mixer(int sampleRate) => this.sampleRate = sampleRate;

    public int sampleRate { get; }

    /// <summary>Voices still sounding, fading ones included.</summary>
    public int voiceCount { get { lock (_lock) return _voices.Count; } }

    public int Play(AudioClip clip, bool loop, float volume, float pitch)
    {
        float v = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        double p = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.5f, 2f);
        lock (_lock)
        {
            int handle = ++_next;
            if (clip.samples.Length == 0) return handle;
            _voices[handle] = new Voice
            {
                clip = clip, loop = loop, gain = v, target = v,
                step = p * clip.sampleRate / sampleRate,
            };
            return handle;
        }
    }

    /// <summary>Fades a voice to silence over the given time, then drops it; it counts as stopped at once.</summary>
    public void Stop(int handle, float fadeSeconds)
    {
        lock (_lock)
        {
            if (!_voices.TryGetValue(handle, out var voice) || voice.stopping) return;
            voice.stopping = true;
            Glide(voice, 0, fadeSeconds);
        }
    }

    public bool IsPlaying(int handle)
    {
        lock (_lock) return _voices.TryGetValue(handle, out var v) && !v.stopping;
    }

    public void SetVolume(int handle, float volume)
    {
        lock (_lock)
        {
            if (!_voices.TryGetValue(handle, out var voice) || voice.stopping) return;
            Glide(voice, Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f), VolumeGlide);
        }
    }

    /// <summary>Stops every voice, fading each.</summary>
    public void StopAll(float fadeSeconds)
    {
        lock (_lock)
            foreach (var h in _voices.Keys.ToList()) Stop(h, fadeSeconds);
    }

    private void Glide(Voice voice, float target, float seconds)
    {
        voice.target = target;
        float samples = MathF.Max(1, (float.IsFinite(seconds) ? seconds : 0) * sampleRate);
        voice.gainStep = MathF.Abs(target - voice.gain) / samples;
        if (voice.gainStep == 0) voice.gain = target;
    }

    /// <summary>Writes the next samples of the mix over the buffer.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_lock)
        {
            if (_voices.Count == 0) return;
            _done.Clear();
            foreach (var (handle, voice) in _voices)
                if (!MixVoice(voice, output)) _done.Add(handle);
            foreach (int h in _done) _voices.Remove(h);
        }
    }

    // False once the voice has nothing more to give.
    private static bool MixVoice(Voice v, Span<float> output)
    {
        float[] s = v.clip.samples;
        int length = s.Length;
        for (int i = 0; i < output.Length; i++)
        {
            if (v.gain != v.target)
            {
                v.gain = v.gain < v.target ? MathF.Min(v.target, v.gain + v.gainStep) : MathF.Max(v.target, v.gain - v.gainStep);
            }
            if (v.stopping && v.gain <= 0) return false;
            if (v.position >= length)
            {
                if (!v.loop) return false;
                v.position -= length * Math.Floor(v.position / length);
            }
            int at = (int)v.position;
            float frac = (float)(v.position - at);
            // Past the last sample a loop reads its start and a single play reads silence.
            float next = at + 1 < length ? s[at + 1] : v.loop ? s[0] : 0f;
            output[i] += v.gain * (s[at] + frac * (next - s[at]));
            v.position += v.step;
        }
        return !(v.stopping && v.gain <= 0);
    }
}
