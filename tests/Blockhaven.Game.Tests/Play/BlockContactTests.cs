using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

/// <summary>
/// Every kind of block that acts on the player when touched acts the same whether it was placed during play or
/// loaded from the save of that very world: the player walks into it from the left along a stone floor. A walk moves
/// the player 0.17 a physics step, so each kind is met from three starts that put those steps at different places.
/// </summary>
public class BlockContactTests
{
    private const float Cell = 1.6f;
    private const float BlockX = 3 * Cell, BlockY = Cell;
    private const float StartY = 2.37f;
    private const int WalkFrames = 90;

    // Where the player's body (0.9 wide) stops against a block of a full cell.
    private const float BlockedX = BlockX - 0.8f - 0.45f;

    private static string Floor() => string.Join("/", Enumerable.Range(-20, 41).Select(i => "6|" + SaveText.Float(i * Cell) + "|0"));

    private sealed record Outcome(float furthestX, float peakY, float health, bool doorOpened, string touched, bool sleepOffered)
    {
        public override string ToString() =>
            $"x {furthestX:0.00}, peak {peakY:0.00}, health {health:0}, door {(doorOpened ? "opened" : "shut")}, touched [{touched}], sleep {sleepOffered}";
    }

    private static readonly (string kind, int code)[] Kinds =
    {
        ("door", B.Door), ("piston", B.Piston), ("ladder", B.Ladder), ("lava", B.Lava), ("water", B.Water),
        ("chest", B.Chest), ("crafting table", B.CraftingTable), ("furnace", B.Furnace), ("bed", B.Bed),
        ("tnt", B.Tnt), ("wood fence", B.WoodFence), ("ice", B.Ice),
    };

    // Within reach of the block's cell, as a hand placing it must be.
    private static readonly float[] Starts = { 1.53f, 1.6f, 1.65f };

    public static TheoryData<string, int, float> Cases()
    {
        var cases = new TheoryData<string, int, float>();
        foreach (var (kind, code) in Kinds)
            foreach (float x in Starts) cases.Add(kind, code, x);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_block_loaded_from_a_save_meets_the_player_as_one_placed_by_hand(string kind, int code, float startX)
    {
        var (placed, saved) = PlaceAndWalk(code, startX);
        var loaded = LoadAndWalk(saved);

        Assert.True(Alike(placed, loaded), $"{kind}: placed {placed}; loaded {loaded}");
        Expect(kind, placed);
    }

    /// <summary>What each kind does to a player walking into it, so both ways cannot be wrong alike.</summary>
    private static void Expect(string kind, Outcome o)
    {
        string why = $"{kind}: {o}";
        bool passed = o.furthestX > BlockX + Cell, stopped = o.furthestX < BlockedX + 0.05f;
        switch (kind)
        {
            case "door": Assert.True(o.doorOpened && passed, why); break;
            case "piston": Assert.True(o.peakY > StartY + 3, why); break;
            case "ladder": Assert.True(o.touched == "ladder" && passed, why); break;
            case "water": Assert.True(passed && o.health > 99, why); break;
            case "lava": Assert.True(o.health <= 100 - 18 && !passed, why); break;
            case "chest": Assert.True(o.touched == "chest" && stopped, why); break;
            case "crafting table": Assert.True(o.touched == "craftingTable" && stopped, why); break;
            case "furnace": Assert.True(o.touched == "furnace" && stopped, why); break;
            case "bed": Assert.True(o.touched == "bed" && o.sleepOffered && stopped, why); break;
            // A fence post is narrower than a cell: the player stops at its own face.
            case "wood fence": Assert.True(o.furthestX < BlockX - 0.25f - 0.45f + 0.05f && o.furthestX > BlockedX, why); break;
            default: Assert.True(stopped && !o.doorOpened && o.touched == "", why); break;
        }
    }

    private static bool Alike(Outcome a, Outcome b) =>
        MathF.Abs(a.furthestX - b.furthestX) < 0.1f && MathF.Abs(a.peakY - b.peakY) < 0.2f
        && MathF.Abs(a.health - b.health) < 4.5f && a.doorOpened == b.doorOpened && a.touched == b.touched
        && a.sleepOffered == b.sleepOffered;

    private static PreferenceStore Store(string saveData, float startX, params string[] chests) =>
        SavedGame(saveData, savePlayer: SaveText.Float(startX) + "|" + SaveText.Float(StartY), chests: chests);

    /// <summary>Past the loading cover, which takes every press for its first second.</summary>
    private static GameFixture Start(PreferenceStore prefs)
    {
        var f = Continue(prefs);
        f.Health(100);
        f.Seconds(1.05f);
        return f;
    }

    private static (Outcome, PreferenceStore saved) PlaceAndWalk(int code, float startX)
    {
        var f = Start(Store(Floor(), startX));
        var inv = f.player.GetComponent<Game.Inventory>()!;
        inv.slots.Set(0, new Slot(B.ItemNames[code], 1));
        Controller.globalInvSelect = 0;
        f.RightClickWorld(new Vector2(BlockX, BlockY));
        Assert.Single(f.controller.blocksCreated!.children, o => o.name == B.CloneName(code));

        f.controller.SaveGame();
        string saveData = f.prefs.GetString("saveData");
        string chest = f.prefs.GetString(Controller.ChestKeyPrefix + "0", "");
        var saved = chest == "" ? Store(saveData, startX) : Store(saveData, startX, chest);
        return (Walk(f), saved);
    }

    private static Outcome LoadAndWalk(PreferenceStore saved)
    {
        var f = Start(saved);
        // The frame the other run spent on its click.
        f.Frames(1);
        return Walk(f);
    }

    private static Outcome Walk(GameFixture f)
    {
        var player = f.player.GetComponent<Player>()!;
        var door = f.controller.blocksCreated!.children.Select(o => o.GetComponent<Door>()).FirstOrDefault(d => d != null);
        float furthest = float.MinValue, peak = float.MinValue;
        bool opened = false, sleep = false;
        var touched = new SortedSet<string>();
        f.Frames(1, () => InputState.KeyDown(Key.Right));
        for (int i = 0; i < WalkFrames; i++)
        {
            f.Frames(1);
            var p = f.player.position;
            furthest = MathF.Max(furthest, p.X);
            peak = MathF.Max(peak, p.Y);
            opened |= door?.openned == true;
            sleep |= f.controller.hud.sleepButton?.activeSelf == true;
            foreach (var o in new[] { player.chestCol, player.craftingCol, player.furnaceCol, player.bedCol, player.ladderCol })
                if (o != null) touched.Add(o.name.Replace(B.CloneSuffix, ""));
        }
        return new Outcome(furthest, peak, player.health, opened, string.Join(",", touched), sleep);
    }
}

internal static class FixtureHealth
{
    /// <summary>Full health, so a hurt shows and nothing ends the game in the middle of a walk.</summary>
    public static void Health(this GameFixture f, float health) => f.player.GetComponent<Player>()!.health = health;
}
