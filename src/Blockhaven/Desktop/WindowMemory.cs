using Blockhaven.Platform.Prefs;

namespace Blockhaven.Host;

/// <summary>The window's place in the preference store, beside the settings, so a saved or ended game keeps it.</summary>
public static class WindowMemory
{
    public const string X = "windowX", Y = "windowY", Width = "windowWidth", Height = "windowHeight", FullScreen = "windowFullScreen";

    public static WindowPlace? Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(Width) || !prefs.HasKey(Height) || !prefs.HasKey(X) || !prefs.HasKey(Y)) return null;
        return new WindowPlace(prefs.GetInt(X), prefs.GetInt(Y), prefs.GetInt(Width), prefs.GetInt(Height), prefs.GetInt(FullScreen) == 1);
    }

    public static void Write(PreferenceStore prefs, WindowPlace w)
    {
        prefs.SetInt(X, w.x);
        prefs.SetInt(Y, w.y);
        prefs.SetInt(Width, w.width);
        prefs.SetInt(Height, w.height);
        prefs.SetInt(FullScreen, w.fullScreen ? 1 : 0);
    }

    /// <summary>Adds the place to the store's file as it is on disk now, leaving everything else there as the game last saved it.</summary>
    public static void Keep(string? path, WindowPlace w, TextWriter error)
    {
        if (path == null) return;
        try
        {
            var onDisk = new PreferenceStore(path, TextWriter.Null);
            Write(onDisk, w);
            onDisk.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"blockhaven: cannot remember the window in '{path}': {e.Message}");
        }
    }
}
