using System.Diagnostics;
using Blockhaven.Game;
using Blockhaven.Game.Net;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Net;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Host;

/// <summary>
/// --server: the level of the store, headless and silent, at 60 frames a second of real time, open to clients.
/// One line per start, join, leave, save and stop on standard output.
/// </summary>
public static class ServerHost
{
    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        using var signals = new QuitSignals();
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
        Screen.worldScaleLimit = float.PositiveInfinity;
        void Say(string line) => output.WriteLine("blockhaven server: " + line);
        using var run = new GameRun(options with { scene = GameSetup.MenuScene }, new SilentAudio(), error, serving: true);
        // The saved world if there is one, else a new one: as CONTINUE or NEW GAME would.
        Prefs.SetInt("globalLoaded", run.engine.prefs.GetString("saveData", "") != "" ? 1 : 0);
        ServerRecorder? recorder = null;
        if (options.record is { } recording)
        {
            try
            {
                // The store as the level is about to open it: what the replay starts from.
                recorder = ServerRecorder.Open(recording, run.engine.prefs, options.seed, Game.Scenes.LevelScene.worldSeed, HeadlessHost.FrameTime);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new UsageException($"cannot write --record '{recording}': {e.Message}");
            }
        }
        run.engine.LoadScene(GameSetup.LevelScene);
        GameServer server;
        try
        {
            server = new GameServer(run.engine, options.serverPort, options.maxPlayers, options.password ?? "", Say);
        }
        catch (NetException e)
        {
            recorder?.Finish();
            throw new UsageException(e.Message);
        }
        server.recorder = recorder;
        using (server)
        {
            GameServices.Of(run.engine).notificationShown += m =>
            {
                if (m == Controller.GameSavedMessage) Say("saved");
                if (m == Controller.NotSavedMessage) Say("NOT SAVED: the store cannot be written");
            };
            Say($"started on port {server.port}, world {run.engine.prefs.path ?? options.prefsPath}, up to {options.maxPlayers} players{(string.IsNullOrEmpty(options.password) ? "" : ", with a password")}");
            var clock = Stopwatch.StartNew();
            long frame = 0;
            while (!signals.asked && !run.limitReached)
            {
                InputState.BeginFrame();
                server.Tick();
                run.engine.Tick(HeadlessHost.FrameTime);
                run.frames++;
                frame++;
                var ahead = TimeSpan.FromSeconds(frame * (double)HeadlessHost.FrameTime) - clock.Elapsed;
                if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
            }
            run.engine.MakeCurrent();
            Controller.main?.SaveGame();
            run.engine.prefs.WaitForWrites();
            Say("saved");
        }
        run.Finish();
        Say("stopped");
        return 0;
    }

    /// <summary>
    /// --server-replay: the recorded server's level on the store copied beside the recording, fed each frame what its
    /// clients sent, with no socket; it saves and dumps as the server did when it stopped.
    /// </summary>
    public static int Replay(HostOptions options, string path, TextWriter error)
    {
        ServerReplay replay;
        try
        {
            replay = ServerReplay.Load(path);
        }
        catch (ServerReplayException e)
        {
            throw new UsageException(e.Message);
        }
        if (options.seedGiven && options.seed != replay.seed)
            throw new UsageException($"recording {path} was made with seed {replay.seed} but --seed {options.seed} was given; leave --seed out to replay it.");
        Screen.width = Screen.referenceWidth;
        Screen.height = Screen.referenceHeight;
        Screen.worldScaleLimit = float.PositiveInfinity;
        using var run = new GameRun(options with { scene = GameSetup.MenuScene, seed = replay.seed }, new SilentAudio(), error, serving: true);
        Prefs.SetInt("globalLoaded", run.engine.prefs.GetString("saveData", "") != "" ? 1 : 0);
        Game.Scenes.LevelScene.worldSeed = replay.worldSeed;
        run.engine.LoadScene(GameSetup.LevelScene);
        using (var server = GameServer.Offline(run.engine, Protocol.MaxPlayers, "", _ => { }))
        {
            replay.Run(server, run.engine);
            run.frames = replay.frames;
            run.engine.MakeCurrent();
            Controller.main?.SaveGame();
            run.engine.prefs.WaitForWrites();
        }
        run.Finish();
        return 0;
    }
}
