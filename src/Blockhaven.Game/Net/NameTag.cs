using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>A player's name over its head, kept the right way round whichever way the player faces.</summary>
public sealed class NameTag : Behaviour
{
    public const float Height = 2.55f;

    private WorldText[] _texts = Array.Empty<WorldText>();

    /// <summary>The name shown; a name learnt late replaces the first.</summary>
    public string text
    {
        get => _texts.Length > 0 ? _texts[0].text : "";
        set
        {
            foreach (var t in _texts) t.text = Protocol.CleanName(value);
        }
    }

    public static NameTag Attach(Player player, string name)
    {
        var o = new GameObject("nameTag", player.gameObject);
        o.localPosition = new Vector3(0, Height, 0);
        string clean = Protocol.CleanName(name);
        // A dark copy just behind keeps the name readable on the sky and on snow alike.
        var shadow = new GameObject("nameShadow", o);
        shadow.localPosition = new Vector3(0.05f, -0.05f, 0);
        var back = shadow.AddComponent(new WorldText { text = clean, characterSize = 0.42f, sortingOrder = 29, color = new Color(0.05f, 0.08f, 0.12f, 0.75f) });
        var front = o.AddComponent(new WorldText { text = clean, characterSize = 0.42f, sortingOrder = 30, color = Color.white });
        var tag = o.AddComponent(new NameTag());
        tag._texts = new[] { front, back };
        return tag;
    }

    protected override void LateUpdate()
    {
        float sign = MathF.Sign(gameObject.parent?.localScale.X ?? 1);
        if (sign != 0 && gameObject.localScale.X != sign) gameObject.localScale = new Vector3(sign, 1, 1);
    }
}
