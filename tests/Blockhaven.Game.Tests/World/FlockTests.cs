/*
 * Drops 200 chickens almost onto one spot above a stone floor and checks that contacts grow with
 * their number, not with the number of pairs.
 */
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.World;

public class FlockTests
{
    [Fact]
    public void Chickens_in_one_spot_stand_on_the_ground_without_a_contact_for_every_pair()
    {
        var f = EmptyLevel();
        for (int i = -4; i <= 4; i++) Place(f, B.Stone, i * 1.6f, 0);
        const int chickens = 200;
        // The whole flock spans only about 0.02 units, so all the chickens overlap from the start.
        for (int i = 0; i < chickens; i++) Place(f, B.ChickenCode, i * 0.0001f, 1.6f);
        f.Seconds(1f);

        // Every pair touching was 19,900 contacts; each chicken now touches only the ground under it.
        Assert.InRange(f.scene.physics.contactCount, 1, 4 * chickens);
        var flock = f.controller.blocksCreated!.children.Where(o => o.name == "chicken(Clone)").ToList();
        Assert.Equal(chickens, flock.Count);
        Assert.All(flock, c => Assert.InRange(c.position.Y, 1.0f, 1.6f));
    }
}
