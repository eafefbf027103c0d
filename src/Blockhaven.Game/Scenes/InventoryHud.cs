using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;
using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Scenes;

/// <summary>
/// The inventory's widgets: the short bar, the long panel, chest, crafting and furnace panels, the tooltip and the dragged icon.
/// The bar and its buttons keep clear of the reach circle; the panels may cover it, as world presses are ignored while they are open.
/// </summary>
public static class InventoryHud
{
    public const float Slot = 64;
    public const float Pitch = 66;
    public const int ShortSlots = 8;
    public const int Columns = 7;
    public const int RecipeColumns = 8;

    // Panels sit above the bar, between the top controls and the joystick, jump and ladder buttons.
    private const float PanelTop = 110, PanelHeight = 280, PanelGap = 12, Pad = 12, GridTop = 56;

    private static readonly Color TitleColour = new(1f, 0.92f, 0.6f);

    public static void Build(Controller c, GameArt art, GameObject hud)
    {
        c.invButtons = new GameObject?[Inventory.SlotCount];
        c.cheButtons = new GameObject?[Chest.SlotCount - 1];

        ShortBar(c, art, hud);

        float longWidth = GridWidth(Columns), stationWidth = GridWidth(RecipeColumns);
        float left = (Screen.referenceWidth - longWidth - PanelGap - stationWidth) / 2;
        var longCentre = new Vector2(left + longWidth / 2, PanelTop + PanelHeight / 2);
        var stationLeft = left + longWidth + PanelGap;

        c.longInventory = LongInventory(c, art, hud, longCentre, longWidth);
        c.chestInventory = ChestPanel(c, art, hud, new Vector2(stationLeft + longWidth / 2, longCentre.Y), longWidth);
        c.craftingInventory = StationPanel(c, art, hud, "CraftingInventory", "CRAFTING", Recipes.crafting, false,
            new Vector2(stationLeft + stationWidth / 2, longCentre.Y), stationWidth);
        c.furnaceInventory = StationPanel(c, art, hud, "FurnaceInventory", "FURNACE", Recipes.furnace, true,
            new Vector2(stationLeft + stationWidth / 2, longCentre.Y), stationWidth);

        c.tutorialCraft = Tooltip(art, 4);
        c.moverInventory = Mover();
        c.inventoryView = hud.AddComponent(new InventoryView(c));
    }

    private static float GridWidth(int columns) => Pad * 2 + Pitch * columns;

    private static Vector2 Cell(int column, int row) => new(Pad + Pitch / 2 + Pitch * column, GridTop + Pitch / 2 + Pitch * row);

    /// <summary>Slots 0 to 7 at the bottom centre, the selection frame, and the more, drop and eat buttons beside them.</summary>
    private static void ShortBar(Controller c, GameArt art, GameObject hud)
    {
        var bar = Panel("ShortInventory", hud, Bottom, new Vector2(0, -44), new Vector2(Pitch * ShortSlots + 16, 80));
        for (int i = 0; i < ShortSlots; i++)
            c.invButtons[i] = InvSlot(c, art, bar, i, true, Left, new Vector2(8 + Pitch / 2 + Pitch * i, 0));
        var frame = Image("ShortInvFrame", bar, Left, c.invButtons[0]!.GetComponent<UiRect>()!.offset, new Vector2(Slot + 6, Slot + 6), art.Get("slotSelected"));
        c.shortInvFrame = frame;

        float barRight = (Pitch * ShortSlots + 16) / 2;
        var more = Button("MoreItemButton", hud, Bottom, new Vector2(barRight + 44, -44), new Vector2(Slot, Slot), art.Get("iconMore"), null);
        more.tag = "invButton";
        more.AddComponent(new UiHitBox());
        var moreScript = more.AddComponent(new MoreButton());
        more.AddComponent(new Button { onClick = moreScript.ButtonMore });

        var drop = Button("DropButton", hud, Bottom, new Vector2(barRight + 122, -44), new Vector2(Slot, Slot), art.Get("iconDrop"), null);
        var dropScript = drop.AddComponent(new DropButton());
        drop.AddComponent(new Button { onClick = dropScript.ButtonDrop });
        c.hud.dropButton = drop;

        var eat = Button("EatButton", hud, Bottom, new Vector2(barRight + 122, -122), new Vector2(Slot, Slot), art.Get("iconEat"), null);
        var eatScript = eat.AddComponent(new EatButton());
        eat.AddComponent(new Button { onClick = eatScript.ButtonEat });
        eat.SetActive(false);
        c.hud.eatButton = eat;
    }

