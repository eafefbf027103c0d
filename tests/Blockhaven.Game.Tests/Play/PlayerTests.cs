/*
 * Drives the player through simulated frames of the real level and checks walking, jumping,
 * damage, health, stations and the camera. A test builds a PlayWorld, puts the player on a floor
 * at SkyY or hovers it without gravity, feeds InputState for a frame, then reads the result from
 * the player's components. A frame is a sixtieth of a second, so an expected distance is speed
 * times frames / 60. A key stays held until its KeyUp, so a walk begun in one Frames call carries
 * on through the later ones, and frame counts decide where the player is when something is
 * checked.
 */
using System.Numerics;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

public class PlayerTests
{
    private const float Cell = PlayWorld.Cell;
    /// <summary>
    /// Upper face of the floor row: half a cell above its centre, 80 + 0.8 = 80.8. A standing
    /// player's centre is half its body height above this.
    /// </summary>
    private static readonly float Top = PlayWorld.SkyY + 0.8f;

    [Fact]
    public void An_arrow_key_walks_at_eight_and_a_half_while_held_and_the_joystick_at_rest_does_not_stop_it()
    {
        var w = new PlayWorld();
        w.StandOnFloor(-6);
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        // Five frames pass before the start is recorded, so the measured stretch is steady
        // walking: 8.5 * 30 / 60 = 4.25 units.
        w.f.Frames(5);
        float x0 = w.player.position.X;
        w.f.Frames(30);
        Assert.Equal(8.5f, w.body.velocity.X);
        Assert.InRange(w.player.position.X - x0, 8.5f * 30 / 60 - 0.01f, 8.5f * 30 / 60 + 0.01f);
        Assert.True(w.player.localScale.X > 0);

        w.f.Frames(1, () => InputState.KeyUp(Key.Right));
        w.f.Frames(2);
        Assert.False(w.script.move);
        Assert.Equal(0, w.body.velocity.X);
    }

