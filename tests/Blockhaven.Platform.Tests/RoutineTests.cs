/*
 * Checks when routines started by a Behaviour run, wait and end. Runner exposes StartRoutine to
 * the tests and logs each stretch of a body, so the number of log entries tells how often a
 * routine was resumed. A body runs up to its first yield inside Run; after that it moves on only
 * while the fixture's frames advance. The tests then change the frame length, the time scale or
 * the state of the owning object and compare the log with what should have run.
 */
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
            // Has no end of its own, so a finished routine with this body can only have been
            // stopped from outside.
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
        // Stops one frame short of the expected one to prove the routine is still waiting: with
        // frames of 0.1 s, two make 0.2, below 0.25.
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
        // Shows that the body was falling before time stops; otherwise standing still later would
        // prove nothing.
        Assert.True(y < 10);
        GameTime.timeScale = 0;
        r.Run(r.WaitThenMark(0.25f));
        f.Frames(120);
        // The single entry is the one written on starting, which happens even at time scale zero.
        // Only the wait is held up.
        Assert.Single(r.log);
        Assert.Equal(y, body.position.Y);
        GameTime.timeScale = 1;
        // Sixteen frames of the fixture's default length must add up to at least 0.25 s for the
        // wait to end here.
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
        // Three entries by now: one from the start and one from each of the two frames.
        int seen = r.log.Count;
        switch (how)
        {
            case "deactivate": r.gameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(r.gameObject); break;
            case "disable": r.enabled = false; break;
        }
        f.Frames(3);
        // Switching the owner back on must not revive the routine, so the log has to stay as it
        // was through the frames that follow.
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
        // The routine handed back is already finished and its body was never entered, as even its
        // first stretch would have logged.
        Assert.True(routine.finished);
        Assert.Empty(r.log);
        _ = Vector3.Zero;
    }

    [Fact]
    public void Routines_due_in_one_frame_run_in_the_order_they_were_started_whatever_they_waited()
    {
        var (f, r) = Make();
        var order = new List<int>();
        IEnumerable<object?> Mark(int id, float wait)
        {
            yield return new Wait(wait);
            order.Add(id);
            yield return null;
            order.Add(10 + id);
        }
        // Due together at 0.5 s (a frame of 0.5 s), started with waits in every order, one yielding to the next frame.
        r.Run(Mark(1, 0.4f));
        r.Run(Mark(2, 0.1f));
        r.Run(Mark(3, 0.5f));
        r.Run(Mark(4, 0.2f));
        f.Frames(1, 0.5f);
        // By due time the order would be 2, 4, 1, 3. Starting order must win, and it must hold
        // again in the next frame after each has yielded null.
        Assert.Equal(new[] { 1, 2, 3, 4 }, order);
        f.Frames(1, 0.5f);
        Assert.Equal(new[] { 1, 2, 3, 4, 11, 12, 13, 14 }, order);
    }

    [Fact]
    public void Routines_of_objects_taken_away_while_they_wait_never_run_and_are_let_go()
    {
        var f = new SceneFixture(_ => { });
        var runners = new List<Runner>();
        for (int i = 0; i < 600; i++)
        {
            var runner = new GameObject("runner" + i).AddComponent(new Runner());
            runner.Run(runner.WaitThenMark(60f));
            runners.Add(runner);
        }
        f.Frames(1);
        var schedule = Engine.current!.activeScene!.routines;
        Assert.Equal(600, schedule.count);
        for (int i = 0; i < 500; i++) GameObject.Destroy(runners[i].gameObject);
        // Destroy takes effect at the end of the first frame. After the second the schedule must
        // have dropped those routines, long before their 60 s are up.
        f.Frames(2);
        Assert.Equal(100, schedule.count);
        // Enough frames to carry the remaining waits past 60 s, provided a default frame lasts at
        // least about 0.0163 s.
        f.Frames(3700);
        // The list still holds the destroyed runners, so their logs can be read: only the entry
        // from the start, against two for the survivors.
        Assert.All(runners.Take(500), x => Assert.Single(x.log));
        Assert.All(runners.Skip(500), x => Assert.Equal(2, x.log.Count));
        Assert.Equal(0, schedule.count);
    }
}
