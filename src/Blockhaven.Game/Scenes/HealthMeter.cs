using System.Globalization;
using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The player's health in the HUD, beside the clock: a heart, the number and a bar of ten cells, green to red.
/// It pulses for a while after each hunger warning, and keeps beating while health is under the lowest warning.
/// </summary>
public sealed class HealthMeter : Behaviour
{
    public const int Cells = 10;

    /// <summary>How long the meter pulses after a warning, in seconds of game time.</summary>
    public const float PulseSeconds = 3f;

    private const float CellWidth = 10, CellGap = 2, CellHeight = 14, HeartSide = 44;

    private static readonly Color Track = new(0.2f, 0.2f, 0.27f, 0.9f);
    private static readonly Color Full = new(0.42f, 0.75f, 0.19f), Half = new(0.98f, 0.82f, 0.2f), Low = new(0.86f, 0.22f, 0.2f);

    internal UiText number = null!;
    internal UiRect heart = null!;
    internal UiImage panel = null!;
    internal readonly List<(UiImage image, UiRect rect)> cells = new();
    private float _shown = -1;

    /// <summary>Whether the meter is pulsing now.</summary>
    public bool pulsing { get; private set; }

    /// <summary>The number as shown.</summary>
    public string shown => number.text;

    public static HealthMeter Build(GameObject hud, GameArt art)
    {
        // Right of the clock (which ends 225 reference pixels in), the same height, so the two read as one strip.
        var o = Panel("HealthMeter", hud, TopLeft, new Vector2(327, 50), new Vector2(188, 76), raycast: false);
        var meter = o.AddComponent(new HealthMeter());
        meter.panel = o.GetComponent<UiImage>()!;
        var heart = Image("Heart", o, Left, new Vector2(36, 0), new Vector2(HeartSide, HeartSide), art.Get("iconHeart"));
        heart.GetComponent<UiImage>()!.preserveAspect = true;
        meter.heart = heart.GetComponent<UiRect>()!;
        meter.number = Text("Number", o, Left, new Vector2(124, -14), new Vector2(120, 30), "100", 28);
        float barWidth = Cells * CellWidth + (Cells - 1) * CellGap;
        var bar = Rect("Bar", o, Left, new Vector2(64 + barWidth / 2 + 2, 18), new Vector2(barWidth + 4, CellHeight + 4));
        bar.AddComponent(new UiImage { color = new Color(0.02f, 0.02f, 0.05f, 0.9f), raycastTarget = false });
        for (int i = 0; i < Cells; i++)
        {
            var cell = Image("Cell" + i, bar, Left, new Vector2(2 + i * (CellWidth + CellGap), 0), new Vector2(CellWidth, CellHeight), null, Track);
            var r = cell.GetComponent<UiRect>()!;
            r.pivot = Left;
            meter.cells.Add((cell.GetComponent<UiImage>()!, r));
        }
        return meter;
    }

    protected override void Update()
    {
        var c = Controller.main;
        var p = c?.playerScript;
        if (p == null) return;
        float health = MathF.Max(0, p.health);
        if (health != _shown) Show(health);

        pulsing = GameTime.time - p.lastWarning < PulseSeconds || (health > 0 && health < Player.HungerLevels[^1]);
        // A beat about twice a second: the heart swells and the frame flushes red.
        float beat = pulsing ? 0.5f + 0.5f * MathF.Sin((float)GameTime.unscaledTime * MathF.PI * 4) : 0;
        float side = HeartSide * (1 + 0.25f * beat);
        heart.size = new Vector2(side, side);
        panel.color = Mix(Color.white, new Color(1.6f, 0.45f, 0.4f), beat);
        number.color = pulsing ? Mix(Color.white, new Color(1f, 0.5f, 0.45f), beat) : Color.white;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    // Made once: health changes while the player walks, and the meter must not make garbage for it.
    private static readonly string[] Numbers = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private void Show(float health)
    {
        _shown = health;
        // Whole points, as the warnings count them; a living player never reads 0.
        int whole = health > 0 ? (int)MathF.Max(1, MathF.Floor(health)) : 0;
        number.text = whole < Numbers.Length ? Numbers[whole] : whole.ToString(CultureInfo.InvariantCulture);
        var colour = health >= 60 ? Full : health >= Player.HungerLevels[0] ? Half : Low;
        float perCell = 100f / Cells;
        for (int i = 0; i < Cells; i++)
        {
            var (image, rect) = cells[i];
            float part = Math.Clamp((health - i * perCell) / perCell, 0, 1);
            // A cell is whole or half, so the bar steps in the game's pixels rather than sliding.
            part = part >= 0.75f ? 1 : part > 0 ? 0.5f : 0;
            image.color = part > 0 ? colour : Track;
            rect.size = new Vector2(part > 0 ? CellWidth * part : CellWidth, CellHeight);
        }
    }
}
