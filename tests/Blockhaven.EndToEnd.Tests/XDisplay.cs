using System.Diagnostics;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Blockhaven.EndToEnd.Tests;

/// <summary>
/// An X display for windowed runs: the one in DISPLAY, else a private Xvfb started for the test run.
/// Null (with the reason) when neither exists.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private Process? _xvfb;

    public XDisplay(IMessageSink diagnostics)
    {
        Start();
        // Said once for the run, so the reason shows at the console's usual verbosity, not only per skipped test.
        if (name == null) diagnostics.OnMessage(new DiagnosticMessage("windowed tests are skipped: no X display: " + reason));
    }

    private void Start()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) { name = current; return; }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { reason = "Xvfb is not installed and DISPLAY is not set"; return; }
        int n = FreeDisplayNumber(80);
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        _xvfb = Process.Start(info)!;
        _xvfb.BeginErrorReadLine();
        _xvfb.BeginOutputReadLine();
        // Xvfb is ready once its socket exists.
        string socket = $"/tmp/.X11-unix/X{n}";
        for (int i = 0; i < 200 && !File.Exists(socket) && !_xvfb.HasExited; i++) Thread.Sleep(50);
        if (_xvfb.HasExited || !File.Exists(socket)) { reason = "Xvfb did not start"; return; }
        name = $":{n}";
    }

    public string? name { get; private set; }
    public string? reason { get; private set; }

    /// <summary>Ends the calling test as skipped, with the reason, when there is no display to run it on.</summary>
    public void Require() => Skip.If(name == null, "no X display: " + reason);

    /// <summary>The display is the Xvfb started here, with its one 1280 x 720 screen.</summary>
    public bool isPrivate => _xvfb != null && name != null;

    /// <summary>A display number with no server: no socket and no lock file.</summary>
    public static int FreeDisplayNumber(int from)
    {
        for (int n = from; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }

    private static string? FindOnPath(string exe)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, exe);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null || _xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit();
        _xvfb.Dispose();
    }
}

[CollectionDefinition("X display")]
public sealed class XDisplayCollection : ICollectionFixture<XDisplay>;
