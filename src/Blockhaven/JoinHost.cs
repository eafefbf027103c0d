using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Blockhaven.Game;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Host;

/// <summary>
/// --join HOST:PORT: connects, receives the world, and plays it as a client in a window or headless. The world lives
/// in memory only; it is the server's to keep. A refused or lost join is the server's one line and exit 1.
/// </summary>
public static class JoinHost
{
    /// <summary>How long a server has to answer and send its world.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        var (host, port) = ParseAddress(options.join!);
        var secret = Secret(options, host, port, error);
        GameClient client;
        try
        {
            client = new GameClient(host, port, options.playerName ?? "PLAYER", options.password ?? "", secret);
        }
        catch (Exception e) when (e is Platform.Net.NetException or System.Net.Sockets.SocketException)
        {
            error.WriteLine($"blockhaven: could not join {options.join}: {Clip(e.Message)}");
            return 1;
        }
        using (client)
        {
            var clock = Stopwatch.StartNew();
            while (client.world == null && client.closedReason == null && clock.Elapsed < ConnectTimeout)
            {
                client.Tick();
                Thread.Sleep(1);
            }
            if (client.world is not { } world)
            {
                error.WriteLine($"blockhaven: could not join {options.join}: {Clip(client.closedReason ?? "the server did not answer; check the address and that the server runs.")}");
                return 1;
            }
            output.WriteLine($"blockhaven: joined {options.join} as {client.name}");
            GameRun MakeRun(Platform.Audio.IAudioBackend audio)
            {
                var run = new GameRun(options with { scene = GameSetup.MenuScene }, audio, error, world);
                // The world received is continued, as CONTINUE would.
                Prefs.SetInt("globalLoaded", 1);
                run.engine.LoadScene(GameSetup.LevelScene);
                client.Attach(run.engine);
                return run;
            }
            int code = options.headless
                ? HeadlessHost.Run(options, error, MakeRun, client.Tick, realTime: true)
                : DesktopHost.Run(options, error, MakeRun, client.Tick);
            if (client.closedReason is { } why && code == 0)
                error.WriteLine($"blockhaven: the server ended the game: {Clip(why)}");
            return code;
        }
    }

    /// <summary>
    /// The secret this player comes back to that server with, kept in the player's own store (--prefs or the usual
    /// one) per address, so the server gives back what the player had. A store that cannot be used gives a new one
    /// for this time, with a note: the game is played, only not kept.
    /// </summary>
    private static byte[] Secret(HostOptions options, string host, int port, TextWriter error)
    {
        string key = "coopSecret." + host.ToLowerInvariant() + ":" + port.ToString(CultureInfo.InvariantCulture);
        try
        {
            using var store = new PreferenceStore(options.prefsPath, error);
            string kept = store.GetString(key, "");
            if (kept.Length == 2 * Protocol.SecretBytes && kept.All(Uri.IsHexDigit)) return Convert.FromHexString(kept);
            var made = RandomNumberGenerator.GetBytes(Protocol.SecretBytes);
            store.SetString(key, Convert.ToHexString(made));
            store.Flush();
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"blockhaven: cannot keep this player's secret in '{options.prefsPath}' ({e.Message}); what you carry on that server is not kept for next time.");
            return RandomNumberGenerator.GetBytes(Protocol.SecretBytes);
        }
    }

    private static string Clip(string why) => Platform.Files.SafeText.Clip(why);

    /// <summary>HOST:PORT, the host a name or an address ([::1]:7777 for IPv6), the port 1 to 65535.</summary>
    public static (string host, int port) ParseAddress(string address)
    {
        int colon = address.LastIndexOf(':');
        string host = colon > 0 ? address[..colon] : "";
        string portText = colon >= 0 ? address[(colon + 1)..] : "";
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        if (host.Length == 0 || host.Length > 253 || host.Any(ch => char.IsWhiteSpace(ch) || char.IsControl(ch))
            || !int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            throw new UsageException($"--join needs HOST:PORT (for example 192.168.1.20:{Protocol.DefaultPort}), not '{Clip(address)}'.");
        return (host, port);
    }
}
