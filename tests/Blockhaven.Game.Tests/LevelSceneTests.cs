/*
 * Builds a fresh level, checks that its blocks have known catalogue codes and include a few
 * chickens, then runs two seconds to see that the player starts at ground height.
 */
using Blockhaven.Game.Control;

namespace Blockhaven.Game.Tests;

public class LevelSceneTests
{
    [Fact]
    public void A_new_level_has_a_world_of_catalogue_blocks_and_the_player_lands_on_it()
    {
        var f = new GameFixture();
        var world = f.controller.blocksCreated!.children;
        Assert.True(world.Count > 3000, $"only {world.Count} blocks");
        Assert.All(world, b => Assert.NotEqual(BlockCatalogue.UnknownCode, BlockCatalogue.CodeOf(b.name)));
        Assert.InRange(world.Count(b => b.name == "chicken(Clone)"), 2, 5);
        float startY = f.player.position.Y;
        // Time for a player placed too high to fall past the 0.3 allowance.
        f.Seconds(2);
        Assert.InRange(f.player.position.Y, startY - 0.3f, startY + 0.1f);
    }
}
