using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>Dresses any player's figure in a skin, as the local player is dressed.</summary>
public static class PlayerSkin
{
    private static readonly int[] Order = { 0, 3, 1, 2, 3, 0 };

    public static void Dress(GameObject player, int skin)
    {
        var sprites = Controller.main?.playerSpriteSkins;
        if (sprites == null) return;
        for (int child = 0; child < Order.Length && child < player.childCount; child++)
        {
            int i = 4 * skin + Order[child];
            if (i < 0 || i >= sprites.Length) continue;
            if (player.GetChild(child).GetComponent<SpriteRenderer>() is { } r) r.sprite = sprites[i];
        }
    }

    /// <summary>The sprite the figure's body part wears now: what tests and the dump can read a skin by.</summary>
    public static Sprite? BodySprite(GameObject player) =>
        player.childCount > 2 ? player.GetChild(2).GetComponent<SpriteRenderer>()?.sprite : null;
}
