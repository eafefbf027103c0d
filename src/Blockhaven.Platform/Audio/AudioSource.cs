using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Audio;

/// <summary>A sound source on an object: a clip that can be set, played, stopped and asked whether it plays.</summary>
public sealed class AudioSource : Component
{
    private int _handle;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public float volume { get; set; } = 1f;

    /// <summary>1 plays the clip as made; a clip's pitchVariation moves each play around this.</summary>
    public float pitch { get; set; } = 1f;

    /// <summary>The pitch of the last play, variation included.</summary>
    public float lastPitch { get; private set; } = 1f;

    // The variation is felt, not played with: its own generator keeps the seeded game source untouched.
    private static readonly Random PitchRandom = new();

    /// <summary>How many times Play started a clip; for tests and diagnostics.</summary>
    public int playCount { get; private set; }
    public AudioClip? lastPlayed { get; private set; }
    /// <summary>The volume last handed to the device for this source: its own volume times the master volume.</summary>
    public float deviceVolume { get; private set; }

    /// <summary>How long a stopped clip takes to fade out: short enough to feel at once, long enough not to click.</summary>
    public const float StopFade = 0.008f;

    private static IAudioBackend Backend => Engine.current?.audio ?? NoDevice;
    private static readonly SilentAudio NoDevice = new();

    public void Play()
    {
        if (clip == null) return;
        if (_handle != 0) Backend.Stop(_handle, StopFade);
        deviceVolume = volume * AudioListener.volume;
        float v = clip.pitchVariation;
        lastPitch = v > 0 ? pitch * (1 + v * (2 * (float)PitchRandom.NextDouble() - 1)) : pitch;
        _handle = Backend.Play(clip, loop, deviceVolume, lastPitch);
        Engine.current?.playingSources.Add(this);
        playCount++;
        lastPlayed = clip;
    }

    public void Stop()
    {
        if (_handle == 0) return;
        Backend.Stop(_handle, StopFade);
        _handle = 0;
        Engine.current?.playingSources.Remove(this);
    }

    /// <summary>Hands the master volume to a clip already playing.</summary>
    internal void ApplyMasterVolume()
    {
        if (_handle == 0) return;
        deviceVolume = volume * AudioListener.volume;
        Backend.SetVolume(_handle, deviceVolume);
    }

    public bool isPlaying => _handle != 0 && Backend.IsPlaying(_handle);

    protected override void ResetAfterClone()
    {
        _handle = 0;
        playCount = 0;
        lastPlayed = null;
        lastPitch = 1f;
    }

    internal override void Deactivate() => Stop();
}
