/*
 * Checks the audio mixer by rendering short buffers and looking at the samples themselves. Tone
 * makes a clip whose values can be worked out by hand, Mix pulls the next stretch of output, and
 * Play, Stop and SetVolume are called between pulls. Successive Mix calls continue the same
 * voices, so the number of samples pulled decides where in the clip a stop or a change lands.
 */
using Blockhaven.Platform.Audio;

namespace Blockhaven.Platform.Tests;

public class MixerTests
{
    /// <summary>
    /// At this rate the 50 Hz tone has 20 samples per period, so its peak lies 5 samples into each
    /// period and 1000 samples hold 50 whole periods.
    /// </summary>
    const int Rate = 1000;
    // -40 dBFS: a jump into or out of silence bigger than this is heard as a click.
    const float Step = 0.01f;

    /// <summary>A loud 50 Hz sine of a second, starting and ending at zero, as the game's clips do.</summary>
    private static AudioClip Tone(string name = "tone", float amplitude = 0.25f) =>
        new(name, Rate, Enumerable.Range(0, Rate).Select(i => amplitude * MathF.Sin(2 * MathF.PI * 50 * i / Rate)).ToArray());

    private static float[] Mix(Mixer m, int samples)
    {
        var buffer = new float[samples];
        m.Mix(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.008f)]
    public void A_stop_mid_sound_fades_to_silence_over_the_fade_instead_of_cutting(float fade)
    {
        var m = new Mixer(Rate * 20); // 20 mix samples per clip sample: a fade is many samples long
        int h = m.Play(Tone(), loop: true, volume: 1, pitch: 1);
        // 205 clip samples are ten periods and a quarter, so the last sample lies next to the peak
        // of 0.25, where a hard cut would be loudest.
        var before = Mix(m, 20 * 205);
        Assert.True(Math.Abs(before[^1]) > 0.2f, "stopped at a loud point");
        m.Stop(h, fade);
        Assert.False(m.IsPlaying(h));
        // The handle is dead at once, but the voice stays counted until its fade has been mixed
        // out.
        Assert.Equal(1, m.voiceCount);

        var after = Mix(m, 20 * 100);
        // A fade of 0.005 s at 20000 Hz is 100 samples, so the last nonzero one must lie between
        // 98 and 101; the slack takes up rounding.
        int fadeSamples = (int)(fade * m.sampleRate);
        int last = Array.FindLastIndex(after, x => x != 0);
        Assert.InRange(last, fadeSamples - 2, fadeSamples + 1);
        Assert.True(Math.Abs(after[last]) < Step, $"ends with a step of {after[last]}");
        Assert.True(Math.Abs(after[0] - before[^1]) < 0.02f, "the fade starts where the sound was");
        Assert.Equal(0, m.voiceCount);
    }

    [Fact]
    public void A_start_after_a_cut_begins_from_silence_with_no_sample_of_the_last_play()
    {
        var clip = Tone();
        var m = new Mixer(Rate);
        int h = m.Play(clip, loop: true, volume: 1, pitch: 1);
        Mix(m, 205);
        m.Stop(h, 0.008f);
        // The fade is 8 samples at this rate, so 50 are more than enough to finish it before the
        // next play.
        Mix(m, 50);
        m.Play(clip, loop: true, volume: 1, pitch: 1.04f);
        var start = Mix(m, 4);
        Assert.Equal(0f, start[0]);
        // At pitch 1.04 the second sample is about 0.08; a remnant of the earlier play, which
        // stopped near 0.24, would break the limit.
        Assert.True(Math.Abs(start[1]) < 0.1f);
    }

    [Fact]
    public void A_loop_joins_without_a_seam_and_a_single_play_ends_with_its_clip()
    {
        var clip = Tone();
        var m = new Mixer(Rate);
        int loop = m.Play(clip, loop: true, volume: 1, pitch: 1);
        var two = Mix(m, 2 * Rate);
        // Clip and mixer share one rate and pitch and volume are 1, so the output must equal the
        // clip exactly, on both sides of the join.
        Assert.Equal(clip.samples, two[..Rate]);
        Assert.Equal(clip.samples, two[Rate..]);
        // A fade of zero leaves no tail; otherwise the exact comparison of the next play would
        // fail.
        m.Stop(loop, 0);

        int once = m.Play(clip, loop: false, volume: 0.5f, pitch: 1);
        var played = Mix(m, Rate + 10);
        Assert.Equal(clip.samples.Select(x => x * 0.5f), played[..Rate]);
        Assert.All(played[Rate..], x => Assert.Equal(0f, x));
        Assert.False(m.IsPlaying(once));
        Assert.Equal(0, m.voiceCount);
    }

    [Fact]
    public void A_volume_change_glides_and_a_pitch_changes_the_length()
    {
        // With a constant clip, any change in the output comes from the volume alone.
        var dc = new AudioClip("dc", Rate, Enumerable.Repeat(0.5f, Rate).ToArray());
        var m = new Mixer(Rate * 10);
        int h = m.Play(dc, loop: true, volume: 1, pitch: 1);
        Mix(m, 10);
        m.SetVolume(h, 0);
        var glide = Mix(m, 100);
        // Going from 0.5 to 0 evenly over VolumeGlide seconds gives this largest step per sample;
        // 1e-4 allows for rounding.
        float most = 0.5f / (Mixer.VolumeGlide * m.sampleRate) + 1e-4f;
        for (int i = 1; i < glide.Length; i++) Assert.True(Math.Abs(glide[i] - glide[i - 1]) <= most);
        Assert.Equal(0f, glide[^1]);
        Assert.True(m.IsPlaying(h), "a silent voice still plays");
        m.Stop(h, 0);

        var high = new Mixer(Rate);
        int fast = high.Play(Tone(), loop: false, volume: 1, pitch: 2);
        // Double pitch uses up 1000 clip samples in 500 mixed ones, and one more takes the voice
        // past its end.
        Mix(high, Rate / 2 + 1);
        Assert.False(high.IsPlaying(fast));
    }

    [Fact]
    public void Voices_add_up_and_nothing_playing_is_silence()
    {
        var m = new Mixer(Rate);
        Assert.All(Mix(m, 50), x => Assert.Equal(0f, x));
        var a = Tone("a", 0.2f);
        m.Play(a, false, 1, 1);
        m.Play(a, false, 1, 1);
        var both = Mix(m, 100);
        for (int i = 0; i < 100; i++) Assert.Equal(2 * a.samples[i], both[i], 5);
        // An unknown handle counts as not playing, and stopping it must not throw.
        Assert.False(m.IsPlaying(12345));
        m.Stop(12345, 0.01f);
    }
}
