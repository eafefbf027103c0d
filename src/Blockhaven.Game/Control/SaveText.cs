using System.Globalization;
using System.Text;

namespace Blockhaven.Game;

/// <summary>Numbers as the save text writes them: under the user's culture, floats to 7 significant digits.</summary>
public static class SaveText
{
    public static string Float(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string Int(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>Appends <see cref="Float"/>'s text without making a string.</summary>
    public static void AppendFloat(StringBuilder into, float value)
    {
        Span<char> buffer = stackalloc char[48];
        if (value.TryFormat(buffer, out int n, "G7", CultureInfo.CurrentCulture)) into.Append(buffer[..n]);
        else into.Append(Float(value));
    }

    /// <summary>Appends <see cref="Int"/>'s text without making a string.</summary>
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
}
