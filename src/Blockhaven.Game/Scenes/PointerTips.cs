using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The mouse's helpers on the desktop: an outline over the slot or recipe under the mouse and, after it rests there
/// a moment, a tooltip naming what the slot holds, or what a recipe makes and what it needs against what the inventory has.
/// Drawn on its own canvas above every panel and kept inside the window. Phones keep their finger tooltip.
/// </summary>
public sealed class PointerTips : Behaviour
{
    /// <summary>How long the mouse rests on a slot or a recipe before its tooltip shows, in seconds.</summary>
    public const float Delay = 0.3f;

    public const int MaxRows = 4;

    private const float Pad = 12, TitleSize = 24, RowSize = 20, RowHeight = 34, IconSide = 26, IconGap = 8;
    private const float OffsetX = 18, OffsetY = 24;

    private static readonly Color Enough = new(0.92f, 0.94f, 0.98f), Missing = new(1f, 0.36f, 0.32f);
    private static readonly Color TitleColour = new(1f, 0.92f, 0.6f), ReadyColour = new(0.55f, 0.9f, 0.4f);

    internal GameObject outline = null!;
    internal GameObject tip = null!;
    internal UiText title = null!;
    internal UiText footer = null!;
    internal readonly List<(UiImage icon, UiText text)> rows = new();

    private GameObject? _target;
    private float _rested;

    /// <summary>The slot or recipe entry the mouse is on, or null.</summary>
    public GameObject? target => _target;

    /// <summary>Whether the tooltip is showing now.</summary>
    public bool showing => tip.activeSelf;

    /// <summary>The tooltip's lines as shown: the title, then each ingredient row, then the footer when it has text.</summary>
    public IReadOnlyList<(string text, Color color)> Lines()
    {
        var list = new List<(string, Color)> { (title.text, title.color) };
        foreach (var (icon, text) in rows)
            if (text.gameObject.parent!.activeSelf) list.Add((text.text, text.color));
        if (footer.text.Length > 0) list.Add((footer.text, footer.color));
        return list;
    }

    public static PointerTips Build(GameArt art)
    {
        var canvas = Canvas("Tooltips", 200);
        var tips = canvas.AddComponent(new PointerTips());
        tips.outline = Image("SlotOutline", canvas, TopLeft, Vector2.Zero, new Vector2(64, 64), art.Get("slotHover"));
        tips.outline.GetComponent<UiRect>()!.pivot = Vector2.Zero;
        tips.outline.SetActive(false);

        var tip = Panel("Tooltip", canvas, TopLeft, Vector2.Zero, new Vector2(200, 80), raycast: false);
        tip.GetComponent<UiRect>()!.pivot = Vector2.Zero;
        tips.tip = tip;
        tips.title = Text("Title", tip, TopLeft, new Vector2(Pad, Pad), new Vector2(400, TitleSize + 4), "", (int)TitleSize, TextAlign.Left, TitleColour);
        Pin(tips.title.gameObject);
        for (int i = 0; i < MaxRows; i++)
        {
            var row = Rect("Row" + i, tip, TopLeft, new Vector2(Pad, Pad + TitleSize + 10 + i * RowHeight), new Vector2(400, RowHeight), Vector2.Zero);
            var icon = Image("Icon", row, Left, new Vector2(IconSide / 2, 0), new Vector2(IconSide, IconSide), null);
            icon.GetComponent<UiImage>()!.preserveAspect = true;
            var text = Text("Text", row, Left, new Vector2(IconSide + IconGap, 0), new Vector2(360, RowSize + 4), "", (int)RowSize, TextAlign.Left);
            text.GetComponent<UiRect>()!.pivot = Left;
            tips.rows.Add((icon.GetComponent<UiImage>()!, text));
        }
        tips.footer = Text("Footer", tip, TopLeft, Vector2.Zero, new Vector2(400, RowSize + 4), "", (int)RowSize, TextAlign.Left, ReadyColour);
        Pin(tips.footer.gameObject);
        tip.SetActive(false);
        return tips;
    }

    private static void Pin(GameObject o) => o.GetComponent<UiRect>()!.pivot = Vector2.Zero;

    protected override void Update()
    {
        var c = Controller.main;
        var found = Application.isMobile || c == null ? null : Find(c);
        if (found != _target)
        {
            _target = found;
            _rested = 0;
        }
        else _rested += GameTime.unscaledDeltaTime;

        if (_target == null)
        {
            outline.SetActive(false);
            if (FillWorld()) { tip.SetActive(true); PlaceTip(); }
            else tip.SetActive(false);
            return;
        }
        _worldName = _worldReason = null;
        PlaceOutline(_target);
        // A dragged stack covers the slots; its destination keeps the outline but no tooltip.
        bool dragging = c!.moverInventory is { activeSelf: true } mover && mover.GetComponent<SpriteRenderer>()?.enabled == true;
        if (dragging || _rested + 1e-4f < Delay || !Fill(c, _target))
        {
            tip.SetActive(false);
            return;
        }
        tip.SetActive(true);
        PlaceTip();
    }

    /// <summary>The block cursor's words for the cell under the mouse: the block's name, and why a click would be refused.</summary>
    public BlockHover? hover;

    private string? _worldName, _worldReason;

