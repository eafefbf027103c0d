using Blockhaven.Platform.Runtime;

namespace Blockhaven.Game;

/// <summary>The main menu's buttons; every button carries one, and only "LoadButton" checks itself at start.</summary>
public sealed class MenuButton : Behaviour
{
    public void PlayButton() { }
    public void LoadButton() { }
    public void SkinButton() { }
    public void ExitSkinButton() { }
    public void SettingsButton() { }
    public void ExitSettingsButton() { }
    public void SoundSettings() { }
    public void AutoSaveSettings() { }
    public void ExitButton() { }
}

/// <summary>The two arrows of the skin panel; either switches to the other skin.</summary>
public sealed class ArrowMenuButton : Behaviour
{
    public void LeftArrowButton() { }
    public void RightArrowButton() { }
}

/// <summary>The pause button, the back-to-menu button and the pause panel's background "BG".</summary>
public sealed class PauseButton : Behaviour
{
    public void ButtonPause() { }
    public void BackPauseButton() { }
}

public sealed class SaveButton : Behaviour
{
    public void ButtonSave() { }
}
