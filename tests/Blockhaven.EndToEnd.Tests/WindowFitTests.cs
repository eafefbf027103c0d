using Blockhaven.Host;

namespace Blockhaven.EndToEnd.Tests;

public class WindowFitTests
{
    private static readonly MonitorArea Hd = new(0, 0, 1920, 1080);

    [Theory]
    // monitor size -> the largest 16:9 window inside 85 % of it, centred
    [InlineData(1920, 1080, 1632, 918)]
    [InlineData(1280, 720, 1088, 612)]
    [InlineData(800, 600, 672, 378)]
    [InlineData(2560, 1440, 2176, 1224)]
    // 16:10 and portrait monitors: the width decides, or the height
    [InlineData(1920, 1200, 1632, 918)]
    [InlineData(1080, 1920, 912, 513)]
    // ultra-wide: the height decides
    [InlineData(3440, 1440, 2176, 1224)]
    // smaller than the smallest window: the smallest window
    [InlineData(640, 480, 640, 360)]
    [InlineData(320, 240, 640, 360)]
    public void A_new_window_is_the_largest_16_by_9_size_in_85_percent_of_the_monitor_centred(int mw, int mh, int w, int h)
    {
        var place = WindowFit.Choose([new MonitorArea(0, 0, mw, mh)], 0, null);
        Assert.Equal((w, h), (place.width, place.height));
        Assert.Equal(((mw - w) / 2, (mh - h) / 2), (place.x, place.y));
        Assert.False(place.fullScreen);
        Assert.Equal(0, place.width % 16);
    }

    [Fact]
    public void The_world_scale_limit_is_that_of_the_window_a_1280_by_720_monitor_opens_a_block_68_pixels()
    {
        var place = WindowFit.Choose([new MonitorArea(0, 0, 1280, 720)], 0, null);
        Assert.Equal(place.height / 720f, WindowFit.WorldScaleLimit);
        // A block is 1.6 units, and the reference screen is 14.4 units high.
        Assert.Equal(68f, WindowFit.WorldScaleLimit * 720 / 14.4f * 1.6f, 3);
    }

    [Fact]
    public void A_new_window_opens_on_the_main_monitor_where_it_stands_on_the_desktop()
    {
        var left = new MonitorArea(-1280, 200, 1280, 1024);
        var place = WindowFit.Choose([left, Hd], 1, null);
        Assert.Equal(new WindowPlace(144, 81, 1632, 918), place);
        var onLeft = WindowFit.Choose([left, Hd], 0, null);
        Assert.Equal(new WindowPlace(-1280 + 96, 200 + (1024 - 612) / 2, 1088, 612), onLeft);
    }

    public static TheoryData<WindowPlace, WindowPlace> Remembered() => new()
    {
        // On screen: kept exactly, full screen included.
        { new WindowPlace(100, 50, 1000, 600), new WindowPlace(100, 50, 1000, 600) },
        { new WindowPlace(300, 200, 1280, 720, true), new WindowPlace(300, 200, 1280, 720, true) },
        // Half off the right edge, but its title bar still on the monitor: kept.
        { new WindowPlace(1700, 500, 1280, 720), new WindowPlace(1700, 500, 1280, 720) },
        // On the second monitor, left of the main one: kept.
        { new WindowPlace(-1000, 300, 800, 450), new WindowPlace(-1000, 300, 800, 450) },
        // Off every monitor (a monitor unplugged since): the size stays, centred on the main monitor.
        { new WindowPlace(5000, 300, 1280, 720), new WindowPlace(320, 180, 1280, 720) },
        { new WindowPlace(100, -2000, 1280, 720, true), new WindowPlace(320, 180, 1280, 720, true) },
        // Only a sliver on screen counts as off.
        { new WindowPlace(1900, 100, 1280, 720), new WindowPlace(320, 180, 1280, 720) },
        // Off screen and larger than the main monitor: shrunk to fit it.
        { new WindowPlace(9000, 0, 2560, 1440), new WindowPlace(0, 0, 1920, 1080) },
        // Smaller than the smallest window (a damaged store): a fresh fit.
        { new WindowPlace(10, 10, 200, 100), new WindowPlace(144, 81, 1632, 918) },
    };

    [Theory]
    [MemberData(nameof(Remembered), DisableDiscoveryEnumeration = true)]
    public void A_remembered_window_keeps_its_place_unless_it_is_off_every_monitor(WindowPlace saved, WindowPlace expected)
    {
        var second = new MonitorArea(-1280, 0, 1280, 1024);
        Assert.Equal(expected, WindowFit.Choose([Hd, second], 0, saved));
    }
}
