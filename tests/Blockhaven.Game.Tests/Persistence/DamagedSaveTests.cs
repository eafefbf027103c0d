/*
 * Loads hand-written save texts with damaged pieces and checks that the sound pieces around them
 * survive. SavedGame puts the texts into a store and Continue starts a game from it, so the loader
 * under test is reached the way a player's saved game reaches it. Warnings are caught by giving
 * the store a StringWriter before the game starts. A last test loads undamaged text and expects no
 * warning.
 */
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Persistence;

public class DamagedSaveTests
{
    private static readonly string Inventory29 = EmptyInventory;

    /// <summary>
    /// In the row "1|0|0/2|1.6|0/37|3.2|0" the records with codes 2 and 37 lack their fourth field,
    /// so only the block at the origin is built and the expected count is 1.
    /// </summary>
    public static TheoryData<string, string, string, string, int> BadTexts => new()
    {
        // world, inventory, chest 0, player, blocks expected
        { "1|0|0/5|1.6|0", Inventory29, "", "0|8", 1 },
        { "1|0|0/99|1.6|0/-3|0|0", Inventory29, "", "0|8", 1 },
        { "1|0|0/2|1.6|0/37|3.2|0", Inventory29, "", "0|8", 1 },
        { "1|0|0/abc|1|1/1|x|0/1|0/", Inventory29, "", "0|8", 1 },
        { "1|0|0/1|NaN|0/1|0|Infinity", Inventory29, "", "0|8", 1 },
        { "1|0|0/2|1.6|yes|1/37|3.2|0|ripe", Inventory29, "", "0|8", 1 },
        { "1|0|0", "dirt|5|1", "", "0|8", 1 },
        { "1|0|0", "dirt|5|999/" + string.Join("/", Enumerable.Repeat("|0|0", 28)), "", "0|8", 1 },
        { "1|0|0", "dirt|0|1/stone|-2|6/" + string.Join("/", Enumerable.Repeat("|0|0", 27)), "", "0|8", 1 },
        { "1|0|0", "", "", "", 1 },
        { "9|0|0", Inventory29, string.Concat(Enumerable.Repeat("dirt|1|1/", 30)), "0|8", 1 },
        { "9|0|0", Inventory29, "dirt|one|1/|0/stone", "not a position", 1 },
        // A copy of a record (same code, same place) and a block off the grid: saving writes neither.
        { "1|0|0/1|0|0/1|1.6|0/1|1.6|0", Inventory29, "", "0|8", 2 },
        { "1|0|0/1|0.37|0/1|0|1.61", Inventory29, "", "0|8", 1 },
        { "1|0|0/-1|0.37|1.6/-1|0.37|1.6", Inventory29, "", "0|8", 2 },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Text_the_saver_never_writes_is_skipped_with_one_warning_and_the_rest_loads(string world, string inventory, string chest, string player, int blocks)
    {
        var errors = new StringWriter();
        var prefs = SavedGame(world, inventory, player, chest);
        // The writer must be in place before Continue, because the load reports its warnings while
        // the game starts.
        prefs.errors = errors;
        var f = Continue(prefs);
        f.Frames(5);
        Assert.Equal(blocks, f.controller.blocksCreated!.childCount);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A text with several bad pieces, such as the row with codes 99 and -3, must still give a
        // single line.
        Assert.Single(lines);
        Assert.Contains("skipped", lines[0]);
    }

    [Fact]
    public void Readable_parts_around_damaged_ones_still_load()
    {
        string inventory = "dirt|5|1/sand|x|32/stone|2|6";
        // Twenty-three entries reach beyond slot 20, where the 21 entries of an ordinary save end,
        // so the last slot must hold 3 as well.
        string chest = string.Concat(Enumerable.Repeat("wood|3|2/", 23));
        var f = Continue(SavedGame("9|0|0", inventory, "0|8", chest));
        var inv = f.controller.inventory!;
        Assert.Equal(new[] { "dirt", "", "stone" }, inv.invName.Take(3));
        // The bad count "x" must empty the whole slot: a name left with a count of zero would be
        // an item that is not there.
        Assert.All(inv.invName.Zip(inv.invSize), slot => Assert.True(slot.First == "" || slot.Second >= 1));
        var slots = f.controller.blocksCreated!.GetChild(0).GetComponent<Chest>()!;
        Assert.All(slots.invSize, size => Assert.Equal(3, size));
    }

    [Fact]
    public void A_save_as_written_loads_without_a_warning()
    {
        var errors = new StringWriter();
        var prefs = SavedGame("1|0|0/9|1.6|0/37|3.2|0|1", EmptyInventory, "0|8", string.Concat(Enumerable.Repeat("|0|0/", 21)));
        prefs.errors = errors;
        Continue(prefs);
        Assert.Equal("", errors.ToString());
    }
}
