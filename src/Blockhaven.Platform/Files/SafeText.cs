using System.Globalization;
using System.Text;

namespace Blockhaven.Platform.Files;

/// <summary>
/// Text read from a file, made fit for a one-line message: control characters escaped (so a file can neither
/// colour the terminal nor forge a line) and cut to a short length with a count of what was left out.
/// </summary>
public static class SafeText
{
    public const int DefaultLength = 60;

    public static string Clip(string? text, int maxLength = DefaultLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, maxLength) + 24);
        int shown = 0;
        for (; shown < text.Length && b.Length < maxLength; shown++)
        {
            char c = text[shown];
            if (char.IsControl(c) || IsInvisibleFormat(c) || char.IsSurrogate(c) && !IsPair(text, shown))
                b.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                });
            else if (c == '\\') b.Append("\\\\");
            else b.Append(c);
        }
        int left = text.Length - shown;
        if (left > 0) b.Append("… (").Append(left.ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return b.ToString();
    }

    // Bidirectional overrides and line or paragraph separators reorder or break what the terminal shows.
    private static bool IsInvisibleFormat(char c) =>
        c is '\u2028' or '\u2029' or >= '\u202a' and <= '\u202e' or >= '\u2066' and <= '\u2069' or '\u200e' or '\u200f' or '\u061c';

    private static bool IsPair(string s, int i) =>
        char.IsHighSurrogate(s[i]) ? i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
                                   : i > 0 && char.IsHighSurrogate(s[i - 1]);
}
