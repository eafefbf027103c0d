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
        f.Seconds(3.1f);
        var stone = Assert.Single(f.BlocksNamed("stone(Clone)"));
        Assert.Equal(1.6f, stone.position.X, 3);
        stone.SetActive(false);
        GameObject.Destroy(stone);
        f.Seconds(3.1f);
        Assert.Single(f.BlocksNamed("stone(Clone)"));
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
        f.Seconds(2.6f);
        Assert.DoesNotContain(f.BlocksNamed("stone(Clone)"), b => b.position.X == 0);
        Assert.Single(f.BlocksNamed("stone(Clone)"));
        Assert.True(second.destroyed);
        Assert.Equal(1, first.GetComponent<Platform.Audio.AudioSource>()!.playCount);
        Assert.Equal(0, second.GetComponent<Platform.Audio.AudioSource>()!.playCount);
        f.Seconds(2.1f);
        Assert.True(first.destroyed);
    }
}