    private static GameObject LongInventory(Controller c, GameArt art, GameObject hud, Vector2 centre, float width)
    {
        var panel = Panel("LongInventory", hud, TopLeft, centre, new Vector2(width, PanelHeight));
        Title(panel, "INVENTORY");
        for (int i = ShortSlots; i < Inventory.SlotCount; i++)
        {
            int k = i - ShortSlots;
            c.invButtons[i] = InvSlot(c, art, panel, i, false, TopLeft, Cell(k % Columns, k / Columns));
        }
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Children 0 to 20 are the chest slots; the last child is the title.</summary>
    private static GameObject ChestPanel(Controller c, GameArt art, GameObject hud, Vector2 centre, float width)
    {
        var panel = Panel("ChestInventory", hud, TopLeft, centre, new Vector2(width, PanelHeight));
        for (int i = 0; i < c.cheButtons.Length; i++)
        {
            var b = SlotButton("ChestSlot" + i, "cheButton", c, art, panel, TopLeft, Cell(i % Columns, i / Columns));
            b.AddComponent(new ChestInventoryButton { index = i });
            c.cheButtons[i] = b;
        }
        Title(panel, "CHEST");
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Child 0 the background, child 1 the body: title, the recipe entries, and for the furnace the coal counter.</summary>
    private static GameObject StationPanel(Controller c, GameArt art, GameObject hud, string name, string title, Recipe[] recipes, bool furnace, Vector2 centre, float width)
    {
        var panel = Rect(name, hud, TopLeft, centre, new Vector2(width, PanelHeight));
        Panel("Background", panel, Center, Vector2.Zero, new Vector2(width, PanelHeight));
        var body = Fill("Body", panel);
        Title(body, title);
        var entries = Fill("Recipes", body);
        var view = panel.AddComponent(new StationView { recipes = new RecipeView[recipes.Length] });
        for (int k = 0; k < recipes.Length; k++)
            view.recipes[k] = RecipeEntry(c, art, entries, k, recipes[k], furnace, Cell(k % RecipeColumns, k / RecipeColumns));
        if (furnace)
        {
            var coal = Rect("CoalCounter", body, BottomRight, new Vector2(-Pad - 80, -Pad - 26), new Vector2(160, 44));
            var icon = Image("Icon", coal, Left, new Vector2(22, 0), new Vector2(40, 40), Inventory.ItemSprite(c, C.Coal));
            view.coalIcon = icon.GetComponent<UiImage>()!;
            view.coalIcon.preserveAspect = true;
            view.coalCount = Text("Count", coal, Left, new Vector2(92, 0), new Vector2(90, 30), "0", 28, TextAlign.Left);
            Text("Label", body, BottomRight, new Vector2(-Pad - 230, -Pad - 26), new Vector2(140, 30), "FUEL", 20, TextAlign.Right, TitleColour);
        }
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Child 0 the recipe button showing the product, child 1 the makeable count, child 2 the tick shown while it can be made;
    /// a small label tells batch sizes above one.
    /// </summary>
    private static RecipeView RecipeEntry(Controller c, GameArt art, GameObject parent, int k, Recipe recipe, bool furnace, Vector2 offset)
    {
        var entry = Image("Recipe" + k, parent, TopLeft, offset, new Vector2(Slot, Slot), art.Get("slot"));
        var button = Image("Button", entry, Center, Vector2.Zero, new Vector2(Slot - 12, Slot - 12), Inventory.ItemSprite(c, recipe.createIndex), raycast: true);
        button.GetComponent<UiImage>()!.preserveAspect = true;
        var info = button.AddComponent(recipe.ToInfo());
        button.AddComponent(new Button { onClick = furnace ? info.FurnaceButton : info.CraftButton });
        var count = CountText(entry);
        // Opacity alone did not tell makeable recipes apart at a glance.
        var ready = Image("Ready", entry, BottomLeft, new Vector2(15, -15), new Vector2(20, 20), art.Get("tick"));
        ready.SetActive(false);
        // Inside the frame's top right corner; on the rim it read as part of the border.
        if (recipe.createSize > 1)
            Text("Batch", entry, TopRight, new Vector2(-22, 16), new Vector2(32, 18), "x" + recipe.createSize, 16, TextAlign.Right, TitleColour);
        return entry.AddComponent(new RecipeView { button = button, count = count, ready = ready });
    }

    private static GameObject InvSlot(Controller c, GameArt art, GameObject parent, int i, bool shortInv, Vector2 anchor, Vector2 offset)
    {
        var b = SlotButton("InvSlot" + i, "invButton", c, art, parent, anchor, offset);
        b.AddComponent(new InventoryButton { shortInv = shortInv, index = i });
        return b;
    }

    /// <summary>A slot frame with a hit box for the pointer handler, the icon at child 0 and the count at child 1.</summary>
    private static GameObject SlotButton(string name, string tag, Controller c, GameArt art, GameObject parent, Vector2 anchor, Vector2 offset)
    {
        var b = Image(name, parent, anchor, offset, new Vector2(Slot, Slot), art.Get("slot"), raycast: true);
        b.tag = tag;
        b.AddComponent(new UiHitBox());
        var icon = Image("Icon", b, Center, Vector2.Zero, new Vector2(Slot - 20, Slot - 20), c.transparentSprite);
        var image = icon.GetComponent<UiImage>()!;
        image.preserveAspect = true;
        b.AddComponent(new SlotView { icon = image, count = CountText(b) });
        return b;
    }

    private static UiText CountText(GameObject slot) =>
        Text("Count", slot, BottomRight, new Vector2(-30, -13), new Vector2(52, 22), "", 20, TextAlign.Right);

    private static void Title(GameObject panel, string title) =>
        Text("Title", panel, Top, new Vector2(0, 28), new Vector2(300, 34), title, 28, color: TitleColour);

    /// <summary>
    /// The requirement tooltip, in the world at the pointer. Child 0 is the background, left-pivoted so that its horizontal
    /// scale grows it to the right by one slot per requirement; children 1 onward are the slots, each with its count at child 0.
    /// </summary>
    private static GameObject Tooltip(GameArt art, int slots)
    {
        var tip = new GameObject("TutorialCraft");
        var view = tip.AddComponent(new TooltipView { slots = new GameObject[slots], counts = new WorldText[slots] });
        var panel = art.Get("panel");
        var back = new GameObject("Background", tip) { localPosition = new Vector3(TipLeft, TipY, 0), localScale = new Vector3(0.75f, 0.75f, 0) };
        back.AddComponent(new SpriteRenderer
        {
            // At the world's texel scale: the game stretches it by one slot (about 1 unit) per requirement.
            sprite = new Sprite("tooltipBack", panel.texture, panel.rect, new Vector2(0, 0.5f), GameArt.WorldPixelsPerUnit) { border = panel.border },
            color = new Color(1, 1, 1, 0.92f),
            drawOverUi = true,
            sortingOrder = 400,
        });
        view.background = back;
        for (int i = 0; i < slots; i++)
        {
            var slot = new GameObject("Requirement" + i, tip) { localPosition = new Vector3(TipLeft + 0.6f + i * 1.0f, TipY, 0) };
            slot.AddComponent(new SpriteRenderer { drawOverUi = true, sortingOrder = 401 });
            var count = new GameObject("Count", slot) { localPosition = new Vector3(0.3f, -0.3f, 0) };
            view.counts[i] = count.AddComponent(new WorldText { characterSize = 0.3f, drawOverUi = true, sortingOrder = 402 });
            view.slots[i] = slot;
            slot.localScale = new Vector3(TipIcon / 1.6f, TipIcon / 1.6f, 1);
            FitText(count, TipIcon / 1.6f);
        }
        // Larger than the world's items, so the icons and counts read at a glance.
        tip.localScale = new Vector3(1.2f, 1.2f, 1);
        tip.SetActive(false);
        return tip;
    }

    // The tooltip sits above and to the right of the pointer.
    private const float TipLeft = 0.3f, TipY = 0.9f, TipIcon = 0.75f;

    /// <summary>Sizes a requirement slot so its picture spans the same width whether it is a block or an item picture.</summary>
    public static void FitRequirement(GameObject slot, GameObject count, Sprite? sprite)
    {
        float side = sprite == null ? 1.6f : MathF.Max(sprite.worldSize.X, sprite.worldSize.Y);
        float s = TipIcon / side;
        slot.localScale = new Vector3(s, s, 1);
        FitText(count, s);
    }

    // Undoes the slot's scale so the count keeps its size and sits at the picture's lower right corner.
    private static void FitText(GameObject count, float slotScale)
    {
        count.localScale = new Vector3(1 / slotScale, 1 / slotScale, 1);
        count.localPosition = new Vector3(0.32f / slotScale, -0.3f / slotScale, 0);
    }

    private static GameObject Mover()
    {
        var o = new GameObject("MoverInventory");
        o.AddComponent(new SpriteRenderer { drawOverUi = true, sortingOrder = 450, enabled = false });
        o.AddComponent(new MoverInventory());
        o.SetActive(false);
        return o;
    }
}
