/*
 * Checks the crafting and furnace recipe tables as data, and the panels built from them. One test
 * matches each name to its catalogue index, one works out which items can be reached from the
 * world's own sources, and one compares panel order with table order. The tables are read
 * directly; a started level is needed just for the panels.
 */
using Blockhaven.Game.Control;
using C = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Inventory;

public class RecipeDataTests
{
    public static TheoryData<string, Recipe> All()
    {
        var data = new TheoryData<string, Recipe>();
        foreach (var r in Recipes.crafting) data.Add("crafting", r);
        foreach (var r in Recipes.furnace) data.Add("furnace", r);
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_recipe_names_catalogue_items_by_their_own_index(string station, Recipe r)
    {
        Assert.Equal(C.ItemNames[r.createIndex], r.createName);
        Assert.True(r.createSize > 0);
        Assert.NotEmpty(r.requirementsName);
        // Name, index and value are parallel arrays read by one position j, so a length mismatch
        // would pair the wrong numbers or run out of range.
        Assert.Equal(r.requirementsName.Length, r.requirementsIndex.Length);
        Assert.Equal(r.requirementsName.Length, r.requirementsValue.Length);
        for (int j = 0; j < r.requirementsName.Length; j++)
        {
            Assert.Equal(C.ItemNames[r.requirementsIndex[j]], r.requirementsName[j]);
            Assert.True(r.requirementsValue[j] > 0);
        }
        if (station == "furnace") Assert.Contains("coal", r.requirementsName);
    }

    // What play gives without any recipe: the starting world, mining yields, chance drops, the starter chest,
    // chickens and eggs, leaves' saplings and apples, and what saplings and planted mushrooms grow into.
    private static readonly string[] WorldSources =
    {
        "dirt", "stone", "coal", "iron", "gold", "diamond", "sand", "water", "lava", "wood", "flower1", "flower2", "flower3",
        "tallgrass", "pumpkin", "treeBranch", "apple", "flint", "chickenRaw", "egg",
        "craftingTable", "grass", "mushroom", "wheat", "carrot", "melon",
        "mushroom1Block", "mushroom2Block",
    };

    /// <summary>
    /// Codes left out of the reachability check although the catalogue does not mark them as
    /// item-only.
    /// </summary>
    private static readonly int[] NotPlaceable = { C.Coal, C.Tallgrass, C.WoodFence2, C.StoneFence2 };

    [Fact]
    public void Every_placeable_block_and_every_food_can_be_had_in_play()
    {
        var have = new HashSet<string>(WorldSources);
        var all = Recipes.crafting.Concat(Recipes.furnace).ToList();
        bool grew = true;
        // Repeats passes over the recipes until one adds nothing new. Wood is a source, so wood2
        // joins, and recipes needing wood2 can then join in the same or the next pass. Add returns
        // false for a known name, which ends the loop even when recipes form a circle. Amounts are
        // ignored: having an item once counts as having enough.
        while (grew)
        {
            grew = false;
            foreach (var r in all)
                if (r.requirementsName.All(have.Contains) && have.Add(r.createName)) grew = true;
        }

        var wanted = Enumerable.Range(0, C.Count)
            .Where(code => !C.IsItemOnly(code) && !NotPlaceable.Contains(code))
            .Select(code => C.ItemNames[code])
            .Concat(EatButton.foodNames);
        // Joins the missing names and compares them with an empty text, so a failure lists each
        // unreachable item.
        Assert.Equal("", string.Join(", ", wanted.Where(n => !have.Contains(n))));
    }

    [Fact]
    public void The_panels_offer_every_recipe_in_order()
    {
        var k = new InventoryKit();
        var crafting = k.c.craftingInventory!.RecipeEntries().Select(e => e.RecipeButton().GetComponent<CraftInventoryInfo>()!.createName);
        var furnace = k.c.furnaceInventory!.RecipeEntries().Select(e => e.RecipeButton().GetComponent<CraftInventoryInfo>()!.createName);
        // Compares whole sequences, so a missing, extra or misplaced recipe fails.
        Assert.Equal(Recipes.crafting.Select(r => r.createName), crafting);
        Assert.Equal(Recipes.furnace.Select(r => r.createName), furnace);
    }
}
