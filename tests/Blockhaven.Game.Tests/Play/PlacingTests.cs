/*
 * Checks where a selected block may be placed, how it faces, what fences add by themselves, and
 * what is used up or reported. Each test builds a world, sets out the surrounding blocks, fills
 * the selected slot through Select, and presses with Place. It then looks for the clone at the
 * cell's centre and, in several tests, compares the notes or the count in slot 0. The last test
 * has the player standing in a narrow shaft, because there the player's own body decides the
 * outcome.
 */
using System.Numerics;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

public class PlacingTests
{
    private const float X = 3.2f;
    private static readonly float Y = PlayWorld.SkyY;
    private const float Cell = PlayWorld.Cell;

    /// <summary>Support blocks as (code, cells right, cells up) relative to the target cell.</summary>
    public static TheoryData<string, int, int[], bool> Cases => new()
    {
        { "dirt in mid-air", B.Dirt, Array.Empty<int>(), true },
        { "door on stone", B.Door, new[] { B.Stone, 0, -1 }, true },
        { "door under a block", B.Door, new[] { B.Stone, 0, -1, B.Stone, 0, 1 }, false },
        { "door on a passable block", B.Door, new[] { B.Ladder, 0, -1 }, false },
        { "flower in mid-air", B.Flower1, Array.Empty<int>(), false },
        { "flower on grass", B.Flower1, new[] { B.Grass, 0, -1 }, true },
        { "wheat above grass", B.Wheat, new[] { B.Grass, 0, -1 }, true },
        { "wheat above stone", B.Wheat, new[] { B.Stone, 0, -1 }, false },
        { "bed with room", B.Bed, new[] { B.Stone, 0, -1, B.Stone, 1, -1 }, true },
        { "bed against a wall", B.Bed, new[] { B.Stone, 0, -1, B.Stone, 1, -1, B.Stone, 1, 0 }, false },
        { "bed over a gap", B.Bed, new[] { B.Stone, 0, -1 }, false },
        { "apple", B.Apple, Array.Empty<int>(), false },
        { "coal", B.Coal, Array.Empty<int>(), false },
        { "link piece", B.WoodFence2, Array.Empty<int>(), false },
        { "stick, an item-only template the list does not name", B.Stick, Array.Empty<int>(), false },
        { "fence post in mid-air", B.WoodFence, Array.Empty<int>(), false },
    };

    /// <summary>
    /// A row passes only if the block and the message agree: a placed block leaves no note, and a
    /// refused one leaves exactly one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Placing_follows_the_rule_of_the_kind(string what, int code, int[] support, bool placed)
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        // The array is read three numbers at a time. For the bed with room, the two stones go to X
        // and X + Cell, both at Y - Cell, one under each half of the bed.
        for (int i = 0; i < support.Length; i += 3) w.Block(support[i], X + support[i + 1] * Cell, Y + support[i + 2] * Cell);
        w.Select(B.ItemNames[code], 4, code);
        w.f.Frames(1);

        // The press is off the centre on both axes, while the block is looked for at X and Y, so
        // this also checks that it snaps to the cell.
        w.Place(new Vector2(X + 0.3f, Y - 0.3f));

