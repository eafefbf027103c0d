using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockhaven.Platform.Audio;
using Raylib_cs;

namespace Blockhaven.Host;

/// <summary>
/// Sound through raylib: one audio stream whose thread asks our mixer for samples. Raylib's own sounds cut dead
/// on a stop and replay a stale sample on the next start; the mixer fades and starts clean. Without a device
/// every call goes to SilentAudio, so the game sees the same playing states as in a headless run.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>The mix runs at the clips' own rate; raylib converts it to the device's.</summary>
    public const int MixRate = 22050;

    private readonly SilentAudio? _silent;
    private readonly AudioStream _stream;

    // The stream's callback is a plain function pointer, so it finds the mixer here; one device, one mixer.
    private static Mixer? _mixer;

    /// <summary>The one line a run without a sound device prints.</summary>
    public const string SilentMessage = "no sound device: playing silent";

    public RaylibAudio(TextWriter error)
    {
        // Without a sound card raylib and the system library would print dozens of lines; one of ours says it all.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            _stream = Raylib.LoadAudioStream(MixRate, 32, 1);
            if (Raylib.IsAudioStreamValid(_stream))
            {
                _mixer = new Mixer(MixRate);
                Raylib.SetAudioStreamCallback(_stream, &Fill);
                Raylib.PlayAudioStream(_stream);
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                return;
            }
            Raylib.CloseAudioDevice();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _silent = new SilentAudio();
        error.WriteLine(SilentMessage);
    }

    // Runs on the audio thread: nothing may escape into native code, and nothing here may call raylib.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (_mixer is { } m) m.Mix(output);
            else output.Clear();
        }
        catch
        {
            output.Clear();
        }
    }

    public int Play(AudioClip clip, bool loop, float volume, float pitch) =>
        _silent?.Play(clip, loop, volume, pitch) ?? _mixer!.Play(clip, loop, volume, pitch);

    public void Stop(int handle, float fadeSeconds)
    {
        if (_silent != null) _silent.Stop(handle, fadeSeconds);
        else _mixer!.Stop(handle, fadeSeconds);
    }

    public bool IsPlaying(int handle) => _silent?.IsPlaying(handle) ?? _mixer!.IsPlaying(handle);

    public void SetVolume(int handle, float volume) => _mixer?.SetVolume(handle, volume);

    public void Update() => _silent?.Update();

    public void Dispose()
    {
        if (_silent != null) return;
        // Let what still plays fade before the device closes, so quitting does not click either.
        _mixer!.StopAll(AudioSource.StopFade);
        for (int i = 0; i < 20 && _mixer.voiceCount > 0; i++) Thread.Sleep(5);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _mixer = null;
        Raylib.CloseAudioDevice();
    }
}
