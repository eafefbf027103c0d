/*
 * Passes each call on to a silent device and notes plays and stops by clip name, so tests can ask
 * what was heard.
 */
using Blockhaven.Platform.Audio;

namespace Blockhaven.Game.Tests.Audio;

/// <summary>A sound device that notes what reaches it; playing states are the silent device's.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly SilentAudio _states = new();
    private readonly Dictionary<int, string> _clips = new();

    public readonly List<(string clip, float volume)> plays = new();
    public readonly List<(string clip, float fade)> stops = new();

    public int Play(AudioClip clip, bool loop, float volume, float pitch)
    {
        int h = _states.Play(clip, loop, volume, pitch);
        // Stop receives only a handle, so the name is kept here.
        _clips[h] = clip.name;
        plays.Add((clip.name, volume));
        return h;
    }

    public void Stop(int handle, float fadeSeconds)
    {
        // Asked before the stop is passed on, while the sound still counts as playing; stopping
        // one already ended is not noted.
        if (_states.IsPlaying(handle)) stops.Add((_clips[handle], fadeSeconds));
        _states.Stop(handle, fadeSeconds);
    }

    public bool IsPlaying(int handle) => _states.IsPlaying(handle);
    public void Update() => _states.Update();

    public int Count(string clip) => plays.Count(p => p.clip == clip);
}
