using Blockhaven.Game.Audio;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>
/// The key-bindings panel: one row per action with its keys. A click on a row waits for a key, which becomes the
/// action's first key; Escape cancels the wait. A key taken from another action is named in the message line.
/// </summary>
public sealed class KeysPanelView : Behaviour
{
    public static readonly Color Waiting = new(1f, 0.85f, 0.35f);
    public static readonly Color Normal = new(0.85f, 0.9f, 1f);

    /// <summary>The keys text of each action's row, in action order.</summary>
    public readonly List<UiText> keyTexts = new();
    public UiText? message;

    public GameAction? waitingFor { get; private set; }
    public bool capturing => waitingFor != null;

    private int _shownVersion = -1;

    protected override void OnEnable()
    {
        waitingFor = null;
        if (message != null) message.text = "CLICK AN ACTION, THEN PRESS A KEY";
        Refresh();
    }

    protected override void OnDisable() => waitingFor = null;

    public void Choose(GameAction action)
    {
        waitingFor = action;
        if (message != null) message.text = "PRESS A KEY FOR " + KeyBindings.Title(action) + "  (ESC CANCELS)";
        Refresh();
    }

    /// <summary>Stops waiting for a key, changing nothing (Escape, or B on a gamepad).</summary>
    public void Cancel()
    {
        if (waitingFor == null) return;
        waitingFor = null;
        if (message != null) message.text = "NOTHING CHANGED";
        Refresh();
    }

    public void ResetToDefaults()
    {
        waitingFor = null;
        KeyActions.bindings.ResetToDefaults();
        GameSettings.current.StoreBindings();
        if (message != null) message.text = "EVERY KEY IS BACK TO ITS DEFAULT";
        Refresh();
    }

    protected override void Update()
    {
        if (waitingFor is { } action)
        {
            foreach (var key in Input.keysDown)
            {
                if (key == Key.Escape)
                {
                    Cancel();
                    break;
                }
                var from = KeyActions.bindings.Bind(action, key);
                GameSettings.current.StoreBindings();
                waitingFor = null;
                if (message != null)
                    message.text = from.Count == 0
                        ? KeyBindings.Label(key) + " IS NOW " + KeyBindings.Title(action)
                        : KeyBindings.Label(key) + " MOVED FROM " + string.Join(", ", from.Select(KeyBindings.Title)) + " TO " + KeyBindings.Title(action);
                if (Controller.main is { } c) HudSound.Play(c, SoundBank.Click);
                // A key the action already had first changes no binding, yet the row must stop waiting.
                Refresh();
                break;
            }
        }
        if (KeyActions.bindings.version != _shownVersion) Refresh();
    }

    private void Refresh()
    {
        var b = KeyActions.bindings;
        _shownVersion = b.version;
        for (int i = 0; i < keyTexts.Count && i < KeyBindings.actions.Count; i++)
        {
            var a = KeyBindings.actions[i];
            bool waiting = waitingFor == a;
            keyTexts[i].text = waiting ? "PRESS A KEY" : b.LabelOf(a);
            keyTexts[i].color = waiting ? Waiting : Normal;
        }
    }
}
