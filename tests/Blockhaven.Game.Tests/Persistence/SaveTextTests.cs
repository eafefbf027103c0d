/*
 * Checks the number and world formatting behind a save against plain .NET formatting, and checks
 * that a large world survives saving and loading. ReferenceWorldText rebuilds the world text the
 * simple way, and SaveGame must give the same string under several cultures. Two tests aim at
 * number texts that are kept for reuse: one changes the culture between rounds on one thread, the
 * other formats on several threads at once. FullWorld fills a store with a world of almost 35,000
 * blocks for the round trip and for the garbage collector test.
 */
using System.Globalization;
using System.Text;
using Blockhaven.Game.Control;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Persistence;

public class SaveTextTests
{
    /// <summary>The world text as it was first written: one string per number, joined record by record.</summary>
    private static string ReferenceWorldText(GameObject world)
    {
        // G7 under the current culture is the rule that SaveText has to reproduce, sign and
        // decimal mark included.
        string F(float v) => v.ToString("G7", CultureInfo.CurrentCulture);
        var data = new StringBuilder();
        foreach (var o in world.children.ToArray())
        {
            // The slash goes before every record but the first, so an empty world gives an empty
            // text and nothing trails at the end.
            if (data.Length > 0) data.Append('/');
            int code = BlockCatalogue.CodeOf(o.name);
            data.Append(code.ToString(CultureInfo.CurrentCulture)).Append('|').Append(F(o.position.X)).Append('|').Append(F(o.position.Y));
            // Negative codes, such as the chicken's, get no fourth field. For the others the
            // block's form decides: a missing collider or grow component counts as "0", and a form
            // not listed adds nothing.
            string? fourth = code < 0 ? null : BlockCatalogue.Form(code) switch
            {
                RecordForm.PassableFlag => o.GetComponent<Collider>() is { isTrigger: true } ? "1" : "0",
                RecordForm.GrownFlag => o.GetComponent<GrowItem>() is { grow: true } ? "1" : "0",
                RecordForm.Facing => F(o.localScale.X),
                _ => null,
            };
            if (fourth != null) data.Append('|').Append(fourth);
        }
        return data.ToString();
    }

    /// <summary>
    /// The cultures differ in decimal mark, and the empty name is the invariant culture.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("")]
    public void The_world_text_matches_the_first_formatter_on_a_mixed_world(string culture)
    {
        WithCulture(culture, () =>
        {
            // The starting world has trunks, crops, a chest and chickens; the rest covers odd positions and every fourth field.
            var f = new GameFixture();
            f.Seconds(0.3f);
            // These positions strain the rounding: 40.000004 needs more than seven digits and is
            // written as 40, while 1e-9 and -0.0000012 go into exponent form.
            var bed = Place(f, BlockCatalogue.Bed, -3.2f, 40.000004f);
            bed.localScale = new System.Numerics.Vector3(-1, 1, 1);
            Place(f, BlockCatalogue.Wood, 123.456789f, -0.0000012f).GetComponent<Collider>()!.isTrigger = true;
            Place(f, BlockCatalogue.Wheat, -148.8f, 1e-9f).GetComponent<GrowItem>()!.grow = true;
            Place(f, BlockCatalogue.Mushroom2Block, 0.1f + 0.2f, -149.6f);
            f.Frames(1);
            f.controller.SaveGame();
            Assert.Equal(ReferenceWorldText(f.controller.blocksCreated!), f.prefs.GetString("saveData"));
            return 0;
        });
    }

