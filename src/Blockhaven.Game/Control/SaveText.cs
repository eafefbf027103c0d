using System.Globalization;

namespace Blockhaven.Game;

/// <summary>Numbers as the save text writes them: under the user's culture, floats to 7 significant digits.</summary>
public static class SaveText
{
    public static string Float(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string Int(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out value);

    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);
}
