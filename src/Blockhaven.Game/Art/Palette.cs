/*
 * Colours are plain uints with alpha in the low byte, and the methods are pure functions over
 * them. Darker and Lighter follow the Steps table and so stay within the palette, while Mix
 * computes each channel and can leave it. Pick only indexes the ramp it is given, which must not
 * be empty.
 */
namespace Blockhaven.Game.Art;

/// <summary>
/// The DawnBringer-32 palette as packed 0xRRGGBBAA. Shading steps move between palette entries
/// instead of inventing colours, so every picture stays in one family.
/// </summary>
internal static class Palette
{
    public const uint Clear = 0x00000000;
    public const uint Black = 0x000000ff, Night = 0x222034ff, Plum = 0x45283cff, Umber = 0x663931ff,
        Brown = 0x8f563bff, Orange = 0xdf7126ff, Tan = 0xd9a066ff, Peach = 0xeec39aff,
        Yellow = 0xfbf236ff, Lime = 0x99e550ff, Green = 0x6abe30ff, Teal = 0x37946eff,
        Moss = 0x4b692fff, Olive = 0x524b24ff, Slate = 0x323c39ff, Indigo = 0x3f3f74ff,
        Navy = 0x306082ff, Blue = 0x5b6ee1ff, Sky = 0x639bffff, Cyan = 0x5fcde4ff,
        Frost = 0xcbdbfcff, White = 0xffffffff, Silver = 0x9badb7ff, Grey = 0x847e87ff,
        Stone = 0x696a6aff, Ash = 0x595652ff, Purple = 0x76428aff, Red = 0xac3232ff,
        Rose = 0xd95763ff, Pink = 0xd77bbaff, Khaki = 0x8f974aff, Ochre = 0x8a6f30ff;

    // One step darker / lighter along the palette's natural ramps.
    private static readonly Dictionary<uint, (uint dark, uint light)> Steps = new()
    {
        [Black] = (Black, Night), [Night] = (Black, Plum), [Plum] = (Night, Umber), [Umber] = (Plum, Brown),
        [Brown] = (Umber, Tan), [Orange] = (Brown, Yellow), [Tan] = (Brown, Peach), [Peach] = (Tan, White),
        [Yellow] = (Tan, White), [Lime] = (Green, Yellow), [Green] = (Moss, Lime), [Teal] = (Slate, Green),
        [Moss] = (Slate, Green), [Olive] = (Night, Ochre), [Slate] = (Night, Ash), [Indigo] = (Night, Navy),
        [Navy] = (Indigo, Sky), [Blue] = (Indigo, Sky), [Sky] = (Navy, Cyan), [Cyan] = (Sky, Frost),
        [Frost] = (Silver, White), [White] = (Frost, White), [Silver] = (Grey, Frost), [Grey] = (Stone, Silver),
        [Stone] = (Ash, Grey), [Ash] = (Slate, Stone), [Purple] = (Plum, Pink), [Red] = (Umber, Rose),
        [Rose] = (Red, Pink), [Pink] = (Purple, Peach), [Khaki] = (Olive, Lime), [Ochre] = (Olive, Tan),
    };

    /// <summary>
    /// Steps is keyed by opaque colours, so alpha is forced to 255 for the lookup and the caller's
    /// alpha put back: 0xd9a06680 gives 0x8f563b80. A colour outside the table comes back
    /// unchanged.
    /// </summary>
    public static uint Darker(uint c) => Steps.TryGetValue(c | 0xff, out var s) ? (s.dark & ~0xffu) | (c & 0xff) : c;
    /// <summary>
    /// Not the inverse of Darker: Orange lightens to Yellow, but Yellow darkens to Tan. Clear is
    /// looked up as Black and gives 0x22203400, still invisible but no longer equal to Clear.
    /// </summary>
    public static uint Lighter(uint c) => Steps.TryGetValue(c | 0xff, out var s) ? (s.light & ~0xffu) | (c & 0xff) : c;

    public static uint WithAlpha(uint c, int alpha) => (c & ~0xffu) | (uint)Math.Clamp(alpha, 0, 255);
    public static int Alpha(uint c) => (int)(c & 0xff);

    /// <summary>Blend for things the palette cannot hold (gradients, glows); used sparingly.</summary>
    public static uint Mix(uint a, uint b, float t)
    {
        // Returns int so that the difference of two channels can go negative instead of wrapping.
        static int Ch(uint c, int shift) => (int)((c >> shift) & 0xff);
        uint result = 0;
        for (int shift = 24; shift >= 0; shift -= 8)
        {
            // Alpha is mixed like the colours. A t outside 0 to 1 extrapolates, and the clamp
            // below keeps the result from spilling into the next channel.
            int v = (int)MathF.Round(Ch(a, shift) + (Ch(b, shift) - Ch(a, shift)) * t);
            result |= (uint)Math.Clamp(v, 0, 255) << shift;
        }
        return result;
    }

    /// <summary>Picks from a dark-to-light ramp by a 0..1 value.</summary>
    public static uint Pick(uint[] ramp, float t) => ramp[Math.Clamp((int)(t * ramp.Length), 0, ramp.Length - 1)];
}
