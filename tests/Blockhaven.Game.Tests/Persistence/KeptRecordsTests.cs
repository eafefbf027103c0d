/*
 * Applies random edits to a running world and checks that the save text joined from kept record
 * texts equals the one built from scratch. Apply turns one generated tuple into a change of the
 * world and serves both tests. The first test compares the two kinds of save after every edit
 * through SameSave. The second works on a SaveRecords table directly: it captures the blocks,
 * edits the world, and only then writes the captured texts. The culture is shared state that the
 * edits change, so the samples run on one thread and each run puts it back.
 */
using System.Numerics;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Runtime;
using CsCheck;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Persistence;

/// <summary>The save joins record texts kept up to date as the world changes; they must be what a full pass writes.</summary>
public class KeptRecordsTests
{
    private const float Cell = 1.6f;

    /// <summary>
    /// The order matters: the second test folds every value onto those before Load, so an edit
    /// placed ahead of Load also runs between its capture and its write.
    /// </summary>
    private enum Edit { Mine, Place, Tnt, Grow, Push, Bed, Passable, Load, Wait, Clear, Culture }

    private static readonly int[] Placed = { B.Dirt, B.Stone, B.Grass, B.Wood, B.Wheat, B.Carrot, B.Melon, B.Chest, B.Bed, B.Mushroom2Block, B.Leaves, B.Water };

    /// <summary>
    /// The first number is never negative, so its remainder is a valid index, and its lowest bit
    /// picks between two variants of an edit. The other two are cell offsets from the player.
    /// </summary>
    private static readonly Gen<(Edit edit, int a, int b, int c)> GenEdit =
        Gen.Select(Gen.Enum<Edit>(), Gen.Int[0, 1 << 20], Gen.Int[-12, 12], Gen.Int[-6, 8]);

