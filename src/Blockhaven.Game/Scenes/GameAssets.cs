using Blockhaven.Game.Art;
using Blockhaven.Game.Audio;

namespace Blockhaven.Game.Scenes;

/// <summary>The pictures and sounds, made once for the run on first use.</summary>
public static class GameAssets
{
    // Shared by every engine of the process: they never change once made.
    private static readonly Lazy<GameArt> Art = new(GameArt.Build);
    private static readonly Lazy<SoundBank> Sounds = new(SoundBank.Build);

    /// <summary>
    /// Starts painting and synthesizing on worker threads, so a start that opens its store and builds its engine
    /// meanwhile finds them made (or waits only for the rest); a second call does nothing.
    /// </summary>
    public static void Prepare()
    {
        if (!Art.IsValueCreated) Task.Run(() => Art.Value);
        if (!Sounds.IsValueCreated) Task.Run(() => Sounds.Value);
    }

    public static GameArt art => Art.Value;
    public static SoundBank sounds => Sounds.Value;
}
