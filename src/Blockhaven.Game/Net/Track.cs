using System.Numerics;

namespace Blockhaven.Game.Net;

/// <summary>
/// Where one thing the server moves was at the server's frames it reported, and where to draw it at a frame between
/// two of them. Players, chickens, loose items and lit TNT all keep one, so all are drawn on one clock.
/// </summary>
public sealed class Track
{
    /// <summary>Reports kept: well over the 100 ms the others are drawn behind.</summary>
    public const int Kept = 16;

    private readonly (int frame, Vector2 at, byte flags)[] _reports = new (int, Vector2, byte)[Kept];
    private int _first, _count;

    public int count => _count;

    /// <summary>The newest report; only when <see cref="count"/> is above 0.</summary>
    public (int frame, Vector2 at, byte flags) latest => _reports[(_first + _count - 1) % Kept];

    /// <summary>Takes a report; one no newer than the latest is let go (it came late or twice). True when taken.</summary>
    public bool Add(int frame, Vector2 at, byte flags = 0)
    {
        if (_count > 0 && frame <= latest.frame) return false;
        if (_count == Kept)
        {
            _first = (_first + 1) % Kept;
            _count--;
        }
        _reports[(_first + _count) % Kept] = (frame, at, flags);
        _count++;
        return true;
    }

    /// <summary>Forgets every report: the thing was put somewhere new at once.</summary>
    public void Clear() => _first = _count = 0;

    /// <summary>
    /// Where the thing was at a server frame: between the two reports around it, or the nearest end one outside
    /// them; the flags are the later report's. False when nothing was reported.
    /// </summary>
    public bool Sample(double frame, out Vector2 at, out byte flags)
    {
        (at, flags) = (Vector2.Zero, 0);
        if (_count == 0) return false;
        var first = _reports[_first];
        var last = latest;
        if (frame <= first.frame) (at, flags) = (first.at, first.flags);
        else if (frame >= last.frame) (at, flags) = (last.at, last.flags);
        else
        {
            int i = 1;
            while (_reports[(_first + i) % Kept].frame < frame) i++;
            var a = _reports[(_first + i - 1) % Kept];
            var b = _reports[(_first + i) % Kept];
            float t = (float)((frame - a.frame) / (b.frame - a.frame));
            (at, flags) = (Vector2.Lerp(a.at, b.at, t), b.flags);
        }
        return true;
    }
}
