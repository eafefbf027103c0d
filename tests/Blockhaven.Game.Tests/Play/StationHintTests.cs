using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

public class StationHintTests
{
    private static readonly float Top = PlayWorld.SkyY + 0.8f;

    private static StationHint Hint(PlayWorld w) => w.f.scene.rootObjects.Single(o => o.name == "StationHint").GetComponent<StationHint>()!;

    /// <summary>A station set into the floor with the player standing on it.</summary>
    private static (PlayWorld w, GameObject station) StandingOn(int code)
    {
        var w = new PlayWorld();
        w.Floor(PlayWorld.SkyY);
        w.Clear(new Vector2(0, PlayWorld.SkyY), 0.5f, 0.5f);
        var station = w.Block(code, 0, PlayWorld.SkyY);
        w.Teleport(new Vector2(0, Top + PlayerBuilder.BodySize.Y / 2 + 0.02f));
        w.f.Seconds(0.5f);
        return (w, station);
    }

    [Theory]
    [InlineData(B.Chest, "E: OPEN CHEST")]
    [InlineData(B.CraftingTable, "E: CRAFT")]
    [InlineData(B.Furnace, "E: SMELT")]
    public void Standing_at_a_station_fades_in_a_sign_above_it_naming_the_key_and_the_action(int code, string message)
    {
        var (w, station) = StandingOn(code);
        var hint = Hint(w);
        Assert.Equal(message, hint.message);
        Assert.Equal(1f, hint.alpha);
        Assert.True(hint.gameObject.position.Y > station.position.Y + 0.8f, "above the station");

        // Opening the panels the sign points to fades it out; closing them brings it back.
        var more = Menu.Pointer.Find(w.f, "MoreItemButton").GetComponent<Platform.Ui.Button>()!;
        more.Click();
        w.f.Frames(1);
        Assert.True(hint.alpha < 1f, "fading");
        w.f.Seconds(0.3f);
        Assert.Equal(0f, hint.alpha);
        more.Click();
        w.f.Seconds(0.3f);
        Assert.Equal(1f, hint.alpha);
    }

    [Fact]
    public void At_the_game_end_the_sign_fades_out_though_the_player_stood_at_a_station()
    {
        var (w, _) = StandingOn(B.Chest);
        var hint = Hint(w);
        Assert.Equal(1f, hint.alpha);
        w.f.controller.GameEnd();
        w.f.Seconds(1.5f);
        Assert.True(w.f.controller.gameEndUI!.activeSelf);
        Assert.Equal(0f, hint.alpha);
    }

    [Fact]
    public void Walking_away_fades_the_sign_out_and_phones_never_show_it()
    {
        var (w, _) = StandingOn(B.Chest);
        var hint = Hint(w);
        Assert.Equal(1f, hint.alpha);
        w.Teleport(new Vector2(-6.4f, Top + PlayerBuilder.BodySize.Y / 2 + 0.02f));
        w.f.Seconds(0.5f);
        Assert.Null(w.script.chestCol);
        Assert.Equal(0f, hint.alpha);

        Application.platform = PlatformIdentity.Android;
        w.Teleport(new Vector2(0, Top + PlayerBuilder.BodySize.Y / 2 + 0.02f));
        w.f.Seconds(0.5f);
        Assert.NotNull(w.script.chestCol);
        Assert.Equal(0f, hint.alpha);
        Application.platform = PlatformIdentity.Desktop;
    }

    // Station cell and player spot, as cells above the floor's row and across from the middle; the player stands
    // pressed against the station's column, or on the station itself.
    [Theory]
    [InlineData(B.Chest, 1, 1, 0.3f, 0)]          // the chest on the floor beside the player
    [InlineData(B.Chest, 1, 2, 0.3f, 0)]          // the chest a block higher, level with the health bar
    [InlineData(B.Chest, -1, 2, -0.3f, 0)]        // the same on the player's left
    [InlineData(B.CraftingTable, 0, 1, 0f, 1)]    // the player standing on the table
    [InlineData(B.Furnace, 1, 1, 0.3f, 0)]
    public void The_sign_sits_above_the_station_and_the_health_bar_and_meets_neither_the_player_nor_the_bar(int code, int column, int row, float playerX, int playerRow)
    {
        var w = new PlayWorld();
        w.Floor(PlayWorld.SkyY);
        for (int r = 1; r < row; r++) w.Block(B.Stone, column * PlayWorld.Cell, PlayWorld.SkyY + r * PlayWorld.Cell);
        var station = w.Block(code, column * PlayWorld.Cell, PlayWorld.SkyY + row * PlayWorld.Cell);
        w.Teleport(new Vector2(playerX, Top + playerRow * PlayWorld.Cell + PlayerBuilder.BodySize.Y / 2 + 0.02f));
        w.f.Seconds(0.5f);
        var hint = Hint(w);
        Assert.Equal(1f, hint.alpha);

        var (min, max) = hint.bounds;
        var p = w.player.position;
        // The figure as drawn: a cell wide, from the feet to the top of the head.
        var figure = (new Vector2(p.X - 0.8f, p.Y - 1.6f), new Vector2(p.X + 0.8f, p.Y + 1.6f));
        var bar = w.player.GetChild(Player.HealthBarChild);
        var half = bar.GetComponent<Platform.Rendering.SpriteRenderer>()!.sprite!.worldSize / 2;
        var barRect = (new Vector2(bar.position.X - half.X, bar.position.Y - half.Y), new Vector2(bar.position.X + half.X, bar.position.Y + half.Y));
        Assert.False(Meets((min, max), figure), $"the sign {min}..{max} covers the player {figure}");
        Assert.False(Meets((min, max), barRect), $"the sign {min}..{max} covers the health bar {barRect}");
        Assert.True(min.Y >= station.position.Y + 0.8f, "above the station");
        Assert.True(min.Y >= barRect.Item2.Y, "above the health bar");
        // Just above, not floating off.
        Assert.InRange(min.Y - MathF.Max(station.position.Y + 0.8f, barRect.Item2.Y), 0f, 0.3f);
    }

    private static bool Meets((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
