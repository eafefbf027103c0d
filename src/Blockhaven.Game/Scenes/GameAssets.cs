using Blockhaven.Game.Art;
using Blockhaven.Game.Audio;

namespace Blockhaven.Game.Scenes;

/// <summary>The pictures and sounds, made once for the run on first use.</summary>
public static class GameAssets
{
    private static GameArt? _art;
    private static SoundBank? _sounds;

    public static GameArt art => _art ??= GameArt.Build();
    public static SoundBank sounds => _sounds ??= SoundBank.Build();
}
