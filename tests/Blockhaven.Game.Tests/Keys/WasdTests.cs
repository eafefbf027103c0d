using System.Numerics;
using Blockhaven.Game.Tests.Inventory;
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Keys;

public class WasdTests
{
    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, -1)]
    public void On_the_desktop_A_and_D_walk_as_the_arrows_do(Key key, int side)
    {
        var w = new Play.PlayWorld();
        w.StandOnFloor();
        w.Select("dirt", 3, B.Dirt);
        w.inv.SetSelectedForButtonUI();
        float x0 = w.player.position.X;
        w.f.Frames(20, () => InputState.KeyDown(key));
        w.f.Frames(2, () => InputState.KeyUp(key));
        Assert.InRange(side * (w.player.position.X - x0), 2f, 4f);
        Assert.False(w.script.move);
        // Walking drops nothing.
        Assert.Equal(3, w.inv.invSize[0]);
    }

    [Theory]
    [InlineData(PlatformIdentity.Desktop, Key.Q, 2)]
    [InlineData(PlatformIdentity.Desktop, Key.D, 3)]
    [InlineData(PlatformIdentity.Android, Key.D, 2)]   // the phones keep their keys
    [InlineData(PlatformIdentity.Android, Key.A, 3)]
    public void Q_drops_and_D_drops_only_on_the_phones(PlatformIdentity platform, Key key, int left)
    {
        var k = new InventoryKit(new GameFixture(platform: platform));
        k.f.Seconds(1.1f);
        k.Put(0, "dirt", 3);
        k.inv.SetSelectedForButtonUI();
        Pointer.Key(k.f, key);
        Assert.Equal(left, k.inv.invSize[0]);
    }

    // Stores as earlier versions wrote them: every action, each on its line.
    private const string FirstDefaults =
        "WalkLeft=Left\nWalkRight=Right\nJump=Up,W,Space\nClimb=Up,W\nMore=E,Tab\nEat=F\nDrop=D,Q\nSleep=S\n" +
        "Slot1=Digit1\nSlot2=Digit2\nSlot3=Digit3\nSlot4=Digit4\nSlot5=Digit5\nSlot6=Digit6\nSlot7=Digit7\nSlot8=Digit8\n" +
        "CloseOrPause=Escape\nFullScreen=F11\nScreenshot=F2\nHelp=F1\n";

    public static TheoryData<string, string, string, string, string> Stores() => new()
    {
        // Never changed: the desktop's defaults.
        { FirstDefaults, "A,Left", "D,Right", "Q", "S" },
        // Sleep set to D (which took D off drop): both stay, and walking right does not take D back.
        { FirstDefaults.Replace("Drop=D,Q", "Drop=Q").Replace("Sleep=S", "Sleep=D"), "A,Left", "Right", "Q", "D" },
        // Drop set to A: walking left does not take it.
        { FirstDefaults.Replace("Drop=D,Q", "Drop=A,Q"), "Left", "D,Right", "A,Q", "S" },
        // Written by this version, where the player gave walking right the arrow alone: that is a choice and stays.
        { "Defaults=Desktop\n" + FirstDefaults.Replace("WalkLeft=Left", "WalkLeft=A,Left").Replace("Drop=D,Q", "Drop=Q"),
            "A,Left", "Right", "Q", "S" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_stored_binding_stays_and_keys_never_set_take_the_new_defaults(string stored, string left, string right, string drop, string sleep)
    {
        var prefs = new PreferenceStore();
        prefs.SetString(KeyBindings.PrefKey, stored);
        var k = new InventoryKit(new GameFixture(prefs: prefs));
        var b = KeyActions.bindings;
        string Of(GameAction a) => string.Join(",", b.KeysOf(a));
        Assert.Equal((left, right, drop, sleep), (Of(GameAction.WalkLeft), Of(GameAction.WalkRight), Of(GameAction.Drop), Of(GameAction.Sleep)));

        // Stored again and read by the next run, nothing moves.
        GameSettings.current.StoreBindings();
        var again = new InventoryKit(new GameFixture(prefs: prefs));
        Assert.Equal((left, right, drop, sleep), (Of(GameAction.WalkLeft), Of(GameAction.WalkRight), Of(GameAction.Drop), Of(GameAction.Sleep)));
        _ = (k, again);
    }

    [Fact]
    public void With_sleep_on_D_the_D_key_does_not_walk()
    {
        var prefs = new PreferenceStore();
        prefs.SetString(KeyBindings.PrefKey, FirstDefaults.Replace("Drop=D,Q", "Drop=Q").Replace("Sleep=S", "Sleep=D"));
        var k = new InventoryKit(new GameFixture(prefs: prefs));
        k.f.Seconds(1.1f);
        k.f.Frames(5, () => InputState.KeyDown(Key.D));
        Assert.False(k.player.move);
        k.f.Frames(1, () => InputState.KeyUp(Key.D));
    }
}
