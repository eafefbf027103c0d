/*
 * Checks how an Animator poses a child object from its clips: starting, switching, restarting,
 * being disabled, and following scaled game time. Make builds a body with one arm and two clips,
 * and the tests then set triggers, step frames of 0.05 s and compare the arm's pose with values
 * interpolated by hand.
 */
using System.Numerics;
using Blockhaven.Platform.Animation;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class AnimationTests
{
    // idle holds the arm at x = 0; walk swings it from x = 1 at t = 0 to x = 3 at t = 1, looping.
    private static (SceneFixture f, Animator anim, GameObject arm) Make()
    {
        Animator? anim = null;
        GameObject? arm = null;
        var f = new SceneFixture(_ =>
        {
            var body = new GameObject("body");
            // The arm must be the body's first child, because the tracks below address it by child
            // index 0.
            arm = new GameObject("arm", body);
            anim = body.AddComponent(new Animator());
            anim.Add(new AnimationClip("idle", 1, true, new ChildPoseTrack(0, new PoseKey(0, Vector2.Zero, 0))));
            anim.Add(new AnimationClip("walk", 1, true, new ChildPoseTrack(0, new PoseKey(0, new Vector2(1, 0), 0), new PoseKey(1, new Vector2(3, 0), 90))));
        });
        return (f, anim!, arm!);
    }

    [Fact]
    public void A_trigger_switches_to_the_clip_of_that_name_from_its_start()
    {
        var (f, anim, arm) = Make();
        // No trigger has been set, so the clip added first is the one that plays.
        f.Frames(10, 0.05f);
        Assert.Equal("idle", anim.currentClip!.name);
        Assert.Equal(0f, arm.localPosition.X);

        anim.SetTrigger("walk");
        Assert.Equal("walk", anim.currentClip!.name);
        Assert.Equal(0f, anim.clipTime);
        // The new pose is there at once, before any frame has run.
        Assert.Equal(1f, arm.localPosition.X, 4);
        f.Frames(5, 0.05f);
        // Five frames make 0.25 s, a quarter of the way: x = 1 + 0.25 * 2 = 1.5 and the angle is
        // 0.25 * 90 = 22.5.
        Assert.Equal(1.5f, arm.localPosition.X, 4);
        Assert.Equal(22.5f, arm.localRotation, 3);
    }

    [Fact]
    public void Triggering_the_playing_clip_restarts_it_and_an_unknown_trigger_changes_nothing()
    {
        var (f, anim, arm) = Make();
        anim.SetTrigger("walk");
        f.Frames(5, 0.05f);
        anim.SetTrigger("walk");
        // Without a restart the arm would still be at 1.5.
        Assert.Equal(1f, arm.localPosition.X, 4);
        f.Frames(2, 0.05f);
        anim.SetTrigger("fly");
        Assert.Equal("walk", anim.currentClip!.name);
        Assert.Equal(1.2f, arm.localPosition.X, 4);
        // An unknown name is still recorded as the last trigger, though walk plays on to 1 + 0.1 *
        // 2 = 1.2.
        Assert.Equal("fly", anim.lastTrigger);
    }

    [Fact]
    public void A_disabled_animator_moves_nothing()
    {
        var (f, anim, arm) = Make();
        anim.SetTrigger("walk");
        f.Frames(2, 0.05f);
        float x = arm.localPosition.X;
        anim.enabled = false;
        f.Frames(5, 0.05f);
        Assert.Equal(x, arm.localPosition.X);
        // A trigger on a disabled animator must not pose the arm either; idle would have put it at
        // 0.
        anim.SetTrigger("idle");
        f.Frames(5, 0.05f);
        Assert.Equal(x, arm.localPosition.X);
    }

    [Fact]
    public void Animation_follows_game_time()
    {
        var (f, anim, arm) = Make();
        anim.SetTrigger("walk");
        GameTime.timeScale = 0;
        f.Frames(10, 0.05f);
        Assert.Equal(1f, arm.localPosition.X, 4);
        GameTime.timeScale = 0.5f;
        // Ten frames of 0.05 s at half speed are 0.25 s of game time, hence 1.5 again.
        f.Frames(10, 0.05f);
        Assert.Equal(1.5f, arm.localPosition.X, 4);
    }
}
