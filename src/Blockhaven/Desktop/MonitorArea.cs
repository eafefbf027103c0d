namespace Blockhaven.Host;

/// <summary>One monitor's place on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int x, int y, int width, int height)
{
    /// <summary>How many pixels of a rectangle lie on this monitor, across and down.</summary>
    public (int across, int down) Overlap(WindowPlace w) =>
        (Math.Max(0, Math.Min(x + width, w.x + w.width) - Math.Max(x, w.x)),
         Math.Max(0, Math.Min(y + height, w.y + w.height) - Math.Max(y, w.y)));
}
