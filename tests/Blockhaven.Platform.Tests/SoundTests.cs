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
        GameTime.timeScale = 0;
        src.Play();
        f.Frames(4, 0.125f);
        Assert.False(src.isPlaying);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    public void Stopping_or_deactivating_ends_a_clip(string how)
    {
        var (f, src) = Make();
        src.Play();
        if (how == "stop") src.Stop();
        else src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        f.Frames(1);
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
}
