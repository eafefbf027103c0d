using Blockhaven.Game.Art;
using Blockhaven.Game.Audio;

namespace Blockhaven.Game.Scenes;

/// <summary>The pictures and sounds, made once for the run on first use.</summary>
public static class GameAssets
{
    // Shared by every engine of the process: they never change once made.
    private static readonly Lazy<GameArt> Art = new(GameArt.Build);
    private static readonly Lazy<SoundBank> Sounds = new(SoundBank.Build);

    public static GameArt art => Art.Value;
    public static SoundBank sounds => Sounds.Value;
}
