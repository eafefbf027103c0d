using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Blockhaven.Bench;

/// <summary>
/// The builds a player runs: the published game is compiled ahead of time (ReadyToRun), so a fresh process of it
/// compiles far less than a `dotnet run` build does. The cold mode publishes this bench and the game the same way
/// into its own folder and times those, unless told `--jit`.
/// </summary>
internal sealed class ReleaseBuild
{
    private ReleaseBuild(string? bench, string? game)
    {
        benchExe = bench;
        gameExe = game;
    }

    /// <summary>This bench, published as the game is, for the samples; null for the JIT build it was started as.</summary>
    public readonly string? benchExe;

    /// <summary>The game as its release build is published (self-contained, ReadyToRun); null for the JIT build.</summary>
    public readonly string? gameExe;

    public bool aheadOfTime => benchExe != null;

    public string note => aheadOfTime
        ? "the published builds (ReadyToRun, " + RuntimeInformation.RuntimeIdentifier + ")"
        : "JIT builds (`dotnet run`), as asked by --jit";

    public static ReleaseBuild Make(string dir, bool jit)
    {
        if (jit) return new ReleaseBuild(null, null);
        string root = LevelBench.RepositoryRoot();
        string rid = RuntimeInformation.RuntimeIdentifier;
        string bench = Path.Combine(dir, "bench-r2r"), game = Path.Combine(dir, "game-r2r");
        Publish(Path.Combine(root, "bench", "Blockhaven.Bench"), rid, bench);
        Publish(Path.Combine(root, "src", "Blockhaven"), rid, game);
        string exe = OperatingSystem.IsWindows() ? ".exe" : "";
        return new ReleaseBuild(Path.Combine(bench, "Blockhaven.Bench" + exe), Path.Combine(game, "Blockhaven" + exe));
    }

    // Both as the game's release build is made: self-contained, the runtime and the code compiled as one.
    private static void Publish(string project, string rid, string output)
    {
        Console.Error.WriteLine($"publishing {Path.GetFileName(project)} ({rid}, ReadyToRun) to {output}");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "--self-contained",
                     "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-o", output })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        string log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed (run with --jit to skip it):\n{log}{err.Result}");
    }
}
