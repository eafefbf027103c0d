using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Rendering;

namespace Blockhaven.Game.Art;

// Placeholder atlas of flat tiles until the painted one lands; same members as the real one.
public sealed class GameArt
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private int _cursor;

    private GameArt()
    {
        atlas = new Texture(1024, 1024);
        for (int i = 0; i < BlockCatalogue.Count; i++)
        {
            Tile("block_" + BlockCatalogue.TemplateNames[i], BlockSize(i), Pivot(i), 10, i * 37);
            Tile("item_" + BlockCatalogue.ItemNames[i], new Vector2(16, 16), new Vector2(0.5f, 0.5f), 20, i * 37 + 5);
        }
        string[] names = { "chicken", "chickenWalk1", "chickenWalk2", "sun", "moon", "sky", "farHills", "explosion0", "explosion1", "explosion2",
            "explosion3", "blockCursor", "healthFrame", "healthFill", "panel", "slot", "slotSelected", "button", "buttonHover", "buttonPressed",
            "iconPause", "iconSave", "iconMore", "iconEat", "iconDrop", "iconSleep", "iconJump", "iconLadder", "iconBack", "iconNext",
            "iconWatchAd", "iconPlay", "iconLoad", "iconSkin", "iconSettings", "iconExit", "iconArrowLeft", "iconArrowRight", "iconSound",
            "iconAutoSave", "iconCraft", "iconFurnace", "iconChest", "switchOn", "switchOff", "joystickBase", "joystickKnob", "title",
            "skinPreview0", "skinPreview1", "adBanner", "adCard", "adRewardCard", "pistonHead", "wheatRipe", "carrotRipe", "melonRipe", "doorOpen" };
        foreach (var n in names) Tile(n, new Vector2(16, 16), new Vector2(0.5f, 0.5f), 10, n.Length * 13);
        _sprites["healthFill"] = new Sprite("healthFill", atlas, _sprites["healthFill"].rect, new Vector2(0, 0.5f), 10);
        for (int s = 0; s < 2; s++)
        {
            Tile($"skin{s}Arm", new Vector2(4, 11), new Vector2(0.5f, 0.1f), 10, 90 + s * 40);
            Tile($"skin{s}Body", new Vector2(8, 10), new Vector2(0.5f, 0.5f), 10, 120 + s * 40);
            Tile($"skin{s}Head", new Vector2(10, 10), new Vector2(0.5f, 1f), 10, 60 + s * 40);
            Tile($"skin{s}Leg", new Vector2(4, 11), new Vector2(0.5f, 0.05f), 10, 30 + s * 40);
        }
        Tile("transparent", new Vector2(16, 16), new Vector2(0.5f, 0.5f), 20, 0, transparent: true);
        font = new BitmapFont(atlas, 8, new Dictionary<char, (RectInt, int)>());
    }

    private static Vector2 BlockSize(int code) => code switch
    {
        BlockCatalogue.Door => new Vector2(16, 32),
        BlockCatalogue.Bed => new Vector2(32, 16),
        _ => new Vector2(16, 16),
    };

    private static Vector2 Pivot(int code) => code switch
    {
        BlockCatalogue.Door => new Vector2(0.5f, 0.75f),
        BlockCatalogue.Bed => new Vector2(0.25f, 0.5f),
        _ => new Vector2(0.5f, 0.5f),
    };

    private void Tile(string name, Vector2 size, Vector2 pivot, float ppu, int hue, bool transparent = false)
    {
        int w = (int)size.X, h = (int)size.Y;
        int x0 = _cursor % 30 * 34, y0 = _cursor / 30 * 34;
        _cursor++;
        var c = Color.HSVToRGB(hue % 360 / 360f, 0.5f, 0.8f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                atlas.SetPixel(x0 + x, y0 + y, (byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(transparent ? 0 : 255));
        _sprites[name] = new Sprite(name, atlas, new RectInt(x0, y0, w, h), pivot, ppu);
    }

    public static GameArt Build() => new();

    public Texture atlas { get; }
    public BitmapFont font { get; }
    public IReadOnlyDictionary<string, Sprite> sprites => _sprites;
    public Sprite Get(string name) => _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named '{name}'.");
    public Sprite Block(int code) => _sprites["block_" + BlockCatalogue.TemplateNames[code]];
    public Sprite Item(int index) => _sprites["item_" + BlockCatalogue.ItemNames[index]];
    public Sprite[] playerSpriteSkins => new[] { "skin0Arm", "skin0Body", "skin0Head", "skin0Leg", "skin1Arm", "skin1Body", "skin1Head", "skin1Leg" }.Select(Get).ToArray();
    public Sprite[] doorSprite => new[] { Get("doorOpen"), Block(BlockCatalogue.Door) };
    public Sprite[] wheatSprite => new[] { Block(BlockCatalogue.Wheat), Get("wheatRipe") };
    public Sprite[] carrotSprite => new[] { Block(BlockCatalogue.Carrot), Get("carrotRipe") };
    public Sprite[] melonSprite => new[] { Block(BlockCatalogue.Melon), Get("melonRipe") };
    public Sprite[] onOff => new[] { Get("switchOn"), Get("switchOff") };
    public Sprite transparentSprite => Get("transparent");
}

/// <summary>Where the player's six parts sit, relative to the player object, in world units.</summary>
public static class PlayerRig
{
    public static readonly Vector2 BackArm = new(0.1f, 0.55f);
    public static readonly Vector2 BackLeg = new(0.1f, -0.45f);
    public static readonly Vector2 Body = new(0, 0.05f);
    public static readonly Vector2 Head = new(0, 0.55f);
    public static readonly Vector2 FrontLeg = new(-0.1f, -0.45f);
    public static readonly Vector2 FrontArm = new(-0.1f, 0.55f);
}
