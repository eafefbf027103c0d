namespace Blockhaven.Bench;

/// <summary>
/// Run by hand in Release: `dotnet run -c Release --project bench/Blockhaven.Bench -- [level|save|window|load|engine]`.
/// level (the default) times the real Level scene headless; save times SaveGame in the largest world; window needs a display and compares the game's
/// renderer with a bare raylib loop; load reloads the largest world and counts its garbage; engine times bare engine worlds.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "level";
        switch (mode)
        {
            case "level": LevelBench.Run(); return 0;
            case "engine": EngineBench.Run(); return 0;
            case "load": LoadBench.Run(); return 0;
            case "save": SaveBench.Run(); return 0;
            case "window": return WindowBench.Run();
            default:
                Console.Error.WriteLine($"unknown mode '{mode}': use level, save, load, window or engine");
                return 2;
        }
    }
}
