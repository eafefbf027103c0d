/*
 * Runs the game with world options on its command line, then judges it by exit code, output text
 * and the files it leaves behind. Each test gets a temporary folder and points XDG_DATA_HOME into
 * it, so world stores land under data/blockhaven/worlds there and no test sees another's worlds.
 * Where a dump is asked for, its JSON is read after the process has ended.
 */
using System.Text.Json;

namespace Blockhaven.EndToEnd.Tests;

public sealed class WorldOptionTests
{
    private static Dictionary<string, string?> Data(TempFolder tmp) => new() { ["XDG_DATA_HOME"] = tmp.File("data") };

    [Theory]
    [InlineData("--prefs p.json --world A", "--prefs and --world cannot go together")]
    [InlineData("--world-size large", "need --world NAME")]
    [InlineData("--world A --world-mode forever", "--world-mode must be seed or keep")]
    public void World_options_used_wrongly_are_one_line_and_exit_2(string args, string message)
    {
        using var tmp = new TempFolder();
        // The split is on single spaces, so an inline case cannot hold an argument that itself
        // contains a space.
        var r = GameProcess.Run(["--headless", "--frames", "2", .. args.Split(' ')], Data(tmp), tmp.path);
        Assert.Equal(2, r.exitCode);
        Assert.Contains(message, r.stderr);
        // Trim drops the final line break, which would otherwise split off an empty second
        // element; a stack trace or usage text would still give more than one.
        Assert.Single(r.stderr.Trim().Split('\n'));
    }

    [Fact]
    public void World_opens_or_makes_a_world_by_name_that_is_saved_on_leaving_and_prefs_keeps_one_store()
    {
        using var tmp = new TempFolder();
        var env = Data(tmp);
        string dump = tmp.File("d.json");
        var r = GameProcess.Run(["--headless", "--scene", "Level", "--world", "Keeper", "--world-mode", "keep", "--seed", "11", "--frames", "90", "--dump-state", dump], env);
        Assert.True(r.exitCode == 0, r.stderr);
        string worlds = tmp.File("data/blockhaven/worlds");
        Assert.True(File.Exists(Path.Combine(worlds, "keeper.json")), "a new world is saved when it is left");
        using (var doc = JsonDocument.Parse(File.ReadAllText(dump)))
        {
            var w = doc.RootElement.GetProperty("world");
            // No size was passed, so "normal" is the default; the other three values come from the
            // command line.
            Assert.Equal(("Keeper", "normal", "keep", 11), (w.GetProperty("name").GetString(), w.GetProperty("size").GetString(), w.GetProperty("mode").GetString(), w.GetProperty("seed").GetInt32()));
        }

        // The lower-case name still meets the world made as "Keeper", whose store is keeper.json.
        // Asking for a size is then refused, since that world exists.
        r = GameProcess.Run(["--headless", "--world", "keeper", "--world-size", "large", "--frames", "2"], env);
        Assert.Equal(2, r.exitCode);
        Assert.Contains("is there already", r.stderr);

        // Runs in the same data folder with a prefs file instead of a world name; the single info
        // file afterwards shows that it added no world to the list.
        r = GameProcess.Run(["--headless", "--scene", "Level", "--prefs", tmp.Prefs, "--frames", "2"], env);
        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Single(Directory.GetFiles(worlds, "*.info.json"));
    }

    [Fact]
    public void World_size_large_makes_a_large_world_that_says_so_in_its_store_and_the_dump()
    {
        using var tmp = new TempFolder();
        string dump = tmp.File("d.json");
        var r = GameProcess.Run(["--headless", "--scene", "Level", "--world", "Big", "--world-size", "large", "--seed", "5", "--frames", "60", "--dump-state", dump], Data(tmp));
        Assert.True(r.exitCode == 0, r.stderr);
        using (var doc = JsonDocument.Parse(File.ReadAllText(dump)))
            Assert.Equal("large", doc.RootElement.GetProperty("world").GetProperty("size").GetString());
        string store = File.ReadAllText(tmp.File("data/blockhaven/worlds/big.json"));
        Assert.Contains("\"worldSize\"", store);
        Assert.Contains("\"large\"", store);
    }

    [Fact]
    public void A_server_opens_a_world_of_the_list_by_name_and_says_which_store_it_runs()
    {
        using var tmp = new TempFolder();
        // Port 0 by convention lets the system pick a free port, so runs side by side do not
        // compete for one.
        var r = GameProcess.Run(["--server", "--world", "Friends", "--port", "0", "--seed", "5", "--frames", "90"], Data(tmp));
        Assert.True(r.exitCode == 0, r.stderr);
        string store = tmp.File("data/blockhaven/worlds/friends.json");
        Assert.True(File.Exists(store), "the world is made and saved when the server stops");
        Assert.Contains($"world {store},", r.stdout);
    }
}
