/*
 * Checks the saved picture of each world and the menu panel that lists the worlds. The picture
 * tests run a game, save it, wait for the write and read the thumbnail back through the library.
 * The panel tests open the menu scene with a library attached, show the panel, and drive it by
 * calls and wheel input, reading its texts and scroll position. The library must be attached
 * before the scene is built, which is why it goes in through beforeScene.
 */
using Blockhaven.Game.Control;
using Blockhaven.Game.Scenes;
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Input;

namespace Blockhaven.Game.Tests.Worlds;

public sealed class WorldListTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "blockhaven-list-" + Guid.NewGuid().ToString("N"));
    private long _tick = 1000;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private WorldLibrary Library()
    {
        var lib = new WorldLibrary(_folder, null, TextWriter.Null);
        // Worlds made in a row get stamps one second apart, so the last one created is surely
        // listed first.
        lib.SetClock(() => new DateTime(_tick += 10_000_000, DateTimeKind.Utc));
        return lib;
    }

    [Fact]
    public void The_picture_from_the_kept_records_is_the_one_a_full_pass_draws()
    {
        using var lib = Library();
        var world = lib.Create("Kept", 7, WorldSize.Normal, WorldMode.SeedRules);
        var game = new GameFixture(prefs: lib.Open(world), beforeScene: e => WorldLibrary.Attach(e, lib));
        game.Seconds(0.5f);
        var c = game.controller;
        // Blocks gone from under the player, and one far off: a run the picture does not show must not matter.
        var near = c.blocksCreated!.children.OrderBy(o => System.Numerics.Vector3.Distance(o.position, game.player.position)).Take(5).ToList();
        foreach (var o in near.Append(c.blocksCreated!.children[0])) Blockhaven.Platform.Runtime.GameObject.Destroy(o);
        game.Frames(2);
        byte[]? full = null;
        // The full pass comes first, as its picture is the measure for the second save. No frame
        // runs between the two, so both draw the same scene and any difference comes from the kept
        // records.
        foreach (bool fromScratch in new[] { true, false })
        {
            c.SaveGame(fromScratch);
            game.prefs.WaitForWrites();
            var thumb = lib.List().Single().thumb;
            Assert.NotNull(thumb);
            if (fromScratch) full = thumb;
            else Assert.Equal(full, thumb);
        }
        game.engine.prefs.Dispose();
    }

    [Fact]
    public void A_save_leaves_a_picture_of_the_view_that_the_list_shows_and_a_rename_keeps()
    {
        using var lib = Library();
        var world = lib.Create("Pictured", 7, WorldSize.Normal, WorldMode.SeedRules);
        var game = new GameFixture(prefs: lib.Open(world), beforeScene: e => WorldLibrary.Attach(e, lib));
        game.Seconds(0.5f);
        game.controller.SaveGame();
        game.prefs.WaitForWrites();
        var thumb = lib.List().Single().thumb;
        Assert.NotNull(thumb);
        Assert.Equal(WorldThumbnail.Bytes, thumb!.Length);
        // The top row is sky; the bottom rows are the ground under the player, in more than one colour.
        Assert.Equal((140, 194, 242), (thumb[0], thumb[1], thumb[2]));
        // Pixels lie row by row from the top, three bytes each. In a 64x36 picture the last row
        // starts at pixel 35 * 64 = 2240, which is byte 6720.
        var bottom = Enumerable.Range(0, WorldThumbnail.Width).Select(x => (WorldThumbnail.Height - 1) * WorldThumbnail.Width + x)
            .Select(i => (thumb[3 * i], thumb[3 * i + 1], thumb[3 * i + 2])).Distinct().Count();
        Assert.True(bottom > 1, "the ground has its kinds' colours");
        lib.Rename(lib.List()[0], "Renamed");
        Assert.Equal(thumb, lib.List()[0].thumb);
        game.engine.prefs.Dispose();

        // A damaged picture is no picture, and the entry still lists.
        string info = Path.Combine(_folder, world.file + WorldLibrary.InfoEnd);
        // The stated size no longer agrees with the picture's data, so the picture must be dropped
        // without losing the entry. The file is still found by the old world.file, since a rename
        // keeps it.
        File.WriteAllText(info, File.ReadAllText(info).Replace("64x36", "9x9"));
        Assert.Null(lib.List().Single().thumb);
    }

    [Fact]
    public void The_list_scrolls_past_six_worlds_by_the_wheel_and_the_arrows()
    {
        using var lib = Library();
        // Eight worlds in six rows leave top a range of 0 to 2. Newest first, row r shows W(8 -
        // top - r), so the last row goes from W3 through W2 to W1.
        for (int i = 1; i <= 8; i++) lib.Create("W" + i, i, WorldSize.Normal, WorldMode.SeedRules);
        var game = new GameFixture(scene: Controller.MenuSceneName, beforeScene: e => WorldLibrary.Attach(e, lib));
        game.Frames(2);
        var ui = WorldListPanel.Find()!;
        ui.Show();
        game.Frames(1);
        Assert.Equal("W8", ui.rowNames[0].text);
        Assert.Equal("W3", ui.rowNames[5].text);
        Assert.False(ui.scrollUp!.activeSelf);
        Assert.True(ui.scrollDown!.activeSelf);

        game.Frames(1, () => InputState.Scroll(-1));
        Assert.Equal(1, ui.top);
        Assert.Equal("W2", ui.rowNames[5].text);
        // Asks for five steps from top = 1, but the list stops at 2, where the last world fills
        // the last row.
        ui.Scroll(5);
        Assert.Equal(2, ui.top);
        Assert.Equal("W1", ui.rowNames[5].text);
        Assert.False(ui.scrollDown.activeSelf);
        // Choose takes a row, not a place in the whole list: with top = 2, row 5 is W1, while the
        // sixth world of the list would be W3.
        ui.Choose(5);
        ui.AskDelete();
        Assert.Contains("\"W1\"", ui.confirmText!.text);
        ui.CancelDelete();
        // A wheel turn of 3 moves the list by one row, from 2 to 1, so the direction counts and
        // not the amount.
        game.Frames(1, () => InputState.Scroll(3));
        Assert.Equal(1, ui.top);
    }

    /// <summary>The list's box covers all of the menu's logo but its top edge, so the logo is away while the list shows.</summary>
    [Fact]
    public void The_menu_logo_is_away_while_the_list_shows_and_back_after()
    {
        using var lib = Library();
        var game = new GameFixture(scene: Controller.MenuSceneName, beforeScene: e => WorldLibrary.Attach(e, lib));
        game.Frames(2);
        var logo = Blockhaven.Platform.Runtime.GameObject.Find("MenuUI")!.children.Single(o => o.name == "Title");
        Assert.True(logo.activeSelf);
        var ui = WorldListPanel.Find()!;
        ui.Show();
        // The logo is checked a frame after Show and after Close, so the change need not happen
        // inside those calls.
        game.Frames(1);
        Assert.False(logo.activeSelf);
        ui.Close();
        game.Frames(1);
        Assert.True(logo.activeSelf);
    }

    [Fact]
    public void The_longest_name_fits_its_row_the_delete_question_and_the_name_field()
    {
        using var lib = Library();
        // W is among the widest letters, so a name of the greatest length made of it is a hard
        // case for the layout.
        string longest = new('W', WorldLibrary.MaxNameLength);
        lib.Create(longest, 1, WorldSize.Large, WorldMode.KeepTheWorld);
        var game = new GameFixture(scene: Controller.MenuSceneName, beforeScene: e => WorldLibrary.Attach(e, lib));
        game.Frames(2);
        var ui = WorldListPanel.Find()!;
        ui.Show();
        game.Frames(1);
        var font = GameAssets.art.font;
        static float Room(Platform.Ui.UiText t) => t.gameObject.GetComponent<Platform.Ui.UiRect>()!.size.X;
        // Measures each line by itself, because the delete question runs over several lines and
        // only the widest one matters for the panel.
        bool Fits(Platform.Ui.UiText t) => t.text.Split('\n').All(line => font.MeasureWidth(line, t.fontSize) <= Room(t));

        Assert.Equal(longest, ui.rowNames[0].text);
        Assert.True(Fits(ui.rowNames[0]) && Fits(ui.rowLines[0]), "the name and its figures each fit the row");
        // No row was chosen, yet the question names the world: showing the panel already leaves an
        // entry selected.
        ui.AskDelete();
        Assert.Contains(longest, ui.confirmText!.text);
        Assert.True(Fits(ui.confirmText), "every line of the question fits its panel");
        ui.CancelDelete();
        ui.OpenRename();
        var label = ui.renameField!.label!;
        // The field shows where the typing is; what it holds is the whole name.
        Assert.True(font.MeasureWidth(label.text, label.fontSize) <= ui.renameField.width);
        // A name too long for the field loses its front, marked by "...", so the end being typed
        // and the cursor "_" stay in view.
        Assert.StartsWith("...", label.text);
        Assert.EndsWith("W_", label.text);
        Assert.Equal(longest, ui.renameField.text);
    }
}
