/*
 * Declares the command line, parses it, and turns the result into one call to a host or a tool.
 * Run stops at the first parse error; otherwise its action handles the art and sound tools first,
 * then refuses clashing options, builds a HostOptions, and passes it through Replay.TakeSettings
 * and then Check before choosing a host. The checks throw UsageException wherever they are, and
 * the action catches it in one place, so a helper needs no error writer or exit code of its own. A
 * new check belongs before the host is chosen, so that a mistake is reported before a run starts.
 */
using System.CommandLine;
using Blockhaven.Game;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Files;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Host;

/// <summary>The options shared by both hosts, and the checks that turn user mistakes into one line and exit code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// Run puts this in front of the error lines it prints, so messages given to UsageException
    /// leave it out.
    /// </summary>
    private const string Prefix = "blockhaven: ";

    /// <summary>
    /// Returns the process exit code: UsageException.ExitCode for a mistake in the arguments, 1
    /// when the store is in use, 0 after the tools, and otherwise whatever the chosen host returns.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var scene = new Option<string>("--scene") { Description = "Scene to start in", DefaultValueFactory = _ => GameSetup.MenuScene, HelpName = "NAME" };
        // Has no default factory on purpose: a null value later tells that the user gave no file,
        // which both the clash with --world and prefsGiven depend on.
        var prefs = new Option<string>("--prefs") { Description = "Preference file (default: the XDG data folder)", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed for every random draw (default: random)", HelpName = "N", CustomParser = r => Whole(r, "--seed") };
        var platform = new Option<string>("--platform")
        {
            Description = "Platform to act as: desktop, android or ios (phones get the simulated ads)",
            HelpName = "desktop|android|ios",
            DefaultValueFactory = _ => "desktop",
            CustomParser = r =>
            {
                // An option without a value reads as an empty string here, so it fails the test
                // below and gets the same message as a wrong name.
                string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (v is "desktop" or "android" or "ios") return v;
                r.AddError($"--platform must be desktop, android or ios, not '{v}'.");
                return null;
            },
        };
        var world = new Option<string>("--world") { Description = "Open the saved world of this name, making it when there is none", HelpName = "NAME" };
        var worldSize = new Option<string>("--world-size")
        {
            Description = "The size of a world --world makes", HelpName = "normal|large",
            CustomParser = r => OneOf(r, "--world-size", "normal", "large"),
        };
        var worldMode = new Option<string>("--world-mode")
        {
            Description = "What a death does in a world --world makes: seed (the world ends) or keep", HelpName = "seed|keep",
            CustomParser = r => OneOf(r, "--world-mode", "seed", "keep"),
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, 1/60 s per frame, as fast as possible" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames", HelpName = "N", CustomParser = r => Whole(r, "--frames") };
        var script = new Option<string>("--script") { Description = "Scripted input, one action a line", HelpName = "FILE" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as PNG (window only)", HelpName = "FILE" };
        var dump = new Option<string>("--dump-state") { Description = "Write the game's state as JSON at exit", HelpName = "FILE" };
        var artSheet = new Option<string>("--art-sheet") { Description = "Write the game's pictures as one PNG and exit", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "Write the run as a script that replays it", HelpName = "FILE" };
        var soundDump = new Option<string>("--sound-dump") { Description = "Write the game's sounds as WAV files and exit", HelpName = "FOLDER" };

        var server = new Option<bool>("--server") { Description = "Run the world for others to join: headless, no window, no sound" };
        // Nullable, so that leaving it out (null, replaced by Protocol.DefaultPort below) stays
        // distinct from an explicit 0, which is a valid choice.
        var port = new Option<int?>("--port") { Description = "UDP port the server listens on (default 7777; 0: any free one)", HelpName = "N", CustomParser = r => Whole(r, "--port") };
        var maxPlayers = new Option<int?>("--max-players") { Description = "Players the server lets in at once (1 to 8, default 8)", HelpName = "N", CustomParser = r => Whole(r, "--max-players") };
        var password = new Option<string>("--password") { Description = "Password the server asks of every player (or the one to give with --join)", HelpName = "TEXT" };
        var join = new Option<string>("--join") { Description = "Play the world of the server at this address", HelpName = "HOST:PORT" };
        var serverReplay = new Option<string>("--server-replay") { Description = "Replay a server's --record headless (with --prefs a copy of the store beside it)", HelpName = "FILE" };
        var name = new Option<string>("--name") { Description = "Your name in a shared world (with --join; capitals, digits, space, - and _, up to 16)", HelpName = "NAME" };

        var root = new RootCommand("Blockhaven: a 2D side-view block-building game.")
        {
            scene, prefs, world, worldSize, worldMode, seed, platform, headless, frames, script, screenshot, dump, artSheet, soundDump, record,
            server, port, maxPlayers, password, join, name, serverReplay,
        };
        root.SetAction(result =>
        {
            try
            {
                string? art = result.GetValue(artSheet), sounds = result.GetValue(soundDump);
                // The tools return before the checks on run options, so a bad --scene or a missing
                // --frames does not matter beside --art-sheet or --sound-dump.
                if (art != null || sounds != null) return RunTools(art, sounds);
                // The preference store takes part even when --prefs was not typed, so an output
                // aimed at the default store is caught too. One --record stands for several files:
                // the script itself, the copy of the preferences, the server recording and that
                // recording's store copy. Each must stay clear of the other options' files, and a
                // new file written beside a recording needs its own entry here.
                NotOneFile(("--prefs", result.GetValue(prefs) ?? PreferenceStore.DefaultPath()), ("--script", result.GetValue(script)),
                    ("--dump-state", result.GetValue(dump)), ("--record", result.GetValue(record)),
                    ("--record", result.GetValue(record) is { } rec ? Recorder.PrefsCopyPath(rec) : null),
                    ("--record", result.GetValue(record) is { } hosted ? Recorder.ServerRecordingPath(hosted) : null),
                    ("--record", result.GetValue(record) is { } hostedCopy ? ServerRecorder.StoreCopyPath(Recorder.ServerRecordingPath(hostedCopy)) : null));
                // Asks for the typed value, not the path with its default filled in; otherwise
                // --world could never be used without this error.
                if (result.GetValue(prefs) != null && result.GetValue(world) != null)
                    throw new UsageException("--prefs and --world cannot go together: --prefs FILE names one world's store itself.");
                if (result.GetValue(world) == null && (result.GetValue(worldSize) != null || result.GetValue(worldMode) != null))
                    throw new UsageException("--world-size and --world-mode need --world NAME: they apply when that world is made.");
                // A server's recording given to --script is played as --server-replay plays it; the file is looked at once.
                string? scriptPath = result.GetValue(script);
                // Decided before the options are built, because a recording must not reach
                // Script.Load: below, script stays null for it and the path goes to the server
                // replay instead.
                bool scriptIsRecording = scriptPath != null && ServerReplay.IsRecording(scriptPath);
                string? replayed = result.GetValue(serverReplay) ?? (scriptIsRecording ? scriptPath : null);
                // The three flags at the end tell TakeSettings which of seed, platform and scene
                // the user typed, since the values alone cannot show it: each has been filled in
                // by then. Check runs on what TakeSettings returns, so it judges the settings the
                // run will really use. Without --seed a random one is drawn here, once, and the
                // host receives a plain number.
                var options = Check(Replay.TakeSettings(new HostOptions
                {
                    scene = result.GetValue(scene)!,
                    prefsPath = result.GetValue(prefs) ?? PreferenceStore.DefaultPath(),
                    prefsGiven = result.GetValue(prefs) != null,
                    world = result.GetValue(world),
                    worldSize = result.GetValue(worldSize),
                    worldMode = result.GetValue(worldMode),
                    seedGiven = Given(result, seed),
                    seed = result.GetValue(seed) ?? Random.Shared.Next(),
                    platform = ParsePlatform(result.GetValue(platform)!),
                    headless = result.GetValue(headless),
                    frames = result.GetValue(frames),
                    script = scriptPath != null && !scriptIsRecording ? Script.Load(scriptPath) : null,
                    screenshot = result.GetValue(screenshot),
                    dumpState = result.GetValue(dump),
                    record = result.GetValue(record),
                    server = result.GetValue(server),
                    serverPort = result.GetValue(port) ?? Game.Net.Protocol.DefaultPort,
                    maxPlayers = result.GetValue(maxPlayers) ?? Game.Net.Protocol.MaxPlayers,
                    password = result.GetValue(password),
                    join = result.GetValue(join),
                    playerName = result.GetValue(name),
                    serverReplay = replayed != null,
                }, Given(result, seed), Given(result, platform), Given(result, scene)));
                // Comes before the other hosts because a replay takes its whole run from the
                // recording. It also needs an explicit --headless; Check does not ask for --frames
                // in this case.
                if (replayed != null)
                {
                    if (!options.headless || options.server || options.join != null || options.script != null || options.record != null)
                        throw new UsageException("--server-replay goes with --headless alone (and --prefs, --dump-state): it plays the recorded server again.");
                    return ServerHost.Replay(options, replayed, error);
                }
                // Server and join are tested before headless, so --headless together with either
                // of them still reaches ServerHost or JoinHost, not HeadlessHost.
                if (options.server) return ServerHost.Run(options, output, error);
                if (options.join != null) return JoinHost.Run(options, output, error);
                return options.headless ? HeadlessHost.Run(options, error) : DesktopHost.Run(options, error);
            }
            catch (UsageException e)
            {
                error.WriteLine(Prefix + e.Message);
                return UsageException.ExitCode;
            }
            catch (StoreInUseException e)
            {
                // Not a usage mistake: the arguments were fine but another run holds the store,
                // hence the different exit code.
                error.WriteLine(Prefix + e.Message + "; close it first, or give this one its own --prefs FILE.");
                return 1;
            }
        });

        var parsed = root.Parse(args);
        // Errors added by the custom parsers arrive here too, so the action never sees the null
        // they return after AddError. Only the first error is printed, to keep the report to one
        // line.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine(Prefix + parsed.Errors[0].Message + " (see --help)");
            return UsageException.ExitCode;
        }
        // With the library's handler off, exceptions other than the two caught in the action
        // travel on to the caller of Run instead of being printed and turned into an exit code by
        // the library.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// An option with a default factory has a result even when it was not typed, but that result is
    /// marked implicit. An option with neither value nor default has no result at all, and the
    /// pattern then gives false as well.
    /// </summary>
    private static bool Given(System.CommandLine.ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>
    /// Matches exactly, case included: for --world-size, 'large' is returned as it is, while
    /// 'Large' adds the error "--world-size must be normal or large, not 'Large'."
    /// </summary>
    private static string? OneOf(System.CommandLine.Parsing.ArgumentResult r, string option, params string[] choices)
    {
        string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (choices.Contains(v, StringComparer.Ordinal)) return v;
        r.AddError($"{option} must be {string.Join(" or ", choices)}, not '{v}'.");
        return null;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign and nothing else, whatever the system's
    /// language: '-5' gives -5, while '5.0', '1,000', ' 5' and 3000000000 (too big for an int) add
    /// the error. Ranges are not tested here; negative values pass and are left to Check.
    /// </summary>
    private static int? Whole(System.CommandLine.Parsing.ArgumentResult r, string option)
    {
        string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n)) return n;
        r.AddError($"{option} needs a whole number, not '{v}'.");
        return null;
    }

    /// <summary>
    /// Other names fall back to desktop without an error, so callers must refuse unknown ones
    /// first, as the --platform parser does.
    /// </summary>
    internal static PlatformIdentity ParsePlatform(string name) => name switch
    {
        "android" => PlatformIdentity.Android,
        "ios" => PlatformIdentity.Ios,
        _ => PlatformIdentity.Desktop,
    };

    /// <summary>
    /// Throws at the first broken rule and otherwise returns the same object, so it can be wrapped
    /// around the expression that builds it. The order decides which message a user with several
    /// mistakes sees.
    /// </summary>
    private static HostOptions Check(HostOptions o)
    {
        // A missing --frames is null and does not match the pattern, so only a typed zero or
        // negative number is refused.
        if (o.frames is <= 0) throw new UsageException("--frames must be a positive number of frames.");
        if (o.headless && o.screenshot != null)
            throw new UsageException("--screenshot needs the window; a headless run draws nothing.");
        if (o.server && o.join != null) throw new UsageException("--server and --join cannot go together: a server runs a world, --join plays another's.");
        if (o.playerName != null && o.join == null) throw new UsageException("--name goes with --join.");
        if (o.server)
        {
            // Port 0 passes because it asks for any free port. The range matters only to a server;
            // without --server, any port other than the default is refused further down.
            if (o.serverPort is < 0 or > 65535) throw new UsageException($"--port must be 0 to 65535, not {o.serverPort}.");
            if (o.maxPlayers is < 1 or > Game.Net.Protocol.MaxPlayers) throw new UsageException($"--max-players must be 1 to {Game.Net.Protocol.MaxPlayers}, not {o.maxPlayers}.");
            if (o.password is { Length: > Game.Net.Protocol.MaxPasswordBytes }) throw new UsageException($"--password is longer than {Game.Net.Protocol.MaxPasswordBytes} characters.");
            if (o.script != null || o.screenshot != null) throw new UsageException("--server runs no --script or --screenshot.");
        }
        else if (o.join != null)
        {
            // The result is not used: the call is made so that an address it rejects ends the run
            // here, before JoinHost starts.
            JoinHost.ParseAddress(o.join);
            if (o.password is { Length: > Game.Net.Protocol.MaxPasswordBytes }) throw new UsageException($"--password is longer than {Game.Net.Protocol.MaxPasswordBytes} characters.");
            // HostOptions holds the final numbers and not whether they were typed, so the test is
            // against the defaults; typing the default port with --join is therefore accepted.
            if (o.maxPlayers != Game.Net.Protocol.MaxPlayers || o.serverPort != Game.Net.Protocol.DefaultPort)
                throw new UsageException("--port and --max-players go with --server; --join names the server's port itself.");
            if (o.world != null || o.record != null)
                throw new UsageException("--join plays the server's world: --world and --record do not go with it.");
        }
        else if (o.password != null || o.maxPlayers != Game.Net.Protocol.MaxPlayers || o.serverPort != Game.Net.Protocol.DefaultPort)
            throw new UsageException("--port, --max-players and --password go with --server (--password also with --join).");
        // Without a window to close, something must end the run. With no script, o.script?.quits
        // is null, which also differs from true, so a bare --headless is refused; --frames 600 or
        // a script whose quits is true passes. A server and a server replay are exempt.
        if (o.headless && o.frames == null && o.script?.quits != true && !o.server && !o.serverReplay)
            throw new UsageException("a headless run needs --frames N or a script that ends with 'quit'.");
        if (!SceneExists(o.scene)) throw new UsageException($"there is no scene named '{o.scene}' (try Menu, Level or Demo).");
        // Tested even when --prefs was not typed, so the default store's path goes through the
        // same check. The files may be missing, since a first run has yet to create them.
        CheckFile("--prefs", o.prefsPath, mayBeMissing: true);
        if (o.dumpState != null) CheckFile("--dump-state", o.dumpState, mayBeMissing: true);
        if (o.record != null) CheckFile("--record", o.record, mayBeMissing: true);
        return o;
    }

    /// <summary>A file the run writes must not be one it reads or writes for something else: it would be lost.</summary>
    private static void NotOneFile(params (string option, string? path)[] files)
    {
        // Starting j at i + 1 compares each pair once and never a file with itself.
        for (int i = 0; i < files.Length; i++)
        for (int j = i + 1; j < files.Length; j++)
        {
            // Entries of the same option are skipped, which is what lets the several --record
            // paths be listed together. An option that was not given has a null path, and Where
            // returns null for it, so it clashes with nothing.
            if (files[i].option == files[j].option || Where(files[i].path) is not { } a || Where(files[j].path) is not { } b) continue;
            if (a == b) throw new UsageException($"{files[i].option} and {files[j].option} name the same file '{files[i].path}'.");
        }
    }

    /// <summary>
    /// Brings different spellings of one file to a single form: a relative path becomes absolute,
    /// and a symbolic link is followed through to its last target. Returns null when there is no
    /// path or it cannot be resolved, which NotOneFile takes as nothing to compare.
    /// </summary>
    private static string? Where(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            string full = Path.GetFullPath(path);
            // ResolveLinkTarget gives null for a file that is not a link, and the full path is
            // then the answer.
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Only regular files are read or replaced: a folder, a pipe or a device is refused before anything opens it.</summary>
    public static void CheckFile(string option, string path, bool mayBeMissing)
    {
        // Problem returns null when the path is acceptable, and otherwise a phrase that completes
        // the message. An empty path gets its own wording, because quoting it would show the user
        // only ''.
        if (FileKind.Problem(path, mayBeMissing) is { } problem)
            throw new UsageException(path.Length == 0 ? $"{option} needs a file name, not an empty one." : $"{option} '{path}': {problem}.");
    }

    /// <summary>Checked against the game's list, so a wrong name is reported before any engine, window or sound device opens.</summary>
    private static bool SceneExists(string name) => GameSetup.sceneNames.Contains(name, StringComparer.Ordinal);

    /// <summary>
    /// Runs one tool or both, the art sheet first; if the sounds then fail, the finished sheet
    /// stays on disk. Must be called inside the action's try, which reports what it throws.
    /// </summary>
    private static int RunTools(string? artSheet, string? soundFolder)
    {
        if (artSheet != null) CheckFile("--art-sheet", artSheet, mayBeMissing: true);
        // Both names are checked before anything is written, so an empty folder name does not
        // leave a lone art sheet behind. A null folder passes: that tool was not asked for.
        if (soundFolder?.Length == 0) throw new UsageException("--sound-dump needs a folder name, not an empty one.");
        try
        {
            // The tools paint and synthesize without an engine: nothing of a run is needed.
            if (artSheet != null) GameSetup.WriteArtSheet(artSheet);
            if (soundFolder != null) GameSetup.WriteSounds(soundFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a refused folder thus ends as one printed line with the usage exit
            // code, not as an unhandled exception.
            throw new UsageException(e.Message);
        }
        return 0;
    }
}
