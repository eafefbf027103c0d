/*
 * Starts the game without --headless on a DISPLAY number that XDisplay reports as free, and
 * expects exit code 1 with one exact line on stderr.
 */
namespace Blockhaven.EndToEnd.Tests;

public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_window_is_refused_with_one_line()
    {
        using var tmp = new TempFolder();
        int unused = XDisplay.FreeDisplayNumber(987);

        var r = GameProcess.Run(["--scene", "Demo", "--frames", "3", "--prefs", tmp.Prefs], new Dictionary<string, string?> { ["DISPLAY"] = $":{unused}" });

        Assert.Equal(1, r.exitCode);
        Assert.Equal("blockhaven: no display found (set DISPLAY or run under Xvfb); cannot open the game window.", r.stderr.Trim());
    }
}
