namespace Blockhaven.Host;

/// <summary>How a script that states its run (a recording) sets up the run it replays.</summary>
public static class Replay
{
    /// <summary>
    /// The script's seed, platform and scene fill in what the command line left out; a command line that asks for
    /// another one is a mistake, since the replay would silently play a different game.
    /// </summary>
    public static HostOptions TakeSettings(HostOptions o, bool seedGiven, bool platformGiven, bool sceneGiven)
    {
        if (o.script is not { } s) return o;
        if (s.seed is { } seed)
        {
            if (seedGiven && seed != o.seed) throw Conflict(s, "seed", seed.ToString(), "--seed", o.seed.ToString());
            o = o with { seed = seed };
        }
        if (s.platform is { } platform)
        {
            string asked = Recorder.PlatformName(o.platform);
            if (platformGiven && platform != asked) throw Conflict(s, "platform", platform, "--platform", asked);
            o = o with { platform = CommandLine.ParsePlatform(platform) };
        }
        if (s.scene is { } scene)
        {
            if (sceneGiven && scene != o.scene) throw Conflict(s, "scene", scene, "--scene", o.scene);
            o = o with { scene = scene };
        }
        return o;
    }

    private static UsageException Conflict(Script s, string what, string inScript, string option, string given) =>
        new($"script {s.path} was recorded with {what} {inScript} but {option} {given} was given; leave {option} out to replay it.");
}
