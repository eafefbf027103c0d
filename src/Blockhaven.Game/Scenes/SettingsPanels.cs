/*
 * Builds two overlays from UiKit widgets, one for settings and one for key bindings, and hands
 * both back switched off. Build first makes every settings row at a provisional height; Layout
 * then finds the pieces by name, hides those a phone lacks and stacks the rest, so the names must
 * match those in Rows. Presses go to a MenuButton on the widget, to the one SettingsButtons on the
 * panel, or to a component of the row itself. GameAssets.art and GameAssets.sounds must be loaded
 * before Build, since the button and volume builders read them.
 */
using Blockhaven.Game.Audio;
using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Audio;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using static Blockhaven.Game.Scenes.UiKit;

namespace Blockhaven.Game.Scenes;

/// <summary>The settings panel and the key-bindings panel, the same in the menu and over the game.</summary>
public static class SettingsPanels
{
    /// <summary>
    /// Marks the texts that report a value, and the keys panel's message line; row labels keep the
    /// white that Text falls back to.
    /// </summary>
    private static readonly Color Heading = new(1f, 0.92f, 0.6f);

    /// <summary>
    /// Children: 0 dim, 1 box, 2 title, 3 sound label, 4 sound switch, 5 auto-save label, 6 auto-save switch, 7 close,
    /// then 8 volume label, 9 volume slider, 10 volume value, 11 touch-controls label, 12 its switch, 13 full-screen label,
    /// 14 its switch, 15 keys button, 16 screen-shake label, 17 its switch, 18 mouse label, 19 its button, 20 zoom label,
    /// 21 zoom out, 22 zoom value, 23 zoom in, 24 frame-rate label, 25 its button,
    /// 26 light label, 27 its button.
    /// </summary>
    public static GameObject Build(GameObject parent, GameArt art, Sprite[] onOff, out GameObject keysPanel)
    {
        var panel = Overlay("SettingsPanel", parent, new Vector2(640, 600));
        var title = Text("Title", panel, Center, new Vector2(0, -250), new Vector2(520, 44), "SETTINGS", 32).gameObject;
        var view = panel.AddComponent(new SettingsView());
        view.sound = SettingRow(panel, "SoundLabel", "SoundButton", -180, art.Get("iconSound"), "SOUND", onOff, b => b.SoundSettings);
        view.autoSave = SettingRow(panel, "AutoSaveLabel", "AutoSaveButton", -110, art.Get("iconAutoSave"), "AUTO-SAVE", onOff, b => b.AutoSaveSettings);
        MenuAction("ExitSettingsButton", panel, Center, new Vector2(130, 220), new Vector2(220, 64), null, "DONE", 28, b => b.ExitSettingsButton);

        // One SettingsButtons serves the rows below and the keys panel, so it must exist before
        // them. The two switches above take their handlers from their own MenuButton; the switches
        // below ignore that argument.
        var buttons = panel.AddComponent(new SettingsButtons());
        VolumeRow(panel, art, -40);
        view.touchControls = SettingRow(panel, "TouchControlsLabel", "TouchControlsButton", 30, art.Get("joystickKnob"), "TOUCH CONTROLS", onOff,
            _ => buttons.TouchControlsSwitch);
        view.fullScreen = SettingRow(panel, "FullScreenLabel", "FullScreenButton", 100, art.Get("slotSelected"), "FULL SCREEN", onOff,
            _ => buttons.FullScreenSwitch);
        // The builder gets no onClick, because the handler is wrapped with the click and added as
        // a Button component on the next line.
        var keys = Button("KeysButton", panel, Center, new Vector2(-130, 220), new Vector2(220, 64), null, null, "KEYS", 28);
        keys.AddComponent(new Button { onClick = ButtonClick.Clicking(buttons.KeysButton) });
        view.shake = SettingRow(panel, "ShakeLabel", "ShakeButton", 170, art.Get("item_tnt"), "SCREEN SHAKE", onOff, _ => buttons.ShakeSwitch);
        Row(panel, "MouseLabel", 240, art.Get("blockCursor"), "MOUSE");
        var mouse = Button("MouseButton", panel, Center, new Vector2(190, 240), new Vector2(200, 56), null, buttons.MouseButtonsSwitch, SettingsView.MouseText(false), 20);
        // With a label and no icon, Button makes a single text child, so this search finds the
        // caption.
        view.mouse = mouse.GetComponentInChildren<UiText>();
        view.zoom = ZoomRow(panel, art, buttons, 310);
        FrameRateRow(panel, art, 380);
        LightRow(panel, art, 450);

        // The two objects need each other: the panel's buttons call into SettingsButtons, which
        // holds the panel in turn, so that reference is filled in once the panel exists.
        keysPanel = KeysPanel(parent, buttons);
        buttons.keysPanel = keysPanel;
        // Must come after the last row and run once: with two columns, a second run would shift
        // them sideways again.
        Layout(panel, title, Application.isMobile);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Distances in reference pixels between centres: row to row, title to first row, last row to
    /// buttons. Margin is the space left above and below them in the box.
    /// </summary>
    private const float RowPitch = 66, TitleToRow = 66, RowToButtons = 100, Margin = 28;

    /// <summary>The rows in their order, each with the objects that make it up and whether a phone has it.</summary>
    private static readonly (string[] parts, bool phone)[] Rows =
    {
        (new[] { "SoundLabel", "SoundButton" }, true),
        (new[] { "AutoSaveLabel", "AutoSaveButton" }, true),
        (new[] { "VolumeLabel", "VolumeSlider", "VolumeValue" }, true),
        (new[] { "TouchControlsLabel", "TouchControlsButton" }, false),
        (new[] { "FullScreenLabel", "FullScreenButton" }, false),
        (new[] { "ShakeLabel", "ShakeButton" }, true),
        (new[] { "MouseLabel", "MouseButton" }, false),
        (new[] { "ZoomLabel", "ZoomOutButton", "ZoomValue", "ZoomInButton" }, false),
        (new[] { "FrameRateLabel", "FrameRateButton" }, false),
        (new[] { "LightLabel", "LightButton" }, false),
    };

    /// <summary>
    /// Stacks the rows a platform has from the title down, the buttons under them, and fits the box round it all.
    /// A phone has no keyboard, no window to fill and no other controls to offer, so it loses those rows and KEYS.
    /// More rows than fit one column under the reference screen go in two, side by side.
    /// </summary>
    private static void Layout(GameObject panel, GameObject title, bool phone)
    {
        // First throws when no child has the name, so a renamed or missing widget stops the build
        // here.
        GameObject Part(string name) => panel.children.First(o => o.name == name);
        // Adds dx to x but sets y outright: a row's pieces keep their spacing, while the heights
        // given in Build are dropped.
        void Move(GameObject o, float dx, float y) { var r = o.GetComponent<UiRect>()!; r.offset = new Vector2(r.offset.X + dx, y); }

        var shown = Rows.Where(r => !phone || r.phone).ToList();
        // The desktop shows 10 rows, more than 7, and gets 2 columns; a phone shows 4 and gets 1.
        int columns = shown.Count > MaxRowsInOneColumn ? 2 : 1;
        // Division rounded up: 10 rows in 2 columns give (10 + 2 - 1) / 2 = 5. With an odd count
        // the right column is one row short.
        int perColumn = (shown.Count + columns - 1) / columns;
        // 22 and 32 are half the heights of the title (44) and the buttons (64), as the other
        // terms run between centres. Five rows give 22 + 66 + 264 + 100 + 32 = 484, which puts the
        // title at -220, the first row at -154 and the buttons at 210.
        float span = 22 + TitleToRow + (perColumn - 1) * RowPitch + RowToButtons + 32;
        float titleY = -span / 2 + 22, top = titleY + TitleToRow;
        Move(title, 0, titleY);
        int index = 0;
        foreach (var (parts, onPhone) in Rows)
        {
            bool has = !phone || onPhone;
            // index counts shown rows and fills the left column first: with 5 per column, index 7
            // is the right column's third row. For a hidden row the position worked out here goes
            // unused.
            int column = has ? index / perColumn : 0;
            float dx = columns == 1 ? 0 : (column == 0 ? -ColumnGap : ColumnGap);
            float y = top + (has ? index % perColumn : 0) * RowPitch;
            foreach (var name in parts)
            {
                var o = Part(name);
                if (!has) { o.SetActive(false); continue; }
                Move(o, dx, y);
            }
            // A hidden row takes no place, so the next shown one closes the gap.
            if (has) index++;
        }
        float buttonsY = top + (perColumn - 1) * RowPitch + RowToButtons;
        var done = Part("ExitSettingsButton");
        var keys = Part("KeysButton");
        Move(done, 0, buttonsY);
        Move(keys, 0, buttonsY);
        // Without KEYS beside it, DONE goes to the middle. Move can only add to x, so the offset
        // is written whole.
        if (phone)
        {
            keys.SetActive(false);
            var r = done.GetComponent<UiRect>()!;
            r.offset = new Vector2(0, buttonsY);
        }
        // Child 1 is the box, which Overlay adds right after the dim. On the desktop it becomes
        // 640 + 600 = 1240 wide, inside the reference screen's 1280, and 484 + 56 = 540 high.
        panel.GetChild(1).GetComponent<UiRect>()!.size = new Vector2(columns == 1 ? 640 : 640 + 2 * ColumnGap, span + Margin * 2);
    }

    // Seven rows and the buttons fill the reference screen's height.
    private const int MaxRowsInOneColumn = 7;
    /// <summary>
    /// How far each column moves from the middle, so the two lie 600 apart. The zoom row's plus
    /// button then ends at 272 + 30 + 300 = 602, inside the box's half width of 620.
    /// </summary>
    private const float ColumnGap = 300;

    // The switch is a picture of its own (on or off), pressed as a whole.
    private static UiImage SettingRow(GameObject panel, string labelName, string switchName, float y, Sprite icon, string label, Sprite[] onOff,
        Func<MenuButton, Action> handler)
    {
        Row(panel, labelName, y, icon, label);
        // An empty onOff gives a switch without a sprite instead of an index error. Image leaves
        // raycast off by default, and the switch needs it to take the press.
        var toggle = Image(switchName, panel, Center, new Vector2(190, y), new Vector2(120, 60), onOff.Length > 0 ? onOff[0] : null, raycast: true);
        var image = toggle.GetComponent<UiImage>()!;
        image.preserveAspect = true;
        var script = toggle.AddComponent(new MenuButton());
        // handler runs now, during the build, and picks the method; that method runs on a press.
        toggle.AddComponent(new Button { onClick = ButtonClick.Clicking(handler(script)) });
        return image;
    }

    /// <summary>
    /// Lays out the left part of a row: 340 wide around -110, it covers -280 to 60 and stays clear
    /// of a switch centred at 190. Inside it the icon covers 8 to 56 and the text 70 to 330.
    /// </summary>
    private static void Row(GameObject panel, string name, float y, Sprite icon, string label)
    {
        var row = Rect(name, panel, Center, new Vector2(-110, y), new Vector2(340, 64));
        Image("Icon", row, Left, new Vector2(32, 0), new Vector2(48, 48), icon).GetComponent<UiImage>()!.preserveAspect = true;
        Text("Text", row, Left, new Vector2(200, 0), new Vector2(260, 40), label, 24, TextAlign.Left);
    }

    /// <summary>ZOOM, then a minus button, the percentage and a plus button, where the other rows have their switch.</summary>
    private static UiText ZoomRow(GameObject panel, GameArt art, SettingsButtons buttons, float y)
    {
        Row(panel, "ZoomLabel", y, art.Block(Control.BlockCatalogue.Grass), "ZOOM");
        // The three pieces lie 6 pixels apart: minus covers 78 to 138, the value 144 to 236 and
        // plus 242 to 302.
        StepButton(panel, "ZoomOutButton", 108, y, "-", buttons.ZoomOutButton);
        var value = Text("ZoomValue", panel, Center, new Vector2(190, y), new Vector2(92, 30), "100%", 20, TextAlign.Center, Heading);
        StepButton(panel, "ZoomInButton", 272, y, "+", buttons.ZoomInButton);
        return value;
    }

    private static void StepButton(GameObject panel, string name, float x, float y, string sign, Action onClick)
    {
        // Button gets no label, since on so narrow a shape (60 is under 56 * 1.8) it would put the
        // text 56 * 0.3 = 16.8 pixels below the middle. The sign is added centred instead.
        var b = Button(name, panel, Center, new Vector2(x, y), new Vector2(60, 56), null, onClick);
        Text("Label", b, Center, Vector2.Zero, new Vector2(60, 32), sign, 28);
    }

    // A button that names the choice and moves to the next one when pressed.
    private static void FrameRateRow(GameObject panel, GameArt art, float y)
    {
        Row(panel, "FrameRateLabel", y, art.Get("iconAutoSave"), "FRAME RATE");
        // Built without onClick: the handler belongs to FrameRateChoice, which needs the text,
        // which needs this button as its parent.
        var button = Button("FrameRateButton", panel, Center, new Vector2(190, y), new Vector2(170, 56), null, null);
        var text = Text("Value", button, Center, Vector2.Zero, new Vector2(160, 30), "", 20, TextAlign.Center, Heading);
        var choice = button.AddComponent(new FrameRateChoice { valueText = text });
        button.AddComponent(new Button { onClick = choice.Next });
    }

    /// <summary>
    /// Wired in the same order as the frame-rate row: button, text, choice, then the press handler.
    /// </summary>
    private static void LightRow(GameObject panel, GameArt art, float y)
    {
        Row(panel, "LightLabel", y, art.Block(Control.BlockCatalogue.Lava), "LIGHT");
        var button = Button("LightButton", panel, Center, new Vector2(190, y), new Vector2(170, 56), null, null);
        var text = Text("Value", button, Center, Vector2.Zero, new Vector2(160, 30), "", 20, TextAlign.Center, Heading);
        var choice = button.AddComponent(new LightChoice { valueText = text });
        button.AddComponent(new Button { onClick = choice.Next });
    }

    /// <summary>
    /// Shared by the drawn track and the VolumeSlider, so the component works with the length on
    /// screen.
    /// </summary>
    private const float TrackWidth = 200;

    private static void VolumeRow(GameObject panel, GameArt art, float y)
    {
        Row(panel, "VolumeLabel", y, art.Get("iconSound"), "VOLUME");
        // The hit area is taller than the track, so the thin bar is easy to grab.
        var slider = Rect("VolumeSlider", panel, Center, new Vector2(115, y), new Vector2(TrackWidth, 48));
        // Alpha 0 draws nothing, yet raycastTarget still lets the area take the pointer.
        slider.AddComponent(new UiImage { color = new Color(0, 0, 0, 0), raycastTarget = true });
        Image("Track", slider, Left, new Vector2(TrackWidth / 2, 0), new Vector2(TrackWidth, 10), null, new Color(0.12f, 0.14f, 0.2f, 1));
        // The pivot is the left middle, so a change of width moves the right end and leaves the
        // left one at the start of the track.
        var fill = Rect("Fill", slider, Left, Vector2.Zero, new Vector2(TrackWidth, 10), new Vector2(0, 0.5f));
        fill.AddComponent(new UiImage { color = new Color(0.98f, 0.8f, 0.3f, 1) });
        // Starts at the right end, in step with the full bar and the 100% text.
        var knob = Image("Knob", slider, Left, new Vector2(TrackWidth, 0), new Vector2(22, 36), art.Get("button"));
        var value = Text("VolumeValue", panel, Center, new Vector2(262, y), new Vector2(80, 30), "100%", 20, TextAlign.Center, Heading);
        slider.AddComponent(new VolumeSlider
        {
            fill = fill.GetComponent<UiRect>(), knob = knob.GetComponent<UiRect>(), valueText = value, trackWidth = TrackWidth,
        });
        // A sound bank too short to hold the click gives a source without a clip instead of an
        // index error.
        slider.AddComponent(new AudioSource { clip = GameAssets.sounds.sounds.Length > SoundBank.Click ? GameAssets.sounds.sounds[SoundBank.Click] : null });
    }

    /// <summary>Every action in two columns, a message line, RESET TO DEFAULTS and DONE.</summary>
    private static GameObject KeysPanel(GameObject parent, SettingsButtons buttons)
    {
        var panel = Overlay("KeysPanel", parent, new Vector2(1060, 640));
        Text("Title", panel, Center, new Vector2(0, -280), new Vector2(600, 44), "KEYS", 32);
        var view = panel.AddComponent(new KeysPanelView());
        var actions = KeyBindings.actions;
        // Rounded up, so an odd count gives the left column the extra row: 7 actions split into 4
        // and 3.
        int perColumn = (actions.Count + 1) / 2;
        // The eleventh row, at -232 + 10 * 38 = 148, ends at 165. A twelfth would end at 203 and
        // run into the message line, which begins at 186, so there is room for 22 actions.
        const float rowHeight = 38, top = -232;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            int column = i / perColumn, row = i % perColumn;
            float x = column == 0 ? -262 : 262;
            var r = Image("Key" + a, panel, Center, new Vector2(x, top + row * rowHeight), new Vector2(500, rowHeight - 4), null,
                new Color(1, 1, 1, row % 2 == 0 ? 0.06f : 0.02f), raycast: true);
            Text("Action", r, Left, new Vector2(130, 0), new Vector2(240, 24), KeyBindings.Title(a), 20, TextAlign.Left);
            // Added in the order of KeyBindings.actions, so a text's index in keyTexts is its
            // action's index there.
            view.keyTexts.Add(Text("Keys", r, Right, new Vector2(-120, 0), new Vector2(220, 24), "", 20, TextAlign.Right, KeysPanelView.Normal));
            // Declared inside the loop, so each row's handler keeps its own action.
            var chosen = a;
            r.AddComponent(new Button { onClick = ButtonClick.Clicking(() => view.Choose(chosen)) });
        }
        view.message = Text("Message", panel, Center, new Vector2(0, 200), new Vector2(1000, 28), "", 20, TextAlign.Center, Heading);
        var reset = Button("ResetKeysButton", panel, Center, new Vector2(-150, 262), new Vector2(340, 64), null, null, "RESET TO DEFAULTS", 24);
        // RESET and DONE call the settings panel's SettingsButtons, as this panel has none of its
        // own.
        reset.AddComponent(new Button { onClick = ButtonClick.Clicking(buttons.ResetKeysButton) });
        var done = Button("ExitKeysButton", panel, Center, new Vector2(170, 262), new Vector2(220, 64), null, null, "DONE", 28);
        done.AddComponent(new Button { onClick = ButtonClick.Clicking(buttons.ExitKeysButton) });
        panel.SetActive(false);
        return panel;
    }
}
