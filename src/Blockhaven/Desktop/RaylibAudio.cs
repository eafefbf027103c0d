using Blockhaven.Platform.Audio;
using Raylib_cs;

namespace Blockhaven.Host;

/// <summary>
/// Sound through raylib. Without a device every call goes to SilentAudio, so the game sees the same
/// playing states as in a headless run. Overlapping plays of one clip use sound aliases.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly SilentAudio? _silent;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;

    private readonly record struct Voice(Sound sound, bool alias, bool loop);

    /// <summary>The one line a run without a sound device prints.</summary>
    public const string SilentMessage = "no sound device: playing silent";

    public RaylibAudio(TextWriter error)
    {
        // Without a sound card raylib and the system library would print dozens of lines; one of ours says it all.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return;
        _silent = new SilentAudio();
        error.WriteLine(SilentMessage);
    }

    public int Play(AudioClip clip, bool loop, float volume, float pitch)
    {
        if (_silent != null) return _silent.Play(clip, loop, volume, pitch);
        Sound main = SoundFor(clip);
        bool alias = Raylib.IsSoundPlaying(main);
        Sound sound = alias ? Raylib.LoadSoundAlias(main) : main;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        // An alias shares the main sound's settings only until set, so every play sets its own pitch.
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.5f, 2f));
        Raylib.PlaySound(sound);
        _voices[++_next] = new Voice(sound, alias, loop);
        return _next;
    }

    public void Stop(int handle)
    {
        if (_silent != null) { _silent.Stop(handle); return; }
        if (!_voices.Remove(handle, out var v)) return;
        Raylib.StopSound(v.sound);
        if (v.alias) Raylib.UnloadSoundAlias(v.sound);
    }

    public bool IsPlaying(int handle)
    {
        if (_silent != null) return _silent.IsPlaying(handle);
        return _voices.TryGetValue(handle, out var v) && (v.loop || Raylib.IsSoundPlaying(v.sound));
    }

    public void SetVolume(int handle, float volume)
    {
        if (_silent == null && _voices.TryGetValue(handle, out var v)) Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (_silent != null) { _silent.Update(); return; }
        _ended.Clear();
        foreach (var (handle, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.sound)) continue;
            if (v.loop) Raylib.PlaySound(v.sound);
            else _ended.Add(handle);
        }
        foreach (int h in _ended) Stop(h);
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        Wave wave = Raylib.LoadWaveFromMemory(".wav", Blockhaven.Platform.Audio.WavWriter.Encode(clip));
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (_silent != null) return;
        foreach (int h in _voices.Keys.ToList()) Stop(h);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
