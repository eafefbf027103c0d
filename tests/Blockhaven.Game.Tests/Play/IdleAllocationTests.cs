using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Physics;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

/// <summary>
/// An idle level (the player standing, the world left alone) must not make garbage every frame: counted in
/// bytes this thread allocated, not in time. Our own code allocates nothing then; what is left is the physics
/// library's scratch inside its step (its continuous collision), which the physics world counts apart.
/// </summary>
[Collection(Serial.Name)]
public class IdleAllocationTests
{
    [Fact]
    public void Idle_frames_of_a_real_level_allocate_next_to_nothing()
    {
        var f = new GameFixture();
        f.Seconds(3); // start-up, the loading cover and the first settling are done
        const int frames = 600;
        var physics = f.scene.physics;
        long start = GC.GetAllocatedBytesForCurrentThread();
        long ours = 0;
        int quiet = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), library = physics.libraryStepAllocatedBytes, made = f.scene.objectsMade;
            f.Frames(1);
            // A leaf dropping its apple makes a new object, which cannot be done without allocating: such a frame
            // is the world changing, not idling, and only the bound on the total covers it.
            if (f.scene.objectsMade != made) continue;
            quiet++;
            ours += GC.GetAllocatedBytesForCurrentThread() - before - (physics.libraryStepAllocatedBytes - library);
        }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / frames;
        Assert.True(perFrame <= 512, $"an idle frame allocated {perFrame} bytes on average");
        Assert.True(quiet >= frames * 9 / 10, $"only {quiet} of {frames} frames made no object");
        Assert.True(ours == 0, $"outside the physics library's step, {quiet} idle frames allocated {ours} bytes");
    }

    [Fact]
    public void A_walking_jumping_mining_and_placing_player_allocates_nothing_of_ours()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        w.Select("stone", 60, B.Stone);
        // The first round grows what is grown once (lists, the sound table, the contact maps); the second is counted.
        Round(w, null);
        var counted = new Counted();
        Round(w, counted);
        Assert.True(counted.quiet >= 300, $"only {counted.quiet} frames made no object");
        Assert.True(counted.jumps >= 3 && counted.walked > 3 * PlayWorld.Cell, $"the player jumped {counted.jumps} times and walked {counted.walked}");
        Assert.True(counted.mined >= 2 && counted.placed >= 2, $"mined {counted.mined}, placed {counted.placed}");
        Assert.True(counted.ours == 0, $"outside the physics library's step, {counted.quiet} frames of play allocated {counted.ours} bytes");
    }

    private sealed class Counted
    {
        public long ours;
        public int quiet, jumps, mined, placed;
        public float walked;
    }

    /// <summary>Right, then left, then right again across the floor, jumping now and then; a block put beside the player and mined.</summary>
    private static void Round(PlayWorld w, Counted? counted)
    {
        var f = w.f;
        var physics = f.scene.physics;
        var tips = Blockhaven.Platform.Runtime.GameObject.Find("Tooltips")!.GetComponent<Blockhaven.Game.Scenes.PointerTips>()!;
        Vector2? block = null;
        float lastX = w.player.position.X;
        for (int i = 0; i < 480; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), library = physics.libraryStepAllocatedBytes, made = f.scene.objectsMade;
            bool tipBefore = tips.showing;
            InputState.BeginFrame();
            if (i % 160 == 0) { InputState.KeyUp(Key.Left); InputState.KeyDown(Key.Right); }
            if (i % 160 == 60) { InputState.KeyUp(Key.Right); InputState.KeyDown(Key.Left); }
            if (i % 160 == 140) InputState.KeyUp(Key.Left);
            if (i % 80 == 20) { InputState.KeyDown(Key.Up); if (counted != null) counted.jumps++; }
            if (i % 80 == 22) InputState.KeyUp(Key.Up);
            // Between clicks the mouse rests in one place, as a player's hand does.
            if (i % 80 is 46 or 76) InputState.MoveMouse(new Vector2(5, 700));
            if (i % 80 == 45 || i % 80 == 75)
            {
                // The cell on the floor two over from the player: first a block put there, then mined.
                var p = w.player.position;
                block ??= new Vector2(Blockhaven.Game.BlockCursor.Snap(p.X) + 2 * PlayWorld.Cell, PlayWorld.SkyY + PlayWorld.Cell);
                var s = f.WorldToScreen(block.Value);
                // The right button places and the left mines.
                if (i % 80 == 45) { InputState.RightDown(s); InputState.RightUp(s); }
                else { InputState.MouseDown(s); InputState.MouseUp(s); }
            }
            f.engine.Tick(GameFixture.Dt);
            if (block is { } b && i % 80 is 45 or 75)
            {
                bool there = w.BlockAt("stone(Clone)", b.X, b.Y) != null;
                if (counted != null && i % 80 == 45 && there) counted.placed++;
                if (i % 80 == 75)
                {
                    if (counted != null && !there) counted.mined++;
                    block = null;
                }
            }
            if (counted == null) continue;
            float x = w.player.position.X;
            counted.walked += MathF.Abs(x - lastX);
            lastX = x;
            // A click's own frame asks the world what is under the pointer, into a new list, and a mined block's
            // drop is a new object: both are the world changing, once per click, not the walking that follows.
            // The cursor's tooltip coming up or going once the mouse rests is the screen changing too.
            if (f.scene.objectsMade != made || i % 80 is 45 or 75 || tips.showing != tipBefore) continue;
            counted.quiet++;
            counted.ours += GC.GetAllocatedBytesForCurrentThread() - before - (physics.libraryStepAllocatedBytes - library);
        }
        InputState.BeginFrame();
        InputState.KeyUp(Key.Right);
        InputState.KeyUp(Key.Left);
        f.Frames(30);
    }
}

/// <summary>Counting a thread's bytes is kept apart from the tests running side by side, whose load it would meet.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Serial
{
    public const string Name = "Allocation counts";
}
