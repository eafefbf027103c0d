/*
 * Checks that health, pickups, chests, dropping, sleep and falling out of the game are kept
 * separately for two players sharing one level. The nested Two class builds the scene anew for
 * each test: it lays a floor, places the local player, adds the second and lets both settle before
 * anything is asserted. Tests then put blocks near one player, move that player with Walk and
 * compare the two. The local player is driven through simulated keys and clicks, while the second
 * is driven by direct calls on its script. Selected slot, clock, day count and game-over flag are
 * static on Controller, so a test sets or reads them around its own steps.
 */
using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Game.Tests.Menu;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

/// <summary>
/// Two players in one real level: the local one (MAN1) on the left of a stone floor, a second one added on the right.
/// Every rule acts on the player it concerns; the keys, the pointer, the HUD and the camera stay the local one's.
/// </summary>
public class TwoPlayerTests
{
    private const float Cell = PlayWorld.Cell;
    private static readonly float Y = PlayWorld.SkyY;
    /// <summary>
    /// The players start ten cells apart, so a block two cells to the right of one is well out of
    /// the other's reach.
    /// </summary>
    private const float LocalX = -5 * Cell, OtherX = 5 * Cell;
    /// <summary>
    /// Height of a body's centre when it stands on the floor: 0.8 from the centre of a floor block
    /// to its top, half the body's height, and a gap of 0.02 so that the body starts just above the
    /// stone and not inside it.
    /// </summary>
    private static float StandY => Y + 0.8f + PlayerBuilder.BodySize.Y / 2 + 0.02f;

    private sealed class Two
    {
        public readonly PlayWorld w = new();
        public readonly Player other;

        /// <summary>
        /// The floor has to exist before the players are put over it, or they would fall during the
        /// 30 settling frames. The second player is added only after the local one is in place.
        /// </summary>
        public Two()
        {
            w.Floor(Y);
            w.Teleport(new Vector2(LocalX, StandY));
            other = LevelScene.AddPlayer(w.c, new Vector3(OtherX, StandY, 0));
            w.f.Frames(30);
        }

        public Player local => w.script;
        /// <summary>
        /// Turns a theory's flag into a player. Passing the negated flag gives the one who should
        /// be unaffected, so a single test body covers both directions.
        /// </summary>
        public Player Of(bool second) => second ? other : local;
        public float X(Player p) => p.gameObject.position.X;

        /// <summary>A walk for some frames: the local player's on its key, another's started on it as its own controls would.</summary>
        public void Walk(Player p, bool right, int frames)
        {
            // The local key goes down in one frame and stays held through the frames that follow
            // until it is released. The second player has no key, so its walk is started by a call
            // and must be ended by StopGo.
            var key = right ? Key.D : Key.A;
            if (p.isLocal) w.f.Frames(1, () => InputState.KeyDown(key));
            else if (right) p.GoRight();
            else p.GoLeft();
            w.f.Frames(frames);
            if (p.isLocal) w.f.Frames(1, () => InputState.KeyUp(key));
            else p.StopGo("both");
            // Ten more frames let the walker come to rest before the caller reads its position or
            // contacts.
            w.f.Frames(10);
        }

        /// <summary>
        /// Takes a copy of the count text of each slot on screen, so a later call can be compared
        /// with it. Each button must carry a SlotView with a count label, or the read throws.
        /// </summary>
        public string[] HudSlots() => w.c.invButtons.Select(b => b!.GetComponent<SlotView>()!.count!.text).ToArray();
    }

