/*
 * Checks the effects that accompany play: particles from mining, placing and landing, and the
 * shake of the picture when TNT goes off. Tests act through a PlayWorld or a GameFixture, run
 * frames, and then read the engine's particle buffer or shake offset. Live particles are read from
 * count, while emitted is a running total, so tests compare it before and after an action. The
 * last test plays the same script with particles on and off and compares the state dumps, which
 * keeps the effects from influencing the game.
 */
using System.Numerics;
using Blockhaven.Game.Diagnostics;
using Blockhaven.Platform.Effects;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using B = Blockhaven.Game.Control.BlockCatalogue;

namespace Blockhaven.Game.Tests.Play;

public class WorldFeelTests
{
    private const float X = 3.2f;
    private static readonly float Y = PlayWorld.SkyY;

    private static ParticleBuffer Particles(PlayWorld w) => w.f.engine.effects.particles;

    /// <summary>
    /// Collects the colours of a sprite's texels whose alpha is at least 128. Coordinates are
    /// offset by the sprite's rectangle, so other pictures on the same texture do not add colours.
    /// </summary>
    private static HashSet<(byte, byte, byte)> OpaqueTexels(Sprite s)
    {
        var set = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < s.rect.height; y++)
            for (int x = 0; x < s.rect.width; x++)
            {
                var (r, g, b, a) = s.texture.GetPixel(s.rect.x + x, s.rect.y + y);
                if (a >= 128) set.Add((r, g, b));
            }
        return set;
    }

    [Theory]
    [InlineData(B.Grass)]
    [InlineData(B.Stone)]
    [InlineData(B.Sand)]
    [InlineData(B.Wood)]
    public void Mining_bursts_the_blocks_own_colours_which_fall_and_are_gone_in_a_third_of_a_second(int code)
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        var block = w.Block(code, X, Y);
        // The colours are read before the click, because mining destroys the block.
        var texels = OpaqueTexels(block.GetComponent<SpriteRenderer>()!.sprite!);
        w.f.Frames(10);
        // An empty buffer here means that the particles counted after the click come from the
        // mining.
        Assert.Equal(0, Particles(w).count);

        w.Click(new Vector2(X, Y));

        var p = Particles(w);
        Assert.True(block.destroyed);
        Assert.InRange(p.count, WorldFeel.BurstCount / 2, WorldFeel.BurstCount);
        for (int i = 0; i < p.count; i++)
        {
            var c = p.color[i];
            // Particle colours are fractions, so each channel is scaled back to a byte before the
            // lookup: 128 is held as about 0.502, and 0.502 * 255 rounds to 128 again.
            Assert.Contains(((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255)), texels);
            // Texel-sized pieces, still near the block.
            Assert.InRange(p.size[i], 0.05f, 0.25f);
            Assert.InRange(p.x[i], X - 1.6f, X + 1.6f);
        }
        // These are copied because the buffer's arrays change as frames run. Three frames later
        // the first particle must have moved or gained downward speed, unless all are already
        // gone.
        float firstY = p.y[0], firstVy = p.vy[0];
        w.f.Frames(3);
        Assert.True(p.count == 0 || p.vy[0] < firstVy || p.y[0] != firstY, "they move and fall");
        // A quarter more than the burst's life leaves a margin for the last particles to expire.
        w.f.Seconds(WorldFeel.BurstLife * 1.25f);
        Assert.Equal(0, p.count);
    }

    [Theory]
    [InlineData(B.Dirt, true)]
    [InlineData(B.Flower1, false)]
    public void Placing_puffs_dust_only_when_a_block_goes_down(int code, bool placed)
    {
        var w = new PlayWorld();
        w.HoverAtSky();
        w.Select(B.ItemNames[code], 4, code);
        // The running total is used because a count of live particles would drop as they expire.
        long before = Particles(w).emitted;

        w.Place(new Vector2(X, Y));

        Assert.Equal(placed, w.BlockAt(B.CloneName(code), X, Y) != null);
        // A refused placing must emit nothing at all. The flower is the refused case here, dirt
        // the accepted one.
        Assert.True((placed ? WorldFeel.PlaceCount : 0) == Particles(w).emitted - before, $"{Particles(w).emitted - before} {w.notes.Count}");
        w.f.Seconds(0.5f);
        Assert.Equal(0, Particles(w).count);
    }

    [Fact]
    public void Landing_from_a_jump_raises_a_smaller_puff_and_walking_none()
    {
        var w = new PlayWorld();
        w.StandOnFloor();
        w.f.Seconds(0.5f);
        // Half a second on the floor lets any puff from the initial landing happen before the
        // baseline is taken.
        long settled = Particles(w).emitted;
        w.f.Seconds(0.5f, () => InputState.KeyDown(Key.Right));
        w.f.Frames(1, () => InputState.KeyUp(Key.Right));
        w.f.Seconds(0.5f);
        Assert.Equal(settled, Particles(w).emitted);

        w.script.Jump();
        w.f.Seconds(1.5f);

        // Equality with a single LandCount allows one puff for the whole jump, so an extra one at
        // take-off would fail.
        Assert.Equal(WorldFeel.LandCount, Particles(w).emitted - settled);
        Assert.True(WorldFeel.LandCount < WorldFeel.PlaceCount);
    }

    /// <summary>
    /// Sets off one TNT in an emptied level and records, for 40 frames, the length of the shake
    /// offset and the camera's position. Both runs share the same steps, so their camera paths can
    /// be compared frame by frame.
    /// </summary>
    private static (List<float> shake, List<Vector3> camera) Explode(bool shake)
    {
        var f = new GameFixture().Empty();
        Controller.cameraShake = shake;
        var camera = Camera.main!.gameObject;
        f.Put(B.Tnt, 1.6f, 0);
        // Stops 0.05 seconds short of the fuse, so the still picture is checked first and the
        // explosion falls within the recorded frames.
        f.Seconds(Tnt.Fuse - 0.05f);
        Assert.Equal(Vector2.Zero, f.engine.effects.shake);
        var seen = new List<float>();
        var path = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            f.Frames(1);
            seen.Add(f.engine.effects.shake.Length());
            path.Add(camera.position);
        }
        return (seen, path);
    }

    [Fact]
    public void Tnt_shakes_the_picture_a_few_pixels_for_under_half_a_second_unless_turned_off()
    {
        var on = Explode(shake: true);
        var off = Explode(shake: false);

        Assert.InRange(on.shake.Max(), 2f, WorldFeel.ShakePixels);
        // FindLastIndex gives -1 when nothing shook, which would pass here, but the minimum of 2
        // pixels asserted above rules that out.
        Assert.True(on.shake.FindLastIndex(s => s > 0) < 30, "gone within half a second");
        Assert.Equal(0f, on.shake[^1]);
        Assert.All(off.shake, s => Assert.Equal(0f, s));
        // The picture shakes, the camera does not: clicks keep landing where the game expects.
        Assert.Equal(off.camera, on.camera);
    }

    [Fact]
    public void The_shake_setting_is_kept_by_saving_and_by_the_end_of_a_game_and_absent_unless_set()
    {
        var w = new PlayWorld();
        w.c.SaveGame();
        // Saving with the default writes no key, and a missing key counts as shake on.
        Assert.False(w.f.prefs.HasKey(Controller.ShakeSettingKey));
        Assert.True(Controller.cameraShake);

        Controller.cameraShake = false;
        w.c.SaveGame();
        Assert.False(Controller.cameraShake);
        w.c.DeleteSaved();
        Assert.False(Controller.cameraShake);
        // The fallback passed is 1, so reading 0 proves that the value was really stored and
        // outlived DeleteSaved.
        Assert.Equal(0, w.f.prefs.GetInt(Controller.ShakeSettingKey, 1));
    }

    /// <summary>Mining, placing, walking and a jump in the real level, then the state dump.</summary>
    private static string Play(bool particles)
    {
        var f = new GameFixture();
        // Set before the first frame, so that the run without particles emits none from the start.
        f.engine.effects.particles.enabled = particles;
        f.Seconds(1.1f);
        f.ClickWorld(new Vector2(1.6f, 6.4f));
        f.Seconds(0.3f, () => InputState.KeyDown(Key.Right));
        f.Frames(1, () => InputState.KeyUp(Key.Right));
        f.Seconds(0.8f);
        f.ClickWorld(new Vector2(-1.6f, 8f));
        f.Frames(1, () => InputState.KeyDown(Key.Up));
        f.Seconds(1f, () => InputState.KeyUp(Key.Up));
        f.ClickWorld(new Vector2(0, 4.8f));
        f.Seconds(0.5f);
        // Guards the comparison: if the script raised no particles in the first run, equal dumps
        // would prove nothing.
        Assert.Equal(particles, f.engine.effects.particles.emitted > 0);
        return StateDump.ToJson(f.engine, []);
    }

    [Fact]
    public void A_run_ends_in_the_same_state_with_and_without_particles()
    {
        Assert.Equal(Play(particles: true), Play(particles: false));
    }
}
