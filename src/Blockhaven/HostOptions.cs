using Blockhaven.Platform.Runtime;

namespace Blockhaven.Host;

/// <summary>What the command line asked for, checked and ready for a host.</summary>
public sealed record HostOptions
{
    public string scene { get; init; } = "Menu";
    public string prefsPath { get; init; } = "";
    public int seed { get; init; }
    public PlatformIdentity platform { get; init; } = PlatformIdentity.Desktop;
    public bool headless { get; init; }
    public int? frames { get; init; }
    public Script? script { get; init; }
    public string? screenshot { get; init; }
    public string? dumpState { get; init; }
    /// <summary>--record: write the run as a script that replays it.</summary>
    public string? record { get; init; }
    /// <summary>--server: run the world for others, headless, on this port.</summary>
    public bool server { get; init; }
    public int serverPort { get; init; } = Blockhaven.Game.Net.Protocol.DefaultPort;
    public int maxPlayers { get; init; } = Blockhaven.Game.Net.Protocol.MaxPlayers;
    public string? password { get; init; }
}
