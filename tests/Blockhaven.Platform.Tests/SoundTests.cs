/*
 * Checks when a clip counts as playing, using the SilentAudio that a fixture engine starts with,
 * so no sound device is needed. Each test takes a scene with one source from Make, calls Play and
 * then runs frames of 0.125 s, whose sum is exact in floating point, to move time past the clip's
 * end. The last test watches the pitch drawn by each play and the engine's random numbers.
 */
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class SoundTests
{
    private static readonly AudioClip Half = new("click", 1000, new float[500]); // 0.5 s

    private static (SceneFixture f, AudioSource src) Make()
    {
        AudioSource? src = null;
        var f = new SceneFixture(_ => src = new GameObject("speaker").AddComponent(new AudioSource { clip = Half }));
        // The timings below hold for silent playback, so a fixture that opened a real device fails
        // here first.
        Assert.IsType<SilentAudio>(f.engine.audio);
        return (f, src!);
    }

    [Fact]
    public void Without_a_device_a_clip_plays_for_its_length_of_real_time()
    {
        var (f, src) = Make();
        Assert.False(src.isPlaying);
        src.Play();
        Assert.Equal(1, src.playCount);
        Assert.True(src.isPlaying);
        // Three frames reach 0.375 s of the 0.5 s clip; the fourth lands on 0.5 exactly, and that
        // already counts as ended.
        f.Frames(3, 0.125f);
        Assert.True(src.isPlaying);
        f.Frames(1, 0.125f);
        Assert.False(src.isPlaying);
        src.Play();
        src.Play();
        Assert.Equal(3, src.playCount);
        Assert.Same(Half, src.lastPlayed);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Real_time_not_game_time_ends_a_clip()
    {
        var (f, src) = Make();
        // With the scale at zero game time stands still, so only the unscaled frame lengths, 4 *
        // 0.125 s, can end the clip.
        GameTime.timeScale = 0;
        src.Play();
        f.Frames(4, 0.125f);
        Assert.False(src.isPlaying);
    }

    [Theory]
    [InlineData("stop", false)]
    [InlineData("stop", true)]
    [InlineData("deactivate", false)]
    [InlineData("deactivate", true)]
    public void Stopping_or_deactivating_ends_a_clip_until_it_is_played_again(string how, bool loop)
    {
        var (f, src) = Make();
        src.loop = loop;
        src.Play();
        f.Frames(1, 0.125f);
        Assert.True(src.isPlaying);
        if (how == "stop") src.Stop();
        else src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);

        // Neither later frames nor switching the object back on bring the clip back, even a looping one.
        f.Frames(1, 0.125f);
        src.gameObject.SetActive(true);
        f.Frames(1, 0.125f);
        Assert.False(src.isPlaying);
        Assert.Equal(1, src.playCount);

        src.Play();
        Assert.True(src.isPlaying);
        Assert.Equal(2, src.playCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing()
    {
        var (f, src) = Make();
        src.loop = true;
        src.Play();
        f.Frames(20, 0.125f);
        Assert.True(src.isPlaying);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.04f, 1f)]
    [InlineData(0.04f, 0.5f)]
    public void A_varied_clip_plays_near_the_source_pitch_without_touching_the_seeded_random(float variation, float pitch)
    {
        var varied = new AudioClip("step", 1000, new float[100]) { pitchVariation = variation };
        var (f, src) = Make();
        src.clip = varied;
        src.pitch = pitch;
        var pitches = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            src.Play();
            // For pitch 0.5 and variation 0.04 the bounds are 0.48 and 0.52.
            Assert.InRange(src.lastPitch, pitch * (1 - variation), pitch * (1 + variation));
            pitches.Add(src.lastPitch);
        }
        // The set drops repeats: no variation must leave one value, while 40 varied draws must
        // give more than 20.
        if (variation == 0) Assert.Equal([pitch], pitches);
        else Assert.True(pitches.Count > 20, "each play draws its own pitch");
        // Same seed as the fixture: the game's draws are unchanged by the plays above.
        var fresh = new Rng(1);
        Assert.Equal(fresh.Range(0, 1_000_000), f.engine.random.Range(0, 1_000_000));
    }
}
