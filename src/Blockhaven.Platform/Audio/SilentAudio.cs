using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Audio;

/// <summary>No device: a clip counts as playing for its length in real time, so game logic sees the same states.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<int, (double endsAt, bool loop)> _playing = new();
    private readonly List<int> _ended = new();
    private int _next;

    // The length ignores the pitch: the pitch is drawn outside the seeded random source, so the game's state must not see it.
    public int Play(AudioClip clip, bool loop, float volume, float pitch)
    {
        int handle = ++_next;
        _playing[handle] = (GameTime.unscaledTime + clip.length, loop);
        return handle;
    }

    public void Stop(int handle, float fadeSeconds) => _playing.Remove(handle);

    public bool IsPlaying(int handle) =>
        _playing.TryGetValue(handle, out var p) && (p.loop || GameTime.unscaledTime < p.endsAt);

    public void Update()
    {
        // Runs every frame, also as the desktop's stand-in without a sound card: the ended handles go through a kept list.
        if (_playing.Count == 0) return;
        double now = GameTime.unscaledTime;
        foreach (var (key, p) in _playing)
            if (!p.loop && now >= p.endsAt) _ended.Add(key);
        foreach (var key in _ended) _playing.Remove(key);
        _ended.Clear();
    }
}
