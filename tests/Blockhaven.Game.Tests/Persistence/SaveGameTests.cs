/*
 * Pins down the exact texts a save writes for blocks, chests and the inventory, and which keys
 * remain in the store. Each test starts from an emptied level, places a few objects through
 * WorldBuilding, calls SaveGame and reads the strings back from the fixture's store. Blocks are
 * written in child order and chests are numbered from 0, so the order of the Place calls decides
 * the expected text. Numbers take the current culture's marks.
 */
using Blockhaven.Game.Control;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Persistence;

public class SaveGameTests
{
    /// <summary>
    /// A chest's text ends every slot with a slash, the last one too, unlike the world and
    /// inventory texts, where slashes only separate.
    /// </summary>
    private static readonly string EmptyChest = string.Concat(Enumerable.Repeat("|0|0/", 21));

    /// <summary>Grass, a ripe wheat, a chest holding 10 dirt and a chicken, in that child order.</summary>
    private static GameFixture ExampleWorld()
    {
        var f = EmptyLevel();
        Place(f, BlockCatalogue.Grass, 0, 0);
        Place(f, BlockCatalogue.Wheat, 1.6f, 1.6f).GetComponent<GrowItem>()!.grow = true;
        var chest = Place(f, BlockCatalogue.Chest, 3.2f, 0).GetComponent<Chest>()!;
        // Every slot is set explicitly, here and in the inventory below, so the expected texts do
        // not rest on what a new chest or a new player starts with.
        for (int k = 0; k < Chest.SlotCount; k++) chest.slots.Set(k, new Slot("", 0));
        chest.slots.Set(0, new Slot("dirt", 10));
        Place(f, BlockCatalogue.ChickenCode, 5.25f, 0.3f);
        var inv = f.controller.inventory!;
        for (int j = 0; j < Game.Inventory.SlotCount; j++) inv.slots.Set(j, new Slot("", 0));
        return f;
    }

    /// <summary>
    /// A decimal comma changes the numbers but not the structure, as fields are split by bars and
    /// records by slashes: 5.25 becomes 5,25 under de-DE.
    /// </summary>
    [Theory]
    [InlineData("", "0|0|0/37|1.6|1.6|1/9|3.2|0/-1|5.25|0.3")]
    [InlineData("de-DE", "0|0|0/37|1,6|1,6|1/9|3,2|0/-1|5,25|0,3")]
    public void The_example_world_saves_to_the_exact_texts_under_the_current_culture(string culture, string world)
    {
        // The level is built and saved inside the culture, and the strings are taken out before
        // the former culture returns.
        var (data, chest, inventory, keys) = WithCulture(culture, () =>
        {
            var f = ExampleWorld();
            f.controller.SaveGame();
            return (f.prefs.GetString("saveData"), f.prefs.GetString("chestInventory0"), f.prefs.GetString("saveInventory"), f.prefs.keys.ToHashSet());
        });
        Assert.Equal(world, data);
        Assert.Equal("dirt|10|1/" + string.Concat(Enumerable.Repeat("|0|0/", 20)), chest);
        Assert.Equal(EmptyInventory, inventory);
        Assert.DoesNotContain("chestInventory1", keys);
    }

    [Fact]
    public void A_save_replaces_the_store_but_keeps_the_settings_and_the_skin()
    {
        var f = EmptyLevel();
        Controller.globalSkin = 1;
        Controller.globalSound = false;
        // Neither this key nor the continue flag may survive: the key list below is compared whole
        // and holds neither.
        f.prefs.SetString("stale", "x");
        f.prefs.SetInt("globalLoaded", 1);
        f.controller.SaveGame();
        // Written in the save's own order: the settings and score, the clock and the player, then the texts.
        Assert.Equal(new[] { "globalSound", "globalAutoSave", "globalCoins", "globalScore", "globalSkin", "day", "time", "playerHealth", "playerSide", "savePlayer", "saveData", "saveInventory" },
            f.prefs.keys);
        Assert.Equal(1, f.prefs.GetInt("globalSkin"));
        Assert.Equal(0, f.prefs.GetInt("globalSound"));
        // An empty world still writes its key, with an empty text.
        Assert.Equal("", f.prefs.GetString("saveData"));
    }

    [Fact]
    public void A_later_save_with_fewer_chests_leaves_no_stale_chest_key()
    {
        var f = EmptyLevel();
        Place(f, BlockCatalogue.Chest, 0, 0);
        var second = Place(f, BlockCatalogue.Chest, 1.6f, 0);
        // Index 20 is the last of the 21 slots, and a slot keeps its name in the text even when
        // its count is 0, which marks this chest as the second.
        second.GetComponent<Chest>()!.slots.Set(20, new Slot("stone", 0));
        f.controller.SaveGame();
        Assert.EndsWith("stone|0|0/", f.prefs.GetString("chestInventory1"));

        second.SetActive(false);
        Platform.Runtime.GameObject.Destroy(second);
        f.Frames(1);
        f.controller.SaveGame();
        // The remaining chest is still number 0, and the second chest's key is gone rather than
        // left with its old text.
        Assert.Equal(EmptyChest, f.prefs.GetString("chestInventory0"));
        Assert.False(f.prefs.HasKey("chestInventory1"));
    }

    [Fact]
    public void Fourth_fields_and_unset_names_follow_the_format()
    {
        var f = EmptyLevel();
        Place(f, BlockCatalogue.Bed, 0, 0).localScale = new System.Numerics.Vector3(-1, 1, 1);
        var trunk = Place(f, BlockCatalogue.Wood, 1.6f, 0);
        trunk.GetComponent<Platform.Physics.Collider>()!.isTrigger = true;
        Place(f, BlockCatalogue.Melon, 3.2f, 0);
        Place(f, BlockCatalogue.WoodFence2, 4.8f, 0);
        var named = Place(f, BlockCatalogue.Dirt, 6.4f, 0);
        named.name = "dirt";
        // A null name is written as the word "null", whereas an empty name is written as nothing
        // before the first bar.
        f.controller.inventory!.Set(2, new Slot(null!, 0));
        f.controller.SaveGame();
        // The bed's fourth field is its horizontal scale, the wood's 1 its trigger flag and the
        // melon's 0 its missing growth. The fence and the renamed dirt are both written with code
        // -10 and no fourth field; the name "dirt" lacks the "(Clone)" ending of a placed block.
        Assert.Equal("59|0|0|-1/2|1.6|0|1/56|3.2|0|0/-10|4.8|0/-10|6.4|0", f.prefs.GetString("saveData"));
        Assert.Equal("null|0|0", f.prefs.GetString("saveInventory").Split('/')[2]);
    }

    /// <summary>
    /// Rounding to seven digits turns 1234567.8 into 1234568. The exponent form starts where the
    /// whole part needs more than seven digits, as with 15000000, or where the value is below
    /// 0.0001.
    /// </summary>
    [Theory]
    [InlineData("-3.2", "-3.2")]
    [InlineData("1234567.8", "1234568")]
    [InlineData("0.00001", "1E-05")]
    [InlineData("15000000", "1.5E+07")]
    public void Floats_are_written_to_seven_significant_digits(string x, string text)
    {
        var f = EmptyLevel();
        Place(f, BlockCatalogue.Dirt, float.Parse(x, System.Globalization.CultureInfo.InvariantCulture), 0);
        f.controller.SaveGame();
        Assert.Equal("1|" + text + "|0", f.prefs.GetString("saveData"));
    }
}
