/*
 * Checks that the sky fades to its night brightness over many frames, keeps its hue and
 * saturation, and matches the camera's background colour.
 */
using Blockhaven.Platform.Rendering;

namespace Blockhaven.Game.Tests.Play;

public class SkyTests
{
    private static float Brightness(Color c)
    {
        Color.RGBToHSV(c, out _, out _, out float v);
        return v;
    }

    [Fact]
    public void At_nineteen_hours_the_sky_darkens_towards_its_night_brightness_gradually()
    {
        var w = new PlayWorld();
        var backdrop = Camera.main!.gameObject.Child(Scenes.Backdrop.VeilName)!.GetComponent<SpriteRenderer>()!;
        Controller.time = 19;
        float before = Brightness(backdrop.color);
        w.f.Frames(1);
        float after = Brightness(backdrop.color);
        // One frame closes a hundredth of the remaining gap to 0.15, so a brightness of 1 would
        // become 0.9915. After 900 frames about 0.99^900, roughly 0.0001 of the gap, is left.
        Assert.Equal(before + (0.15f - before) / 100, after, 3);
        Assert.Equal(0.15f, w.c.GetComponent<FollowCamera>()!.bgDiff);

        w.f.Frames(900, () => Controller.time = 19);
        Controller.time = 19;
        w.f.Frames(1);
        Assert.InRange(Brightness(backdrop.color), 0.15f, 0.17f);
        Assert.Equal(backdrop.color, Camera.main!.backgroundColor);
        Color.RGBToHSV(backdrop.color, out float h, out float s, out _);
        Assert.Equal(0.574f, h, 3);
        Assert.Equal(0.65f, s, 3);
    }
}
