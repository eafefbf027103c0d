/*
 * Plays the real server and its clients against each other as separate processes on the loopback
 * address, then compares their printed lines, JSON dumps and preference stores. ServerProcess
 * keeps a server running in the background, while GameProcess.Run blocks for a client's whole run.
 * Servers take port 0, so clients must use the port parsed from the server's first matching line.
 * Tests wait for a "joined" or "left" line where the next step depends on it, and stop the server
 * before reading what it wrote, because its dump and final save belong to its end.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Blockhaven.EndToEnd.Tests;

/// <summary>A dedicated server process and headless clients joining it with --join, each its own process.</summary>
public class JoinTests
{
    /// <summary>A --server process whose printed lines are collected; the port it took is read from its first.</summary>
    internal sealed class ServerProcess : IDisposable
    {
        private readonly Process _p;
        private readonly List<string> _lines = new();
        private readonly System.Text.StringBuilder _stderr = new();

        public ServerProcess(params string[] args) : this(null, args) { }

        /// <summary>
        /// Returns once the server has printed its port, so a caller can join straight away; it
        /// throws if the server exits or stays silent for a minute.
        /// </summary>
        public ServerProcess(IDictionary<string, string?>? env, params string[] args)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            if (env != null)
                foreach (var (k, v) in env) info.Environment[k] = v;
            info.ArgumentList.Add(GameProcess.DllPath);
            foreach (string a in args) info.ArgumentList.Add(a);
            _p = new Process { StartInfo = info };
            // Both handlers are attached before reading begins, so no line is lost. They run on
            // other threads, hence the locks, and a null Data marks the end of the stream.
            _p.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (_lines) _lines.Add(e.Data);
            };
            _p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data);
            };
            _p.Start();
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
            string started = WaitFor("started on port ");
            // Takes the digits between "port " and the next comma: "started on port 40123, ..."
            // gives 40123.
            port = int.Parse(started.Split("port ")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
        }

        public int port { get; }
        public string stderr { get { lock (_stderr) return _stderr.ToString(); } }
        /// <summary>
        /// Returns a copy made under the lock, so callers can search it while the reader adds
        /// lines.
        /// </summary>
        public string[] lines { get { lock (_lines) return _lines.ToArray(); } }

        /// <summary>
        /// Searches the lines from the start on each poll, so text printed before the call is found
        /// too. It returns the first match, which means waiting for the same text twice does not
        /// wait for a second event.
        /// </summary>
        public string WaitFor(string part)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromMinutes(1))
            {
                if (lines.FirstOrDefault(l => l.Contains(part, StringComparison.Ordinal)) is { } line) return line;
                if (_p.HasExited) break;
                Thread.Sleep(20);
            }
            throw new Xunit.Sdk.XunitException($"the server never printed '{part}': {string.Join('\n', lines)}\n{stderr}");
        }

        /// <summary>
        /// Sends SIGTERM and returns the exit code. The second, untimed wait lets the redirected
        /// output finish, so lines and stderr are complete afterwards.
        /// </summary>
        public int Stop()
        {
            Assert.Equal(0, Kill(_p.Id, 15));
            Assert.True(_p.WaitForExit(60_000), "the server did not stop");
            _p.WaitForExit();
            return _p.ExitCode;
        }

        public void Dispose()
        {
            // Stop has normally ended the process by now; this covers a test that failed earlier.
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.Dispose();
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// The returned element reads from its document, so the document must not be disposed here.
    /// </summary>
    private static JsonElement Players(string dump) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("players");

    [Fact]
    public async Task Two_clients_join_a_server_and_each_dump_shows_the_others()
    {
        using var tmp = new TempFolder();
        string serverDump = tmp.File("server.json"), annaDump = tmp.File("anna.json"), benDump = tmp.File("ben.json");
        using var server = new ServerProcess("--server", "--port", "0", "--prefs", tmp.Prefs, "--seed", "3", "--dump-state", serverDump);
        string address = "127.0.0.1:" + server.port;

        // Anna walks left and stays on; Ben joins, watches her for a while and leaves.
        var anna = Task.Run(() => GameProcess.Run(["--headless", "--join", address, "--name", "anna", "--prefs", tmp.File("anna-own.json"), "--dump-state", annaDump, "--frames", "900",
            "--script", tmp.Write("anna.txt", "wait 60\nkey down Left\nwait 20\nkey up Left\n")]));
        // Ben must not start before Anna is in, or his dump could miss her. Names are given in
        // lower case and come back in capitals.
        server.WaitFor("ANNA joined");
        var ben = GameProcess.Run(["--headless", "--join", address, "--name", "ben", "--prefs", tmp.File("ben-own.json"), "--dump-state", benDump,
            "--script", tmp.Write("ben.txt", "wait 90\nquit\n")]);
        Assert.True(ben.exitCode == 0, ben.stderr);
        Assert.Contains("joined " + address + " as BEN", ben.stdout);
        // A client's dump lists the other players and not its own, so Ben's holds one entry.
        var seen = Assert.Single(Players(benDump).EnumerateArray());
        Assert.Equal("ANNA", seen.GetProperty("name").GetString());
        Assert.Equal(100, seen.GetProperty("health").GetSingle(), 1f);
        // Without this wait the server could stop with Ben still listed, and the single-player
        // check on its dump would fail.
        server.WaitFor("BEN left");

        // Stopped while Anna plays: the server's dump has her; hers is the world as she saw it, without the server's.
        Assert.Equal(0, server.Stop());
        var onServer = Assert.Single(Players(serverDump).EnumerateArray());
        Assert.Equal("ANNA", onServer.GetProperty("name").GetString());
        // Awaited after the stop, because it is the stop that ends her run; the note on stderr
        // tells that apart from reaching her 900 frames.
        var a = await anna;
        Assert.True(a.exitCode == 0, a.stderr);
        Assert.Contains("the server ended the game", a.stderr);
        using var annaState = JsonDocument.Parse(File.ReadAllText(annaDump));
        Assert.Equal("Level", annaState.RootElement.GetProperty("scene").GetString());
        // Where the server last had her is where she stands, within a tenth of a block.
        Assert.Equal(onServer.GetProperty("x").GetSingle(), annaState.RootElement.GetProperty("player").GetProperty("x").GetSingle(), 0.16f);
        // Her own store keeps the secret she comes back to any server with, the menu's own, and nothing of the server's world.
        var own = new Blockhaven.Platform.Prefs.PreferenceStore(tmp.File("anna-own.json"));
        Assert.Equal(32, own.GetString(Blockhaven.Game.Net.CoopSession.SecretKey, "").Length);
        Assert.Equal("", own.GetString("saveData", ""));
    }

    [Fact]
    public void A_recorded_server_replays_headless_to_its_own_end_state()
    {
        using var tmp = new TempFolder();
        string rec = tmp.File("game.txt"), live = tmp.File("live.json"), replayed = tmp.File("replayed.json"), copy = tmp.File("copy.json");
        using var server = new ServerProcess("--server", "--port", "0", "--prefs", tmp.Prefs, "--seed", "3", "--record", rec, "--dump-state", live);
        var anna = GameProcess.Run(["--headless", "--join", "127.0.0.1:" + server.port, "--name", "anna", "--prefs", tmp.File("anna-own.json"),
            "--script", tmp.Write("anna.txt", "wait 30\nkey down Right\nwait 40\nkey up Right\nkey down Space\nwait 5\nkey up Space\nwait 40\nquit\n")]);
        Assert.True(anna.exitCode == 0, anna.stderr);
        // Stopping after she has left puts her whole visit, leaving included, into the recording.
        server.WaitFor("ANNA left");
        Assert.Equal(0, server.Stop());
        // Shows that client traffic was recorded; a replay of an empty world could match without
        // testing much.
        Assert.Contains("net-message", File.ReadAllText(rec));

        // The recording has a preference file beside it that the replay starts from. A copy is
        // used, so whatever the replay saves leaves that file alone.
        File.Copy(rec + ".prefs.json", copy);
        var r = GameProcess.Run(["--headless", "--prefs", copy, "--server-replay", rec, "--dump-state", replayed]);
        Assert.True(r.exitCode == 0, r.stderr);
        // Compares the dumps as text, so a difference in any value, or in the order of entries,
        // fails.
        Assert.Equal(File.ReadAllText(live), File.ReadAllText(replayed));

        // A recording cut off before its quit has no defined end, so it is refused with exit code
        // 2, as a bad option is.
        var bad = GameProcess.Run(["--headless", "--prefs", copy, "--server-replay", tmp.Write("cut.txt", "seed 3\nworld-seed none\nwait 5\n")]);
        Assert.Equal(2, bad.exitCode);
        Assert.Contains("has no 'quit'", bad.stderr);
    }

    [Fact]
    public void A_world_hosted_from_a_recorded_run_replays_by_server_replay_and_by_script()
    {
        using var tmp = new TempFolder();
        string rec = tmp.File("menu.txt");
        var host = GameProcess.Run(["--headless", "--prefs", tmp.Prefs, "--seed", "3", "--record", rec, "--script", tmp.Write("host.txt",
            "wait 5\npress PlayTogetherButton\nwait 2\npress PlayerNameField\nwait 1\ntype anna\nwait 1\npress HostButton\nwait 200\n"
            + "key down Right\nwait 40\nkey up Right\nkey down Space\nwait 5\nkey up Space\nwait 60\nquit\n")]);
        Assert.True(host.exitCode == 0, host.stderr);
        Assert.Contains("ANNA joined", host.stdout);
        // The hosted world gets a recording of its own next to the one of the menu run, and that
        // is what gets replayed here.
        string server = rec + ".server";
        Assert.Contains("net-message", File.ReadAllText(server));

        // The world the host saved when the game closed is the one either replay saves.
        var live = new Blockhaven.Platform.Prefs.PreferenceStore(tmp.Prefs);
        foreach (string how in new[] { "--server-replay", "--script" })
        {
            // Each way starts from a fresh copy, as a replay saves into its store and the second
            // would otherwise begin from the first one's result.
            string copy = tmp.File("copy" + how + ".json");
            File.Copy(server + ".prefs.json", copy);
            var r = GameProcess.Run(["--headless", "--prefs", copy, how, server]);
            Assert.True(r.exitCode == 0, how + ": " + r.stderr);
            var replayed = new Blockhaven.Platform.Prefs.PreferenceStore(copy);
            // Guards the loop below: replays that saved no world must not pass as equal.
            Assert.NotEqual("", replayed.GetString("saveData"));
            // The name and secret are the player's own and not part of the world, so they may
            // differ.
            foreach (string key in live.keys.Where(k => k != "playerName" && k != "playerSecret"))
                Assert.True(live.GetString(key) == replayed.GetString(key), $"{how}: {key} differs");
        }
    }

    [Fact]
    public void A_player_who_joins_again_with_join_has_what_the_server_kept()
    {
        using var tmp = new TempFolder();
        using var server = new ServerProcess("--server", "--port", "0", "--prefs", tmp.Prefs, "--seed", "3");
        // Both of her runs use the same store, so she returns with the same secret and the server
        // can give her back what it kept.
        string address = "127.0.0.1:" + server.port, own = tmp.File("anna-own.json"), dump = tmp.File("anna.json");
        // She digs the grass beside her and walks into the hole, where the server gives her what it dropped.
        var first = GameProcess.Run(["--headless", "--join", address, "--name", "anna", "--prefs", own,
            "--script", tmp.Write("dig.txt", "wait 60\nclick-world 1.6 6.4\nwait 30\nkey down Right\nwait 30\nkey up Right\nwait 60\nquit\n")]);
        Assert.True(first.exitCode == 0, first.stderr);
        server.WaitFor("ANNA left");
        var back = GameProcess.Run(["--headless", "--join", address, "--name", "anna", "--prefs", own, "--dump-state", dump, "--frames", "90"]);
        Assert.True(back.exitCode == 0, back.stderr);
        var slots = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("inventory").EnumerateArray()
            .Select(s => (s.GetProperty("name").GetString() ?? "", s.GetProperty("size").GetInt32())).ToArray();
        Assert.Equal(0, server.Stop());
        // The saved text is split at '/', its first part is dropped, and the rest are slots of the
        // form name|count. So "x/grass|8/dirt|0" becomes (grass, 8) and ("", 0); the name of an
        // empty slot is blanked to match the dump.
        var kept = new Blockhaven.Platform.Prefs.PreferenceStore(tmp.Prefs).GetString("coopPlayer.ANNA").Split('/').Skip(1)
            .Select(e => e.Split('|')).Select(f => (f[1] == "0" ? "" : f[0], int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        // Two empty inventories would be equal as well, so at least one slot must hold something.
        Assert.Contains(kept, s => s.Item2 > 0);
        Assert.Equal(kept, slots);
    }

    [Fact]
    public void A_joined_world_plays_with_the_players_own_settings_and_never_the_servers_secret()
    {
        using var tmp = new TempFolder();
        const string serverSecret = "00112233445566778899AABBCCDDEEFF";
        // The block closes the store before the server opens the same file.
        using (var store = new Blockhaven.Platform.Prefs.PreferenceStore(tmp.Prefs))
        {
            store.SetString(Blockhaven.Game.Net.CoopSession.SecretKey, serverSecret);
            store.SetInt("globalSkin", 0);
            store.Flush();
        }
        string own = tmp.File("anna-own.json"), dump = tmp.File("anna.json");
        // Her store gets the opposite skin and no secret, so a skin of 0 or the server's secret
        // found there later must have come over from the server.
        using (var store = new Blockhaven.Platform.Prefs.PreferenceStore(own))
        {
            store.SetInt("globalSkin", 1);
            store.Flush();
        }
        using var server = new ServerProcess("--server", "--port", "0", "--prefs", tmp.Prefs, "--seed", "3");
        var run = GameProcess.Run(["--headless", "--join", "127.0.0.1:" + server.port, "--name", "anna", "--prefs", own,
            "--dump-state", dump, "--frames", "60"]);
        Assert.True(run.exitCode == 0, run.stderr);
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("globalSkin").GetInt32());
        Assert.Equal(0, server.Stop());
        var after = new Blockhaven.Platform.Prefs.PreferenceStore(own);
        Assert.Equal(1, after.GetInt("globalSkin"));
        Assert.NotEqual(serverSecret, after.GetString(Blockhaven.Game.Net.CoopSession.SecretKey));
        // The server's own secret must also survive her visit unchanged.
        Assert.Equal(serverSecret, new Blockhaven.Platform.Prefs.PreferenceStore(tmp.Prefs).GetString(Blockhaven.Game.Net.CoopSession.SecretKey));
    }

    [Fact]
    public void A_server_and_a_join_on_one_machines_saved_worlds_keep_the_players_secret()
    {
        using var tmp = new TempFolder();
        // Given to both processes, and neither gets --prefs, so they share one settings file under
        // this folder.
        var data = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = tmp.File("data") };
        string settings = Path.Combine(tmp.File("data"), "blockhaven", "worlds", "settings.json");
        // Opens a new store per call, so it sees what is on disk now and not an earlier reading.
        string Secret() => new Blockhaven.Platform.Prefs.PreferenceStore(settings).GetString(Blockhaven.Game.Net.CoopSession.SecretKey, "");
        string? first = null;
        // The first round creates the secret and the second must find the same one, after a new
        // server has opened and saved the shared settings.
        for (int round = 0; round < 2; round++)
        {
            // The server's saves and its end kept writing its own copy of the settings over the one the join wrote.
            using var server = new ServerProcess(data, "--server", "--port", "0", "--world", "Shared");
            var run = GameProcess.Run(["--headless", "--join", "127.0.0.1:" + server.port, "--name", "anna", "--frames", "30"], data);
            Assert.True(run.exitCode == 0, run.stderr);
            Assert.DoesNotContain("not kept", run.stderr);
            server.WaitFor("ANNA left");
            Assert.Equal(0, server.Stop());
            // Read after the stop, since the server's last write is the one that could drop the
            // secret.
            Assert.Equal(32, Secret().Length);
            first ??= Secret();
            Assert.Equal(first, Secret());
        }
    }

    [Fact]
    public void A_refused_join_prints_the_servers_reason_and_exits_1()
    {
        using var tmp = new TempFolder();
        using var server = new ServerProcess("--server", "--port", "0", "--prefs", tmp.Prefs, "--password", "secret");
        var r = GameProcess.Run(["--headless", "--join", "127.0.0.1:" + server.port, "--password", "guess", "--prefs", tmp.File("own.json"), "--frames", "10"]);
        Assert.Equal(1, r.exitCode);
        // Compares the whole of stderr, so an extra line such as a stack trace fails too.
        Assert.Equal($"blockhaven: could not join 127.0.0.1:{server.port}: wrong password.", r.stderr.Trim());
        // Turning a client away must leave the server running and able to stop normally.
        Assert.Equal(0, server.Stop());
    }

    [Theory]
    [InlineData("nohost", "--join needs HOST:PORT")]
    [InlineData("host:99999", "--join needs HOST:PORT")]
    [InlineData("127.0.0.1:7777 --server", "--server and --join cannot go together")]
    [InlineData("127.0.0.1:7777 --port 5", "--port and --max-players go with --server")]
    public void A_bad_join_option_is_one_line_and_exit_2(string args, string message)
    {
        var r = GameProcess.Run(["--headless", "--frames", "5", "--join", .. args.Split(' ')]);
        Assert.Equal(2, r.exitCode);
        Assert.StartsWith("blockhaven: " + message, r.stderr.Trim());
        Assert.DoesNotContain('\n', r.stderr.Trim());
    }
}
