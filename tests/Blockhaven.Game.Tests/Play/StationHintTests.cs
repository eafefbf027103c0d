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
}
