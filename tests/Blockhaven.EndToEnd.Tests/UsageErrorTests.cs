namespace Blockhaven.EndToEnd.Tests;

public sealed class UsageErrorTests
{
    public static TheoryData<string[], string?, string> Mistakes => new()
    {
        // options ({script} is replaced by the script file), script text, words the message must hold
        { ["--bogus"], null, "--bogus" },
        { ["--frames", "x"], null, "--frames" },
        { ["--frames", "0", "--headless"], null, "--frames" },
        { ["--seed", "many", "--headless", "--frames", "1"], null, "--seed" },
        { ["--platform", "windows"], null, "--platform" },
        { ["--headless"], null, "--frames" },
        { ["--headless", "--frames", "2", "--scene", "Nowhere"], null, "Nowhere" },
        { ["--scene", "Nowhere"], null, "Nowhere" },
        { ["--headless", "--frames", "2", "--screenshot", "a.png"], null, "--screenshot" },
        { ["--headless", "--script", "/no/such/script.txt"], null, "/no/such/script.txt" },
        { ["--headless", "--script", "{script}"], "wait 1\njump 3\n", "line 2" },
        { ["--headless", "--script", "{script}"], "key down F13\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "wait\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "click 10\nquit\n", "line 1" },
        { ["--headless", "--script", "{script}"], "wait 2\n", "quit" },
        { ["--headless", "--scene", "Demo", "--script", "{script}"], "wait 2\n\npress NoSuchButton\nquit\n", "line 3" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_gives_one_line_and_exit_code_2(string[] options, string? script, string expected)
    {
        using var tmp = new TempFolder();
        string? scriptFile = script != null ? tmp.Write("s.txt", script) : null;
        var args = options.Select(a => a == "{script}" ? scriptFile! : a).Append("--prefs").Append(tmp.Prefs);

        var r = GameProcess.Run(args);

        Assert.Equal(2, r.exitCode);
        string[] lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + r.stderr);
        Assert.Contains(expected, lines[0]);
        Assert.DoesNotContain("at Blockhaven", r.stderr);
        Assert.DoesNotContain("Exception", r.stderr);
    }

    [Fact]
    public void Help_lists_the_options_and_succeeds()
    {
        var r = GameProcess.Run(["--help"]);

        Assert.Equal(0, r.exitCode);
        foreach (string option in new[] { "--scene", "--prefs", "--seed", "--platform", "--headless", "--frames", "--script", "--screenshot", "--dump-state" })
            Assert.Contains(option, r.stdout);
    }
}
