/*
 * Gives the loader values outside their ranges and worlds that are too large, then checks both the
 * resulting game and the warning. ContinueCapturing is the usual path: it attaches a writer to the
 * store, continues the game for some frames and returns the fixture with the text written so far.
 * Tests of single values overwrite one key of a valid save, so anything reported comes from that
 * key. The remaining tests cover score near the integer limit, the size of the warning itself, and
 * limits on record count and text length.
 */
using System.Globalization;
using Blockhaven.Platform.Prefs;
using static Blockhaven.Game.Tests.Persistence.WorldBuilding;

namespace Blockhaven.Game.Tests.Persistence;

/// <summary>Loaded values stay inside their ranges, and a saved world cannot grow the game or its messages without bound.</summary>
public class LoaderBoundsTests
{
    /// <summary>
    /// The returned text is a snapshot: warnings written after these frames are not in it.
    /// </summary>
    private static (GameFixture f, string errors) ContinueCapturing(PreferenceStore prefs, int frames = 1)
    {
        var errors = new StringWriter();
        prefs.errors = errors;
        var f = Continue(prefs);
        f.Frames(frames);
        return (f, errors.ToString());
    }

    /// <summary>
    /// The value 24 is listed as bad because the clock's range ends just below it: midnight is 0.
    /// </summary>
    public static TheoryData<string, float> BadFloats => new()
    {
        { "time", float.NaN }, { "time", float.PositiveInfinity }, { "time", -1 }, { "time", 24 },
        { "playerHealth", float.PositiveInfinity }, { "playerHealth", float.NaN }, { "playerHealth", -5 }, { "playerHealth", 1e9f },
        { "playerSide", float.NaN }, { "playerSide", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(BadFloats))]
    public void A_float_out_of_range_counts_as_a_malformed_piece_and_the_default_is_used(string key, float value)
    {
        var prefs = SavedGame("1|0|0");
        prefs.SetFloat(key, value);
        var (f, errors) = ContinueCapturing(prefs, frames: 120);

        // The outer check demands exactly one line and hands it on, so the key must be named in
        // that same line.
        Assert.Contains(key, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var player = f.player.GetComponent<Player>()!;
        // All three values are checked whichever key was damaged, since a bad one must not spread
        // into the others.
        Assert.True(float.IsFinite(Controller.time) && float.IsFinite(player.health) && float.IsFinite(f.player.localScale.X));
        if (key == "time")
            // The clock runs on from midnight instead of standing still.
            Assert.InRange(Controller.time, 0.001f, 1f);
        if (key == "playerHealth")
        {
            // Neither immortal nor dead on arrival: the full health of a new game.
            Assert.InRange(player.health, 90, 100);
            Assert.False(Controller.globalFinish);
        }
        // The facing is used as the X scale, and zero would flatten the player to nothing.
        if (key == "playerSide") Assert.NotEqual(0, f.player.localScale.X);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_day_out_of_range_starts_at_day_one(int day)
    {
        var prefs = SavedGame("1|0|0");
        prefs.SetInt("day", day);
        var (f, errors) = ContinueCapturing(prefs);
        Assert.Equal(1, Controller.dayCount);
        Assert.Equal("DAY 1", f.controller.dayCountText!.text);
        Assert.Contains("day", errors);
    }

    /// <summary>
    /// The last column is the value expected after loading. The largest integer is valid here,
    /// unlike for the day, and negative values become 0.
    /// </summary>
    public static TheoryData<string, int, int> StoredCounts => new()
    {
        { "globalScore", int.MaxValue, int.MaxValue }, { "globalScore", 0, 0 }, { "globalScore", -1, 0 }, { "globalScore", int.MinValue, 0 },
        { "globalCoins", int.MaxValue, int.MaxValue }, { "globalCoins", 0, 0 }, { "globalCoins", -7, 0 }, { "globalCoins", int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(StoredCounts))]
    public void Score_and_coins_are_held_to_their_range_and_saved_as_held(string key, int stored, int held)
    {
        var prefs = SavedGame("1|0|0");
        prefs.SetInt(key, stored);
        var (f, errors) = ContinueCapturing(prefs);
        Assert.Equal(held, key == "globalScore" ? Controller.globalScore : Controller.globalCoins);
        // A warning is due exactly when the value had to change, so the limits 0 and int.MaxValue
        // load silently.
        Assert.Equal(stored != held, errors.Contains(key));
        f.controller.SaveGame();
        // The corrected value is what gets saved, so the bad one does not come back at the next
        // load.
        Assert.Equal(held, f.prefs.GetInt(key));
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void The_menu_holds_the_coins_to_their_range_too(int stored)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalCoins", stored);
        // The game starts in the menu without a saved world, so the coins are read by a different
        // path from the one that continues a game.
        var f = new GameFixture(Controller.MenuSceneName, prefs);
        f.Frames(1);
        Assert.Equal(Math.Max(stored, 0), Controller.globalCoins);
    }

    /// <summary>
    /// The first row allows a gain of 60 to 79: from 100 below the limit to between 40 and 21 below
    /// it. From 60 below, even the smallest gain reaches the limit, where an unchecked sum would
    /// wrap to a negative score.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue - 40, int.MaxValue - 21)]
    [InlineData(int.MaxValue - 60, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_midnight_near_the_integer_limit_scores_up_to_the_limit_and_no_further(int score, int low, int high)
    {
        var prefs = SavedGame("1|0|0");
        prefs.SetInt("globalScore", score);
        var f = Continue(prefs);
        int day = Controller.dayCount;
        // Half a step before 24 means that the next tick of the clock passes midnight.
        Controller.time = 24 - Controller.ClockStep / 2;
        // The clock's own routine crosses midnight.
        f.Seconds(0.3f);
        Assert.Equal(day + 1, Controller.dayCount);
        Assert.InRange(Controller.globalScore, low, high);
        f.controller.SaveGame();
        Assert.InRange(f.prefs.GetInt("globalScore"), low, high);
    }

    [Fact]
    public void The_warning_escapes_control_characters_cuts_long_records_and_counts_what_it_left_out()
    {
        // The line break would let this record pose as a second message if it were printed raw. It
        // contains no "/", so it counts as a single piece.
        string forged = "x\u001b[31m\nblockhaven: all is well" + new string('y', 5000);
        string world = "1|0|0/" + forged + "/" + string.Join("/", Enumerable.Range(0, 500).Select(i => "zz" + i));
        var (_, errors) = ContinueCapturing(SavedGame(world));

        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain('\u001b', line);
        Assert.Contains("\\u001b[31m\\nblockhaven", line);
        Assert.Contains("more characters", line);
        // The forged record and the 500 that follow make 501 bad pieces; 8 are quoted and 493 are
        // only counted.
        Assert.Contains("and 493 more pieces", line);
        Assert.True(line.Length < 2000, $"{line.Length} characters");
    }

    [Fact]
    public void Records_beyond_what_the_square_holds_are_skipped()
    {
        // Rows of 200 give each record its own cell (record 200 is at x 0, y 1.6), so none is
        // dropped as a copy and only the last ten exceed the limit.
        var records = Enumerable.Range(0, Controller.MaxWorldRecords + 10)
            .Select(i => "1|" + (1.6f * (i % 200)).ToString(CultureInfo.CurrentCulture) + "|" + (1.6f * (i / 200)).ToString(CultureInfo.CurrentCulture));
        var (f, errors) = ContinueCapturing(SavedGame(string.Join("/", records)));
        Assert.Equal(Controller.MaxWorldRecords, f.controller.blocksCreated!.childCount);
        Assert.Contains("more than the", errors);
    }

    /// <summary>A large world's records are read on a thread of their own: in the player's culture, and reported in order.</summary>
    [Fact]
    public void A_world_read_beside_the_build_is_read_in_the_players_culture_and_reported_in_record_order()
    {
        // The German culture writes 1.6 as 1,6. Building the text and loading it both happen
        // inside this call, so a reading thread that used another culture would misread the
        // positions.
        var (f, errors) = WithCulture("de-DE", () =>
        {
            var records = Enumerable.Range(0, 6000)
                .Select(i => $"1|{(1.6f * (i % 200)).ToString(CultureInfo.CurrentCulture)}|{(-1.6f * (i / 200)).ToString(CultureInfo.CurrentCulture)}")
                .ToArray();
            records[10] = "zz";
            // Record 3003 has column 3003 % 200 = 3 and row 3003 / 200 = 15, which is where the
            // chest is expected at the end.
            records[3003] = records[3003].Replace("1|", "9|");
            // This copy has the same code and place as record 0, so it is skipped as a duplicate.
            records[4500] = records[0];
            records[5999] = "qq";
            return ContinueCapturing(SavedGame(string.Join("/", records), chests: "nosuch|1|1/"));
        });
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The chest's bad entry belongs between records 10 and 4500 because the chest itself is
        // record 3003. Each search gives -1 when its text is missing, which is ruled out before
        // the order is compared.
        int[] at = new[] { "record 10 ", "chestInventory0 entry 0", "record 4500 ", "record 5999 " }.Select(p => line.IndexOf(p, StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, line));
        Assert.Equal(at.Order(), at);
        // 6000 records, three of them skipped; the chest stands where its record put it.
        Assert.Equal(5997, f.controller.blocksCreated!.childCount);
        var chest = Assert.Single(Named(f, "chest(Clone)"));
        Assert.Equal(new System.Numerics.Vector3(1.6f * 3, -1.6f * 15, 0), chest.position);
    }

    [Fact]
    public void A_saved_world_beyond_the_limit_is_refused_in_one_line_and_a_new_world_starts()
    {
        // One character over the limit is enough. The text is nothing but separators, so reading
        // it piece by piece could not give the refusal expected here.
        var prefs = SavedGame(new string('/', Controller.MaxSaveDataLength + 1));
        var (f, errors) = ContinueCapturing(prefs);
        Assert.Contains("more than the", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.True(f.controller.blocksCreated!.childCount > 3000, "the starting world stays");
        Assert.True(Controller.MaxSaveDataLength >= 20 * 34_969 * 20, "room for twenty full worlds");
    }
}
