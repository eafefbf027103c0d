namespace Blockhaven.Host;

/// <summary>Where the window opens: the remembered place when it is still on a monitor, else a 16:9 window centred on the main one.</summary>
public static class WindowFit
{
    /// <summary>Below this the interface no longer fits its controls side by side.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The share of the monitor a new window may take.</summary>
    public const float Share = 0.85f;

    /// <summary>
    /// The world's largest scale in a desktop window: the scale of the window this opens on a 1280 x 720 monitor
    /// (1088 x 612, a block 68 pixels). A window bigger than that shows more of the world rather than bigger blocks.
    /// </summary>
    public static float WorldScaleLimit
    {
        get
        {
            var (_, h) = Largest16By9((int)(1280 * Share), (int)(720 * Share));
            return h / (float)Blockhaven.Platform.Runtime.Screen.referenceHeight;
        }
    }

    // A remembered window counts as on screen while this much of it (a grip of its title bar) is on one monitor.
    private const int GripAcross = 100, GripDown = 40;

    /// <summary>
    /// The place to open at. monitors[main] is where a new window goes; a remembered place keeps its size and position
    /// when enough of it lies on some monitor, and otherwise only its size (shrunk to fit) and its full-screen state.
    /// </summary>
    public static WindowPlace Choose(IReadOnlyList<MonitorArea> monitors, int main, WindowPlace? remembered)
    {
        var m = monitors.Count == 0 ? new MonitorArea(0, 0, 1280, 720) : monitors[Math.Clamp(main, 0, monitors.Count - 1)];
        if (remembered is { } r && r.width >= MinWidth && r.height >= MinHeight)
        {
            foreach (var monitor in monitors)
            {
                var (across, down) = monitor.Overlap(r);
                if (across >= Math.Min(GripAcross, r.width) && down >= Math.Min(GripDown, r.height)) return r;
            }
            int w = Math.Max(MinWidth, Math.Min(r.width, m.width)), h = Math.Max(MinHeight, Math.Min(r.height, m.height));
            return Centred(m, w, h, r.fullScreen);
        }
        var (fw, fh) = Largest16By9((int)(m.width * Share), (int)(m.height * Share));
        return Centred(m, Math.Max(MinWidth, fw), Math.Max(MinHeight, fh), remembered?.fullScreen ?? false);
    }

    /// <summary>The largest 16:9 size, in whole pixels, inside a box.</summary>
    public static (int width, int height) Largest16By9(int maxWidth, int maxHeight)
    {
        int units = Math.Max(0, Math.Min(maxWidth / 16, maxHeight / 9));
        return (units * 16, units * 9);
    }

    private static WindowPlace Centred(MonitorArea m, int w, int h, bool fullScreen) =>
        new(m.x + (m.width - w) / 2, m.y + (m.height - h) / 2, w, h, fullScreen);
}
