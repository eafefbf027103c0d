/*
 * Moves the mouse over blocks staged around the player and checks what the BlockHover component
 * concludes: whether a click there would mine, place, be refused or do nothing, which reason and
 * name appear after a delay, and which ghost or frame is drawn. The cases fix single answers,
 * while the button and settings tests follow real clicks and the stored mouse preference. The last
 * test compares the announced action with what clicks then do in random surroundings. A test that
 * reads the aim stages its blocks first and then lets a frame run.
 */
using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using CsCheck;
using static Blockhaven.Game.TouchControl;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

public class BlockHoverTests
{
    private static readonly float Y = PlayWorld.SkyY;
    private const float Cell = PlayWorld.Cell;

    private static BlockHover Hover() => GameObject.Find("BlockHover")!.GetComponent<BlockHover>()!;

    /// <summary>
    /// Turns the world point into a screen position and feeds the move in as the input of a single
    /// frame, so the hover has had one frame to answer when this returns.
    /// </summary>
    private static void MoveTo(PlayWorld w, Vector2 world) => w.f.Frames(1, () => InputState.MoveMouse(w.Screen(world)));

    /// <summary>A case: what stands around, what is selected (code, or -1 for nothing), where the mouse points, relative to the reach centre (0, SkyY).</summary>
    public sealed record Case(int[] blocks, int selected, Vector2 at, AimKind kind, string reason, string? name);

