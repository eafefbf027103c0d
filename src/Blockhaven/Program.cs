using Blockhaven.Game.Scenes;

namespace Blockhaven.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        // Painting and synthesizing take about 80 ms; begun here, they are done by the time the engine asks.
        GameAssets.Prepare();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
