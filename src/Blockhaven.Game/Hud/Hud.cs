using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>
/// What the scene builders hand out of the interface they make: the panels, the buttons and the parts of them the
/// game writes to, each by name. Nothing outside the builders finds these by a child's number.
/// </summary>
public sealed class Hud
{
    public GameObject? pauseUI;
    public GameObject? sleepUI;
    public GameObject? errorNotificationUI;
    public GameObject? loadingUI;
    public GameObject? gameEndUI;
    public GameObject? skinUI;
    public GameObject? settingsUI;
    public Sprite[] onOff = Array.Empty<Sprite>();
    public Sprite? transparentSprite;
    public GameObject? blockCursor;
    public UiText? dayCountText;
    public UiText? timeCountText;
    public GameObject? moverInventory;
    public GameObject? longInventory;
    public GameObject? chestInventory;
    public GameObject? furnaceInventory;
    public GameObject? craftingInventory;
    public GameObject? shortInvFrame;
    public GameObject?[] invButtons = Array.Empty<GameObject?>();
    public GameObject?[] cheButtons = Array.Empty<GameObject?>();
    public InventoryView? inventoryView;
    public GameObject? tutorialCraft;
    public GameObject? tutorialOver;

    /// <summary>The action buttons, in the seed's order (jump, eat, drop, unused, sleep); read them by their names.</summary>
    public readonly GameObject?[] buttonsUI = new GameObject?[5];

    public GameObject? jumpButton { get => buttonsUI[0]; set => buttonsUI[0] = value; }
    public GameObject? eatButton { get => buttonsUI[1]; set => buttonsUI[1] = value; }
    public GameObject? dropButton { get => buttonsUI[2]; set => buttonsUI[2] = value; }
    public GameObject? sleepButton { get => buttonsUI[4]; set => buttonsUI[4] = value; }

    /// <summary>The line of text the notification shows.</summary>
    public UiText? notificationText;

    /// <summary>The game-end panel's score (its shadow and its text) and its revival button.</summary>
    public UiText? scoreShadowText;
    public UiText? scoreText;
    public GameObject? reviveButton;

    /// <summary>The skin panel's previews, by skin.</summary>
    public GameObject?[] skinPreviews = Array.Empty<GameObject?>();

    /// <summary>Shows the preview of one skin and hides the other.</summary>
    public void ShowSkin(int skin)
    {
        if (skinPreviews.Length < 2) return;
        skinPreviews[0]?.SetActive(skin == 0);
        skinPreviews[1]?.SetActive(skin == 1);
    }
}
