/*
 * Checks the library that keeps worlds as files in one folder: naming, order, deletion, shared
 * settings, taking over an older single store, and turning seed text into a number. Tests work on
 * real files under a temporary root, with the worlds in a subfolder so that an older store can lie
 * beside it. Only one library may hold the folder at a time, so a test that opens a second one for
 * real disposes the first before it.
 */
using Blockhaven.Game.Worlds;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Game.Tests.Worlds;

public sealed class WorldLibraryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "blockhaven-worlds-" + Guid.NewGuid().ToString("N"));
    private string Folder => Path.Combine(_root, "worlds");
    private long _tick = 1000;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private WorldLibrary Library(string? legacy = null)
    {
        var lib = new WorldLibrary(Folder, legacy, TextWriter.Null);
        // Each reading of the clock moves it on by 10,000,000 ticks of 100 ns, which is one
        // second. No two stamps are equal, so newest-first order never rests on a tie or on the
        // speed of the machine.
        lib.SetClock(() => new DateTime(_tick += 10_000_000, DateTimeKind.Utc));
        return lib;
    }

    [Fact]
    public void Worlds_are_listed_newest_first_with_unique_names_and_a_delete_takes_only_its_own_files()
    {
        using var lib = Library();
        var a = lib.Create("Alpha", 1, WorldSize.Normal, WorldMode.SeedRules);
        // The name is shown as typed, but the file name made from it is only "beta", so path
        // characters in a name cannot lead out of the folder.
        var b = lib.Create("../Beta/..", 2, WorldSize.Normal, WorldMode.KeepTheWorld);
        var c = lib.Create("Gamma", 3, WorldSize.Normal, WorldMode.SeedRules);
        Assert.Equal(new[] { "Gamma", "../Beta/..", "Alpha" }, lib.List().Select(w => w.name));
        Assert.Equal("beta", b.file);
        Assert.Equal("World 1", lib.DefaultName());
        // Names are compared without regard to case, and a name of blanks is refused. Create and
        // Rename throw on the same clash that NameProblem reports.
        Assert.NotNull(lib.NameProblem("alpha"));
        Assert.NotNull(lib.NameProblem("   "));
        Assert.Throws<ArgumentException>(() => lib.Create("ALPHA", 4, WorldSize.Normal, WorldMode.SeedRules));
        Assert.Throws<ArgumentException>(() => lib.Rename(c, "Alpha"));

        // Writing to the oldest world's store brings it to the top of the list.
        using (var store = lib.Open(a)) { store.SetString("saveData", "1|0|0"); store.Flush(); }
        Assert.Equal("Alpha", lib.List()[0].name);
        lib.Rename(a, "Apple");
        Assert.Equal(new[] { "Apple", "Gamma", "../Beta/.." }, lib.List().Select(w => w.name));
        Assert.Equal(WorldMode.KeepTheWorld, lib.Find("../beta/..")!.mode);

        var before = Directory.GetFiles(Folder).Select(Path.GetFileName).ToHashSet();
        lib.Delete(lib.Find("Apple")!);
        var after = Directory.GetFiles(Folder).Select(Path.GetFileName).ToHashSet();
        // The world is called Apple by now, yet its files still start with "alpha.": a rename
        // changes the shown name and not the files. This check would pass if nothing were deleted,
        // so the next one makes sure that all of them are gone.
        Assert.All(before.Except(after), f => Assert.StartsWith("alpha.", f));
        Assert.DoesNotContain(after, f => f!.StartsWith("alpha.", StringComparison.Ordinal));
        Assert.Contains(WorldLibrary.SettingsFile, after);
        Assert.Equal(new[] { "Gamma", "../Beta/.." }, lib.List().Select(w => w.name));
        Assert.Equal("World 1", lib.DefaultName());
    }

    [Fact]
    public void An_old_single_store_becomes_World_1_byte_for_byte_once_and_its_settings_are_shared()
    {
        Directory.CreateDirectory(_root);
        string legacy = Path.Combine(_root, "prefs.json");
        var old = new PreferenceStore(legacy);
        old.SetString("saveData", "3|1.6|0/0|0|0");
        old.SetInt("day", 4);
        old.SetInt("globalScore", 77);
        old.SetInt(GameSettings.VolumeKey, 35);
        old.SetString(KeyBindings.PrefKey, "Jump=Space");
        old.Flush();
        byte[] bytes = File.ReadAllBytes(legacy);

        using (var lib = Library(legacy))
        {
            var first = Assert.Single(lib.List());
            Assert.Equal(("World 1", 4, 77), (first.name, first.day, first.score));
            Assert.Equal(bytes, File.ReadAllBytes(lib.StorePath(first)));
            // The old store is copied, not moved: both files hold the same bytes afterwards.
            Assert.Equal(bytes, File.ReadAllBytes(legacy));
            Assert.Equal(35, lib.settings.GetInt(GameSettings.VolumeKey));
            Assert.Equal(first, lib.LastPlayed());
            lib.Delete(first);
        }
        // The old store still exists and the list is empty, so this shows that the takeover
        // happens once; otherwise a deleted world would come back at the next start.
        using (var again = Library(legacy))
            Assert.Empty(again.List());
    }

    [Fact]
    public void Settings_are_one_for_every_world_and_outlive_a_deleted_world()
    {
        using var lib = Library();
        var a = lib.Create("A", 1, WorldSize.Normal, WorldMode.SeedRules);
        var b = lib.Create("B", 2, WorldSize.Normal, WorldMode.SeedRules);
        using (var store = lib.Open(a))
        {
            store.SetInt(GameSettings.VolumeKey, 40);
            store.SetInt("globalSkin", 1);
            store.SetInt("day", 9);
            store.Flush();
        }
        // The volume was set through the world's store but is kept in the shared settings, so
        // deleting the world cannot take it along.
        Assert.DoesNotContain(GameSettings.VolumeKey, File.ReadAllText(lib.StorePath(a)));
        lib.Delete(a);
        using var other = lib.Open(b);
        // Volume and skin come from the shared settings, while the day belongs to world A, so B
        // reads the default 0.
        Assert.Equal((40, 1, 0), (other.GetInt(GameSettings.VolumeKey), other.GetInt("globalSkin"), other.GetInt("day")));
        // A second game is kept out of the worlds while one runs; the settings file itself holds the value.
        Assert.Throws<StoreInUseException>(() => new WorldLibrary(Folder, null, TextWriter.Null));
        Assert.Equal(40, new PreferenceStore(Path.Combine(Folder, WorldLibrary.SettingsFile)).GetInt(GameSettings.VolumeKey));
    }

    /// <summary>
    /// A null seed means that the text gives none and the fallback's 123 is used. The last case
    /// pins the hash to a fixed number: if it changed, the same text would make a different world.
    /// string.GetHashCode would not do, as it varies between runs.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("  42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("hello there", 2072004409)]
    public void A_seed_text_is_a_number_or_a_stable_hash(string text, int? seed)
    {
        Assert.Equal(seed ?? 123, WorldLibrary.SeedOf(text, () => 123));
    }
}
