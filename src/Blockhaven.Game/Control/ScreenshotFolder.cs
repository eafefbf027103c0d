using System.Globalization;

namespace Blockhaven.Game;

/// <summary>Where F2 puts its pictures: $XDG_PICTURES_DIR/Blockhaven, else ~/Pictures/Blockhaven.</summary>
public static class ScreenshotFolder
{
    public static string Resolve(Func<string, string?> environment, string home)
    {
        string? pictures = environment("XDG_PICTURES_DIR");
        // The variable is sometimes written as in user-dirs.dirs, with a literal $HOME.
        if (!string.IsNullOrWhiteSpace(pictures))
        {
            pictures = pictures.Trim().Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
            if (Path.IsPathRooted(pictures)) return Path.Combine(pictures, "Blockhaven");
        }
        return Path.Combine(home, "Pictures", "Blockhaven");
    }

    public static string FileName(DateTime when) =>
        "blockhaven-" + when.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
}