        string clone = B.TemplateNames[code] + "(Clone)";
        Assert.True(placed == (w.BlockAt(clone, X, Y) != null), what);
        Assert.Equal(placed ? Array.Empty<string>() : new[] { Controller.CantPutBlockMessage }, w.notes.ToArray());
    }

    /// <summary>
    /// Facing is read from the sign of the horizontal scale, where a negative one mirrors the
    /// block. Doors and beds take opposite signs on the same side of the player.
    /// </summary>
    [Theory]
    [InlineData(B.Door, 1f, -1f)]  // right of the player: the door turns its back, the bed does not
    [InlineData(B.Bed, 1f, 1f)]
    [InlineData(B.Door, -1f, 1f)]
    [InlineData(B.Bed, -1f, -1f)]
    public void Doors_and_beds_face_by_the_side_of_the_press(int code, float side, float scaleSign)
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        float x = side * X;
        w.Block(B.Stone, x, Y - Cell);
        // A bed needs a second supported cell, and the support lies on the side away from the
        // player. The door gets the same floor, though it needs only the first stone.
        w.Block(B.Stone, x + side * Cell, Y - Cell);
        w.Select(B.ItemNames[code], 1, code);
        w.Place(new Vector2(x, Y));
        var block = w.BlockAt(B.TemplateNames[code] + "(Clone)", x, Y);
        Assert.NotNull(block);
        Assert.Equal(scaleSign, MathF.Sign(block!.localScale.X));
    }

    /// <summary>
    /// With a neighbour on both sides there are two links or none: wood between wood gives 2, wood
    /// between stone gives 0.
    /// </summary>
    [Theory]
    [InlineData(B.WoodFence, B.WoodFence, 2)]
    [InlineData(B.WoodFence, B.StoneFence, 0)]
    [InlineData(B.StoneFence, B.StoneFence, 2)]
    public void A_fence_post_joins_only_posts_of_its_own_material(int post, int neighbours, int links)
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        w.Floor(Y - Cell);
        w.Block(neighbours, X - Cell, Y);
        w.Block(neighbours, X + Cell, Y);
        w.Select(B.ItemNames[post], 5, post);
        w.Place(new Vector2(X, Y));

        var placed = w.BlockAt(B.TemplateNames[post] + "(Clone)", X, Y);
        Assert.NotNull(placed);
        Assert.Equal(-5, placed!.position.Z);
        string link = B.TemplateNames[post + 1] + "(Clone)";
        // Counted over the whole world, so a link made in a wrong place fails here, before the two
        // positions are checked.
        Assert.Equal(links, w.BlocksNamed(link).Count());
        if (links == 2)
        {
            Assert.NotNull(w.BlockAt(link, X - Cell / 2, Y));
            Assert.NotNull(w.BlockAt(link, X + Cell / 2, Y));
        }
    }

    [Fact]
    public void A_fence_post_with_two_link_pieces_takes_one_item()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        w.Floor(Y - Cell);
        w.Block(B.WoodFence, X - Cell, Y);
        w.Block(B.WoodFence, X + Cell, Y);
        w.Select("woodFence", 5, B.WoodFence);
        w.Place(new Vector2(X, Y));
        // One post is taken from the five, and the two link pieces that come with it cost nothing.
        Assert.Equal(4, w.inv.invSize[0]);
    }

    /// <summary>
    /// Both heights fall in the cell centred on -30.4, yet only -29.9 is accepted. The limit
    /// therefore applies to the height of the press and not to the centre of the block.
    /// </summary>
    [Theory]
    [InlineData(-30f, false)]
    [InlineData(-29.9f, true)]
    public void Nothing_is_placed_at_or_below_minus_thirty(float y, bool placed)
    {
        var w = new PlayWorld();
        w.Clear(new Vector2(0, -28), 8, 6);
        w.Hover(new Vector2(0, -30));
        w.Select("dirt", 2, B.Dirt);
        w.Place(new Vector2(2.4f, y));
        // The press at 2.4 snaps to the column at 3.2, and the small tolerance allows for float
        // rounding in the block's position.
        Assert.Equal(placed, w.BlocksNamed("dirt(Clone)").Any(b => MathF.Abs(b.position.X - 3.2f) < 0.01f && MathF.Abs(b.position.Y + 30.4f) < 0.01f));
        // Too deep a press is refused without a word, unlike a press that breaks a placing rule.
        Assert.Empty(w.notes);
    }

    [Fact]
    public void With_an_empty_selected_slot_or_the_pause_panel_open_nothing_is_placed()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        // The slot names dirt but holds none of it, so the count alone must stop the press.
        w.Select("dirt", 0, B.Dirt);
        w.Place(new Vector2(X, Y));
        Assert.Null(w.BlockAt("dirt(Clone)", X, Y));

        // With three in the slot the press could succeed, which leaves the open panel as the only
        // reason for the refusal.
        w.Select("dirt", 3, B.Dirt);
        w.c.pauseUI!.SetActive(true);
        w.Place(new Vector2(X, Y));
        Assert.Null(w.BlockAt("dirt(Clone)", X, Y));
    }

    /// <summary>The press lands in a cell the player's body overlaps, just beside the body's pointer-catching sensor.</summary>
    public static TheoryData<string, int, float, bool> OwnCell => new()
    {
        // what, block, press height above the floor's top, placed
        { "solid block at the feet", B.Dirt, 0.1f, false },
        { "solid block at the head", B.Stone, 1.65f, false },
        { "ladder, which the player passes", B.Ladder, 0.1f, true },
        { "solid block in the next cell", B.Dirt, 3.3f, true },
    };

    [Theory]
    [MemberData(nameof(OwnCell))]
    public void A_solid_block_is_refused_in_a_cell_the_player_overlaps_so_the_player_is_never_wedged(string what, int code, float up, bool placed)
    {
        var w = new PlayWorld();
        w.StandOnFloor(0);
        // A shaft one cell wide: the rule as first written pushed the player into a wall, stuck there for good.
        foreach (float y in new[] { Y + Cell, Y + 2 * Cell, Y + 3 * Cell })
        {
            w.Block(B.Stone, -Cell, y);
            w.Block(B.Stone, Cell, y);
        }
        w.Select(B.ItemNames[code], 4, code);
        // Lets the player come to rest in the shaft, so that the start position is not taken
        // during a fall.
        w.f.Frames(30);
        var start = w.player.position;

        // The press is just inside the right edge of the player's column. Measured from Y, heights
        // of 0.9 and 2.45 fall in the first and second cells above the floor, which the body
        // overlaps, and 4.1 falls in the third, over the head.
        var press = new Vector2(0.76f, Y + 0.8f + up);
        w.Place(press);
        // A body overlapping a new block would be pushed out over the next frames, so time passes
        // before its position is read.
        w.f.Frames(60);

        Assert.True(placed == (w.BlockAt(B.TemplateNames[code] + "(Clone)", 0, BlockCursor.Snap(press.Y)) != null), what);
        Assert.Equal(placed ? Array.Empty<string>() : new[] { Controller.CantPutBlockMessage }, w.notes.ToArray());
        // A refused press must not use up an item, so all four remain.
        Assert.Equal(placed ? 3 : 4, w.inv.invSize[0]);
        // Compared only sideways, since being pushed towards a wall is what would wedge the
        // player.
        if (!placed) Assert.Equal(start.X, w.player.position.X, 0.01f);
    }
}
