using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The small corner label on a HUD button naming the first key of its action.</summary>
public sealed class KeyLabel : KeyBindingsView
{
    private const float MinWidth = 26, Pad = 8;
    private static readonly int[] SmallSizes = { 12, 10 };

    public GameAction action;
    private float _left = float.NaN;
    private Color _plateColour;
    private int _size;

    protected override void Show(KeyBindings b)
    {
        if (GetComponent<UiText>() is not { } text) return;
        text.text = b.FirstLabel(action);
        Fit(text);
    }

    /// <summary>
    /// Fits the dark plate behind the label to its text, growing to the right from the plate's left edge, so a long
    /// name ("ESC", "BKSP") stays on the plate and on the button; no key left on the action leaves no plate.
    /// </summary>
    private void Fit(UiText text)
    {
        var plate = gameObject.parent;
        if (plate?.GetComponent<UiRect>() is not { } pr || plate.GetComponent<UiImage>() is not { } image || GetComponent<UiRect>() is not { } tr) return;
        if (float.IsNaN(_left))
        {
            _left = pr.offset.X - pr.size.X * pr.pivot.X;
            _plateColour = image.color;
            _size = text.fontSize;
        }
        // A name longer than a letter or two takes a smaller size, so its plate stays clear of the button's icon,
        // and a long one the smallest that keeps it inside the button.
        var font = GameAssets.art.font;
        float room = (plate.parent?.GetComponent<UiRect>()?.size.X ?? 64) - 2 * _left;
        text.fontSize = _size;
        if (font.MeasureWidth(text.text, _size) + Pad > MinWidth)
            foreach (int size in SmallSizes)
            {
                text.fontSize = size;
                if (font.MeasureWidth(text.text, size) + Pad / 2 <= room) break;
            }
        float measured = text.text.Length == 0 ? 0 : font.MeasureWidth(text.text, text.fontSize);
        float w = MathF.Min(room, MathF.Max(MinWidth, MathF.Ceiling(measured + Pad)));
        pr.size = new Vector2(w, pr.size.Y);
        pr.offset = new Vector2(_left + w * pr.pivot.X, pr.offset.Y);
        tr.size = new Vector2(w, tr.size.Y);
        image.color = text.text.Length == 0 ? _plateColour.WithAlpha(0) : _plateColour;
    }
}
