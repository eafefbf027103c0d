/*
 * Takes the game through its ad flows on Android, iOS and desktop, with a simulated ad service
 * that counts what it shows. Time moves only as a test advances the fixture, so the waits are
 * chosen around the reload, load and show delays. The tests reach the one ad manager through
 * Admob.Find and compare its state with the service's counters, the revive button and the saved
 * prefs.
 */
using Blockhaven.Platform.Ads;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Menu.Pointer;

namespace Blockhaven.Game.Tests.Ads;

public class AdmobTests
{
    /// <summary>
    /// Builds an Android game and lets 1.5 s pass so that the first ads are loaded; callers rely on
    /// this and show or check ads straight away.
    /// </summary>
    private static (GameFixture f, SimulatedAdService ads) Android(string scene = Controller.LevelSceneName)
    {
        var ads = new SimulatedAdService();
        var f = new GameFixture(scene, platform: PlatformIdentity.Android, ads: ads);
        f.Seconds(1.5f);
        return (f, ads);
    }

    [Theory]
    [InlineData(false)] // watched to the end: the ad reloaded 2 s after the show is ready at once
    [InlineData(true)] // closed at once: the revival waits for the reload 2 s after the show
    public void A_rewarded_ad_revives_the_dead_player_on_android_and_the_next_loaded_ad_offers_it_again(bool closedAtOnce)
    {
        var (f, ads) = Android();
        var admob = Admob.Find()!;
        Assert.True(admob.rewardedLoaded);
        var body = f.player.GetComponent<Player>()!;
        body.health = 0;
        f.controller.GameEnd();
        f.Seconds(1);
        var panel = f.controller.gameEndUI!;
        Assert.True(panel.activeSelf);
        // The save is empty while the player is dead; the revival has to write it again, which is
        // checked below.
        Assert.Equal("", f.prefs.GetString("saveData"));
        var watch = f.controller.hud.reviveButton!;
        Assert.Equal("WatchAdButton", watch.name);
        Assert.True(watch.activeSelf);

        Tap(f, watch);
        Assert.Equal(1, ads.rewardedShown);
        if (closedAtOnce) ads.Close();
        // A full viewing needs the ad's whole length plus a little slack. After an early close 0.1
        // s is enough for the revival, yet too short for the next ad to load.
        f.Seconds(closedAtOnce ? 0.1f : SimulatedAdService.RewardedLength + 0.2f);

        Assert.True(f.player.activeSelf);
        Assert.Equal(100, body.health);
        Assert.False(Controller.globalFinish);
        Assert.False(panel.activeSelf);
        Assert.NotEqual("", f.prefs.GetString("saveData"));
        // Watched to the end, the reload has run behind the ad and the button is offered again.
        // Closed at once, no ad is ready, so the button must be hidden until the wait below is
        // over.
        Assert.Equal(!closedAtOnce, admob.rewardedLoaded);
        Assert.Equal(!closedAtOnce, watch.activeSelf);
        f.Seconds(ReloadAndLoad);
        Assert.True(admob.rewardedLoaded);
        // activeSelf is the button's own flag, so it can be true although the panel around it is
        // closed.
        Assert.True(watch.activeSelf, "offered on the panel of the next game end");

        // The revived player goes on losing health as before.
        f.Seconds(Player.HealthLossSeconds);
        // From 100 to 99: one point has gone over the whole time since the revival, the reload
        // wait included.
        Assert.Equal(99, body.health);
    }

    /// <summary>
    /// The reload pause, then the load itself, with 0.1 s over so that the last step surely falls
    /// inside the wait.
    /// </summary>
    private const float ReloadAndLoad = Admob.ReloadDelay + SimulatedAdService.LoadDelay + 0.1f;

    [Fact]
    public void On_desktop_no_ad_operation_has_any_effect()
    {
        var f = new GameFixture();
        f.Seconds(1.5f);
        var admob = Admob.Find()!;
        Assert.False(admob.next);
        f.controller.GameEnd();
        f.Seconds(1);
        var watch = f.controller.hud.reviveButton!;
        Assert.False(watch.activeSelf);
        // The hidden button cannot be tapped, so its handler is called directly, as are the
        // manager's methods below; the 4 s that follow give any delayed effect time to appear.
        watch.GetComponent<WatchAdButton>()!.WatchAd();
        admob.ShowInterstitial();
        admob.ShowInterstitialTimer();
        f.Seconds(4);
        Assert.False(f.player.activeSelf);
        Assert.True(Controller.globalFinish);
        Assert.Equal("", f.prefs.GetString("saveData"));
        Assert.Null(admob.interstital);
        Assert.Null(admob.rewarded);
    }

    [Fact]
    public void The_timed_interstitial_shows_at_most_once_in_45_seconds()
    {
        var (f, ads) = Android();
        var admob = Admob.Find()!;
        admob.ShowInterstitialTimer();
        Assert.Equal(1, ads.interstitialsShown);
        f.Seconds(5);
        // With an ad ready again, the refusal that follows can only come from the time limit.
        Assert.True(admob.interstital!.IsLoaded(), "reloaded 2 s after the show");
        admob.ShowInterstitialTimer();
        Assert.Equal(1, ads.interstitialsShown);
        // 5 + 41 = 46 s since the first show, just past the 45 s limit.
        f.Seconds(41);
        admob.ShowInterstitialTimer();
        Assert.Equal(2, ads.interstitialsShown);
    }

    [Fact]
    public void One_manager_lives_through_scene_changes_with_the_banner_only_in_the_menu()
    {
        var (f, ads) = Android(Controller.MenuSceneName);
        var first = Admob.Find()!;
        Assert.True(ads.bannerVisible);
        Assert.True(first.rewardedLoaded, "loaded while the menu was shown");
        Tap(f, Find(f, "PlayButton"));
        Assert.Equal(Controller.LevelSceneName, f.scene.name);
        Assert.False(ads.bannerVisible);
        f.Frames(1);
        Assert.True(f.controller.hud.reviveButton!.activeSelf, "the revival is offered on the level's game-end panel");
        f.Seconds(0.5f);
        f.engine.LoadScene(Controller.MenuSceneName);
        f.Frames(2);
        Assert.Equal(Controller.MenuSceneName, f.scene.name);
        Assert.True(ads.bannerVisible);
        // Coming back to the menu must neither replace the manager nor add a second one, so both
        // the instance and the number of tagged objects are checked.
        Assert.Same(first, Admob.Find());
        Assert.Single(GameObject.FindGameObjectsWithTag(Admob.Tag));
    }

    [Fact]
    public void On_ios_there_is_an_interstitial_but_no_rewarded_ad_or_banner()
    {
        var ads = new SimulatedAdService();
        var f = new GameFixture(platform: PlatformIdentity.Ios, ads: ads);
        f.Seconds(1.5f);
        var admob = Admob.Find()!;
        Assert.True(admob.next);
        Assert.Null(admob.rewarded);
        Assert.Null(admob.banner);
        // There is no rewarded ad object here, so this call must pass without an exception and
        // leave the service's count at 0.
        admob.ShowRewarded();
        admob.ShowInterstitial();
        Assert.Equal((1, 0), (ads.interstitialsShown, ads.rewardedShown));
    }
}
