using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>A player's name over its head, kept the right way round whichever way the player faces.</summary>
public sealed class NameTag : Behaviour
{
    public const float Height = 2.55f;

    public static NameTag Attach(Player player, string name)
    {
        var o = new GameObject("nameTag", player.gameObject);
        o.localPosition = new Vector3(0, Height, 0);
        o.AddComponent(new WorldText { text = Protocol.CleanName(name), characterSize = 0.42f, sortingOrder = 30, color = new Color(1, 1, 1, 0.92f) });
        return o.AddComponent(new NameTag());
    }

    protected override void LateUpdate()
    {
        float sign = MathF.Sign(gameObject.parent?.localScale.X ?? 1);
        if (sign != 0 && gameObject.localScale.X != sign) gameObject.localScale = new Vector3(sign, 1, 1);
    }
}