    private bool FillWorld()
    {
        string? name = hover?.tipName, reason = hover?.tipReason;
        if (name == null && reason == null) return false;
        if (name == _worldName && reason == _worldReason && tip.activeSelf) return true;
        _worldName = name;
        _worldReason = reason;
        foreach (var row in rows) row.text.gameObject.parent!.SetActive(false);
        title.text = name ?? reason!;
        title.color = name != null ? TitleColour : Missing;
        footer.text = name != null && reason != null ? reason : "";
        footer.color = Missing;
        Resize(0);
        return true;
    }

    /// <summary>The slot or recipe entry under the mouse, when it belongs to a panel that is open.</summary>
    private GameObject? Find(Controller c)
    {
        var hit = gameObject.scene is { } s ? Engine.current?.eventSystem.Raycast(s, Input.mousePosition) : null;
        for (var o = hit; o != null; o = o.parent)
        {
            if (o.GetComponent<InventoryButton>() != null || o.GetComponent<ChestInventoryButton>() != null) return o;
            if (o.GetComponent<CraftInventoryInfo>() != null) return o.parent;
        }
        return null;
    }

    private void PlaceOutline(GameObject slot)
    {
        var sr = slot.GetComponent<UiRect>()!.screenRect;
        float s = Screen.uiScale;
        var r = outline.GetComponent<UiRect>()!;
        r.size = new Vector2(sr.width / s, sr.height / s);
        r.MoveTo(new Vector2(sr.x, sr.y));
        outline.SetActive(true);
    }

    /// <summary>Writes the tooltip for a slot or a recipe; false when there is nothing to say (an empty slot).</summary>
    private bool Fill(Controller c, GameObject target)
    {
        var info = target.GetComponent<RecipeView>()?.button?.GetComponent<CraftInventoryInfo>();
        if (info != null) return FillRecipe(c, info);
        var (name, size) = Contents(c, target);
        if (size <= 0 || name.Length == 0) return false;
        title.text = DisplayNames.Of(name) + "  x" + size;
        title.color = TitleColour;
        foreach (var row in rows) row.text.gameObject.parent!.SetActive(false);
        footer.text = "";
        Resize(0);
        return true;
    }

    private static (string name, int size) Contents(Controller c, GameObject slot)
    {
        if (slot.GetComponent<InventoryButton>() is { } ib && c.inventory is { } inv && ib.index >= 0 && ib.index < inv.invSize.Length)
            return (inv.invName[ib.index], inv.invSize[ib.index]);
        if (slot.GetComponent<ChestInventoryButton>() is { } cb && Chest.OpenChest(c) is { } chest && cb.index >= 0 && cb.index < chest.invSize.Length)
            return (chest.invName[cb.index], chest.invSize[cb.index]);
        return ("", 0);
    }

    private bool FillRecipe(Controller c, CraftInventoryInfo info)
    {
        var inv = c.inventory;
        if (inv == null) return false;
        title.text = DisplayNames.Of(info.createName) + (info.createSize > 1 ? "  x" + info.createSize : "");
        title.color = TitleColour;
        int n = Math.Min(info.requirementsName.Length, MaxRows);
        bool all = info.requirementsName.Length > 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var (icon, text) = rows[i];
            var row = text.gameObject.parent!;
            row.SetActive(i < n);
            if (i >= n) continue;
            string name = info.requirementsName[i];
            int have = inv.CountSingleItem(name), need = info.requirementsValue[i];
            if (have < need) all = false;
            icon.sprite = Inventory.ItemSprite(c, info.requirementsIndex[i]);
            text.text = $"{DisplayNames.Of(name)}  {have}/{need}";
            text.color = have >= need ? Enough : Missing;
        }
        bool furnace = Within(info.gameObject, c.furnaceInventory);
        footer.text = all ? (furnace ? "CLICK TO SMELT" : "CLICK TO CRAFT") : "";
        footer.color = ReadyColour;
        Resize(n);
        return true;
    }

    private static bool Within(GameObject o, GameObject? panel)
    {
        for (var p = o; p != null; p = p.parent)
            if (p == panel) return true;
        return false;
    }

    /// <summary>Fits the panel round its lines and puts the footer under the rows.</summary>
    private void Resize(int shownRows)
    {
        var font = GameAssets.art.font;
        float w = font.MeasureWidth(title.text, TitleSize);
        for (int i = 0; i < shownRows; i++) w = MathF.Max(w, IconSide + IconGap + font.MeasureWidth(rows[i].text.text, RowSize));
        float h = Pad + TitleSize + 6 + shownRows * RowHeight;
        if (footer.text.Length > 0)
        {
            footer.GetComponent<UiRect>()!.offset = new Vector2(Pad, h + 4);
            w = MathF.Max(w, font.MeasureWidth(footer.text, RowSize));
            h += RowSize + 10;
        }
        tip.GetComponent<UiRect>()!.size = new Vector2(MathF.Ceiling(w + Pad * 2), MathF.Ceiling(h + Pad));
    }

    /// <summary>Below and right of the pointer, moved back inside the window at its edges (above the pointer at the bottom).</summary>
    private void PlaceTip()
    {
        float s = Screen.uiScale;
        var r = tip.GetComponent<UiRect>()!;
        float w = r.size.X * s, h = r.size.Y * s;
        var p = Input.mousePosition;
        float x = p.X + OffsetX * s, y = p.Y + OffsetY * s;
        if (x + w > Screen.width) x = Screen.width - w;
        if (y + h > Screen.height) y = p.Y - 8 * s - h;
        x = MathF.Max(0, x);
        y = Math.Clamp(y, 0, MathF.Max(0, Screen.height - h));
        r.MoveTo(new Vector2(x, y));
    }
}
