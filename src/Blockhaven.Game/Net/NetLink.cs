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
    public bool serving { get; internal set; }

    /// <summary>Whether the running engine's world is shared: it serves one, or plays in one.</summary>
    public static bool shared => Engine.current is { } e && (Of(e).attached != null || Of(e).serving);
}
