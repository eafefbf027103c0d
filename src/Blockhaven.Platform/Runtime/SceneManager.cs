namespace Blockhaven.Platform.Runtime;

/// <summary>Scene changes and the active scene's name, for game code.</summary>
public static class SceneManager
{
    public static string activeSceneName => Engine.current?.activeScene?.name ?? "";

    /// <summary>Loads a scene by name at the end of the current frame.</summary>
    public static void LoadScene(string name) => Engine.current?.LoadScene(name);
}