    [Fact]
    public void The_level_lists_its_players_with_the_local_one_first()
    {
        var t = new Two();
        Assert.Equal(new[] { t.local, t.other }, t.w.c.players);
        Assert.Same(t.local, t.w.c.localPlayer);
        Assert.True(t.local.isLocal);
        Assert.False(t.other.isLocal);
        Assert.Equal(new[] { "MAN1", "MAN2" }, t.w.c.players.Select(p => p.gameObject.name));
        Assert.NotSame(t.local.inventory, t.other.inventory);
        Assert.True(t.other.gameObject.activeInHierarchy);
        Assert.Equal(StandY, t.other.gameObject.position.Y, 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_who_touches_lava_is_hurt_and_the_other_is_not(bool secondTouches)
    {
        var t = new Two();
        var toucher = t.Of(secondTouches);
        var spared = t.Of(!secondTouches);
        // The lava rests on the floor two cells right of the toucher, in the path of the walk: at
        // cell -3 for the local player, at cell 7 for the second.
        t.w.Block(B.Lava, t.X(toucher) + 2 * Cell, Y + Cell);
        t.Walk(toucher, right: true, frames: 40);

        // The walk must cost at least 18 points, and more is accepted because the contact may hurt
        // more than once. The upper bound is therefore 100 - 18 = 82.
        Assert.InRange(toucher.health, 0, 100 - 18);
        Assert.True(spared.health > 99, $"spared at {spared.health}");
        Assert.False(Controller.globalFinish);
        Assert.True(toucher.gameObject.activeInHierarchy && spared.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_player_picks_up_into_its_own_slots_and_only_the_local_ones_are_drawn(bool secondPicks)
    {
        var t = new Two();
        var picker = t.Of(secondPicks);
        var before = t.HudSlots();
        // The stone item starts three units above the picker and falls onto it, so the pickup
        // comes from contact and not from a direct call to the inventory.
        var item = GameObject.Instantiate(t.w.c.itemsOri!.GetChild(B.Stone), new Vector3(t.X(picker), StandY + 3, 0));
        item.SetActive(true);
        t.w.f.Seconds(1);

        Assert.True(item.destroyed, "picked up");
        Assert.Equal(1, picker.inventory!.CountSingleItem(B.ItemNames[B.Stone]));
        Assert.Equal(0, t.Of(!secondPicks).inventory!.CountSingleItem(B.ItemNames[B.Stone]));
        // A pickup by the second player must leave the slot texts exactly as they were, although
        // its own inventory has gained an item.
        if (secondPicks) Assert.Equal(before, t.HudSlots());
        else Assert.NotEqual(before, t.HudSlots());
    }

    [Fact]
    public void One_at_a_chest_and_one_mining_elsewhere()
    {
        var t = new Two();
        var chest = t.w.Block(B.Chest, OtherX + 2 * Cell, Y + Cell);
        // Walking right brings the second player against the chest, which sets its chestCol. The
        // local one is still at its starting place and must have none.
        t.Walk(t.other, right: true, frames: 40);
        Assert.Same(chest, t.other.chestCol);
        Assert.Null(t.local.chestCol);
        // The sign and the chest's panel are for the player at the chest: the local one is not.
        Assert.Null(StationHint.Station(t.w.c));
        // The key acts for the local player, who stands at no chest, so it opens the long
        // inventory and leaves the chest panel closed. Escape closes it again before the click in
        // the world below.
        Pointer.Key(t.w.f, Key.E);
        Assert.True(t.w.c.longInventory!.activeSelf);
        Assert.False(t.w.c.chestInventory!.activeSelf);
        Pointer.Key(t.w.f, Key.Escape);
        Assert.False(t.w.c.longInventory.activeSelf);

        // The local player mines beside itself; the drop lands by it and it walks over it.
        var block = t.w.Block(B.Dirt, LocalX + 2 * Cell, Y + Cell);
        t.w.Click(new Vector2(LocalX + 2 * Cell, Y + Cell));
        Assert.True(block.destroyed);
        t.w.f.Seconds(1);
        t.Walk(t.local, right: true, frames: 30);
        Assert.True(t.local.inventory!.CountSingleItem(B.ItemNames[B.Dirt]) >= 1);
        Assert.Equal(0, t.other.inventory!.CountSingleItem(B.ItemNames[B.Dirt]));
        Assert.Same(chest, t.other.chestCol);
    }

    [Fact]
    public void The_keys_walk_the_local_player_and_the_camera_follows_it()
    {
        var t = new Two();
        float otherX = t.X(t.other), localX = t.X(t.local);
        t.Walk(t.local, right: true, frames: 40);
        Assert.True(t.X(t.local) > localX + 3, "the local player walked");
        // The held key must not leak to the second player, so its position may differ only by a
        // hundredth of a unit.
        Assert.Equal(otherX, t.X(t.other), 0.01f);

        // The other walks away; the camera stays over the local player.
        t.Walk(t.other, right: true, frames: 20);
        // Three seconds give the camera time to catch up. The players are by now far more than 0.2
        // apart, so a camera following the wrong one would fail the check.
        t.w.f.Seconds(3);
        Assert.Equal(t.X(t.local), Camera.main!.gameObject.position.X, 0.2f);
    }

    [Fact]
    public void A_block_is_not_put_into_the_other_players_body()
    {
        var t = new Two();
        var beside = new Vector2(LocalX + 2 * Cell, StandY);
        // The second player is set down directly, two cells from the local one. The target cell is
        // worked out after 20 frames, from where the body has really come to rest.
        t.other.gameObject.position = new Vector3(beside, 0);
        t.w.f.Frames(20);
        var cell = new Vector2(t.X(t.other), Y + Cell);
        t.w.Select(B.ItemNames[B.Stone], 5, B.Stone);
        // The refusal is asked for first, to pin its reason, and then the real placing is tried,
        // to show that it obeys the same rule.
        Assert.Equal(TouchControl.PlayerInTheWay, TouchControl.PlaceRefusal(cell, out _));
        t.w.Place(cell);
        // The floor is made of stone too, so the height filter leaves its blocks out and only a
        // newly placed one would be found. The count of 5 below shows that nothing was spent.
        Assert.DoesNotContain(t.w.BlocksNamed(B.CloneName(B.Stone)), b => b.position.Y > Y + 1);
        Assert.Equal(5, t.local.inventory!.CountSingleItem(B.ItemNames[B.Stone]));
    }

    [Fact]
    public void Each_player_has_its_slot_in_hand_and_drops_from_it_by_itself()
    {
        var t = new Two();
        // Dirt goes in first and takes slot 0, then stone takes slot 1. With slot 1 selected, the
        // drop must lower stone from 2 to 1 and leave the single dirt alone.
        t.other.inventory!.InputItemInInventory(B.ItemNames[B.Dirt], 1, B.Dirt);
        t.other.inventory.InputItemInInventory(B.ItemNames[B.Stone], 2, B.Stone);
        t.other.selectedSlot = 1;
        // The static selection is the local player's slot. It is moved to 0 and then to 4, and the
        // second player's must stay at 1 both times.
        Controller.globalInvSelect = 0;
        Assert.Equal(0, t.local.selectedSlot);
        Assert.Equal(1, t.other.selectedSlot);
        Controller.globalInvSelect = 4;
        Assert.Equal(4, t.local.selectedSlot);
        Assert.Equal(1, t.other.selectedSlot);

        t.other.inventory.DropItem();
        Assert.Equal(1, t.other.inventory.CountSingleItem(B.ItemNames[B.Stone]));
        Assert.Equal(1, t.other.inventory.CountSingleItem(B.ItemNames[B.Dirt]));
        var thrown = t.w.ItemsNear(new Vector2(t.X(t.other), StandY), 2f);
        Assert.Contains(thrown, i => i.GetComponent<ItemInfo>()!.itemIndex == B.Stone);
    }

    [Fact]
    public void The_night_passes_when_every_player_lies_in_a_bed()
    {
        var t = new Two();
        var c = t.w.c;
        Controller.time = 22;
        int day = Controller.dayCount;
        // Each player is given its bed directly, which stands in for walking up to one.
        t.local.bedCol = t.w.Block(B.Bed, LocalX, Y + Cell);
        t.other.bedCol = t.w.Block(B.Bed, OtherX, Y + Cell);

        c.hud.sleepButton!.GetComponent<SleepButton>()!.ButtonSleep();
        Assert.True(t.local.sleep);
        // Four seconds is longer than the 3.6 that the night takes to pass further down, so a
        // night that wrongly began with one sleeper would be over by now. The clock staying above
        // 22 shows that it has not jumped to morning.
        t.w.f.Seconds(4);
        Assert.True(t.local.sleep, "waits in bed for the other");
        Assert.True(Controller.time > 22);

        // The second player lying down completes the set, and the sleep screen opens at once.
        // Afterwards both are awake, the time is just past 7 and the day has gone up by one.
        SleepButton.Sleep(c, t.other);
        Assert.True(c.sleepUI!.activeSelf);
        t.w.f.Seconds(3.6f);
        Assert.False(t.local.sleep);
        Assert.False(t.other.sleep);
        Assert.InRange(Controller.time, 7f, 7.1f);
        Assert.Equal(day + 1, Controller.dayCount);
    }

    [Fact]
    public void Another_player_falling_drops_out_without_ending_the_game_and_is_revived_by_itself()
    {
        var t = new Two();
        // Three points are fewer than the 18 or more that the same walk into lava costs, so this
        // contact takes the player out.
        t.other.health = 3;
        t.w.Block(B.Lava, OtherX + 2 * Cell, Y + Cell);
        t.Walk(t.other, right: true, frames: 40);
        Assert.False(t.other.gameObject.activeSelf);
        Assert.False(Controller.globalFinish);
        Assert.True(t.local.gameObject.activeSelf);
        Assert.False(t.w.c.gameEndUI!.activeSelf);

        // With one player out the night is the others' to pass.
        Controller.time = 22;
        // Only the local player lies down, yet the sleep screen opens: an inactive player is not
        // waited for.
        t.local.bedCol = t.w.Block(B.Bed, LocalX, Y + Cell);
        t.w.c.hud.sleepButton!.GetComponent<SleepButton>()!.ButtonSleep();
        Assert.True(t.w.c.sleepUI!.activeSelf);
        t.w.f.Seconds(3.6f);
        Assert.False(t.local.sleep);

        // Revive makes the player active with full health. The 30 frames after it would let it
        // drop below the floor if it had been put back over nothing.
        t.other.Revive(t.w.c);
        Assert.True(t.other.gameObject.activeSelf);
        Assert.Equal(100, t.other.health);
        t.w.f.Frames(30);
        Assert.True(t.other.gameObject.position.Y > Y, "back on ground");
    }
}
