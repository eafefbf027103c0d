using Blockhaven.Game.Audio;
using Blockhaven.Game.Scenes;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>
/// The click of the menu's and the panels' buttons. It plays from an object kept across scenes, so the click of
/// PLAY or MAIN MENU is not cut off by the scene it starts.
/// </summary>
public static class ButtonClick
{
    public const string ObjectName = "ButtonClick";

    /// <summary>A button's handler that clicks after it ran, so turning the sound on clicks and turning it off does not.</summary>
    public static Action Clicking(Action handler) => () =>
    {
        handler();
        Play();
    };

    public static void Play()
    {
        if (!Controller.globalSound) return;
        Source()?.Play();
    }

    private static AudioSource? Source()
    {
        if (GameObject.Find(ObjectName) is { destroyed: false } o) return o.GetComponent<AudioSource>();
        var sounds = GameAssets.sounds.sounds;
        if (sounds.Length <= SoundBank.Click) return null;
        var made = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(made);
        return made.AddComponent(new AudioSource { clip = sounds[SoundBank.Click] });
    }
}
