namespace Blockhaven.Platform.Prefs;

/// <summary>The running engine's preference store, for game code.</summary>
public static class Prefs
{
    /// <summary>The running engine's store; without an engine there is none, and game code that asks is a mistake.</summary>
    public static PreferenceStore store => Runtime.Engine.current?.prefs
        ?? throw new InvalidOperationException("No engine is running, so there is no preference store: make an Engine before game code reads or writes preferences.");

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>
    /// Writes the store to disk in the background, so no frame waits for the disk; a failure is reported on standard
    /// error and the game goes on. Quitting and changing scenes wait for the write.
    /// </summary>
    public static void Save() => store.FlushInBackground();
}
