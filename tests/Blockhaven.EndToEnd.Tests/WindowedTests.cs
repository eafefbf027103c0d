using System.Text.Json;
using Xunit.Abstractions;

namespace Blockhaven.EndToEnd.Tests;

[Collection("X display")]
public sealed class WindowedTests(XDisplay display, ITestOutputHelper output)
{
    private Dictionary<string, string?> Env() => new() { ["DISPLAY"] = display.name };

    private bool NoDisplay()
    {
        if (display.name != null) return false;
        // CI installs Xvfb, so this only happens on a developer machine without it.
        output.WriteLine("not run: " + display.reason);
        return true;
    }

    [Fact]
    public void A_demo_run_writes_a_screenshot_of_the_scene()
    {
        if (NoDisplay()) return;
        using var tmp = new TempFolder();
        string shot = tmp.File("shots/out.png");

        var r = GameProcess.Run(["--scene", "Demo", "--frames", "30", "--screenshot", shot, "--prefs", tmp.Prefs], Env());

        Assert.True(r.exitCode == 0, r.stderr);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.width, png.height));
        // The demo's sky is the camera's background colour; its blocks bring many more colours.
        var sky = png[4, 4];
        Assert.InRange(sky.r, 88, 90);
        Assert.InRange(sky.g, 152, 154);
        Assert.InRange(sky.b, 229, 231);
        Assert.True(png.DistinctColours() > 10, $"only {png.DistinctColours()} colours");
    }

    [Fact]
    public void A_script_presses_the_button_and_takes_a_screenshot_midway()
    {
        if (NoDisplay()) return;
        using var tmp = new TempFolder();
        string shot = tmp.File("mid.png"), dump = tmp.File("state.json");
        string script = tmp.Write("s.txt", $"wait 2\npress DemoButton\nwait 2\nscreenshot {shot}\nquit\n");

        var r = GameProcess.Run(["--scene", "Demo", "--script", script, "--dump-state", dump, "--prefs", tmp.Prefs], Env());

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.True(PngImage.Load(shot).DistinctColours() > 10);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(5, state.RootElement.GetProperty("frame").GetInt32());
    }
}
