/*
 * Checks that a store on disk stays whole when its writer dies at an arbitrary point. RunAndKill
 * starts the writer program, reads the numbers it prints after finished writes and kills it; the
 * test then opens the same file and compares. All 24 rounds share one file, so the number stored
 * must grow from round to round.
 */
using System.Diagnostics;
using Blockhaven.Platform.Prefs;

namespace Blockhaven.Platform.Tests;

/// <summary>A real process writing the store in a loop, killed at random moments.</summary>
public sealed class StoreKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bh-kill-" + Guid.NewGuid().ToString("N"));

    public StoreKillTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_store_killed_mid_write_always_loads_whole_as_the_last_write_or_the_one_in_flight()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var random = new Random(7);
        int written = 0;
        for (int kill = 0; kill < 24; kill++)
        {
            var (last, pid) = RunAndKill(path, linesBeforeKill: random.Next(1, 6), extraSpins: random.Next(0, 200_000));
            var errors = new StringWriter();
            var store = new PreferenceStore(path, errors);
            Assert.Equal("", errors.ToString());
            int n = store.GetInt("n");
            // A write can finish before its number is printed: after a last line of 5 the store
            // may hold 5 or 6, and nothing else.
            Assert.True(n == last || n == last + 1, $"kill {kill}: the store holds {n}, the writer had finished {last}");
            Assert.True(n > written, "each run wrote something");
            Assert.Equal(StoreWriterText.For(n), store.GetString("payload"));
            // Looked at after the load: no temporary file bearing the dead writer's process id may
            // be left.
            Assert.Empty(Directory.GetFiles(_dir, $"prefs.json.tmp-{pid}*"));
            written = n;
        }
    }

    private static (int last, int pid) RunAndKill(string path, int linesBeforeKill, int extraSpins)
    {
        // Uses the dotnet host already running the tests if there is one, otherwise the one found
        // by name.
        string host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blockhaven.StoreWriter.dll"));
        info.ArgumentList.Add(path);
        using var process = Process.Start(info)!;
        int last = 0;
        for (int i = 0; i < linesBeforeKill; i++)
        {
            string? line = process.StandardOutput.ReadLine();
            if (line == null) Assert.Fail("the writer stopped: " + process.StandardError.ReadToEnd());
            last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }
        // A varying moment inside the next write, without a clock.
        for (int spin = 0; spin < extraSpins; spin++) Thread.SpinWait(1);
        int pid = process.Id;
        process.Kill();
        // Once the process is gone its output pipe ends, so the loop below can read on to the null
        // that marks the end.
        process.WaitForExit();
        // Lines written before the kill that were not read yet are later finished writes.
        while (process.StandardOutput.ReadLine() is { } more) last = int.Parse(more, System.Globalization.CultureInfo.InvariantCulture);
        return (last, pid);
    }
}
