using System.Diagnostics;

namespace Blockhaven.EndToEnd.Tests;

/// <summary>Runs the real executable (Blockhaven.dll next to this test assembly) and collects its output.</summary>
public static class GameProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Blockhaven.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? workingDirectory = null)
    {
        string host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory != null) info.WorkingDirectory = workingDirectory;
        info.ArgumentList.Add(DllPath);
        foreach (string a in args) info.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A safety net against a hung game, not a measure of speed.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A temporary folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        path = Path.Combine(Path.GetTempPath(), "blockhaven-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }
    public string File(string name) => Path.Combine(path, name);
    public string Prefs => File("prefs.json");

    public string Write(string name, string text)
    {
        System.IO.File.WriteAllText(File(name), text);
        return File(name);
    }

    /// <summary>A saved game on seed 3 made continued from the menu, its clock at 3, so ending a run on it saves it again.</summary>
    public void WriteContinuedSave()
    {
        var r = GameProcess.Run(["--headless", "--scene", "Level", "--seed", "3", "--prefs", Prefs,
            "--script", Write("save.txt", "wait 100\npress SaveButton\nwait 5\nquit\n")]);
        Xunit.Assert.True(r.exitCode == 0, r.stderr);
        var saved = new Blockhaven.Platform.Prefs.PreferenceStore(Prefs);
        saved.SetInt("globalLoaded", 1);
        saved.SetFloat("time", 3);
        saved.Flush();
    }

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Signals this test run passes on to the games it starts.</summary>
public static class Signals
{
    /// <summary>
    /// Whether the signal is ignored in this process, and so in every game it starts: a shell leaves SIGINT ignored
    /// in what it runs in the background, and the runtime keeps a signal ignored as it found it, as a game should.
    /// </summary>
    public static bool IgnoredHere(int signal)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException) { }
        return false;
    }

    public static void Require(int signal) =>
        Xunit.Skip.If(IgnoredHere(signal), $"signal {signal} is ignored in this test run (started in the background?), so the game it starts ignores it too");
}

