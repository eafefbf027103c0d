/*
 * Build drives everything here: the painters fill a SpriteSet with named canvases, AtlasPacker
 * lays those and the font glyphs out in one texture, and each resulting rectangle becomes a Sprite
 * under the same name. The private constructor then resolves names into arrays, so later lookups
 * by block code or state need no strings. Names are the only link between the stages, and one the
 * constructor expects but no painter added stops start-up with a KeyNotFoundException.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Rendering;

namespace Blockhaven.Game.Art;

/// <summary>
/// Every picture in the game, painted by code at start-up into one atlas texture. Nothing is loaded
/// from disk and nothing is random: the same bytes come out every run.
/// </summary>
public sealed class GameArt
{
    /// <summary>
    /// A 16-texel picture spans 1.6 units at 10 texels per unit and 0.8 at 20.
    /// </summary>
    public const float WorldPixelsPerUnit = 10f;
    public const float ItemPixelsPerUnit = 20f;
    public const float UiPixelsPerUnit = 1f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly Dictionary<string, Sprite> _sprites;
    private readonly Sprite[] _blocks;
    private readonly Sprite[] _items;

    private GameArt(Texture atlas, BitmapFont font, Dictionary<string, Sprite> sprites)
    {
        this.atlas = atlas;
        this.font = font;
        _sprites = sprites;
        // A code that is not item-only must have a painted canvas, since AddBlocksAndItems skips
        // null ones and this lookup would then throw.
        _blocks = Enumerable.Range(0, BlockCatalogue.Count).Select(c => sprites[BlockName(c)]).ToArray();
        _items = Enumerable.Range(0, BlockCatalogue.Count).Select(i => sprites[ItemName(i)]).ToArray();
        // Flattened as skin * 4 + part, with parts in the order Arm, Body, Head, Leg, so the head
        // of skin 1 is at index 6.
        playerSpriteSkins = Enumerable.Range(0, 2)
            .SelectMany(skin => new[] { "Arm", "Body", "Head", "Leg" }.Select(part => sprites[$"skin{skin}{part}"])).ToArray();
        // Index 0 is the open door and 1 the closed one; the crops below run unripe then ripe, and
        // onOff has on at 0.
        doorSprite = new[] { sprites["doorOpen"], sprites["door"] };
        wheatSprite = new[] { sprites["wheat"], sprites["wheatRipe"] };
        carrotSprite = new[] { sprites["carrot"], sprites["carrotRipe"] };
        melonSprite = new[] { sprites["melon"], sprites["melonRipe"] };
        onOff = new[] { sprites["switchOn"], sprites["switchOff"] };
        transparentSprite = sprites["transparent"];
    }

    public Texture atlas { get; }
    public BitmapFont font { get; }
    public IReadOnlyDictionary<string, Sprite> sprites => _sprites;
    public Sprite[] playerSpriteSkins { get; }
    public Sprite[] doorSprite { get; }
    public Sprite[] wheatSprite { get; }
    public Sprite[] carrotSprite { get; }
    public Sprite[] melonSprite { get; }
    public Sprite[] onOff { get; }
    public Sprite transparentSprite { get; }

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named '{name}'");

    /// <summary>The block template picture; item-only codes give their item picture, as they are never placed.</summary>
    public Sprite Block(int code) => _blocks[code];

    public Sprite Item(int index) => _items[index];

    /// <summary>Sprite name of a block code: its template name, or the item's for item-only codes.</summary>
    public static string BlockName(int code) =>
        BlockCatalogue.IsItemOnly(code) ? ItemName(code) : BlockCatalogue.TemplateNames[code];

    /// <summary>
    /// The prefix keeps an item's picture apart from a block template of the same name, which
    /// SpriteSet.Add would reject as a duplicate.
    /// </summary>
    public static string ItemName(int index) => "item_" + BlockCatalogue.ItemNames[index];

    public static GameArt Build()
    {
        var set = new SpriteSet();
        AddBlocksAndItems(set);
        WallPainter.AddAll(set);
        CharacterPainter.AddAll(set);
        SkyPainter.AddAll(set);
        UiPainter.AddAll(set);
        FocusPainter.AddAll(set);

        var packer = new AtlasPacker();
        foreach (var piece in set.Pieces) packer.Add(piece.name, piece.canvas);
        var glyphs = FontPainter.Characters.ToList();
        foreach (char ch in glyphs) packer.Add(GlyphKey(ch), FontPainter.Paint(ch));

        // Packing comes after the last Add because the rectangles and the finished texture are
        // shared by sprites and glyphs alike.
        var (texture, rects) = packer.Pack(1024);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var p in set.Pieces)
            sprites[p.name] = new Sprite(p.name, texture, rects[p.name], p.pivot, p.pixelsPerUnit) { border = p.border };
        // The second value is the advance: glyph width plus a one-texel gap, so a 5-wide glyph
        // moves the pen 6, matching PixelCanvas.Text.
        var glyphTable = glyphs.ToDictionary(ch => ch, ch => (rects[GlyphKey(ch)], rects[GlyphKey(ch)].width + 1));
        var font = new BitmapFont(texture, FontPainter.CellHeight, glyphTable);
        return new GameArt(texture, font, sprites);
    }

    /// <summary>
    /// The leading control character keeps glyph keys clear of ordinary picture names; 'A' becomes
    /// that character followed by "glyph65".
    /// </summary>
    private static string GlyphKey(char ch) => "\u0001glyph" + (int)ch;

    private static void AddBlocksAndItems(SpriteSet set)
    {
        // All blocks are painted before any item, because an item's painter may ask through the
        // callback for the canvas of any code, and gets null where there is none.
        var blocks = new PixelCanvas?[BlockCatalogue.Count];
        for (int code = 0; code < BlockCatalogue.Count; code++) blocks[code] = BlockArt.Block(code);

        for (int code = 0; code < BlockCatalogue.Count; code++)
        {
            var canvas = blocks[code];
            if (canvas is null) continue;
            // Pivots are fractions of the picture's size. Three quarters of the height, or a
            // quarter of the width, is the middle of one cell when a picture spans two.
            var pivot = code switch
            {
                BlockCatalogue.Door => new Vector2(0.5f, 0.75f),
                BlockCatalogue.Bed => new Vector2(0.25f, 0.5f),
                _ => Centre,
            };
            set.Add(BlockCatalogue.TemplateNames[code], canvas, pivot, WorldPixelsPerUnit);
        }
        for (int i = 0; i < BlockCatalogue.Count; i++)
            set.Add(ItemName(i), BlockArt.Item(i, c => blocks[c]), Centre, ItemPixelsPerUnit);

        // Second states have no block code of their own, so they are added by name. The open door
        // repeats the closed door's pivot so that swapping the two does not shift it.
        set.Add("doorOpen", FurniturePainter.DoorOpen(BlockCatalogue.Door * 97 + 13), new Vector2(0.5f, 0.75f), WorldPixelsPerUnit);
        set.Add("wheatRipe", PlantPainter.WheatRipe(BlockCatalogue.Wheat), Centre, WorldPixelsPerUnit);
        set.Add("carrotRipe", PlantPainter.CarrotRipe(), Centre, WorldPixelsPerUnit);
        set.Add("melonRipe", PlantPainter.MelonRipe(), Centre, WorldPixelsPerUnit);
        set.Add("pistonHead", FurniturePainter.PistonHead(BlockCatalogue.Piston), new Vector2(0.5f, 1f), WorldPixelsPerUnit);
    }
}

/// <summary>Named pictures waiting to be packed, in the order they were painted.</summary>
internal sealed class SpriteSet
{
    private readonly List<(string name, PixelCanvas canvas, Vector2 pivot, float pixelsPerUnit, (int, int, int, int) border)> _pieces = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public IReadOnlyList<(string name, PixelCanvas canvas, Vector2 pivot, float pixelsPerUnit, (int left, int top, int right, int bottom) border)> Pieces => _pieces;

    public void Add(string name, PixelCanvas canvas, Vector2 pivot, float pixelsPerUnit, (int, int, int, int) border = default)
    {
        // Checked before the list is touched, so a refused name leaves the set unchanged; without
        // it, the later picture would silently replace the earlier in Build's dictionary.
        if (!_names.Add(name)) throw new InvalidOperationException($"Two pictures named '{name}'");
        _pieces.Add((name, canvas, pivot, pixelsPerUnit, border));
    }

    /// <summary>
    /// Finds only pictures already added, and throws otherwise, so the painter order in Build
    /// matters. The canvas is the stored one, not a copy: drawing on it before packing changes the
    /// sprite.
    /// </summary>
    public PixelCanvas Canvas(string name) => _pieces.First(p => p.name == name).canvas;
}
