using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The name of what is now in hand, shown above the short bar for a moment when the selected slot changes
/// (by key, wheel or a press on a bar slot), then faded out. Nothing shows for an empty slot.
/// </summary>
public sealed class HandName : Behaviour
{
    /// <summary>How long the name is on screen, in seconds, the fade included.</summary>
    public const float Shown = 1.5f;

    /// <summary>The last part of that time, over which it fades out.</summary>
    public const float Fade = 0.5f;

    private const float TextSize = 24, PadX = 14, Height = 36;

    internal UiGroup group = null!;
    internal UiText text = null!;
    internal UiRect plate = null!;
    internal GameObject body = null!;

    /// <summary>The mouse's tooltips: where one lies over the name, the tooltip wins and the name waits under it.</summary>
    public PointerTips? tips;
    private int _last = -1;
    private float _age = Shown;

    /// <summary>The name on show now, or "" when nothing shows.</summary>
    public string shown => body.activeSelf && alpha > 0 ? text.text : "";

    /// <summary>How visible the name is, 0 to 1.</summary>
    public float alpha => group.alpha;

    /// <summary>Just above the short bar (whose top is 84 reference pixels above the bottom), centred on it.</summary>
    public static HandName Build(GameObject hud)
    {
        var o = Rect("HandName", hud, Bottom, new Vector2(0, -106), new Vector2(520, Height));
        var name = o.AddComponent(new HandName());
        // The watcher stays active; only the body is hidden between names.
        var body = Rect("Body", o, Center, Vector2.Zero, new Vector2(520, Height));
        name.body = body;
        name.group = body.AddComponent(new UiGroup { alpha = 0 });
        // A dark plate fitted to the name keeps it readable over bright sky and snow alike.
        var plate = Image("Plate", body, Center, Vector2.Zero, new Vector2(200, Height), null, new Color(0.04f, 0.05f, 0.09f, 0.72f));
        name.plate = plate.GetComponent<UiRect>()!;
        name.text = Text("Text", body, Center, new Vector2(0, 1), new Vector2(520, Height - 6), "", (int)TextSize, TextAlign.Center, new Color(1f, 0.95f, 0.78f));
        body.SetActive(false);
        return name;
    }

    protected override void Update()
    {
        float dt = GameTime.unscaledDeltaTime;
        var c = Controller.main;
        if (c == null) return;
        int now = Controller.globalInvSelect;
        if (_last < 0) _last = now;
        if (now != _last)
        {
            _last = now;
            Begin(c.inventory, now);
        }
        if (!body.activeSelf) return;
        if (covered)
        {
            // Its time stands still, so the name still gets its moment once the tooltip has gone.
            group.alpha = 0;
            return;
        }
        _age += dt;
        group.alpha = _age >= Shown ? 0 : Math.Clamp((Shown - _age) / Fade, 0f, 1f);
        if (_age >= Shown) body.SetActive(false);
    }

    /// <summary>Whether a tooltip is showing over the name's plate.</summary>
    public bool covered => tips is { showing: true } t && Overlap(t.tip.GetComponent<UiRect>()!.screenRect, plate.screenRect);

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    private void Begin(Game.Inventory? inv, int slot)
    {
        string item = inv != null && slot >= 0 && slot < inv.invName.Length && inv.invSize[slot] > 0 ? inv.invName[slot] : "";
        if (item.Length == 0)
        {
            // A move to an empty slot takes away the name of what was in hand before.
            group.alpha = 0;
            _age = Shown;
            body.SetActive(false);
            return;
        }
        string label = DisplayNames.Of(item);
        text.text = label;
        float w = GameAssets.art.font.MeasureWidth(label, TextSize);
        plate.size = new Vector2(MathF.Ceiling(w + PadX * 2), Height);
        _age = 0;
        group.alpha = 1;
        body.SetActive(true);
    }
}
