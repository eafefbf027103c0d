/*
 * Pins the names and order of child objects in the level and menu scenes. The test builds one
 * fixture for each scene, gathers rows of a label, the actual names and the expected names, and
 * compares them all in one loop at the end. Whoever adds, renames or moves a child in one of these
 * objects has to change the matching row too.
 */
using Blockhaven.Game.Control;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests;

/// <summary>
/// The one place that reads the scene by child number: the seed's order of the children of its panels, the HUD, the
/// player and the templates stays as it was, while the game itself reads them by name.
/// </summary>
public class SceneContractTests
{
    /// <summary>
    /// Copies the names into an array, so a row keeps what it read even if the scene changes later.
    /// A missing object throws here instead of giving an empty list.
    /// </summary>
    private static string[] Names(GameObject? o) => o!.children.Select(c => c.name).ToArray();

    /// <summary>
    /// Compares only the first children, for objects that may have more after them. Those can grow
    /// at the end without failing the test.
    /// </summary>
    private static string[] Take(GameObject? o, int n) => Names(o).Take(n).ToArray();

    [Fact]
    public void The_children_keep_the_seeds_order()
    {
        var level = new GameFixture();
        var c = level.controller;
        // Position 1 is the panel's body, as the station panel row confirms, so a change of order
        // there also upsets the rows that are reached through it.
        var furnaceBody = c.furnaceInventory!.GetChild(1);
        var recipe = c.craftingInventory!.GetChild(1).GetChild(1).GetChild(0);
        var player = level.player;
        // Rows read through Names must match completely, so an extra child fails them. An empty
        // place among the action buttons is read as an empty name, which makes the gap at index 3
        // part of the expected order. The template row matters to callers that use a block's code
        // as a child index.
        var table = new (string what, string[] actual, string[] expected)[]
        {
            ("game end", Names(c.gameEndUI), new[] { "Dim", "Box", "Title", "ScoreShadow", "Score", "WatchAdButton", "NextButton", "WorldEnded" }),
            ("notification", Names(c.errorNotificationUI), new[] { "Background", "Message" }),
            ("action buttons", c.buttonsUI.Select(b => b?.name ?? "").ToArray(), new[] { "JumpButton", "EatButton", "DropButton", "", "SleepButton" }),
            ("station panel", Take(c.furnaceInventory, 2), new[] { "Background", "Body" }),
            ("furnace body", Names(furnaceBody), new[] { "Title", "Recipes", "CoalCounter", "Label" }),
            ("coal counter", Names(furnaceBody.GetChild(2)), new[] { "Icon", "Count" }),
            ("recipe entry", Take(recipe, 3), new[] { "Button", "Count", "Ready" }),
            ("slot", Names(c.invButtons[0]), new[] { "Icon", "Count" }),
            ("requirement tip", Names(c.tutorialCraft), new[] { "Background", "Requirement0", "Requirement1", "Requirement2", "Requirement3" }),
            ("requirement", Names(c.tutorialCraft!.GetChild(1)), new[] { "Count" }),
            ("player", Names(player), new[] { "backArm", "backLeg", "body", "head", "frontLeg", "frontArm", "slot6", "slot7", "slot8", "healthBar" }),
            ("health bar", Names(player.GetChild(Player.HealthBarChild)), new[] { "healthBack", "healthFill" }),
            ("camera", Take(c.gameObject, 1), new[] { "Sky" }),
            ("animals", Take(c.animalsFolder, 1), new[] { "chicken" }),
            ("piston", Names(c.blocksOri!.GetChild(BlockCatalogue.Piston)), new[] { "head" }),
            ("block templates", Names(c.blocksOri), BlockCatalogue.TemplateNames),
        };

        // The menu is built only after the level's rows have been read into arrays, so loading it
        // cannot change them.
        var menu = new GameFixture(Controller.MenuSceneName).controller;
        var skin = menu.skinUI;
        var more = new (string what, string[] actual, string[] expected)[]
        {
            ("skin panel", Names(skin), new[] { "Dim", "Box", "Title", "LeftArrowButton", "Previews", "RightArrowButton", "ExitSkinButton" }),
            ("skin previews", Names(skin!.GetChild(4)), new[] { "Skin0", "Skin1" }),
            ("settings panel", Take(menu.settingsUI, 8),
                new[] { "Dim", "Box", "Title", "SoundLabel", "SoundButton", "AutoSaveLabel", "AutoSaveButton", "ExitSettingsButton" }),
        };

        // The comparison covers order and length, not just which names are present. The first row
        // that differs stops the test, and its label and actual names are shown in the message.
        foreach (var (what, actual, expected) in table.Concat(more))
            Assert.True(expected.SequenceEqual(actual), $"{what}: [{string.Join(", ", actual)}]");
    }
}
