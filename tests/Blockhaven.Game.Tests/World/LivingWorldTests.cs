/*
 * Checks what happens in the world without the player's hand: crops and saplings growing, water
 * and lava making stone, TNT going off, the area below the world, and eggs and chickens. Each test
 * puts a few blocks or creatures into an emptied or loaded game, lets a set time pass, and looks
 * at what is left. Many waits stop just before and just after a limit, so their lengths are part
 * of what is tested.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.World;

public class LivingWorldTests
{
    [Fact]
    public void A_crop_shows_its_young_picture_and_ripens_within_45_to_75_seconds()
    {
        var f = new GameFixture().Empty();
        f.Put(BlockCatalogue.Dirt, 0, 0);
        var wheat = f.Put(BlockCatalogue.Wheat, 0, 1.6f);
        f.Frames(1);
        var grow = wheat.GetComponent<GrowItem>()!;
        Assert.Same(f.controller.wheatSprite[0], wheat.GetComponent<SpriteRenderer>()!.sprite);
        // 44.9 seconds is just short of the earliest ripening at 45, and the next 30.2 bring the
        // total to 75.1, just past the latest at 75.
        f.Seconds(44.9f);
        Assert.False(grow.grow);
        f.Seconds(30.2f);
        Assert.True(grow.grow);
        Assert.Same(f.controller.wheatSprite[1], wheat.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void Water_and_lava_one_cell_apart_make_stone_between_them_and_again_after_it_is_mined()
    {
        var f = new GameFixture().Empty();
        f.Put(BlockCatalogue.Water, 0, 0);
        f.Put(BlockCatalogue.Lava, 3.2f, 0);
        // Long enough for a single pair to make its stone, which must land in the middle, at 1.6
        // between 0 and 3.2.
        f.Seconds(3.1f);
        var stone = Assert.Single(f.BlocksNamed("stone(Clone)"));
        Assert.Equal(1.6f, stone.position.X, 3);
        // The stone is switched off and destroyed, so a stone found after the second wait must be
        // a new one.
        stone.SetActive(false);
        GameObject.Destroy(stone);
        f.Seconds(3.1f);
        Assert.Single(f.BlocksNamed("stone(Clone)"));
    }

    [Theory]
    [InlineData(1.6f, 0f)]
    [InlineData(0f, -1.6f)]
    [InlineData(1.6f, 1.6f)]
    public void Water_and_lava_side_by_side_never_make_stone(float lavaX, float lavaY)
    {
        var f = new GameFixture().Empty();
        f.Put(BlockCatalogue.Water, 0, 0);
        f.Put(BlockCatalogue.Lava, lavaX, lavaY);
        // Three times as long as a pair with a gap needs, so the absence of stone is not a matter
        // of waiting too briefly. The three positions are beside, below and diagonal.
        f.Seconds(9.5f);
        Assert.Empty(f.BlocksNamed("stone(Clone)"));
    }

    [Fact]
    public void Water_paired_in_one_frame_spreads_over_the_beat_and_every_gap_still_gets_its_stone()
    {
        // As a load starts them: 30 pairs with a gap and 30 neighbour pairs (which never make stone), one frame.
        var f = new GameFixture().Empty();
        // Groups are 8 units apart, so one group's lava at 3.2 is 4.8 away from the next group's
        // water and no pair forms across groups.
        for (int i = 0; i < 30; i++)
        {
            f.Put(BlockCatalogue.Water, i * 8f, 0);
            f.Put(BlockCatalogue.Lava, i * 8f + 3.2f, 0);
            f.Put(BlockCatalogue.Water, i * 8f, -3.2f);
            f.Put(BlockCatalogue.Lava, i * 8f + 1.6f, -3.2f);
        }
        f.Seconds(3.1f);
        int early = f.BlocksNamed("stone(Clone)").Count();
        // Some stones but not all 30 after the first wait shows that the work is spread over time
        // and not done in one go.
        Assert.InRange(early, 1, 29);
        f.Seconds(3f);
        var stones = f.BlocksNamed("stone(Clone)").ToList();
        Assert.Equal(30, stones.Count);
        // The neighbour pairs lie at -3.2, so a stone at any other height than 0 would have come
        // from one of them.
        Assert.All(stones, s => Assert.Equal(0f, s.position.Y, 3));
    }

    [Fact]
    public void A_sapling_grows_a_passable_trunk_and_a_crown_that_spares_a_wall()
    {
        var f = new GameFixture().Empty();
        f.Put(BlockCatalogue.Dirt, 0, 0);
        f.Put(BlockCatalogue.Stone, -3.2f, 4.8f);
        f.Put(BlockCatalogue.TreeBranch, 0, 1.6f);
        f.Seconds(86f);
        Assert.Empty(f.BlocksNamed("treeBranch(Clone)"));
        var trunks = f.BlocksNamed("wood(Clone)").ToList();
        Assert.Equal(2, trunks.Count);
        // A trigger collider does not block movement, which is what lets the player walk through
        // the trunk.
        Assert.All(trunks, t => Assert.True(t.GetComponent<Collider>()!.isTrigger));
        Assert.All(trunks, t => Assert.Equal(0.7f, t.GetComponent<SpriteRenderer>()!.color.r, 3));
        Assert.Equal(7, f.BlocksNamed("leaves(Clone)").Count());
    }

    [Fact]
    public void Tnt_destroys_what_is_around_it_including_another_tnt_which_never_explodes()
    {
        var f = new GameFixture().Empty();
        f.Put(BlockCatalogue.Stone, 0, 0);
        f.Put(BlockCatalogue.Stone, 8, 0);
        f.Frames(1);
        var first = f.Put(BlockCatalogue.Tnt, 1.6f, 0);
        f.Seconds(1f);
        var second = f.Put(BlockCatalogue.Tnt, 3.2f, 0);
        // By now 3.6 seconds have passed for the first TNT but only 2.6 for the second, whose own
        // fuse is still running. That it is gone is therefore the work of the first blast.
        f.Seconds(2.6f);
        Assert.DoesNotContain(f.BlocksNamed("stone(Clone)"), b => b.position.X == 0);
        // The stone left is the one at 8, which is 6.4 units from the blast.
        Assert.Single(f.BlocksNamed("stone(Clone)"));
        Assert.True(second.destroyed);
        Assert.Equal(1, first.GetComponent<Platform.Audio.AudioSource>()!.playCount);
        Assert.Equal(0, second.GetComponent<Platform.Audio.AudioSource>()!.playCount);
        f.Seconds(2.1f);
        Assert.True(first.destroyed);
    }

    [Theory]
    [InlineData(100f, 65f, false)]
    [InlineData(35f, 0f, true)]
    public void Tnt_below_the_player_hurts_by_35_and_throws_the_player_upwards(float health, float left, bool ends)
    {
        var f = new GameFixture().Empty();
        var player = f.player.GetComponent<Player>()!;
        player.health = health;
        f.Put(BlockCatalogue.Tnt, 140, 137.6f);
        // The two waits enclose the explosion: no harm at 3.45 seconds, the full 35 by 3.55.
        f.Seconds(3.45f);
        Assert.Equal(health, player.health);
        f.Seconds(0.1f);
        Assert.Equal(left, player.health);
        Assert.Equal(ends, Controller.globalFinish);
        // Checked only while the game goes on; at a health of 35 the blast takes the player to 0
        // and ends it.
        if (!ends) Assert.True(f.player.GetComponent<Rigidbody>()!.velocity.Y > 5, "pushed away from the blast below");
    }

    [Fact]
    public void Tnt_saved_armed_explodes_three_and_a_half_seconds_after_loading()
    {
        // The blocks lie right beside and right below the TNT, so both must go, while the player
        // is saved well away from it. The fuse starts over with the load.
        var f = Persistence.WorldBuilding.Continue(Persistence.WorldBuilding.SavedGame("35|0|0/6|1.6|0/1|0|-1.6", savePlayer: "20|8"));
        f.Seconds(3.4f);
        Assert.Single(f.BlocksNamed("stone(Clone)"));
        f.Seconds(0.15f);
        Assert.Empty(f.BlocksNamed("stone(Clone)"));
        Assert.Empty(f.BlocksNamed("dirt(Clone)"));
    }

    [Fact]
    public void The_delete_area_removes_a_falling_item_and_ends_the_game_for_a_player_at_full_health()
    {
        var f = new GameFixture().Empty();
        var area = f.scene.rootObjects.Single(o => o.name == "DeleteArea").position;
        var item = GameObject.Instantiate(f.controller.itemsOri!.GetChild(BlockCatalogue.Dirt), new Vector3(0, area.Y + 4, 0));
        item.SetActive(true);
        f.Seconds(2);
        Assert.True(item.destroyed);
        Assert.False(Controller.globalFinish);

        f.player.position = new Vector3(0, area.Y + 4, 0);
        // Gravity is set here so that the player falls into the area from 4 units above it.
        f.player.GetComponent<Rigidbody>()!.gravityScale = 1;
        f.Seconds(2);
        // Health is still full, so it is the area that ended the game and not damage from the
        // fall.
        Assert.Equal(100, f.player.GetComponent<Player>()!.health);
        Assert.True(Controller.globalFinish);
        Assert.False(f.player.activeSelf);
    }

    [Fact]
    public void A_laid_egg_stays_an_item_while_a_thrown_one_breaks_on_the_ground_and_hatches_one_time_in_four()
    {
        const int eggs = 200;
        var f = new GameFixture().Empty();
        for (int i = 0; i < eggs; i++) f.Put(BlockCatalogue.Stone, i * 1.6f, 0);
        var chicken = GameObject.Instantiate(f.controller.chickenTemplate!, new Vector3(-3.2f, 1.6f, 0));
        chicken.SetParent(f.controller.blocksCreated);
        f.Put(BlockCatalogue.Stone, -3.2f, 0);
        chicken.SetActive(true);
        // The hen stands on a block of her own, two cells from the row of stones, and her egg is
        // laid without being marked as thrown.
        chicken.GetComponent<Chicken>()!.DropEgg();
        for (int i = 0; i < eggs; i++)
        {
            var egg = GameObject.Instantiate(f.controller.itemsOri!.GetChild(BlockCatalogue.Egg), new Vector3(i * 1.6f, 2.4f, 0));
            // Marks the egg as thrown, before it is switched on and starts to fall.
            egg.GetComponent<Egg>()!.dropped = true;
            egg.SetActive(true);
        }
        f.Seconds(1.5f);
        // Exactly one egg item is left, the laid one, so all 200 thrown eggs have broken.
        var laid = Assert.Single(GameObject.FindGameObjectsWithTag("item"), o => o.name == "eggItem(Clone)" && !o.destroyed);
        Assert.False(laid.GetComponent<Egg>()!.dropped);
        // The hen that laid the egg has the same name and is taken off the count.
        int hatched = f.BlocksNamed("chicken(Clone)").Count() - 1;
        // One in four of 200 is 50. The spread of such a count is about 6, so 30 to 70 leaves room
        // of more than three times that for chance.
        Assert.InRange(hatched, eggs / 4 - 20, eggs / 4 + 20);
    }

    [Fact]
    public void A_chicken_stands_first_then_walks_on_into_a_wall_without_turning()
    {
        var f = new GameFixture().Empty();
        // A floor of three blocks with a wall at each end, so the hen meets a wall whichever way
        // she goes.
        for (int i = -1; i <= 1; i++) f.Put(BlockCatalogue.Stone, i * 1.6f, 0);
        f.Put(BlockCatalogue.Stone, -1.6f, 1.6f);
        f.Put(BlockCatalogue.Stone, 1.6f, 1.6f);
        var chicken = GameObject.Instantiate(f.controller.chickenTemplate!, new Vector3(0, 1.6f, 0));
        chicken.SetParent(f.controller.blocksCreated);
        chicken.SetActive(true);
        var hen = chicken.GetComponent<Chicken>()!;
        float t = 0;
        // The limit of 2 seconds ends the loop for a hen that never starts, and the range below
        // then fails.
        while (!hen.go && t < 2) { f.Frames(1); t += GameFixture.Dt; }
        Assert.InRange(t, 0.8f, 1.5f + 2 * GameFixture.Dt);
        int dir = hen.dir;
        float x0 = chicken.position.X;
        int walking = 0;
        while (hen.go)
        {
            Assert.Equal(dir, hen.dir);
            // The picture is mirrored against the walking direction: a positive dir goes with a
            // negative x scale.
            Assert.Equal(-dir, MathF.Sign(chicken.localScale.X));
            f.Frames(1);
            walking++;
        }
        Assert.InRange(walking * GameFixture.Dt, 0.5f - GameFixture.Dt, 1.8f + 2 * GameFixture.Dt);
        // Multiplying by dir makes the distance positive towards the wall on either side. It must
        // show some movement, but less than half a cell.
        float pressed = (chicken.position.X - x0) * dir;
        Assert.True(pressed > 0.05f && pressed < 0.8f, $"pressed {pressed} towards the wall, stopped by it");
    }
}
