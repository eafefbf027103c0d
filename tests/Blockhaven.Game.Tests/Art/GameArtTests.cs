/*
 * Checks the generated art: picture sizes for each block code, repeatable atlas bytes, the font's
 * glyphs and the spacing of sprites in the atlas. The tests share one build and only read from it;
 * the repeatability test makes a second build to compare.
 */
using Blockhaven.Game.Art;
using Blockhaven.Game.Control;

namespace Blockhaven.Game.Tests.Art;

public class GameArtTests
{
    private static readonly GameArt Art = GameArt.Build();

    public static TheoryData<int, int, int> BlockSizes()
    {
        var data = new TheoryData<int, int, int>();
        for (int code = 0; code < BlockCatalogue.Count; code++)
        {
            // Sizes are in texels, 16 to a cell: a door is two cells high, a bed two cells wide.
            var (w, h) = code switch
            {
                BlockCatalogue.Door => (16, 32),
                BlockCatalogue.Bed => (32, 16),
                _ => (16, 16),
            };
            data.Add(code, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BlockSizes))]
    public void Every_code_has_a_visible_block_and_item_picture(int code, int width, int height)
    {
        var block = Art.Block(code);
        var item = Art.Item(code);
        Assert.Equal((width, height), (block.rect.width, block.rect.height));
        Assert.Equal((16, 16), (item.rect.width, item.rect.height));
        // At 20 texels to the unit, a 16-texel item is 0.8 units across.
        Assert.Equal(20f, item.pixelsPerUnit);
        Assert.True(OpaqueTexels(item) > 20, $"item {code} is nearly empty");
        // An item-only code has no block picture of its own, so both lookups must return the very
        // same sprite object.
        if (BlockCatalogue.IsItemOnly(code)) Assert.Same(item, block);
    }

    [Fact]
    public void Building_twice_gives_identical_atlas_bytes()
    {
        var again = GameArt.Build();
        Assert.Equal((Art.atlas.Width, Art.atlas.Height), (again.atlas.Width, again.atlas.Height));
        Assert.True(Art.atlas.Pixels.AsSpan().SequenceEqual(again.atlas.Pixels));
    }

    [Fact]
    public void Font_covers_capitals_digits_and_colon()
    {
        foreach (char c in "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789:")
        {
            Assert.True(Art.font.TryGetGlyph(c, out var rect, out int advance), $"no glyph for '{c}'");
            Assert.Equal(Art.font.cellHeight, rect.height);
            // For whole numbers this means an advance of at least the glyph's width, so
            // neighbouring letters never overlap.
            Assert.True(advance > rect.width - 1 && rect.width > 0);
        }
    }

    [Fact]
    public void Sprites_do_not_overlap_in_the_atlas()
    {
        var rects = Art.sprites.Values.Select(s => s.rect).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // The comparisons are strict, so a free texel is required between sprites: with a
                // at x 0 and 16 wide, b at x 16 fails and b at x 17 passes.
                bool apart = a.x + a.width < b.x || b.x + b.width < a.x || a.y + a.height < b.y || b.y + b.height < a.y;
                Assert.True(apart, $"{Art.sprites.Values.ElementAt(i)} touches {Art.sprites.Values.ElementAt(j)}");
            }
    }

    /// <summary>
    /// Counts texels with any alpha at all, offset by the sprite's place in the atlas.
    /// </summary>
    private static int OpaqueTexels(Blockhaven.Platform.Rendering.Sprite s)
    {
        int n = 0;
        for (int y = 0; y < s.rect.height; y++)
            for (int x = 0; x < s.rect.width; x++)
                if (s.texture.GetPixel(s.rect.x + x, s.rect.y + y).a > 0) n++;
        return n;
    }
}
