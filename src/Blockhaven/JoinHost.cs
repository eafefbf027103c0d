using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Blockhaven.Game;
using Blockhaven.Game.Net;
using Blockhaven.Game.Worlds;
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
        // The player's own settings, held for the whole run: its secret is kept there, and the level plays with them
        // (keys, window, sound, skin), as in every world of theirs; the world sent has none.
        using var settings = OwnSettings(options, error);
        var (secret, former) = Secrets(options, host, port, settings, error);
        GameClient client;
        try
        {
            client = new GameClient(host, port, options.playerName ?? "PLAYER", options.password ?? "", secret, former);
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
            if (settings != null) world.Share(settings, WorldLibrary.IsSetting);
            GameRun MakeRun(Platform.Audio.IAudioBackend audio)
            {
                var run = new GameRun(options with { scene = GameSetup.MenuScene }, audio, error, world);
                // The world received is continued, as CONTINUE would.
                Prefs.SetInt("globalLoaded", 1);
                // Attached once the level is up (it loads on the next frame): what the server said meanwhile, the
                // player's own slots among it, is applied to the level's player, not the menu's.
                void OnLoaded(string scene)
                {
                    if (scene != GameSetup.LevelScene) return;
                    run.engine.sceneLoaded -= OnLoaded;
                    client.Attach(run.engine);
                }
                run.engine.sceneLoaded += OnLoaded;
                run.engine.LoadScene(GameSetup.LevelScene);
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
    /// The secret this player comes back to any server with: the one the menu's PLAY TOGETHER keeps, in the same
    /// store (--prefs, or the saved worlds' settings), so a player who joins one way and comes back the other is the
    /// same player. A secret this store kept for that one address before goes along, and into the settings too, so
    /// the server still gives back the things kept under it. A secret made new is kept only in a store this run
    /// holds; otherwise, or when there is no store, it is for this time, with a note: the game is played, only not kept.
    /// </summary>
    private static (byte[] secret, byte[]? former) Secrets(HostOptions options, string host, int port, PreferenceStore? store, TextWriter error)
    {
        string formerKey = CoopSession.FormerSecretKey(host, port);
        string path = SettingsPath(options);
        try
        {
            byte[]? former = null;
            if (!options.prefsGiven && File.Exists(options.prefsPath))
            {
                using var old = new PreferenceStore(options.prefsPath, error);
                former = CoopSession.KeptSecret(old, formerKey);
            }
            if (store == null) throw new IOException("it could not be read");
            former ??= CoopSession.KeptSecret(store, formerKey);
            var secret = CoopSession.Secret(store, out bool made);
            bool copied = former != null && !store.HasKey(formerKey);
            if (copied) store.SetString(formerKey, Convert.ToHexString(former!));
            // Written only to a store of this run's own: another game's would write over it with its own copy.
            bool held = store.path != null;
            if (held && (made || copied)) store.Flush();
            if (!held && made)
                error.WriteLine($"blockhaven: this player's new secret cannot be kept while another game has '{path}' open; what you carry on that server is not kept for next time. Close that game first to keep it.");
            return (secret, former);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"blockhaven: cannot keep this player's secret in '{path}' ({Clip(e.Message)}); what you carry on that server is not kept for next time.");
            return (RandomNumberGenerator.GetBytes(Protocol.SecretBytes), null);
        }
    }

    // --prefs names the player's one store; otherwise the saved worlds' settings.
    private static string SettingsPath(HostOptions options) => options.prefsGiven ? options.prefsPath
        : Path.Combine(options.worldsFolder ?? WorldLibrary.DefaultFolder(), WorldLibrary.SettingsFile);

    /// <summary>
    /// The player's settings, kept as they change; read only when another game on this machine has them open, so
    /// neither overwrites the other's; none, with a note, when they cannot be read.
    /// </summary>
    private static PreferenceStore? OwnSettings(HostOptions options, TextWriter error)
    {
        string path = SettingsPath(options);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (PreferenceStore.TryOpenExclusive(path, error) is { } held) return held;
            using var other = new PreferenceStore(path, error);
            error.WriteLine($"blockhaven: another game on this machine has '{path}' open; this game uses its settings and keeps no change made to them.");
            return other.Copy();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"blockhaven: cannot read the settings in '{path}' ({Clip(e.Message)}); this game starts with the usual ones.");
            return null;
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
