using System.Numerics;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();

        public Routine Run(IEnumerable<object?> body) => StartRoutine(body);

        public IEnumerable<object?> WaitThenMark(float seconds)
        {
            log.Add("begin@" + GameTime.time);
            yield return new Wait(seconds);
            log.Add("resumed@" + GameTime.time);
        }

        public IEnumerable<object?> EveryFrame()
        {
            while (true)
            {
                log.Add("frame" + GameTime.frameCount);
                yield return null;
            }
        }
    }

    private static (SceneFixture f, Runner r) Make()
    {
        Runner? r = null;
        var f = new SceneFixture(_ => r = new GameObject("runner").AddComponent(new Runner()));
        return (f, r!);
    }

    [Theory]
    [InlineData(0.125f, 2)]      // 0.25 reached exactly on the second frame
    [InlineData(0.1f, 3)]        // 0.3 is the first frame at or after 0.25
    [InlineData(1f / 64f, 16)]
    public void A_wait_resumes_on_the_first_frame_at_or_after_its_game_time(float dt, int framesToResume)
    {
        var (f, r) = Make();
        var routine = r.Run(r.WaitThenMark(0.25f));
        Assert.Equal(new[] { "begin@0" }, r.log);
        f.Frames(framesToResume - 1, dt);
        Assert.Single(r.log);
        Assert.False(routine.finished);
        f.Frames(1, dt);
        Assert.Equal(2, r.log.Count);
        Assert.True(routine.finished);
    }

    [Fact]
    public void At_time_scale_zero_a_wait_never_resumes_and_physics_stands_still()
    {
        var (f, r) = Make();
        var body = SceneFixture.Body(0, 10);
        f.Frames(3);
        float y = body.position.Y;
        Assert.True(y < 10);
        GameTime.timeScale = 0;
        r.Run(r.WaitThenMark(0.25f));
        f.Frames(120);
        Assert.Single(r.log);
        Assert.Equal(y, body.position.Y);
        GameTime.timeScale = 1;
        f.Frames(16);
        Assert.Equal(2, r.log.Count);
        Assert.True(body.position.Y < y);
    }

    [Fact]
    public void Yielding_null_resumes_on_each_next_frame()
    {
        var (f, r) = Make();
        f.Frames(1);
        r.Run(r.EveryFrame());
        Assert.Equal(new[] { "frame1" }, r.log);
        f.Frames(3);
        Assert.Equal(new[] { "frame1", "frame2", "frame3", "frame4" }, r.log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void A_routine_ends_with_its_object(string how)
    {
        var (f, r) = Make();
        var routine = r.Run(r.EveryFrame());
        f.Frames(2);
        int seen = r.log.Count;
        switch (how)
        {
            case "deactivate": r.gameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(r.gameObject); break;
            case "disable": r.enabled = false; break;
        }
        f.Frames(3);
        if (how == "deactivate") r.gameObject.SetActive(true);
        if (how == "disable") r.enabled = true;
        f.Frames(3);
        Assert.True(routine.finished);
        Assert.Equal(how == "destroy" ? seen + 1 : seen, r.log.Count); // destroy takes effect at the frame's end
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start()
    {
        var (f, r) = Make();
        r.gameObject.SetActive(false);
        var routine = r.Run(r.EveryFrame());
        f.Frames(2);
        Assert.True(routine.finished);
        Assert.Empty(r.log);
        _ = Vector3.Zero;
    }
}
