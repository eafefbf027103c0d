/*
 * Builds the help panel once, hidden, on a canvas of its own, and returns the panel rather than
 * the canvas, so showing the help means activating that object. The action names are written here,
 * while the key texts, the station line and the closing line start empty and are handed to the
 * HelpView on the panel. Offsets count from the panel's centre, with y growing downwards.
 */
using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>The F1 overlay: every action with its current keys, and what the mouse does.</summary>
public static class HelpOverlay
{
    private static readonly Color Heading = new(1f, 0.92f, 0.6f);
    private static readonly Color KeyColour = new(0.75f, 0.88f, 1f);

    /// <summary>
    /// Six lines make three rows, at y 128, 162 and 196; a fourth at 230 would run into the station
    /// text at 242.
    /// </summary>
    public static readonly (string what, string how)[] MouseLines =
    {
        ("MINE A BLOCK", "LEFT-CLICK IT"),
        ("PLACE WHAT YOU HOLD", "RIGHT-CLICK"),
        ("MOVE A STACK", "DRAG A SLOT"),
        ("MOVE HALF A STACK", "RIGHT-DRAG A SLOT"),
        ("TO OR FROM THE CHEST", "SHIFT + CLICK A SLOT"),
        ("NEXT SLOT / ZOOM", "WHEEL / CTRL + WHEEL"),
    };

    public static GameObject Build(int sortingOrder)
    {
        var canvas = Canvas("HelpCanvas", sortingOrder);
        var panel = Overlay("HelpOverlay", canvas, new Vector2(1120, 660), dim: 0.8f);
        Text("Title", panel, Center, new Vector2(0, -296), new Vector2(600, 40), "HELP", 32, color: Heading);
        var view = panel.AddComponent(new HelpView());

        var actions = KeyBindings.actions;
        // Rounds up, so the left column takes the odd action: 15 give 8 and 7. Eleven rows fit, as
        // a twelfth at y 124 would cover the first mouse line at 128.
        int perColumn = (actions.Count + 1) / 2;
        for (int i = 0; i < actions.Count; i++)
        {
            int column = i / perColumn, row = i % perColumn;
            float x = column == 0 ? -280 : 280, y = -250 + row * 34;
            var line = Rect("Line" + actions[i], panel, Center, new Vector2(x, y), new Vector2(520, 30));
            Text("Action", line, Left, new Vector2(130, 0), new Vector2(260, 24), KeyBindings.Title(actions[i]), 20, TextAlign.Left);
            // Added in the order of the actions, so a key text and its action share their place in
            // the two lists.
            view.keyTexts.Add(Text("Keys", line, Right, new Vector2(-130, 0), new Vector2(260, 24), "", 20, TextAlign.Right, KeyColour));
        }
        for (int i = 0; i < MouseLines.Length; i++)
        {
            int column = i % 2, row = i / 2;
            float x = column == 0 ? -280 : 280, y = 128 + row * 34;
            var line = Rect("Mouse" + i, panel, Center, new Vector2(x, y), new Vector2(520, 30));
            Text("What", line, Left, new Vector2(110, 0), new Vector2(220, 22), MouseLines[i].what, 16, TextAlign.Left);
            Text("How", line, Right, new Vector2(-150, 0), new Vector2(300, 22), MouseLines[i].how, 16, TextAlign.Right, KeyColour);
        }
        view.stations = Text("Stations", panel, Center, new Vector2(0, 242), new Vector2(1060, 24), "", 20, color: Heading);
        view.close = Text("Close", panel, Center, new Vector2(0, 290), new Vector2(800, 24), "", 20, color: new Color(0.8f, 0.8f, 0.85f));
        panel.SetActive(false);
        return panel;
    }
}