    [Fact]
    public void The_kept_save_text_is_the_text_a_full_pass_writes_after_any_edits()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        GenEdit.Array[6, 14].Sample(edits =>
        {
            // An earlier sample may have ended on the comma culture, so each one starts again from
            // the test's own.
            System.Globalization.CultureInfo.CurrentCulture = culture;
            var f = new GameFixture();
            f.Frames(2);
            // A world out of step from the first edit on: the first save after start-up may find stale texts.
            SameSave(f, "after start-up");
            for (int i = 0; i < edits.Length; i++)
            {
                Apply(f, edits[i]);
                f.Frames(1);
                SameSave(f, $"after edit {i} {edits[i]}");
            }
        }, iter: 16, threads: 1);
        System.Globalization.CultureInfo.CurrentCulture = culture;
    }

    // Numbers written with a decimal comma, as a player's own culture may.
    private static readonly System.Globalization.CultureInfo Comma = MakeComma();

    private static System.Globalization.CultureInfo MakeComma()
    {
        // The invariant culture is read-only, while its clone can be changed. The group separator
        // moves to a point so that it does not clash with the decimal comma: 1.6 is written as
        // 1,6.
        var c = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    [Fact]
    public void Texts_written_off_the_main_thread_are_taken_only_for_blocks_unchanged_since_they_were_read()
    {
        GenEdit.Array[1, 6].Sample(edits =>
        {
            var f = new GameFixture();
            f.Frames(2);
            var c = f.controller;
            SaveRecords? table = null;
            SaveRecords.For(ref table, c.blocksCreated!);
            // Capture reads the blocks before the edits and Write runs after them, which
            // reproduces a slow background write without a second thread.
            var unwritten = table!.Capture()!;
            // Load has the value 7, so Wait (8) becomes Place (1) and Culture (10) becomes Grow
            // (3). Loading, waiting and changes of culture therefore never run here.
            foreach (var e in edits) Apply(f, e with { edit = (Edit)((int)e.edit % (int)Edit.Load) });
            unwritten.Write();
            table.Refresh(int.MaxValue);
            string kept = string.Join('/', table.Current());
            table.Detach();
            c.SaveGame(fromScratch: true);
            Assert.Equal(f.prefs.GetString("saveData"), kept);
        }, iter: 8, threads: 1);
    }

    private static void Apply(GameFixture f, (Edit edit, int a, int b, int c) e)
    {
        var c = f.controller;
        // Destroyed objects are left out so that an edit picks a block that still stands.
        var world = c.blocksCreated!.children.Where(o => !o.destroyed).ToList();
        // Rounding to whole cells keeps placed blocks on the grid. With the player at 3.3 and an
        // offset of 2, 3.3 / 1.6 rounds to 2, and (2 + 2) * 1.6 gives 6.4.
        var px = MathF.Round(f.player.position.X / Cell);
        var py = MathF.Round(f.player.position.Y / Cell);
        var at = new Vector2((px + e.b) * Cell, (py + e.c) * Cell);
        switch (e.edit)
        {
            // The guard prevents a remainder by zero; with no blocks left, the edit matches no
            // case and does nothing.
            case Edit.Mine when world.Count > 0:
                GameObject.Destroy(world[e.a % world.Count]);
                break;
            case Edit.Place:
                f.Put(Placed[e.a % Placed.Length], at.X, at.Y);
                break;
            case Edit.Tnt:
                f.Put(B.Tnt, at.X, at.Y);
                // Running past the fuse puts the explosion inside this edit, before the saves are
                // compared.
                f.Seconds(Tnt.Fuse + 0.3f);
                break;
            case Edit.Grow:
                var crops = world.Select(o => o.GetComponent<GrowItem>()).OfType<GrowItem>().Where(g => !g.grow).ToList();
                // An even number reuses a crop that is still growing, if there is one. Otherwise
                // new wheat is planted and saved first, so that a text saying it is growing exists
                // before it ripens.
                var crop = crops.Count > 0 && (e.a & 1) == 0 ? crops[e.a % crops.Count] : Settled(f, B.Wheat, at).GetComponent<GrowItem>()!;
                crop.GrowFinish();
                break;
            case Edit.Push when world.Count > 0:
                // A push by a cell, as something shoving blocks along would.
                var moved = world[e.a % world.Count];
                moved.position += (e.a & 1) == 0 ? new Vector3(Cell, 0, 0) : new Vector3(0, Cell, 0);
                break;
            case Edit.Bed:
                var bed = Settled(f, B.Bed, at);
                var s = bed.localScale;
                // Only the sign of the X scale carries the facing, so the size is kept by taking
                // the absolute value first.
                bed.localScale = new Vector3(((e.a & 1) == 0 ? -1 : 1) * MathF.Abs(s.X), s.Y, s.Z);
                break;
            case Edit.Passable:
                var trunks = world.Where(o => B.Form(B.KindOf(o)) == RecordForm.PassableFlag).ToList();
                var trunk = trunks.Count > 0 && (e.a & 1) == 0 ? trunks[e.a % trunks.Count] : Settled(f, B.Wood, at);
                var box = trunk.GetComponent<Collider>()!;
                // Only the collider changes and the block stays where it is, so the kept text must
                // follow a change that moves, adds or removes nothing.
                box.isTrigger = !box.isTrigger;
                break;
            case Edit.Load:
                c.SaveGame();
                c.LoadGame();
                break;
            case Edit.Wait:
                // This waits 1 to 90 frames: 100 gives 1 + 10 = 11.
                f.Frames(1 + e.a % 90);
                if (e.b > 0 && world.Count > 0)
                {
                    // A run made again in play, into its own characters, a frame later.
                    GameObject.Destroy(world[e.a % world.Count]);
                    f.Frames(2);
                }
                break;
            case Edit.Clear when world.Count > 0:
                // A stretch of the folder gone at once, as a wide blast or a fall of leaves would: whole runs empty.
                int from = e.a % world.Count;
                // The offset runs from -12 to 12, so 180 to 420 blocks go, or fewer when the list
                // ends first.
                foreach (var o in world.Skip(from).Take(300 + e.b * 10)) GameObject.Destroy(o);
                break;
            case Edit.Culture:
                System.Globalization.CultureInfo.CurrentCulture = ReferenceEquals(System.Globalization.CultureInfo.CurrentCulture, Comma)
                    ? System.Globalization.CultureInfo.InvariantCulture : Comma;
                break;
        }
    }

    // A block placed and saved, so its record text is already made when it changes.
    private static GameObject Settled(GameFixture f, int code, Vector2 at)
    {
        var o = f.Put(code, at.X, at.Y);
        f.Frames(1);
        f.controller.SaveGame();
        return o;
    }

    /// <summary>
    /// Both saves write into the same store, so the first text must be taken before the second save
    /// replaces it. No frame runs between them, which leaves the world and the clock equal for
    /// both. The whole store is compared, not just the world's text.
    /// </summary>
    private static void SameSave(GameFixture f, string when)
    {
        var c = f.controller;
        c.SaveGame(fromScratch: true);
        string full = f.prefs.Serialize();
        c.SaveGame();
        string kept = f.prefs.Serialize();
        Assert.True(full == kept, $"{when}: the kept text differs from the full pass");
    }
}
