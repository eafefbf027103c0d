using Blockhaven.Platform.Runtime;

namespace Blockhaven.Host;

/// <summary>What the command line asked for, checked and ready for a host.</summary>
public sealed record HostOptions
{
    public string scene { get; init; } = "Menu";
    public string prefsPath { get; init; } = "";
    /// <summary>--prefs was given: one store of its own, no world list.</summary>
    public bool prefsGiven { get; init; }
    /// <summary>--world NAME: the world of that name, made when there is none.</summary>
    public string? world { get; init; }
    /// <summary>--world-size normal|large, for a world --world makes.</summary>
    public string? worldSize { get; init; }
    /// <summary>--world-mode seed|keep, for a world --world makes.</summary>
    public string? worldMode { get; init; }
    /// <summary>--seed was given: a world --world makes takes it.</summary>
    public bool seedGiven { get; init; }
    /// <summary>The world list's folder (tests give their own).</summary>
    public string? worldsFolder { get; init; }
    public int seed { get; init; }
    public PlatformIdentity platform { get; init; } = PlatformIdentity.Desktop;
    public bool headless { get; init; }
    public int? frames { get; init; }
    public Script? script { get; init; }
    public string? screenshot { get; init; }
    public string? dumpState { get; init; }
    /// <summary>--record: write the run as a script that replays it.</summary>
    public string? record { get; init; }
    /// <summary>--server-replay FILE was given: the run plays a server's recording.</summary>
    public bool serverReplay { get; init; }
    /// <summary>--server: run the world for others, headless, on this port.</summary>
    public bool server { get; init; }
    public int serverPort { get; init; } = Blockhaven.Game.Net.Protocol.DefaultPort;
    public int maxPlayers { get; init; } = Blockhaven.Game.Net.Protocol.MaxPlayers;
    public string? password { get; init; }
    /// <summary>--join HOST:PORT: play the world of the server there.</summary>
    public string? join { get; init; }
    /// <summary>--name: the player's name in a shared world.</summary>
    public string? playerName { get; init; }
}