    /// <summary>A writable culture with its own marks: the sign and separator strings are replaced, as a user setting would.</summary>
    private static CultureInfo Edited(string decimalMark, string minus)
    {
        // A culture made with new can be edited, while those from GetCultureInfo are read-only.
        // Turning the user override off keeps the machine's own number settings out of the test.
        var c = new CultureInfo("en-US", useUserOverride: false);
        c.NumberFormat.NumberDecimalSeparator = decimalMark;
        c.NumberFormat.NegativeSign = minus;
        return c;
    }

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "en-US")]
    [InlineData("", "fr-FR")]
    [InlineData("en-US", "edited")]
    [InlineData("edited", "edited again")]
    public void Numbers_follow_the_culture_in_use_when_it_changes_between_saves(string first, string second)
    {
        // The same values in both: a kept text must never outlive the format it was made under.
        float[] values = { -148.8f, 1.6f, 0.1f + 0.2f, -0f, 1e-9f, 123456789f, float.NaN, float.NegativeInfinity };
        // One object serves both edited names. "edited again" changes its decimal mark in place,
        // so text kept by culture object alone would be stale although the reference is the same.
        var edited = Edited("_", "~");
        CultureInfo Culture(string name) => name switch
        {
            "edited" => edited,
            "edited again" => EditAgain(edited),
            _ => CultureInfo.GetCultureInfo(name),
        };
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Going back to the first name also checks the return trip. In the edited pair the
            // third round still has the comma, since the object stays changed; the expected text
            // is made from the culture as it then stands, so the comparison holds.
            foreach (string name in new[] { first, second, first })
            {
                var culture = Culture(name);
                CultureInfo.CurrentCulture = culture;
                var text = new StringBuilder();
                // The semicolon keeps neighbouring numbers apart, so a wrong split cannot pass as
                // a right text.
                foreach (float v in values) SaveText.AppendFloat(text.Append(';'), v);
                Assert.Equal(string.Concat(values.Select(v => ";" + v.ToString("G7", culture))), text.ToString());
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Texts_made_on_other_threads_under_other_cultures_never_reach_this_threads_save()
    {
        // The kept texts are shared by threads (a save's are made ahead on one of its own): each thread still writes
        // its own culture's text, whatever another made meanwhile.
        float[] values = { -148.8f, 1.6f, 0.1f + 0.2f, 96f, -0f };
        var cultures = new[] { "de-DE", "en-US", "fr-FR", "" }.Select(CultureInfo.GetCultureInfo).ToArray();
        // Mismatches are collected and asserted on the test's thread after the joins, because an
        // exception thrown inside a started thread would end the whole process.
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The list matters: a lazy query would make new threads each time it is walked, and Join
        // would then meet threads that were never started.
        var threads = cultures.Select(culture => new Thread(() =>
        {
            // The current culture belongs to the thread, so each one sets its own before
            // formatting.
            CultureInfo.CurrentCulture = culture;
            string expected = string.Concat(values.Select(v => ";" + v.ToString("G7", culture)));
            // Many rounds give the threads the chance to overlap and to meet one another's kept
            // texts.
            for (int round = 0; round < 200; round++)
            {
                var text = new StringBuilder();
                foreach (float v in values) SaveText.AppendFloat(text.Append(';'), v);
                if (text.ToString() != expected) wrong.Add($"{culture.Name}: {text} instead of {expected}");
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Empty(wrong);
    }

    // The same culture object, one mark changed in place.
    private static CultureInfo EditAgain(CultureInfo c)
    {
        c.NumberFormat.NumberDecimalSeparator = ",";
        return c;
    }

    [Fact]
    public void Save_load_save_is_byte_identical_in_a_full_world()
    {
        // A fresh folder for each run, because the comparison needs real files and copies the
        // first to a path that must not exist yet.
        string dir = Path.Combine(Path.GetTempPath(), "bh-savetext-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string first = Path.Combine(dir, "first.json"), second = Path.Combine(dir, "second.json");
            var prefs = new PreferenceStore(first);
            int blocks = FullWorld(prefs);
            // The square is 187 by 187 cells with one block in each, which makes 34,969.
            Assert.True(blocks > 34_000);

            var a = Continue(prefs);
            // Every record must have become a block; otherwise two saves could agree with each
            // other after losing the same ones.
            Assert.Equal(blocks, a.controller.blocksCreated!.childCount);
            AssertSaveLoadSaveIdentical(a, first, second);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_full_world_continued_is_in_the_collectors_old_generation_once_the_cover_has_gone()
    {
        var prefs = new PreferenceStore();
        FullWorld(prefs);
        var f = Continue(prefs);
        Assert.True(f.controller.loadingUI!.activeSelf);
        // Left in the middle generation, the whole world was moved by the first collection of it in play: a long frame.
        f.Frames(90);
        Assert.False(f.controller.loadingUI!.activeSelf);
        var blocks = f.controller.blocksCreated!.children;
        // The first, middle and last block stand for the whole world; 2 is the collector's oldest
        // generation.
        Assert.All(new[] { blocks[0], blocks[blocks.Count / 2], blocks[^1] }, b => Assert.Equal(2, GC.GetGeneration(b)));
    }

    /// <summary>The whole playable square: crops, trunks and leaves on grass over stone with ores, water beside lava, two chests.</summary>
    private static int FullWorld(PreferenceStore prefs)
    {
        // The fixed seed gives the same sequence of blocks in each call on the same runtime.
        var rng = new Random(11);
        var data = new StringBuilder();
        int count = 0;
        void Add(int code, int x, int y, string? fourth = null)
        {
            if (data.Length > 0) data.Append('/');
            // Cells are 1.6 apart, and the numbers go through SaveText, so the store is written in
            // the current culture's format just as a save would write it.
            data.Append(SaveText.Int(code)).Append('|').Append(SaveText.Float(x * 1.6f)).Append('|').Append(SaveText.Float(y * 1.6f));
            if (fourth != null) data.Append('|').Append(fourth);
            count++;
        }
        // Stone is listed twice, so it comes up in two of seven draws on average.
        int[] mix = { BlockCatalogue.Stone, BlockCatalogue.Stone, BlockCatalogue.Dirt, BlockCatalogue.Coal, BlockCatalogue.Iron, BlockCatalogue.Gold, BlockCatalogue.Leaves };
        // Rows run from the top down and from left to right. A water cell also writes the lava to
        // its right and moves x on by one, so no cell is filled twice or left out.
        for (int y = 90; y >= -96; y--)
            for (int x = -93; x <= 93; x++)
            {
                if (y == 90)
                {
                    // The chests are tested first because 60 is also a multiple of 5 and would
                    // otherwise become wheat. Wheat's flag is the lowest bit of x, so grown and
                    // ungrown crops alternate: x = 5 gives 1 and x = 10 gives 0.
                    if (x is -60 or 60) Add(BlockCatalogue.Chest, x, y);
                    else if (x % 5 == 0) Add(BlockCatalogue.Wheat, x, y, (x & 1).ToString(CultureInfo.InvariantCulture));
                    else if (x % 7 == 0) Add(BlockCatalogue.Wood, x, y, "1");
                    else Add(BlockCatalogue.Tallgrass, x, y);
                }
                else if (y == 89) Add(BlockCatalogue.Grass, x, y);
                else if (x % 11 == 0 && x < 93) { Add(BlockCatalogue.Water, x, y); Add(BlockCatalogue.Lava, ++x, y); }
                else Add(mix[rng.Next(mix.Length)], x, y);
            }
        prefs.SetInt("globalLoaded", 1);
        prefs.SetInt("globalAutoSave", 0);
        prefs.SetInt("day", 2);
        prefs.SetFloat("time", 10.25f);
        prefs.SetFloat("playerHealth", 80);
        prefs.SetFloat("playerSide", 1);
        // The player starts two cells above the crop row, which is the top one at y = 90.
        prefs.SetString("savePlayer", SaveText.Float(0) + "|" + SaveText.Float(92 * 1.6f));
        prefs.SetString("saveData", data.ToString());
        prefs.SetString("saveInventory", EmptyInventory);
        // Only the first chest in record order, the one at x = -60, gets a text; the chest at x =
        // 60 has no key in the store.
        prefs.SetString(Controller.ChestKeyPrefix + "0", string.Concat(Enumerable.Repeat("stone|4|6/", Controller.SavedChestSlots)));
        prefs.Flush();
        return count;
    }
}