    [Fact]
    public void Releasing_the_other_arrow_does_not_stop_a_walk()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        // Right is still down when Left is pressed, so the later key has to win, and letting go of
        // Right must then leave the leftward walk alone.
        w.f.Frames(1, () => InputState.KeyDown(Key.Left));
        Assert.True(w.script.left);
        w.f.Frames(1, () => InputState.KeyUp(Key.Right));
        Assert.True(w.script.move && w.script.left);
        Assert.True(w.player.localScale.X < 0);
        // Facing left mirrors the player through a negative X scale. The bar is its child, so its
        // own -1 cancels the mirroring and the bar keeps its direction.
        Assert.Equal(-1, w.player.Child(Player.HealthBarName)!.localScale.X);
    }

    /// <summary>
    /// The rows sit on the edges of the rule: 0.4 is still dead while 0.41 steers, an exact
    /// diagonal (0.41, 0.41) does not count as more sideways, and (0.5, -0.6) is past the dead zone
    /// but more vertical.
    /// </summary>
    [Theory]
    [InlineData(0.41f, 0.41f, 0)]
    [InlineData(0.4f, 0f, 0)]
    [InlineData(0.41f, 0f, 1)]
    [InlineData(-0.41f, 0f, -1)]
    [InlineData(0.5f, -0.6f, 0)]
    public void The_joystick_steers_only_past_its_dead_zone_and_more_sideways_than_up(float h, float v, int walk)
    {
        var w = new PlayWorld();
        // The desktop hides the joystick unless the touch controls are asked for.
        GameSettings.current.SetTouchControls(true);
        w.StandOnFloor();
        var stick = w.script.joy!;
        var centre = stick.gameObject.GetComponent<UiRect>()!.screenRect.center;
        // h and v are fractions of the stick's travel, so they are scaled by its radius and the UI
        // scale to reach screen units. At h = 0.41 the pointer ends 41% of the radius from the
        // centre.
        var to = centre + new Vector2(h, -v) * stick.radius * Screen.uiScale;
        w.f.Frames(1, () => InputState.MouseDown(centre));
        w.f.Frames(3, () => InputState.MoveMouse(to));
        Assert.Equal(walk != 0, w.script.move);
        Assert.Equal(walk > 0, w.script.right);
        Assert.Equal(walk < 0, w.script.left);

        w.f.Frames(2, () => InputState.MouseUp(to));
        Assert.False(w.script.move);
    }

    [Theory]
    [InlineData(B.Stone, false, true)]
    [InlineData(B.Wood, true, false)]   // a grown, passable trunk
    [InlineData(B.Ladder, true, false)]
    [InlineData(-1, false, false)]      // nothing under the feet
    public void Only_a_solid_block_under_the_feet_allows_a_jump(int code, bool passable, bool jumps)
    {
        var w = new PlayWorld();
        // Hovering switches gravity off, so a refused jump leaves the vertical speed at 0 even
        // with nothing underneath. The feet are 0.02 above where the block's top will be, close
        // enough for the ground check without overlapping.
        w.Hover(new Vector2(0, Top + PlayerBuilder.BodySize.Y / 2 + 0.02f));
        if (code >= 0)
        {
            var b = w.Block(code, 0, PlayWorld.SkyY);
            // Overrides whatever the block came with, so the row alone decides whether it is solid
            // or passable.
            b.GetComponent<Collider>()!.isTrigger = passable;
        }
        w.f.Frames(1, () => InputState.KeyDown(Key.Up));
        Assert.Equal(jumps ? Player.JumpSpeed : 0, w.body.velocity.Y, 3);
    }

    [Theory]
    [InlineData(true, 6f)]
    [InlineData(false, 0f)]
    public void Holding_the_ladder_button_lifts_the_player_at_six_only_at_a_ladder(bool ladder, float speed)
    {
        var w = new PlayWorld();
        GameSettings.current.SetTouchControls(true);
        w.StandOnFloor();
        // One ladder cell beside the body: the sensor keeps touching it over the measured climb.
        if (ladder) w.Block(B.Ladder, 0, PlayWorld.SkyY + Cell);
        var ladderButton = GameObject.Find("LadderButton")!;
        var button = PlayWorld.Centre(ladderButton);
        w.f.Frames(1, () => InputState.MouseDown(button));
        // The climb is measured from a frame after the press, so the start-up frame is not
        // counted. At six units a second, 0.2 s gives 1.2 units; without a ladder the same press
        // must give about 0.
        w.f.Frames(1);
        float y0 = w.player.position.Y;
        w.f.Frames(12); // 0.2 s, ten physics steps
        Assert.InRange(w.player.position.Y - y0, speed * 0.2f - 0.08f, speed * 0.2f + 0.08f);

        w.f.Frames(1, () => InputState.MouseUp(button));
        Assert.False(ladderButton.GetComponent<LadderButton>()!.canGo);
    }

    [Theory]
    [InlineData(160f, 0f, 150f, 0f)]
    [InlineData(-155f, 0f, -150f, 0f)]
    [InlineData(0f, -170f, 0f, -150f)]
    [InlineData(0f, 151f, 0f, 150f)]
    public void A_player_pushed_past_the_world_bounds_is_put_back_on_them_in_the_same_frame(float x, float y, float keptX, float keptY)
    {
        var w = new PlayWorld();
        // With gravity on, a player placed at y = 0 would also start to fall, and the exact
        // comparison of the whole position would fail on the axis that is not being tested.
        w.body.gravityScale = 0;
        w.Teleport(new Vector2(x, y));
        w.f.Frames(1);
        Assert.Equal(new Vector3(keptX, keptY, 0), w.player.position);
    }

    [Fact]
    public void Footsteps_play_while_walking_on_the_ground_and_stop_in_the_air_and_at_rest()
    {
        var w = new PlayWorld();
        w.StandOnFloor(-6);
        var steps = w.player.GetComponents<Platform.Audio.AudioSource>().First();
        Assert.False(steps.isPlaying);
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        w.f.Frames(10);
        Assert.True(steps.isPlaying);
        // A count of one after ten frames of walking shows that the sound is started once and left
        // running, not restarted on each frame.
        Assert.Equal(1, steps.playCount);

        w.f.Frames(1, () => InputState.KeyDown(Key.Up));
        w.f.Frames(8);
        Assert.False(steps.isPlaying);
        // Right is still held through the jump, so landing alone must bring the footsteps back.
        // The walk covers about 11 units from -6, which keeps the landing on the floor.
        w.f.Frames(60);
        Assert.True(w.script.grounded);
        Assert.True(steps.isPlaying);

        w.f.Frames(1, () => InputState.KeyUp(Key.Right));
        Assert.False(steps.isPlaying);
    }

    [Fact]
    public void Walk_fires_once_per_walk_and_again_on_a_turn()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        var animator = w.player.GetComponent<Platform.Animation.Animator>()!;
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        Assert.Equal("walk", animator.lastTrigger);
        int fired = animator.triggerCount;
        // Asking for the direction already being walked must not fire the trigger again; the turn
        // to the left further down adds exactly one.
        w.script.GoRight();
        w.f.Frames(3);
        Assert.Equal(fired, animator.triggerCount);
        w.f.Frames(1, () => InputState.KeyDown(Key.Left));
        Assert.Equal(("walk", fired + 1), (animator.lastTrigger, animator.triggerCount));
    }

    [Fact]
    public void Walking_from_one_chest_to_another_clears_the_chest_on_leaving_the_first_until_the_second_is_reported()
    {
        var w = new PlayWorld();
        w.Floor(PlayWorld.SkyY);
        // The clearing box reaches 0.5 from the cell's centre while the cell reaches 0.8, so just
        // this floor block is removed and its neighbours stay.
        w.Clear(new Vector2(0, PlayWorld.SkyY), 0.5f, 0.5f);
        w.Clear(new Vector2(1.6f, PlayWorld.SkyY), 0.5f, 0.5f);
        var first = w.Block(B.Chest, 0, PlayWorld.SkyY);
        var second = w.Block(B.Chest, 1.6f, PlayWorld.SkyY);
        w.Teleport(new Vector2(-3.2f, Top + PlayerBuilder.BodySize.Y / 2 + 0.02f));
        w.f.Frames(20);
        // Holds the distinct values of chestCol in order, since a value is added only when it
        // differs from the last one. The null expected between the chests means that leaving the
        // first clears the field at least a frame before the second is set, although the two
        // chests touch.
        var seen = new List<GameObject?> { w.script.chestCol };
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        for (int i = 0; i < 45; i++)
        {
            w.f.Frames(1);
            if (seen[^1] != w.script.chestCol) seen.Add(w.script.chestCol);
        }
        Assert.Equal(new GameObject?[] { null, first, null, second }, seen);
    }

    [Fact]
    public void No_jump_while_asleep()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        w.script.sleep = true;
        w.f.Frames(1, () => InputState.KeyDown(Key.Up));
        Assert.True(w.body.velocity.Y < 1);
    }

    /// <summary>
    /// Presses jump and returns the highest rise above the starting height, sampled after each of
    /// 90 frames. That is 1.5 seconds, long enough for the player to be back on the floor, which
    /// the caller relies on when it checks for landing.
    /// </summary>
    private static float Apex(PlayWorld w)
    {
        float start = w.player.position.Y, top = start;
        w.f.Frames(1, () => InputState.KeyDown(Key.Up));
        for (int i = 0; i < 90; i++)
        {
            w.f.Frames(1);
            top = MathF.Max(top, w.player.position.Y);
        }
        return top - start;
    }

    [Fact]
    public void A_jump_rises_between_one_and_two_blocks()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        float apex = Apex(w);
        // A block is 1.6 high and two are 3.2, so this range clears one with some margin and stays
        // short of two.
        Assert.InRange(apex, 1.9f, 2.8f);
        // Landed again and at rest.
        Assert.True(w.script.grounded);
        Assert.Equal(0, w.body.velocity.Y, 1);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Walking_and_jumping_clears_a_wall_of_one_block_but_not_of_two(int height, bool clears)
    {
        var w = new PlayWorld();
        w.StandOnFloor(-4.8f);
        // The wall stands on the floor, with block i centred i cells above the floor row. Its
        // faces are at x = -0.8 and 0.8, so ending beyond 1.6 means the player got over it and did
        // not just stop against it.
        for (int i = 1; i <= height; i++) w.Block(B.Stone, 0, PlayWorld.SkyY + i * Cell);
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        w.f.Frames(12);
        w.f.Frames(1, () => InputState.KeyDown(Key.Up));
        w.f.Frames(80);
        Assert.Equal(clears, w.player.position.X > 1.6f);
    }

    [Fact]
    public void The_player_does_not_stick_to_a_wall_while_walking_into_it_in_the_air()
    {
        var w = new PlayWorld();
        w.StandOnFloor(-1.6f);
        // Four blocks reach 87.2, far above a jump, so the player stays pressed against the wall
        // through the whole rise and fall.
        for (int i = 1; i <= 4; i++) w.Block(B.Stone, 0, PlayWorld.SkyY + i * Cell);
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        w.f.Frames(10);
        w.f.Frames(1, () => InputState.KeyDown(Key.Up));
        w.f.Frames(90);
        Assert.True(w.script.grounded);
        // This is the resting height, half the body above the floor's top. A player held up by
        // friction with the wall would still be higher.
        Assert.InRange(w.player.position.Y, Top + 1.5f, Top + 1.6f);
    }

    [Fact]
    public void Lava_hurts_once_per_new_contact_and_pushes_away()
    {
        var w = new PlayWorld();
        // The feet start 0.01 inside the place the lava will take, so contact begins without a
        // fall. Gravity is off, so the knock carries the player away and it does not drop back in
        // by itself.
        w.Hover(new Vector2(0, Top + PlayerBuilder.BodySize.Y / 2 - 0.01f));
        w.Block(B.Lava, 0, PlayWorld.SkyY);
        w.f.Frames(20);
        float first = 100 - w.script.health;
        Assert.InRange(first, 18, 21);
        Assert.True(w.body.velocity.Y > 5, "knocked up");
        w.f.Frames(40);
        Assert.Equal(100 - first, w.script.health);

        // Putting the player back makes a new contact, which must cost about the same again; the
        // 40 frames before it must cost nothing.
        w.Teleport(new Vector2(0, Top + PlayerBuilder.BodySize.Y / 2 - 0.01f));
        w.f.Frames(5);
        Assert.InRange(100 - w.script.health - first, 18, 21);
    }

    [Fact]
    public void A_pick_up_into_a_full_inventory_is_refused_with_the_message_and_the_item_stays()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        // Every slot taken by a kind other than the stone picked up, so it can neither stack nor find room.
        for (int i = 0; i < Game.Inventory.SlotCount; i++) { w.inv.slots.Set(i, new Slot(B.ItemNames[i + 7], 64)); }
        // The item starts 2.2 above the player's centre, clear of the body, and has a second to
        // come down onto it.
        var item = GameObject.Instantiate(w.c.itemsOri!.GetChild(B.Stone), w.player.position + new Vector3(0, 2.2f, 0));
        item.SetActive(true);
        w.f.Seconds(1);
        Assert.False(item.destroyed);
        Assert.False(item.GetComponent<ItemInfo>()!.collected);
        Assert.Contains(Controller.NoFreeSpaceMessage, w.notes);
    }

    [Fact]
    public void Health_drains_by_one_every_fifteen_seconds()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        float h = w.script.health;
        // Slightly more than one interval, so the tick falls inside the wait and a second one does
        // not. The bar's fill is health / 100, for example 0.99 at 99.
        w.f.Seconds(15.2f);
        Assert.Equal(h - 1, w.script.health);
        Assert.Equal((h - 1) / 100, w.player.Child(Player.HealthBarName)!.Child(Player.HealthFillName)!.localScale.X, 4);
    }

    [Fact]
    public void A_hit_to_zero_ends_the_game()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        w.script.health = 5;
        // The hit is larger than the health left, and no frame runs before the checks, so
        // MinusHealth itself has to finish the game and deactivate the player.
        w.script.MinusHealth(20);
        Assert.True(Controller.globalFinish);
        Assert.False(w.player.activeSelf);
    }

    [Fact]
    public void A_door_opens_as_the_player_walks_up_lets_it_through_and_closes_behind_it()
    {
        var w = new PlayWorld();
        w.StandOnFloor(-4.8f);
        var door = w.Block(B.Door, 0, PlayWorld.SkyY + Cell);
        var script = door.GetComponent<Door>()!;
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        // After 31 frames the player has walked about 4.4 units and is in the doorway, near x =
        // -0.4. The door must have opened before that, or its collider would have held the player
        // outside.
        w.f.Frames(30);
        Assert.True(script.openned);
        Assert.False(door.GetComponent<Collider>()!.enabled);
        w.f.Frames(30);
        w.f.Frames(1, () => InputState.KeyUp(Key.Right));
        w.f.Frames(5);
        Assert.True(w.player.position.X > 3);
        Assert.False(script.openned);
        Assert.True(door.GetComponent<Collider>()!.enabled);
        Assert.Equal(w.c.doorSprite[1], door.GetComponent<Platform.Rendering.SpriteRenderer>()!.sprite);
        // Opened once and closed once.
        Assert.Equal(2, w.c.sources!.door.playCount);
    }

    [Fact]
    public void A_piston_throws_the_player_up_and_pushes_its_head_for_a_moment()
    {
        var w = new PlayWorld();
        w.StandOnFloor(-3.2f);
        var piston = w.Block(B.Piston, 0, PlayWorld.SkyY + Cell);
        var head = piston.GetComponent<Piston>()!.head!;
        var rest = head.localPosition;
        // Launch speed and head movement are both short-lived, so they are sampled on every frame
        // of the approach: the highest speed is kept, and one raised frame is enough for the head.
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        float top = 0;
        bool pushed = false;
        for (int i = 0; i < 40; i++)
        {
            w.f.Frames(1);
            top = MathF.Max(top, w.body.velocity.Y);
            pushed |= head.localPosition.Y > rest.Y;
        }
        Assert.True(top > 20, $"launch {top}");
        Assert.True(pushed);
        w.f.Seconds(0.5f);
        Assert.Equal(rest, head.localPosition);
    }

    [Fact]
    public void A_bed_shows_the_sleep_button_while_the_player_is_at_it()
    {
        var w = new PlayWorld();
        w.StandOnFloor(-4.8f);
        w.Block(B.Bed, 0, PlayWorld.SkyY + Cell);
        // Works out to x = -1.35: the bed's side is at -0.8, 0.45 is allowed for the body and 0.1
        // is left as a gap. The bed is therefore noticed without the body touching it.
        w.player.position = new Vector3(-0.8f - 0.45f - 0.1f, w.player.position.Y, 0);
        w.f.Frames(5);
        Assert.NotNull(w.script.bedCol);
        Assert.True(w.c.hud.sleepButton!.activeSelf);
        w.player.position = new Vector3(-6, w.player.position.Y, 0);
        w.f.Frames(5);
        Assert.Null(w.script.bedCol);
        Assert.False(w.c.hud.sleepButton!.activeSelf);
    }

    [Fact]
    public void The_camera_settles_on_the_player_and_three_quarters_above()
    {
        var w = new PlayWorld();
        // Standing away from x = 0 gives the sky check something to measure. With the camera at
        // 3.2 the sky belongs at 0.8 * 3.2 = 2.56, while at 0 any factor would pass.
        w.StandOnFloor(3.2f);
        w.f.Seconds(6);
        var cam = Platform.Rendering.Camera.main!.gameObject.position;
        var p = w.player.position;
        Assert.Equal(p.X, cam.X, 2);
        Assert.Equal(p.Y + 0.75f, cam.Y, 2);
        Assert.Equal(-10, cam.Z);
        var far = w.c.GetComponent<FollowCamera>()!.sky!.position;
        Assert.Equal(0.8f * cam.X, far.X, 3);
    }
}
