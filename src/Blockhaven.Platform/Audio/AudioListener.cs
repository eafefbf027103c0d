using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Audio;

/// <summary>The master volume, 0..1, over every sound source of the running engine.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => Engine.current?.masterVolume ?? 1f;
        set
        {
            var engine = Engine.current;
            if (engine == null) return;
            engine.masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            // Sounds already playing change at once, not only the next ones.
            foreach (var source in engine.playingSources.ToArray()) source.ApplyMasterVolume();
        }
    }

    /// <summary>Stops every sound of the running engine, each fading as a stop does.</summary>
    public static void StopAll()
    {
        if (Engine.current is not { } engine) return;
        foreach (var source in engine.playingSources.ToArray()) source.Stop();
    }
}
