/*
 * Checks which colliders the Physics2D overlap and cast queries report, and which camera counts as
 * the main one. Each test builds its own scene by handing SceneFixture a callback and only then
 * calls the static queries, which take no scene argument and so answer for the fixture just made.
 * Expected results come from block centres and sizes in world units, with many probes set just
 * inside or just outside an edge. Several tests move, switch off or add objects and query again
 * before asking for a frame, so the answer has to be right at once and not only after a physics
 * step.
 */
using System.Numerics;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Platform.Tests;

public class QueryTests
{
    /// <summary>
    /// Side of a full block and also the grid spacing, so neighbours touch without a gap: cell 0
    /// runs from -0.8 to 0.8 and cell 1 from 0.8 to 2.4.
    /// </summary>
    private const float Cell = 1.6f;

    /// <summary>A 3 x 3 grid of full blocks centred on cell (0, 0), each named by its cell.</summary>
    private static SceneFixture Grid() => new(_ =>
    {
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                SceneFixture.Block(x * Cell, y * Cell, name: $"{x},{y}");
    });

    /// <summary>
    /// Sorting makes the comparison independent of the order in which a query reports its finds.
    /// Duplicates are kept, so a collider reported twice fails the test. Ordinal order keeps names
    /// with a minus sign in the same place under any culture.
    /// </summary>
    private static string[] Names(List<Collider> found) => found.Select(c => c.gameObject.name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Blocks of one size share a box made once, copied and moved into place: each must keep its own place and
    /// outline however many of its size follow, and one moved must not drag the others along.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 1.6f)]
    [InlineData(0.5f, 1.6f)]
    [InlineData(1.1f, 0.8f)]
    public void Blocks_of_one_size_each_keep_their_own_outline(float w, float h)
    {
        var at = new[] { new Vector2(-30, 4), new Vector2(0, 0), new Vector2(12.8f, -6.4f), new Vector2(40, 40) };
        var blocks = new List<GameObject>();
        var f = new SceneFixture(_ =>
        {
            for (int i = 0; i < at.Length; i++) blocks.Add(SceneFixture.Block(at[i].X, at[i].Y, w, h, name: $"b{i}"));
        });
        // The move comes after all four blocks exist, when a box shared by mistake would carry the
        // others along. The entry in the list of places follows it, so the loop probes the new
        // place; the last assertion covers the old one at (0, 0).
        blocks[1].localPosition = new Vector3(3.2f, 1.6f, 0);
        at[1] = new Vector2(3.2f, 1.6f);
        f.Frames(1);
        for (int i = 0; i < at.Length; i++)
        {
            string name = $"b{i}";
            Assert.Equal(new[] { name }, Names(Physics2D.OverlapPointAll(at[i])));
            // The probes close in on the outline from both sides by 0.05. For a width of 1.6 the
            // point at 0.75 from the centre must hit and the one at 0.85 must miss, which pins the
            // edge at 0.8 to within that margin.
            Assert.Equal(new[] { name }, Names(Physics2D.OverlapPointAll(at[i] + new Vector2(w / 2 - 0.05f, h / 2 - 0.05f))));
            Assert.Equal(new[] { name }, Names(Physics2D.OverlapPointAll(at[i] - new Vector2(w / 2 - 0.05f, h / 2 - 0.05f))));
            Assert.Empty(Physics2D.OverlapPointAll(at[i] + new Vector2(w / 2 + 0.05f, 0)));
            Assert.Empty(Physics2D.OverlapPointAll(at[i] - new Vector2(0, h / 2 + 0.05f)));
        }
        Assert.Empty(Physics2D.OverlapPointAll(Vector2.Zero));
    }

    [Theory]
    [InlineData(1.6f, 1.6f)]
    [InlineData(0.5f, 1.6f)]
    public void A_body_dropped_on_a_block_comes_to_rest_on_its_top(float w, float h)
    {
        GameObject body = null!;
        var f = new SceneFixture(_ =>
        {
            // A first block of the same size stands elsewhere, so the one under the body is a
            // later one of its size and has to hold the body up at its own place.
            SceneFixture.Block(-8, 0, w, h);
            SceneFixture.Block(6.4f, 3.2f, w, h);
            body = SceneFixture.Body(6.4f, 6, 0.4f, 0.4f);
        });
        f.Steps(150);
        // Resting height is the block's centre plus half its height plus half the body's: 3.2 +
        // 0.8 + 0.2 = 4.2, give or take 0.05 for the contact.
        Assert.InRange(body.position.Y, 3.2f + h / 2 + 0.2f - 0.05f, 3.2f + h / 2 + 0.2f + 0.05f);
        Assert.Equal(6.4f, body.position.X, 2);
    }

    /// <summary>
    /// Room made in the broad phase ahead of a world load must hold whatever comes: fewer colliders than asked,
    /// exactly as many, or so many more that the tree grows again past it, with colliders there before and after.
    /// </summary>
    [Theory]
    [InlineData(0, 3000, 3000)]
    [InlineData(40, 100, 3000)]
    [InlineData(500, 2000, 700)]
    [InlineData(7, 0, 300)]
    public void Every_block_is_found_and_stood_on_after_room_is_made_for_a_world(int before, int reserved, int after)
    {
        const int columns = 60;
        // Fills rows of 60 from the left, each new row one cell lower. Block 125 lands in column 5
        // of row 2, at (8, -3.2). The check loop repeats this sum, so the two must change
        // together.
        GameObject Put(int i) => SceneFixture.Block((i % columns) * Cell, -(i / columns) * Cell, name: $"b{i}");
        GameObject body = null!;
        var f = new SceneFixture(_ =>
        {
            for (int i = 0; i < before; i++) Put(i);
        });
        f.Frames(1);
        // The rows of data cover an exact fit (3000 for 3000), too little room (100 for 3000), too
        // much (2000 for 700) and none at all (0 for 300).
        f.scene.physics.ReserveColliders(reserved);
        for (int i = before; i < before + after; i++) Put(i);
        // Falls onto b5 in the top row. That block is placed after the reservation when nothing
        // stood before, and ahead of it in the other three cases, so both kinds have to carry a
        // body.
        body = SceneFixture.Body(5 * Cell, 4, 0.4f, 0.4f);
        f.Frames(1);
        for (int i = 0; i < before + after; i++)
        {
            var centre = new Vector2((i % columns) * Cell, -(i / columns) * Cell);
            Assert.Equal(new[] { $"b{i}" }, Names(Physics2D.OverlapPointAll(centre)));
        }
        // A box over a whole row finds every block of it and no other.
        int rows = (before + after + columns - 1) / columns;
        // The box spans -0.7 to 95.1 across and -0.6 to 0.6 upwards, inside the top row's outline
        // by at least 0.1, so the row below is out of reach. The body has fallen for only one
        // frame and is still well above it.
        Assert.Equal(Math.Min(columns, before + after), Physics2D.OverlapBoxAll(new Vector2((columns - 1) * Cell / 2, 0), new Vector2(columns * Cell - 0.2f, 1.2f)).Count);
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(columns * Cell, 0)));
        // The row count is rounded up, so a part-filled last row counts too: 3040 blocks make 51
        // rows, numbered 0 to 50, and the probe at row 51 lies below them all.
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0, -rows * Cell)));
        f.Steps(150);
        Assert.InRange(body.position.Y, Cell / 2 + 0.2f - 0.05f, Cell / 2 + 0.2f + 0.05f);
    }

    [Theory]
    [InlineData(0.7f, 0.3f, "0,0")]
    [InlineData(-0.79f, -0.79f, "0,0")]
    [InlineData(1.7f, -1.7f, "1,-1")]
    public void OverlapPoint_finds_the_block_under_the_point(float x, float y, string expected)
    {
        var f = Grid();
        // The point at -0.79 is only 0.01 from the edge shared with the next cells, yet a point
        // query must report the one block that contains it. The single and the list query have to
        // agree.
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y))?.gameObject.name);
        Assert.Equal(new[] { expected }, Names(Physics2D.OverlapPointAll(new Vector2(x, y))));
        f.Frames(1);
    }

    [Fact]
    public void OverlapPoint_in_a_gap_between_blocks_finds_nothing()
    {
        var f = new SceneFixture(_ =>
        {
            SceneFixture.Block(-1.6f, 0, 1.4f, 1.4f);
            SceneFixture.Block(1.6f, 0, 1.4f, 1.4f);
        });
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));
        // Blocks 1.4 wide at -1.6 and 1.6 leave a gap from -0.9 to 0.9, so 0.85 is still in the
        // gap and 0.95 is inside the right-hand block.
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0.85f, 0)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.95f, 0)));
        f.Frames(1);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(-1, 0)]
    public void A_small_circle_or_box_at_a_cell_centre_finds_only_that_cell(int cx, int cy)
    {
        var f = Grid();
        var centre = new Vector2(cx * Cell, cy * Cell);
        string expected = $"{cx},{cy}";
        Assert.Equal(new[] { expected }, Names(Physics2D.OverlapCircleAll(centre, 0.2f)));
        Assert.Equal(new[] { expected }, Names(Physics2D.OverlapBoxAll(centre, new Vector2(0.3f, 0.3f))));
        // A cast with a zero direction goes nowhere, so it must find the same block as the overlap
        // box of that size.
        Assert.Equal(new[] { expected }, Names(Physics2D.BoxCastAll(centre, new Vector2(0.3f, 0.3f), Vector2.Zero)));
        f.Frames(1);
    }

    [Fact]
    public void A_probe_box_shrunk_past_the_skin_finds_one_block_and_a_cell_sized_one_finds_all_neighbours()
    {
        var f = Grid();
        // Half of 1.54 is 0.77, which stops 0.03 short of the neighbours. At the full 1.6 the box
        // reaches their edges and corners exactly, and that touch is enough to count all nine.
        Assert.Single(Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(Cell - 0.06f, Cell - 0.06f)));
        Assert.Equal(9, Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(Cell, Cell)).Count);
        f.Frames(1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-0.7f)]
    public void A_flat_area_between_two_posts_finds_both_posts(float y)
    {
        var f = new SceneFixture(_ =>
        {
            SceneFixture.Block(-1.6f, 0, 0.2f, 1.6f, name: "left");
            SceneFixture.Block(1.6f, 0, 0.2f, 1.6f, name: "right");
            SceneFixture.Block(0, 3.2f, name: "above");
        });
        // The area has no height and ends at the centres of the posts. Swapping its corners must
        // change nothing, and pulling the ends in to 1.2 leaves them 0.3 short of the posts' inner
        // sides at 1.5.
        Assert.Equal(new[] { "left", "right" }, Names(Physics2D.OverlapAreaAll(new Vector2(-1.6f, y), new Vector2(1.6f, y))));
        Assert.Equal(new[] { "left", "right" }, Names(Physics2D.OverlapAreaAll(new Vector2(1.6f, y), new Vector2(-1.6f, y))));
        Assert.Empty(Physics2D.OverlapAreaAll(new Vector2(-1.2f, y), new Vector2(1.2f, y)));
        f.Frames(1);
    }

    [Fact]
    public void A_vertical_flat_area_finds_a_narrow_beam_across_it()
    {
        var f = new SceneFixture(_ => SceneFixture.Block(0, 0, 3.2f, 0.1f, name: "beam"));
        // Both ends lie outside the beam, which is only 0.05 thick either side of zero, so the hit
        // must come from the line crossing it and not from testing the corners.
        Assert.Equal(new[] { "beam" }, Names(Physics2D.OverlapAreaAll(new Vector2(0.4f, -1), new Vector2(0.4f, 1))));
        f.Frames(1);
    }

    [Theory]
    [InlineData("collider off")]
    [InlineData("deactivate")]
    public void A_switched_off_collider_is_not_found(string how)
    {
        var f = Grid();
        var target = GameObject.Find("0,0")!;
        if (how == "collider off") target.GetComponent<BoxCollider>()!.enabled = false;
        else target.SetActive(false);
        // No frame runs between switching off and asking, so the change must take effect
        // immediately. The probes stay within 0.3 of the centre, where a neighbour cannot answer
        // instead.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f));
        Assert.Empty(Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(0.3f, 0.3f)));
        Assert.Empty(Physics2D.OverlapAreaAll(new Vector2(-0.3f, 0), new Vector2(0.3f, 0)));
        Assert.Empty(Physics2D.BoxCastAll(Vector2.Zero, new Vector2(0.3f, 0.3f), Vector2.Zero));
        // Lets the scene advance with the collider off, so that switching it on again has to bring
        // it back into a scene that already ran without it.
        f.Frames(1);

        if (how == "collider off") target.GetComponent<BoxCollider>()!.enabled = true;
        else target.SetActive(true);
        Assert.Equal("0,0", Physics2D.OverlapPoint(Vector2.Zero)?.gameObject.name);
    }

    [Fact]
    public void A_moved_block_is_found_at_its_new_place_only()
    {
        var f = Grid();
        var target = GameObject.Find("1,1")!;
        // Ten cells is x = 16, clear of the grid's edge at 2.4, so the new place can hold no other
        // block.
        target.localPosition = new Vector3(10 * Cell, 0, 0);
        Assert.DoesNotContain("1,1", Names(Physics2D.OverlapPointAll(new Vector2(Cell, Cell))));
        Assert.Equal(new[] { "1,1" }, Names(Physics2D.OverlapPointAll(new Vector2(10 * Cell, 0))));
        f.Frames(1);
    }

    [Fact]
    public void A_widget_hit_box_comes_first_at_a_world_point_on_that_widget()
    {
        GameObject? button = null;
        var f = new SceneFixture(_ =>
        {
            var cam = new GameObject("camera") { tag = "MainCamera" };
            cam.AddComponent(new Camera());
            SceneFixture.Block(0, 0, name: "block");
            var canvas = new GameObject("canvas");
            canvas.AddComponent(new Canvas());
            // 100 x 100 reference pixels in the middle of the screen: the world point (0, 0) is on it.
            button = new GameObject("button", canvas);
            button.AddComponent(new UiRect { size = new Vector2(100, 100) });
            button.AddComponent(new UiHitBox());
        });
        var all = Physics2D.OverlapPointAll(Vector2.Zero);
        // The order itself is under test, so the names are read directly: the sorting helper would
        // put block before button and hide the rule that the widget comes first.
        Assert.Equal(new[] { "button", "block" }, all.Select(c => c.gameObject.name));
        Assert.Same(button, Physics2D.OverlapPoint(Vector2.Zero)!.gameObject);

        // 2 units to the right is 100 pixels at 50 pixels per unit: off the widget, still on no block.
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(2, 0)));
        button!.SetActive(false);
        Assert.Equal(new[] { "block" }, Physics2D.OverlapPointAll(Vector2.Zero).Select(c => c.gameObject.name));
        f.Frames(1);
    }
}

public class CameraTests
{
    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void A_new_main_camera_takes_over_when_the_old_one_goes(string how)
    {
        GameObject? old = null;
        var f = new SceneFixture(_ =>
        {
            old = new GameObject("old camera") { tag = "MainCamera" };
            old.AddComponent(new Camera());
        });
        Assert.Same(old, Camera.main!.gameObject);
        if (how == "destroy") GameObject.Destroy(old);
        else old!.SetActive(false);
        // Destroy takes effect only at the end of a frame, so one has to pass before the old
        // camera is gone in both cases.
        f.Frames(1);
        // With no other camera in the scene the lookup must give null, not hold on to the old one.
        // The new camera must then be found without another frame.
        Assert.Null(Camera.main);
        var fresh = new GameObject("new camera") { tag = "MainCamera", localPosition = new Vector3(5, 0, 0) };
        fresh.AddComponent(new Camera());
        Assert.Same(fresh, Camera.main!.gameObject);
    }
}
