namespace Blockhaven.Bench;

/// <summary>
/// Run by hand in Release: `dotnet run -c Release --project bench/Blockhaven.Bench -- [cold|warm-level|warm-save|warm-window|warm-load|warm-engine|coop]`.
/// cold (the default) takes every figure in fresh processes, no warm-up world, and the long game (`cold --large`: the
/// same figures and the heap per block in a large world of about 140k blocks); the warm modes run in one
/// process after a warm-up: warm-level times the real Level scene headless; warm-save times SaveGame in the largest world;
/// warm-window needs a display and compares the game's renderer with a bare raylib loop; warm-load reloads the largest
/// world and counts its garbage; warm-engine times bare engine worlds. coop [N] [SECONDS] [--latency MS] [--loss PERCENT] (8 and 60 by default) runs a
/// shared 35k world with N bot players on this machine: the server's frames, bytes a second per client, join times. The old names without "warm-" still work.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "cold";
        switch (mode)
        {
            case "cold": return ColdBench.Run(args[1..]);
            case "cold-sample" when args.Length == 3: return ColdBench.Sample(args[1], args[2]);
            case "cold-world" when args.Length == 2: return ColdBench.WriteWorld(args[1]);
            case "cold-world" when args.Length == 3 && args[2] == "large": return ColdBench.WriteWorld(args[1], large: true);
            case "cold-world" when args.Length == 3 && args[2] == "large-bare": return ColdBench.WriteWorld(args[1], large: true, bare: true);
            case "warm-level" or "level": LevelBench.Run(); return 0;
            case "warm-engine" or "engine": EngineBench.Run(); return 0;
            case "warm-load" or "load": LoadBench.Run(); return 0;
            case "warm-save" or "save": SaveBench.Run(); return 0;
            case "warm-window" or "window": return WindowBench.Run();
            case "coop": return CoopBench.Run(args[1..]);
            default:
                Console.Error.WriteLine($"unknown mode '{mode}': use cold, warm-level, warm-save, warm-load, warm-window, warm-engine or coop");
                return 2;
        }
    }
}
