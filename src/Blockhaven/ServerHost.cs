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
        run.engine.LoadScene(GameSetup.LevelScene);
        GameServer server;
        try
        {
            server = new GameServer(run.engine, options.serverPort, options.maxPlayers, options.password ?? "", Say);
        }
        catch (NetException e)
        {
            throw new UsageException(e.Message);
        }
        using (server)
        {
            GameServices.Of(run.engine).notificationShown += m =>
            {
                if (m == Controller.GameSavedMessage) Say("saved");
                if (m == Controller.NotSavedMessage) Say("NOT SAVED: the store cannot be written");
            };
            Say($"started on port {server.port}, world {options.prefsPath}, up to {options.maxPlayers} players{(string.IsNullOrEmpty(options.password) ? "" : ", with a password")}");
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
}
