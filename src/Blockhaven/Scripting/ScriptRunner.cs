using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Host;

/// <summary>
/// Plays a script into the input layer, one frame at a time: the actions up to the next wait all land in the
/// current frame; "wait N" lets N frames pass (the current one included); "quit" ends the run after this frame.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Script _script;
    private readonly Action<string, ScriptAction> _screenshot;
    private int _next;
    private int _waitFrames;

    /// <param name="screenshot">Called for a screenshot action with its file.</param>
    public ScriptRunner(Script script, Action<string, ScriptAction> screenshot)
    {
        _script = script;
        _screenshot = screenshot;
    }

    public bool quitReached { get; private set; }

    /// <summary>The time step the script asks for, from its last step line on; null leaves it to the host.</summary>
    public float? step { get; private set; }

    /// <summary>Whether screen and view-limit lines set the screen: a headless run takes them, a window keeps its own.</summary>
    public bool takesScreenSize { get; init; }

    /// <summary>Raised when a press had to click a covered button directly, so a recording can repeat the press.</summary>
    public event Action<ScriptAction>? pressedDirectly;
    public bool finished => _next >= _script.actions.Count;

    /// <summary>Applies this frame's actions; call after InputState.BeginFrame and before Engine.Tick.</summary>
    public void RunFrame(Engine engine)
    {
        if (_waitFrames > 0) { _waitFrames--; return; }
        while (_next < _script.actions.Count && !quitReached)
        {
            var a = _script.actions[_next++];
            if (a.verb == ScriptVerb.Wait)
            {
                if (a.count == 0) continue;
                _waitFrames = a.count - 1;
                return;
            }
            Apply(engine, a);
        }
    }

    /// <summary>A reference-screen pixel in window pixels: scaled, and centred when the window's shape differs.</summary>
    public static Vector2 ToWindow(float x, float y)
    {
        float s = Screen.uiScale;
        return new Vector2((Screen.width - Screen.referenceWidth * s) / 2 + x * s, (Screen.height - Screen.referenceHeight * s) / 2 + y * s);
    }

    private void Apply(Engine engine, ScriptAction a)
    {
        switch (a.verb)
        {
            case ScriptVerb.KeyDown: InputState.KeyDown(a.key); break;
            case ScriptVerb.KeyUp: InputState.KeyUp(a.key); break;
            case ScriptVerb.MouseMove: InputState.MoveMouse(ToWindow(a.x, a.y)); break;
            case ScriptVerb.MouseDown: InputState.MouseDown(ToWindow(a.x, a.y)); break;
            case ScriptVerb.MouseUp: InputState.MouseUp(ToWindow(a.x, a.y)); break;
            case ScriptVerb.RightDown: InputState.RightDown(ToWindow(a.x, a.y)); break;
            case ScriptVerb.RightUp: InputState.RightUp(ToWindow(a.x, a.y)); break;
            case ScriptVerb.RightClick:
                InputState.MoveMouse(ToWindow(a.x, a.y));
                InputState.RightDown(ToWindow(a.x, a.y));
                InputState.RightUp(ToWindow(a.x, a.y));
                break;
            case ScriptVerb.Click: Click(ToWindow(a.x, a.y)); break;
            case ScriptVerb.ClickWorld: ClickWorld(engine, a); break;
            case ScriptVerb.RightClickWorld: RightClickWorld(engine, a); break;
            case ScriptVerb.Press: Press(engine, a); break;
            case ScriptVerb.Type: InputState.Type(a.text); break;
            case ScriptVerb.TouchDown: InputState.TouchDown(a.touchId, ToWindow(a.x, a.y)); break;
            case ScriptVerb.TouchMove: InputState.TouchMove(a.touchId, ToWindow(a.x, a.y)); break;
            case ScriptVerb.TouchUp: InputState.TouchUp(a.touchId, ToWindow(a.x, a.y)); break;
            case ScriptVerb.Screenshot: _screenshot(a.text, a); break;
            case ScriptVerb.Quit: quitReached = true; break;
            case ScriptVerb.Step: step = a.x; break;
            case ScriptVerb.MouseWheel: InputState.Scroll(a.x); break;
            case ScriptVerb.TouchCancel: InputState.TouchCancel(a.touchId); break;
            case ScriptVerb.ScreenSize when takesScreenSize: Screen.width = (int)a.x; Screen.height = (int)a.y; break;
            case ScriptVerb.ViewLimit when takesScreenSize: Screen.worldScaleLimit = a.x; break;
            case ScriptVerb.PadConnect: InputState.pad.Connect(); break;
            case ScriptVerb.PadDisconnect: InputState.pad.Disconnect(); break;
            case ScriptVerb.PadDown: Connected(a).ButtonDown((PadButton)a.count); break;
            case ScriptVerb.PadUp: InputState.pad.ButtonUp((PadButton)a.count); break;
            case ScriptVerb.PadAxis: Connected(a).SetAxis((PadAxis)a.count, a.x); break;
        }
    }

    private static void Click(Vector2 p)
    {
        InputState.MoveMouse(p);
        InputState.MouseDown(p);
        InputState.MouseUp(p);
    }

    private void ClickWorld(Engine engine, ScriptAction a)
    {
        var camera = engine.activeScene?.mainCamera ?? throw Fail(a, "click-world needs a main camera in the scene");
        Click(camera.WorldToScreenPoint(new Vector3(a.x, a.y, 0)));
    }

    private void RightClickWorld(Engine engine, ScriptAction a)
    {
        var camera = engine.activeScene?.mainCamera ?? throw Fail(a, "right-click-world needs a main camera in the scene");
        var p = camera.WorldToScreenPoint(new Vector3(a.x, a.y, 0));
        InputState.MoveMouse(p);
        InputState.RightDown(p);
        InputState.RightUp(p);
    }

    private void Press(Engine engine, ScriptAction a)
    {
        var target = GameObject.Find(a.text) ?? throw Fail(a, $"no active object named '{a.text}'");
        var rect = target.GetComponent<UiRect>();
        Vector2 p;
        if (rect != null) p = rect.screenRect.center;
        else if (engine.activeScene?.mainCamera is { } camera) p = camera.WorldToScreenPoint(target.position);
        else throw Fail(a, $"'{a.text}' is not on the screen");

        var button = target.GetComponent<Button>();
        if (button != null && engine.activeScene != null && !Reaches(engine.eventSystem.Raycast(engine.activeScene, p), target))
        {
            // Something covers the button's centre: press it directly, as the line asks for this button.
            button.Click();
            pressedDirectly?.Invoke(a);
            return;
        }
        Click(p);
    }

    private static bool Reaches(GameObject? hit, GameObject target)
    {
        for (var o = hit; o != null; o = o.parent)
            if (o == target) return true;
        return false;
    }

    /// <summary>A pad that is not plugged in gives no input, so a script that presses one has a mistake in it.</summary>
    private Gamepad Connected(ScriptAction a) => InputState.pad.connected
        ? InputState.pad
        : throw Fail(a, $"no gamepad is connected for 'pad {(a.verb == ScriptVerb.PadDown ? "down" : "axis")} {a.text}': put 'pad connect' before it");

    private UsageException Fail(ScriptAction a, string what) => Script.Error(_script.path, a.line, what);
}