    // Blocks as (code, cells right, cells up) from the cell centred on the reach centre.
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["a stone in reach is mined"] = new(new[] { B.Stone, 2, 0 }, -1, new(3.2f, 0), AimKind.Mine, "", "Stone"),
        ["a stone just inside the reach"] = new(new[] { B.Stone, 3, 0 }, -1, new(4.59f, 0), AimKind.Mine, "", "Stone"),
        ["a stone exactly at the reach"] = new(new[] { B.Stone, 3, 0 }, -1, new(4.6f, 0), AimKind.Refused, OutOfReach, "Stone"),
        ["a block 4.5 below the feet is beyond the reach"] = new(new[] { B.Dirt, 0, -3 }, B.Dirt, new(0, -5.5f), AimKind.Refused, OutOfReach, "Dirt"),
        ["a link piece cannot be mined"] = new(new[] { B.WoodFence2, 2, 0 }, -1, new(3.2f, 0.1f), AimKind.Refused, CantBeMined, "Wooden Fence"),
        ["an empty cell with nothing selected says nothing"] = new(Array.Empty<int>(), -1, new(3.2f, 0), AimKind.None, "", null),
        ["dirt goes in mid-air"] = new(Array.Empty<int>(), B.Dirt, new(3.2f, 0), AimKind.Place, "", null),
        ["dirt just inside the reach"] = new(Array.Empty<int>(), B.Dirt, new(-4.59f, 0), AimKind.Place, "", null),
        ["dirt exactly at the reach"] = new(Array.Empty<int>(), B.Dirt, new(-4.6f, 0), AimKind.Refused, OutOfReach, null),
        ["dirt 3.5 above the reach centre"] = new(Array.Empty<int>(), B.Dirt, new(0, 3.5f), AimKind.Place, "", null),
        ["dirt into the player"] = new(Array.Empty<int>(), B.Dirt, new(0, -1f), AimKind.Refused, PlayerInTheWay, null),
        ["dirt beside the player's head, where the body reaches"] = new(Array.Empty<int>(), B.Dirt, new(0.75f, 0.2f), AimKind.Refused, PlayerInTheWay, null),
        ["a flower in mid-air"] = new(Array.Empty<int>(), B.Flower1, new(3.2f, 0), AimKind.Refused, PlantNeedsSoil, null),
        ["a flower on grass"] = new(new[] { B.Grass, 2, -1 }, B.Flower1, new(3.2f, 0), AimKind.Place, "", null),
        ["a door under a block"] = new(new[] { B.Stone, 2, -1, B.Stone, 2, 1 }, B.Door, new(3.2f, 0), AimKind.Refused, NoRoomForDoor, null),
        ["a door in mid-air"] = new(Array.Empty<int>(), B.Door, new(3.2f, 0), AimKind.Refused, DoorNeedsFloor, null),
        ["a bed on flat ground"] = new(new[] { B.Stone, 1, -1, B.Stone, 2, -1 }, B.Bed, new(1.6f, 0), AimKind.Place, "", null),
        ["a bed beside a step"] = new(new[] { B.Stone, 1, -1, B.Stone, 2, -1, B.Stone, 2, 0 }, B.Bed, new(1.6f, 0), AimKind.Refused, NoRoomForBed, null),
        ["a bed over a gap"] = new(new[] { B.Stone, 1, -1 }, B.Bed, new(1.6f, 0), AimKind.Refused, BedNeedsFloor, null),
        ["a fence post in mid-air"] = new(Array.Empty<int>(), B.WoodFence, new(3.2f, 0), AimKind.Refused, FenceRule.NeedsBlockBelow, null),
        ["an apple"] = new(Array.Empty<int>(), B.Apple, new(3.2f, 0), AimKind.Refused, CantBePlaced, null),
    };

    /// <summary>
    /// Only the names go to the theory, which looks each record up again. A name must be unique:
    /// the indexer initializer lets a later entry replace an earlier one of the same name without
    /// an error.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// Reads blocks as consecutive triples, so the array length must be a multiple of three. {
    /// B.Stone, 2, -1 } puts a stone at x = 2 * 1.6 = 3.2 and y = Y - 1.6.
    /// </summary>
    private static void Stage(PlayWorld w, int[] blocks, int selected)
    {
        for (int i = 0; i < blocks.Length; i += 3) w.Block(blocks[i], blocks[i + 1] * Cell, Y + blocks[i + 2] * Cell);
        // The code doubles as the index into ItemNames and gives a stack of three. Zero is a real
        // item, grass, so nothing selected has to be -1 and becomes an empty name with a count of
        // 0.
        if (selected >= 0) w.Select(B.ItemNames[selected], 3, selected);
        else w.Select("", 0, 0);
    }

    /// <summary>
    /// Follows one case through time: the aim is known in the first frame, the reason comes after
    /// ReasonDelay and the name after the longer NameDelay. The cases at 4.59 and 4.6 pin the reach
    /// as an exclusive limit, measured to the pointer and not to the centre of the cell at 4.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_cursor_says_what_a_click_would_do_and_after_a_moment_why_not_and_what_is_there(string what)
    {
        var c = Cases[what];
        var w = new PlayWorld();
        w.HoverAtSky();
        Stage(w, c.blocks, c.selected);
        var at = new Vector2(0, Y) + c.at;
        MoveTo(w, at);
        var hover = Hover();
        Assert.True(c.kind == hover.aim.kind, $"{what}: {hover.aim.kind} {hover.aim.reason}");
        Assert.Equal(c.reason, hover.aim.reason ?? "");
        if (c.kind != AimKind.None) Assert.Equal(new Vector2(BlockCursor.Snap(at.X), BlockCursor.Snap(at.Y)), hover.cell);
        Assert.Null(hover.tipReason);
        Assert.Null(hover.tipName);

        // The extra 0.02 seconds carry the clock past the delay, off its very edge. The later wait
        // adds only the difference of the two delays, as this time already counts towards the
        // name.
        w.f.Seconds(BlockHover.ReasonDelay + 0.02f);
        Assert.Equal(c.reason.Length > 0 ? c.reason : null, hover.tipReason);
        Assert.Null(hover.tipName);
        w.f.Seconds(BlockHover.NameDelay - BlockHover.ReasonDelay);
        Assert.Equal(c.name, hover.tipName);

        // The tooltip shows what the cursor has to say, the name first and the reason under it.
        var tips = GameObject.Find("Tooltips")!.GetComponent<Scenes.PointerTips>()!;
        Assert.Equal(c.name != null || c.reason.Length > 0, tips.showing);
        // OfType drops the nulls: a stone at 4.6 gives two lines, its name and then OutOfReach,
        // while a flower in mid-air gives the reason alone.
        if (tips.showing) Assert.Equal(new[] { c.name, c.reason.Length > 0 ? c.reason : null }.OfType<string>(), tips.Lines().Select(l => l.text));
    }

    /// <summary>
    /// The bed covers the pointed cell 1 and cell 2 to its right, hence the two floor stones. The
    /// same cell is judged twice, before and after a stone takes the second half.
    /// </summary>
    [Fact]
    public void A_placing_ghost_shows_the_selected_kind_facing_as_it_would_be_put_and_a_refused_one_is_red()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        Stage(w, new[] { B.Stone, 1, -1, B.Stone, 2, -1 }, B.Bed);
        MoveTo(w, new Vector2(1.6f, Y));
        var hover = Hover();
        Assert.True(hover.ghost.enabled);
        Assert.False(hover.frame.enabled);
        Assert.Same(w.c.blocksOri!.GetChild(B.Bed).GetComponent<Platform.Rendering.SpriteRenderer>()!.sprite, hover.ghost.sprite);
        Assert.Equal(BlockHover.GhostTint, hover.ghost.color);
        Assert.Equal(1f, MathF.Sign(hover.ghost.gameObject.localScale.X));

        w.Block(B.Stone, 2 * Cell, Y);
        // Moves up by only 0.1, less than the half cell of 0.8, so the pointer stays in cell 1 and
        // the refusal comes from the new stone alone.
        MoveTo(w, new Vector2(1.6f, Y + 0.1f));
        Assert.Equal(AimKind.Refused, hover.aim.kind);
        Assert.True(hover.ghost.enabled && hover.frame.enabled);
        Assert.Equal(BlockHover.RefusedGhostTint, hover.ghost.color);
        Assert.Same(hover.refusedFrame, hover.frame.sprite);
    }

    /// <summary>
    /// The stone gives None a meaning: the pointer finds it minable, and opening the panel without
    /// moving the mouse takes the mark away.
    /// </summary>
    [Fact]
    public void Over_a_button_or_with_the_pause_panel_open_the_cursor_marks_nothing()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        Stage(w, new[] { B.Stone, 2, 0 }, -1);
        var slot = w.c.invButtons.First(b => b != null && b.activeInHierarchy)!;
        w.f.Frames(1, () => InputState.MoveMouse(PlayWorld.Centre(slot)));
        Assert.Equal(AimKind.None, Hover().aim.kind);
        Assert.False(Hover().frame.enabled);

        MoveTo(w, new Vector2(3.2f, Y));
        Assert.Equal(AimKind.Mine, Hover().aim.kind);
        w.c.pauseUI!.SetActive(true);
        w.f.Frames(1);
        Assert.Equal(AimKind.None, Hover().aim.kind);
    }

    /// <summary>A stone to the right and dirt in hand; what each button does in each mode, as (stone mined, dirt placed, notes).</summary>
    [Theory]
    [InlineData(false, false, "left on empty", false, false)]
    [InlineData(false, true, "right on the stone", false, false)]
    [InlineData(false, true, "right on empty", false, true)]
    [InlineData(false, false, "left on the stone", true, false)]
    [InlineData(true, false, "left on empty", false, true)]
    [InlineData(true, false, "left on the stone", true, false)]
    [InlineData(true, true, "right on empty", false, false)]
    [InlineData(true, true, "right on the stone", false, false)]
    public void Two_buttons_split_mining_and_placing_and_one_button_does_both_by_what_is_under_it(bool oneButton, bool right, string what, bool mined, bool placed)
    {
        // The preference must be in the store before the world is built, so that the game starts
        // in that mode. Without the key it starts with two buttons.
        var prefs = new PreferenceStore();
        if (oneButton) prefs.SetInt(GameSettings.MouseButtonsKey, 1);
        var w = new PlayWorld(prefs);
        w.HoverAtSky();
        var stone = w.Block(B.Stone, 3.2f, Y);
        w.Select("dirt", 3, B.Dirt);
        var at = what.EndsWith("empty") ? new Vector2(-3.2f, Y) : new Vector2(3.2f, Y);
        if (right) w.Place(at);
        else w.Click(at);
        Assert.Equal(mined, stone.destroyed);
        Assert.Equal(placed, w.BlockAt("dirt(Clone)", -3.2f, Y) != null);
        // A placed block costs one of the three dirt; a click that places nothing must leave all
        // three.
        Assert.Equal(placed ? 2 : 3, w.inv.invSize[0]);
        Assert.Empty(w.notes);
    }

    /// <summary>
    /// Tells three stored states apart: no key while nothing was chosen, 1 for one button and 2 for
    /// two. The same store then goes to a second fixture, to show that the choice outlives the game
    /// that set it.
    /// </summary>
    [Fact]
    public void The_mouse_setting_is_stored_only_once_set_and_kept_through_a_game_end()
    {
        var prefs = new PreferenceStore();
        var w = new PlayWorld(prefs);
        Assert.False(GameSettings.current.oneButton);
        w.c.SaveGame();
        Assert.False(prefs.HasKey(GameSettings.MouseButtonsKey));

        GameSettings.current.SetOneButton(true);
        w.c.GameEnd();
        w.f.Seconds(1);
        // The fallback of -1 is neither stored value, so a key lost at the game end cannot pass.
        Assert.Equal(1, prefs.GetInt(GameSettings.MouseButtonsKey, -1));
        var again = new GameFixture(Controller.MenuSceneName, prefs);
        again.Seconds(1.1f);
        Assert.True(GameSettings.current.oneButton);
        Menu.Pointer.Tap(again, Menu.Pointer.Find(again, "SettingsButton"));
        var button = Menu.Pointer.Find(again, "MouseButton");
        Assert.Equal("ONE BUTTON", button.GetComponentInChildren<Platform.Ui.UiText>()!.text);
        Menu.Pointer.Tap(again, button);
        Assert.False(GameSettings.current.oneButton);
        Assert.Equal("TWO BUTTONS", button.GetComponentInChildren<Platform.Ui.UiText>()!.text);
        Assert.Equal(2, prefs.GetInt(GameSettings.MouseButtonsKey, -1));
    }

    /// <summary>
    /// The four entries of -1 leave about 4 in 11 cells empty; with fewer of them, open cells where
    /// something can be placed would be rarer.
    /// </summary>
    private static readonly int[] Kinds = { -1, -1, -1, -1, B.Stone, B.Dirt, B.Grass, B.Ladder, B.Tallgrass, B.WoodFence2, B.Wood };
    private static readonly int[] InHand = { -1, B.Dirt, B.Bed, B.Door, B.Flower1, B.Wheat, B.WoodFence, B.Apple, B.Ladder };

    /// <summary>Cells -3..3 across and -3..2 up around the reach centre, leaving the player's own cells free.</summary>
    private static IEnumerable<(int x, int y)> Cells()
    {
        for (int x = -3; x <= 3; x++)
            for (int y = -3; y <= 2; y++)
                if (!(x == 0 && y is >= -2 and <= 0)) yield return (x, y);
    }

    /// <summary>
    /// 7 columns of 6 rows less the 3 kept free make 39. The generator uses it as the array length,
    /// so each cell has its own drawn kind.
    /// </summary>
    private static readonly int CellCount = Cells().Count();

    /// <summary>The blocks of the staged patch; chickens wander in and out by themselves.</summary>
    private static HashSet<GameObject> Staged(PlayWorld w) =>
        w.c.blocksCreated!.children.Where(b => !b.destroyed && b.activeSelf && b.name != "chicken(Clone)"
            && MathF.Abs(b.position.X) <= 7 && MathF.Abs(b.position.Y - Y) <= 7).ToHashSet();

    /// <summary>
    /// Reads the aim, then clicks at the same point and compares the world. One world serves all
    /// 150 samples, so each clears the patch first and a single thread runs them.
    /// </summary>
    [Fact]
    public void Wherever_the_cursor_says_mine_a_left_click_mines_place_a_right_click_places_and_refused_changes_nothing()
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        var world = Gen.Select(Gen.Int[0, Kinds.Length - 1].Array[CellCount], Gen.Int[0, InHand.Length - 1],
            Gen.Float[-6f, 6f], Gen.Float[-5.5f, 4.5f]);
        // Collects the verdicts met, so that the final count of four fails a run in which None,
        // Mine, Place or Refused never came up.
        var seen = new HashSet<AimKind>();
        world.Sample((kinds, hand, dx, dy) =>
        {
            w.Clear(new Vector2(0, Y), 7, 7);
            w.f.Frames(1);
            int i = 0;
            foreach (var (x, y) in Cells())
                if (Kinds[kinds[i++]] is int code and >= 0) w.Block(code, x * Cell, Y + y * Cell);
            int held = InHand[hand];
            if (held >= 0) w.Select(B.ItemNames[held], 2, held);
            else w.Select("", 0, 0);
            w.Hover(new Vector2(0, Y - 1));
            var at = new Vector2(dx, Y + dy);
            MoveTo(w, at);
            var aim = Hover().aim;
            seen.Add(aim.kind);
            var blocks = Staged(w);
            string template = aim.plan.template?.name ?? "";
            switch (aim.kind)
            {
                case AimKind.Mine:
                    var block = aim.block!;
                    w.Click(at);
                    Assert.True(block.destroyed, $"said mine at {at} but {block.name} stayed");
                    break;
                // A stack of 2 going down to 1 shows that exactly one item was used. The block is
                // sought at the position of the plan, since the pointer can be anywhere within the
                // cell.
                case AimKind.Place:
                    w.Place(at);
                    Assert.True(w.inv.invSize[0] == 1, $"said place {template} at {at} but nothing was put");
                    Assert.NotNull(w.BlockAt(template + "(Clone)", aim.plan.x, aim.plan.y));
                    break;
                // None and Refused share this branch. Both buttons are tried, and comparing sets
                // of objects also catches a block that was replaced by another, which a count
                // would miss.
                default:
                    w.Click(at);
                    w.Place(at);
                    var after = Staged(w);
                    Assert.True(blocks.SetEquals(after), $"said {aim.kind} {aim.reason} at {at} holding {held} but the world changed: "
                        + string.Join(",", after.Except(blocks).Concat(blocks.Except(after)).Select(b => b.name + b.position)));
                    Assert.Equal(held >= 0 ? 2 : 0, w.inv.invSize[0]);
                    break;
            }
        }, iter: 150, threads: 1);
        // Water is left out: it flows by itself, which is the world changing, not the click.
        Assert.Equal(4, seen.Count);
    }
}
