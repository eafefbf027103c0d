using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Prefs;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>The main menu's buttons; every button carries one, and only "LoadButton" checks itself at start.</summary>
public sealed class MenuButton : Behaviour
{
    public static readonly Color Dimmed = new(1, 1, 1, 0.5f);

    private static bool HasSave => Prefs.GetString("saveData", "") != "";

    protected override void Start()
    {
        if (gameObject.name != "LoadButton" || HasSave || GetComponent<UiImage>() is not { } image) return;
        image.color = Dimmed;
        // The icon and label fade with it, so the whole button reads as unavailable.
        foreach (var child in gameObject.children)
        {
            if (child.GetComponent<UiImage>() is { } i) i.color = i.color with { a = i.color.a * 0.5f };
            if (child.GetComponent<UiText>() is { } t) t.color = t.color with { a = t.color.a * 0.5f };
        }
    }

    /// <summary>With saved worlds, PLAY opens their list; a run of one store of its own starts a new game in it.</summary>
    public void PlayButton()
    {
        if (Worlds.WorldPlay.library != null && Scenes.WorldListPanel.Find() is { } list) list.Show();
        else StartLevel(0);
    }

    public void LoadButton()
    {
        if (HasSave) StartLevel(1);
    }

    private static void StartLevel(int loaded)
    {
        Admob.Find()?.ShowInterstitial();
        Prefs.SetInt("globalLoaded", loaded);
        Prefs.Save();
        SceneManager.LoadScene(Controller.LevelSceneName);
    }

    public void SkinButton() => Controller.main?.skinUI?.SetActive(true);
    public void ExitSkinButton() => Controller.main?.skinUI?.SetActive(false);
    public void SettingsButton() => Controller.main?.settingsUI?.SetActive(true);
    public void ExitSettingsButton() => Controller.main?.settingsUI?.SetActive(false);

    public void SoundSettings()
    {
        Controller.globalSound = !Controller.globalSound;
        // Off means silent now, not only for the next sounds.
        if (!Controller.globalSound) AudioListener.StopAll();
        Switch(Controller.globalSound, "globalSound");
    }

    public void AutoSaveSettings()
    {
        Controller.globalAutoSave = !Controller.globalAutoSave;
        Switch(Controller.globalAutoSave, "globalAutoSave");
    }

    private void Switch(bool on, string key)
    {
        var onOff = Controller.main?.onOff;
        if (onOff is { Length: >= 2 } && GetComponent<UiImage>() is { } image) image.sprite = on ? onOff[0] : onOff[1];
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Save();
    }

    public void ExitButton() => Application.Quit();
}
