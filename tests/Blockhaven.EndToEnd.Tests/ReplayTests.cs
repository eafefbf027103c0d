using System.Text.Json;

namespace Blockhaven.EndToEnd.Tests;

[Collection("X display")]
public sealed class ReplayTests(XDisplay display)
{
    private static readonly string[] Level = ["--scene", "Level", "--seed", "3"];

    private static GameProcess.Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var r = GameProcess.Run(args, env);
        Assert.True(r.exitCode == 0, r.stderr);
        return r;
    }

    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_state()
    {
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        Run(["--headless", .. Level, "--prefs", tmp.File("a.json"), "--script", tmp.Write("play.txt", Play.Script),
            "--record", rec, "--dump-state", tmp.File("played.json")]);

        // The recording alone states the seed, platform and scene.
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);

        string played = File.ReadAllText(tmp.File("played.json"));
        Assert.Equal(played, File.ReadAllText(tmp.File("replayed.json")));
        // The play did what it was written to, so the equality above means something.
        using var state = JsonDocument.Parse(played);
        Assert.Contains("GAME SAVED", state.RootElement.GetProperty("notifications").EnumerateArray().Select(n => n.GetString()));
        Assert.Equal("dirt", state.RootElement.GetProperty("inventory")[1].GetProperty("name").GetString());
        Assert.NotEqual(0, state.RootElement.GetProperty("player").GetProperty("x").GetDouble());
        Assert.Equal(File.ReadAllText(tmp.File("a.json")), File.ReadAllText(tmp.File("b.json")));
    }

    [SkippableFact]
    public void A_recorded_windowed_run_replays_headless_to_the_same_state()
    {
        display.Require();
        using var tmp = new TempFolder();
        string rec = tmp.File("rec.txt");
        Run([.. Level, "--prefs", tmp.File("a.json"), "--script", tmp.Write("play.txt", Play.Script),
            "--record", rec, "--dump-state", tmp.File("played.json")], new Dictionary<string, string?> { ["DISPLAY"] = display.name });

        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);

        Assert.Equal(File.ReadAllText(tmp.File("played.json")), File.ReadAllText(tmp.File("replayed.json")));
        // The window ran on its own clock, and the recording kept each of its steps.
        Assert.Contains(File.ReadLines(rec), l => l.StartsWith("step ", StringComparison.Ordinal) && l != "step 0.016666668");
    }

    [Fact]
    public void A_recording_starts_from_a_copy_of_the_preferences_and_replays_a_loaded_world()
    {
        using var tmp = new TempFolder();
        // A first run saves a world; the recorded second run starts from it.
        Run(["--headless", .. Level, "--prefs", tmp.File("a.json"), "--script", tmp.Write("play.txt", Play.Script)]);
        string rec = tmp.File("rec.txt");
        Run(["--headless", "--scene", "Menu", "--prefs", tmp.File("a.json"),
            "--script", tmp.Write("walk.txt", "wait 5\npress LoadButton\nwait 90\nkey down Right\nwait 40\nclick-world 1.6 6.4\nwait 20\nquit\n"),
            "--record", rec, "--dump-state", tmp.File("played.json")]);

        File.Copy(rec + ".prefs.json", tmp.File("b.json"));
        Run(["--headless", "--prefs", tmp.File("b.json"), "--script", rec, "--dump-state", tmp.File("replayed.json")]);

        string played = File.ReadAllText(tmp.File("played.json"));
        Assert.Equal(played, File.ReadAllText(tmp.File("replayed.json")));
        using var state = JsonDocument.Parse(played);
        Assert.True(state.RootElement.GetProperty("globalLoaded").GetBoolean());
    }
}
