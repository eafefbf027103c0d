/*
 * Checks the names that players read for the code names of blocks and items. Of looks up a code
 * name, OfCode takes a number in the catalogue, and the two must agree for the codes from 0 up to
 * BlockCatalogue.Count.
 */
using Blockhaven.Game.Control;

namespace Blockhaven.Game.Tests.Control;

public class DisplayNamesTests
{
    /// <summary>
    /// wood and wood2 are different things with different names, while the NULL form of cooked
    /// chicken shares the name of the plain one. A name that is not known comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("wood2", "Wooden Planks")]
    [InlineData("wood", "Oak Log")]
    [InlineData("craftingTable", "Crafting Table")]
    [InlineData("chickenCooked", "Cooked Chicken")]
    [InlineData("chickenCookedNULL", "Cooked Chicken")]
    [InlineData("tnt", "TNT")]
    [InlineData("woodFence2", "Wooden Fence")]
    [InlineData("no such thing", "no such thing")]
    public void A_code_name_reads_as_a_player_would_say_it(string name, string shown) => Assert.Equal(shown, DisplayNames.Of(name));

    [Fact]
    public void Every_kind_and_item_has_its_own_readable_name()
    {
        var names = BlockCatalogue.ItemNames.Select(DisplayNames.Of).ToArray();
        for (int code = 0; code < BlockCatalogue.Count; code++)
        {
            string n = names[code];
            Assert.Equal(n, DisplayNames.OfCode(code));
            // Since Of returns an unknown name as it stands, a kind added to the catalogue without
            // a display name would fail here.
            Assert.NotEqual(BlockCatalogue.ItemNames[code], n);
            Assert.True(char.IsUpper(n[0]), n);
            // Each word begins with a capital, and the pixel font has every letter used.
            Assert.All(n.Split(' '), word => Assert.True(char.IsUpper(word[0]), n));
            Assert.All(n, ch => Assert.True(Scenes.GameAssets.art.font.TryGetGlyph(ch, out _, out _), $"{n}: '{ch}'"));
        }
        // Only the halves of a fence share a name, as a player sees one fence.
        var shared = names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).OrderBy(n => n);
        Assert.Equal(new[] { "Stone Fence", "Wooden Fence" }, shared);
        // Count is the first code past the end, and it must give an empty text and not throw.
        Assert.Equal("", DisplayNames.OfCode(BlockCatalogue.Count));
    }
}
