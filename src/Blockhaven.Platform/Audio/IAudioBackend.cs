namespace Blockhaven.Platform.Audio;

/// <summary>What a host's sound device offers. Every call must be a silent no-op when there is no device.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip at a pitch (1 as made, 1.05 five per cent higher) and returns a handle for it.</summary>
    int Play(AudioClip clip, bool loop, float volume, float pitch);
    /// <summary>Ends a clip, fading it to silence over fadeSeconds so it does not click; it counts as stopped at once.</summary>
    void Stop(int handle, float fadeSeconds);
    bool IsPlaying(int handle);
    /// <summary>Called once per frame, for looping and bookkeeping.</summary>
    void Update();
    /// <summary>Changes the volume of a clip that is playing.</summary>
    void SetVolume(int handle, float volume) { }
}
