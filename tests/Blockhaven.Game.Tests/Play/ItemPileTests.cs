/*
 * Checks that a thousand loose items dropped at one point fall asleep, stay asleep while blocks
 * change elsewhere, wake when their support goes, and can all be picked up by walking through
 * them. SettledPile builds the floor and the pile and returns only once every item sleeps, so both
 * tests begin from rest. Each item carries a Heard behaviour, and all of them add to one shared
 * counter that the first test resets before it watches.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Tests.Play;

/// <summary>Items at rest cost next to nothing: a pile sleeps, makes no contacts and stays asleep while nothing comes near.</summary>
public class ItemPileTests
{
    private const int Dirt = 600, Coal = 400;

    /// <summary>Counts every contact an item hears of.</summary>
    private sealed class Heard : Behaviour
    {
        /// <summary>
        /// A one-element array serves as a shared reference, so every item in the pile raises the
        /// same number.
        /// </summary>
        public int[] count = null!;
        protected internal override void OnCollisionEnter(Collision collision) => count[0]++;
        protected internal override void OnCollisionExit(Collision collision) => count[0]++;
        protected internal override void OnTriggerEnter(Collider other) => count[0]++;
        protected internal override void OnTriggerExit(Collider other) => count[0]++;
    }

    private static (PlayWorld w, List<GameObject> pile, int[] heard) SettledPile()
    {
        var w = new PlayWorld();
        w.Floor(PlayWorld.SkyY);
        // The player is kept nine units to the side and above the floor, away from the items while
        // they settle.
        w.Hover(new Vector2(-9, PlayWorld.SkyY + 6));
        var heard = new int[1];
        var pile = new List<GameObject>();
        for (int i = 0; i < Dirt + Coal; i++)
        {
            int code = i < Dirt ? BlockCatalogue.Dirt : BlockCatalogue.Coal;
            // Every item starts at the same point, so the physics has to push the whole heap apart
            // before it can rest.
            var o = GameObject.Instantiate(w.c.itemsOri!.GetChild(code), new Vector3(0.3f, PlayWorld.SkyY + 1.2f, 0));
            o.AddComponent(new Heard { count = heard });
            o.SetActive(true);
            pile.Add(o);
        }
        // Stops at the first frame on which all sleep, with 600 frames as the limit, which is the
        // 10 s named in the message below.
        for (int frame = 0; frame < 600 && !pile.TrueForAll(Asleep); frame++) w.f.Frames(1);
        Assert.True(pile.TrueForAll(Asleep), $"{pile.Count(o => !Asleep(o))} of the pile still awake after 10 s");
        return (w, pile, heard);
    }

    private static bool Asleep(GameObject o) => o.GetComponent<Rigidbody>()!.isSleeping;

    [Fact]
    public void A_settled_pile_makes_no_contacts_and_wakes_for_no_block_changed_away_from_it()
    {
        var (w, pile, heard) = SettledPile();
        // Settling itself makes contacts, so only those from here on count.
        heard[0] = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            w.f.Frames(1);
            // Mining and placing across the floor, as a player at work nearby does.
            if (frame == 100) Remove(w.BlockAt("stone(Clone)", 7 * PlayWorld.Cell, PlayWorld.SkyY)!);
            if (frame == 200) w.Block(BlockCatalogue.Dirt, -6 * PlayWorld.Cell, PlayWorld.SkyY + PlayWorld.Cell);
            // Checked on every frame, because an item that woke briefly and slept again would be
            // missed by one check at the end.
            Assert.True(pile.TrueForAll(Asleep), $"frame {frame}: {pile.Count(o => !Asleep(o))} items woke");
        }
        Assert.Equal(0, heard[0]);
        Assert.All(pile, o => Assert.False(o.destroyed));

        // The block under the pile taken away: the pile wakes and falls.
        Remove(w.BlockAt("stone(Clone)", 0, PlayWorld.SkyY)!);
        w.f.Frames(1);
        // One frame must be enough to wake the whole pile, with no item left asleep in mid-air.
        Assert.True(pile.TrueForAll(o => !Asleep(o)));
        w.f.Frames(30);
        Assert.All(pile, o => Assert.True(o.position.Y < PlayWorld.SkyY, $"{o.name} stayed at {o.position.Y}"));
    }

    [Fact]
    public void Walking_into_a_sleeping_pile_picks_up_exactly_what_it_holds()
    {
        var (w, pile, _) = SettledPile();
        w.Select("", 0, 0);
        int dirtBefore = w.inv.CountSingleItem("dirt"), coalBefore = w.inv.CountSingleItem("coal");
        w.body.gravityScale = 3;
        // The floor's top is 0.8 above the centre of its blocks. Half the body's height and a gap
        // of 0.02 on top of that set the player down just clear of it.
        w.Teleport(new Vector2(-3, PlayWorld.SkyY + 0.8f + PlayerBuilder.BodySize.Y / 2 + 0.02f));
        w.f.Frames(20);
        // Walk right through it.
        w.f.Frames(1, () => InputState.KeyDown(Key.Right));
        // Ends early once the last item is gone, and otherwise gives up after 120 frames and lets
        // the checks below fail.
        for (int frame = 0; frame < 120 && pile.Exists(o => !o.destroyed); frame++) w.f.Frames(1);
        w.f.Frames(1, () => InputState.KeyUp(Key.Right));
        Assert.All(pile, o => Assert.True(o.destroyed));
        // Compared with the count before the walk, so whatever the inventory already held does not
        // matter.
        Assert.Equal(Dirt, w.inv.CountSingleItem("dirt") - dirtBefore);
        Assert.Equal(Coal, w.inv.CountSingleItem("coal") - coalBefore);
        Assert.Empty(w.ItemsNear(new Vector2(0.3f, PlayWorld.SkyY + 1), 5));
    }

    private static void Remove(GameObject o)
    {
        o.SetActive(false);
        GameObject.Destroy(o);
    }
}
