using System.Numerics;
using Blockhaven.Game.Art;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Game;

/// <summary>
/// The gamepad in menus: the d-pad (or a flick of the left stick) moves a focus frame between the open menu's buttons
/// and A presses the focused one; on the volume slider left and right turn it in steps. The menus are the main menu, the settings, keys and skin panels, the pause panel
/// and the game end; the topmost open one has the focus. On the camera of both scenes.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    /// <summary>Reference pixels the frame stands out round its button.</summary>
    public const float Margin = 7;

    private const float Flick = 0.5f;

    public KeyActions? keys;

    /// <summary>The frame's widget, on a canvas of its own above every other.</summary>
    public GameObject? frame;

    private GameObject? _menu;
    private long _pressedFrame = -1;

    /// <summary>The focused button or slider.</summary>
    public GameObject? focused { get; private set; }

    /// <summary>A menu has the pad now, or A pressed a menu button in this frame (its panel may be gone already).</summary>
    public bool ownsPad => _pressedFrame == GameTime.frameCount || OpenMenu() != null;

    public static GameObject BuildFrame(GameArt art)
    {
        var canvas = Scenes.UiKit.Canvas("PadFocusCanvas", 100);
        var o = new GameObject("PadFocus", canvas);
        o.AddComponent(new UiRect { anchor = Vector2.Zero, pivot = Vector2.Zero });
        o.AddComponent(new UiImage { sprite = art.Get("padFocus"), raycastTarget = false });
        o.SetActive(false);
        return o;
    }

    /// <summary>The topmost open menu, or null when the world has the pad.</summary>
    public GameObject? OpenMenu()
    {
        var c = Controller.main;
        if (c == null) return null;
        // Help covers every menu and has no buttons: nothing under it takes the focus.
        if (keys?.help is { activeInHierarchy: true } help) return help;
        if (keys?.keysPanel is { activeInHierarchy: true } k) return k;
        if (c.settingsUI is { activeInHierarchy: true } s) return s;
        if (c.skinUI is { activeInHierarchy: true } skin) return skin;
        if (c.isLevel)
        {
            if (c.gameEndUI is { activeInHierarchy: true } end) return end;
            return c.pauseUI is { activeInHierarchy: true } pause ? pause : null;
        }
        return GameObject.Find("MenuUI");
    }

    protected override void Update()
    {
        var pad = Input.gamepad;
        var menu = pad.connected ? OpenMenu() : null;
        if (menu != _menu) { _menu = menu; focused = null; }
        if (menu == null) { Show(null); return; }

        var buttons = Buttons(menu);
        // A menu opens on its top button, the leftmost of a row.
        if (focused == null || !buttons.Contains(focused))
            focused = buttons.OrderBy(b => Centre(b).Y).ThenBy(b => Centre(b).X).FirstOrDefault();
        if (focused != null)
        {
            var dir = Direction(pad);
            if (dir.X != 0 && focused.GetComponent<VolumeSlider>() is { } slider) slider.Step(MathF.Sign(dir.X) * VolumeSlider.PadStep);
            else if (dir != Vector2.Zero) focused = Nearest(focused, buttons, dir) ?? focused;
            if (pad.GetButtonDown(PadButton.A) && focused.GetComponent<Button>() is { } button)
            {
                _pressedFrame = GameTime.frameCount;
                button.Click();
            }
        }
        Show(focused);
    }

    private static Vector2 Direction(Gamepad pad)
    {
        if (pad.GetButtonDown(PadButton.DpadLeft)) return new Vector2(-1, 0);
        if (pad.GetButtonDown(PadButton.DpadRight)) return new Vector2(1, 0);
        if (pad.GetButtonDown(PadButton.DpadUp)) return new Vector2(0, -1);
        if (pad.GetButtonDown(PadButton.DpadDown)) return new Vector2(0, 1);
        // A stick counts as one step each time it is pushed past half way.
        foreach (var (axis, along) in new[] { (PadAxis.LeftX, new Vector2(1, 0)), (PadAxis.LeftY, new Vector2(0, 1)) })
        {
            float now = pad.GetAxis(axis), before = pad.GetAxisBefore(axis);
            if (now >= Flick && before < Flick) return along;
            if (now <= -Flick && before > -Flick) return -along;
        }
        return Vector2.Zero;
    }

    /// <summary>The menu's buttons and sliders in tree order; a backdrop that resumes on a tap anywhere is not one.</summary>
    public static List<GameObject> Buttons(GameObject menu)
    {
        var list = new List<GameObject>();
        Collect(menu, list);
        return list;
    }

    private static void Collect(GameObject o, List<GameObject> list)
    {
        if (!o.activeInHierarchy) return;
        bool takes = o.GetComponent<Button>() is { interactable: true } || o.GetComponent<VolumeSlider>() != null;
        if (takes && o.GetComponent<UiRect>() is { } r)
        {
            var rect = r.screenRect;
            bool backdrop = rect.width >= Screen.width * 0.9f && rect.height >= Screen.height * 0.9f;
            if (!backdrop && rect.width > 0 && rect.height > 0) list.Add(o);
        }
        foreach (var child in o.children) Collect(child, list);
    }

    /// <summary>
    /// The button the direction leads to: ahead of the focused one, favouring the near and those most in line.
    /// Left and right stay within 45 degrees, so a row does not jump to the next; up and down reach any row ahead,
    /// so a button standing off a column is never stranded.
    /// </summary>
    public static GameObject? Nearest(GameObject from, IReadOnlyList<GameObject> buttons, Vector2 dir)
    {
        var origin = Centre(from);
        GameObject? best = null, wide = null;
        float bestScore = float.MaxValue, wideScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 1) continue;
            float aside = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Off to the side counts by the gap between the two, so a wide neighbour that overlaps is in line.
            float score = ahead + Gap(from, b, dir.X == 0) + 0.1f * aside;
            if (aside <= ahead && score < bestScore) { bestScore = score; best = b; }
            if (score < wideScore) { wideScore = score; wide = b; }
        }
        return dir.Y != 0 ? wide : best;
    }

    /// <summary>The space between two rectangles across the direction of travel; 0 where they overlap.</summary>
    private static float Gap(GameObject a, GameObject b, bool horizontal)
    {
        var p = a.GetComponent<UiRect>()!.screenRect;
        var q = b.GetComponent<UiRect>()!.screenRect;
        return horizontal
            ? MathF.Max(0, MathF.Max(p.x - (q.x + q.width), q.x - (p.x + p.width)))
            : MathF.Max(0, MathF.Max(p.y - (q.y + q.height), q.y - (p.y + p.height)));
    }

    private static Vector2 Centre(GameObject b) => b.GetComponent<UiRect>()!.screenRect.center;

    private void Show(GameObject? on)
    {
        if (frame == null) return;
        if (on == null)
        {
            if (frame.activeSelf) frame.SetActive(false);
            return;
        }
        if (!frame.activeSelf) frame.SetActive(true);
        var r = on.GetComponent<UiRect>()!.screenRect;
        float s = Screen.uiScale;
        var ui = frame.GetComponent<UiRect>()!;
        ui.size = new Vector2(r.width / s + 2 * Margin, r.height / s + 2 * Margin);
        ui.MoveTo(new Vector2(r.x - Margin * s, r.y - Margin * s));
        // A slow glow, so the eye finds the frame without it flashing.
        float glow = 0.5f + 0.5f * MathF.Sin((float)GameTime.unscaledTime * 5f);
        frame.GetComponent<UiImage>()!.color = new Color(1, 1, 1, 0.8f + 0.2f * glow);
    }
}
