using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Blockhaven.Game;

/// <summary>Numbers as the save text writes them: under the user's culture, floats to 7 significant digits.</summary>
public static class SaveText
{
    public static string Float(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string Int(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Appends <see cref="Float"/>'s text without making a string. Block positions sit on a grid, so a world holds
    /// few distinct values: each one's text is kept, which makes a full world's save several times faster. The table
    /// is shared by every thread, so the texts a save will need can be made ahead of it, off the frame.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void AppendFloat(StringBuilder into, float value)
    {
        var format = CultureInfo.CurrentCulture.NumberFormat;
        var texts = _floatTexts;
        if (texts == null || !texts.Fits(format)) _floatTexts = texts = new FloatTexts(format);
        uint bits = BitConverter.SingleToUInt32Bits(value);
        if (texts.map.TryGetValue(bits, out var text))
        {
            into.Append(text);
            return;
        }
        if (texts.count >= MaxKeptFloats)
        {
            AppendFormatted(into, value, format);
            return;
        }
        text = value.ToString("G7", format);
        if (texts.map.TryAdd(bits, text)) Interlocked.Increment(ref texts.count);
        into.Append(text);
    }

    // A full world has a few hundred distinct positions; free-moving things would otherwise grow it without bound.
    private const int MaxKeptFloats = 8192;

    // One table for the number format last used; a thread under another format makes its own and replaces it, and
    // each thread keeps using the table it read, so no text is ever looked up under the wrong format.
    private static volatile FloatTexts? _floatTexts;

    /// <summary>Texts made under one number format: the user's culture can be changed while the game runs.</summary>
    private sealed class FloatTexts
    {
        public readonly ConcurrentDictionary<uint, string> map = new();
        public int count;
        private readonly NumberFormatInfo _format;
        // The strings G7 writes besides digits; strings are immutable, so the same references mean the same text.
        private readonly string _decimal, _negative, _positive, _nan, _infinity, _negativeInfinity;

        public FloatTexts(NumberFormatInfo f)
        {
            _format = f;
            _decimal = f.NumberDecimalSeparator;
            _negative = f.NegativeSign;
            _positive = f.PositiveSign;
            _nan = f.NaNSymbol;
            _infinity = f.PositiveInfinitySymbol;
            _negativeInfinity = f.NegativeInfinitySymbol;
        }

        public bool Fits(NumberFormatInfo f) =>
            ReferenceEquals(f, _format) && ReferenceEquals(f.NumberDecimalSeparator, _decimal)
            && ReferenceEquals(f.NegativeSign, _negative) && ReferenceEquals(f.PositiveSign, _positive)
            && ReferenceEquals(f.NaNSymbol, _nan) && ReferenceEquals(f.PositiveInfinitySymbol, _infinity)
            && ReferenceEquals(f.NegativeInfinitySymbol, _negativeInfinity);
    }

    private static void AppendFormatted(StringBuilder into, float value, NumberFormatInfo format)
    {
        Span<char> buffer = stackalloc char[48];
        if (value.TryFormat(buffer, out int n, "G7", format)) into.Append(buffer[..n]);
        else into.Append(value.ToString("G7", format));
    }

    /// <summary>Appends <see cref="Int"/>'s text without making a string.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void AppendInt(StringBuilder into, int value)
    {
        Span<char> buffer = stackalloc char[32];
        if (value.TryFormat(buffer, out int n, default, CultureInfo.CurrentCulture)) into.Append(buffer[..n]);
        else into.Append(Int(value));
    }

    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out value);

    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);

    public static bool TryFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out value);

    public static bool TryInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);
}
