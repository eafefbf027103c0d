using System.Text.Json;

namespace Blockhaven.EndToEnd.Tests;

/// <summary>The right button and Shift by script, through the headless executable, on the starting chest of seed 3.</summary>
public sealed class MouseScriptTests
{
    // Walk to the chest and open it; its second slot holds 30 grass. Reference pixels: chest slot 1 at (724, 199),
    // bar slots 1 and 2 at (409, 676) and (475, 676).
    internal const string OpenChest = """
        wait 70
        key down Right
        wait 12
        key up Right
        wait 20
        key down E
        wait 1
        key up E
        wait 5
        """;

    internal const string RightDrags = """
        mouse right-down 724 199
        wait 2
        mouse move 560 400
        wait 2
        mouse move 409 676
        wait 2
        mouse right-up 409 676
        wait 3
        mouse right-down 409 676
        wait 2
        mouse move 475 676
        wait 2
        mouse right-up 475 676
        wait 3
        right-click 409 676
        wait 3
        """;

    private const string ShiftClicks = """
        key down Shift
        wait 1
        click 475 676
        wait 3
        click 724 199
        wait 3
        key up Shift
        wait 2
        """;

    public static TheoryData<string, string[]> Runs => new()
    {
        // Half of 30 leaves the chest; half of that (rounded up) goes on; a right-click in place moves nothing.
        { RightDrags, ["grass 7", "grass 8"] },
        // Shift sends the 8 onto the chest's 15, then the chest's 23 back onto the first grass stack: nothing made or lost.
        { RightDrags + "\n" + ShiftClicks, ["grass 30", ""] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_right_button_and_Shift_by_script_halve_and_move_stacks(string moves, string[] bar)
    {
        using var tmp = new TempFolder();
        string dump = tmp.File("state.json");
        string script = tmp.Write("s.txt", OpenChest + "\n" + moves + "\nquit\n");

        var r = GameProcess.Run(["--headless", "--scene", "Level", "--seed", "3", "--prefs", tmp.Prefs, "--script", script, "--dump-state", dump]);

        Assert.True(r.exitCode == 0, r.stderr);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var root = state.RootElement;
        Assert.Contains("ChestInventory", root.GetProperty("activePanels").EnumerateArray().Select(e => e.GetString()));
        var slots = root.GetProperty("inventory").EnumerateArray()
            .Select(s => s.GetProperty("size").GetInt32() == 0 ? "" : s.GetProperty("name").GetString() + " " + s.GetProperty("size").GetInt32())
            .ToList();
        Assert.Equal(bar, slots.Take(bar.Length));
        Assert.All(slots.Skip(bar.Length), s => Assert.Equal("", s));
    }

    [Fact]
    public void F2_in_a_headless_run_says_there_is_no_picture_and_writes_none()
    {
        using var tmp = new TempFolder();
        string dump = tmp.File("state.json"), pictures = tmp.File("pictures");
        string script = tmp.Write("s.txt", "wait 70\nkey down F2\nwait 1\nkey up F2\nwait 3\nquit\n");

        var r = GameProcess.Run(["--headless", "--scene", "Level", "--seed", "3", "--prefs", tmp.Prefs, "--script", script, "--dump-state", dump],
            new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures });

        Assert.True(r.exitCode == 0, r.stderr);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        string[] notes = state.RootElement.GetProperty("notifications").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        Assert.Equal(new[] { "NO SCREENSHOT: A HEADLESS RUN DRAWS NOTHING" }, notes);
        Assert.False(Directory.Exists(pictures));
    }
}
