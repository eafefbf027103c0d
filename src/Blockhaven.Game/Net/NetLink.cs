using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game.Net;

/// <summary>What an engine playing as a client tells its server of the world changes the player makes.</summary>
public sealed class NetLink
{
    public static NetLink Of(Engine engine) => engine.Service(_ => new NetLink());

    /// <summary>The running engine's link, or null when it plays alone.</summary>
    public static GameClient? client => Engine.current is { } e ? Of(e).attached : null;

    public GameClient? attached { get; internal set; }

    /// <summary>This engine runs a world others play in.</summary>
    public bool serving => server != null;

    /// <summary>Whether the running engine's world is shared: it serves one, or plays in one.</summary>
    public static bool shared => Engine.current is { } e && (Of(e).attached != null || Of(e).serving);

    /// <summary>The server this engine's world is shared by, when it is one.</summary>
    public GameServer? server { get; internal set; }

    /// <summary>The players of a shared world other than this engine's own: for the state dump. Null when playing alone.</summary>
    public IReadOnlyList<PlayerView>? others => attached?.OtherPlayers() ?? server?.Players();
}

/// <summary>A player of a shared world as one engine sees it.</summary>
public readonly record struct PlayerView(int id, string name, float x, float y, float health);
