using System.Text.Json;

namespace Blockhaven.EndToEnd.Tests;

public sealed class HeadlessTests
{
    public static TheoryData<string?, string[], int> Runs => new()
    {
        // script, extra options, frames run
        { null, ["--frames", "7"], 7 },
        { "wait 5\npress DemoButton\nwait 5\nquit\n", [], 11 },
        { "# a comment\n\nclick 640 110   # the button\nquit\n", ["--frames", "100"], 1 },
        { "wait 3\nkey down Right\nwait 1\nkey up Right\n", ["--frames", "10"], 10 },
        { "wait 5\npress DemoButton\nwait 5\nquit\n", ["--platform", "android"], 11 },
        { "touch down 1 100 100\nwait 2\ntouch move 1 120 100\ntouch up 1 120 100\nclick-world 0 0\nright-click-world 0 0\nwait 1\nscreenshot x.png\nquit\n", [], 4 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_headless_run_stops_where_it_should_and_dumps_its_state(string? script, string[] extra, int frames)
    {
        using var tmp = new TempFolder();
        string dump = tmp.File("out/state.json");
        var args = new List<string> { "--headless", "--scene", "Demo", "--seed", "42", "--prefs", tmp.Prefs, "--dump-state", dump };
        if (script != null) args.AddRange(["--script", tmp.Write("s.txt", script)]);
        args.AddRange(extra);

        var r = GameProcess.Run(args);

        Assert.True(r.exitCode == 0, r.stderr);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Demo", state.RootElement.GetProperty("scene").GetString());
        Assert.Equal(frames, state.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_screenshot_line_is_skipped_with_a_note_when_headless()
    {
        using var tmp = new TempFolder();
        var r = GameProcess.Run(["--headless", "--scene", "Demo", "--prefs", tmp.Prefs, "--script", tmp.Write("s.txt", "screenshot a.png\nquit\n")]);

        Assert.Equal(0, r.exitCode);
        Assert.Contains("line 1", r.stderr);
        Assert.False(File.Exists(tmp.File("a.png")));
    }
}
