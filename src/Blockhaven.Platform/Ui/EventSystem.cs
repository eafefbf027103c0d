using System.Numerics;
using Blockhaven.Platform.Input;
using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Ui;

/// <summary>
/// Sends pointer events to widgets, once per frame before the updates: the mouse on desktop, touches on phones.
/// A press goes to the topmost widget under the pointer that handles pointers (a button, a joystick or a behaviour
/// with pointer handlers), searching up from the widget hit; its release goes to that same widget, and a release over
/// it clicks a button. The mouse also sends enter and exit as it moves; a touch enters at its press and exits at its release.
/// </summary>
public sealed class EventSystem
{
    private readonly Dictionary<int, GameObject> _pressed = new();
    private GameObject? _hovered;
    private readonly List<GameObject> _hits = new();

    /// <summary>The widget handling the mouse where it rests (desktop only), or null.</summary>
    public GameObject? hovered => _hovered is { } h && h.activeInHierarchy ? h : null;

    /// <summary>Whether a press that began on this widget is still held.</summary>
    public bool IsPressed(GameObject o)
    {
        foreach (var p in _pressed.Values)
            if (p == o) return true;
        return false;
    }

    internal void Reset()
    {
        _pressed.Clear();
        _hovered = null;
    }

    internal void Process(Scene scene)
    {
        if (Application.isMobile)
        {
            foreach (var t in Input.Input.touches)
            {
                if (t.phase == TouchPhase.Began) Down(scene, t.fingerId, t.position, enter: true);
                else if (t.phase is TouchPhase.Moved or TouchPhase.Stationary) Held(t.fingerId, t.position);
                else Up(scene, t.fingerId, t.position, exit: true);
            }
        }
        else
        {
            var p = Input.Input.mousePosition;
            Hover(scene, p);
            if (InputState.mouseDownThisFrame) Down(scene, -1, p, enter: false);
            if (InputState.mouseHeld) Held(-1, p);
            if (InputState.mouseUpThisFrame) Up(scene, -1, p, exit: false);
        }
    }

    /// <summary>The widget drawn topmost at a window pixel that takes pointer events, or null.</summary>
    public GameObject? Raycast(Scene scene, Vector2 p)
    {
        _hits.Clear();
        // Indexed loops throughout: this scan runs every frame and must not box enumerators.
        var canvases = scene.canvasList;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].gameObject.activeInHierarchy) Collect(canvases[i].gameObject, p);
        return _hits.Count > 0 ? _hits[^1] : null;
    }

    private void Collect(GameObject o, Vector2 p)
    {
        if (!o.activeInHierarchy) return;
        var rect = o.GetComponent<UiRect>();
        if (rect != null && TakesPointer(o) && rect.screenRect.Contains(p)) _hits.Add(o);
        for (int i = 0; i < o.childCount; i++) Collect(o.GetChild(i), p);
    }

    private static bool TakesPointer(GameObject o)
    {
        var img = o.GetComponent<UiImage>();
        if (img != null) return img.raycastTarget;
        return o.GetComponent<Button>() != null || o.GetComponent<Joystick>() != null || HasPointerBehaviour(o);
    }

    private static bool HasPointerBehaviour(GameObject o)
    {
        var comps = o.componentArray;
        for (int i = 0; i < comps.Length; i++)
            if (comps[i] is Behaviour b && b.overrides.pointer) return true;
        return false;
    }

    private static GameObject? Handler(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.parent)
            if (o.GetComponent<Button>() != null || o.GetComponent<Joystick>() != null || HasPointerBehaviour(o)) return o;
        return null;
    }

    private static void Send(GameObject target, Action<Behaviour> call)
    {
        foreach (var b in target.GetComponents<Behaviour>().ToArray())
            if (b.isActiveAndEnabled && b.overrides.pointer) call(b);
    }

    private void Hover(Scene scene, Vector2 p)
    {
        var target = Handler(Raycast(scene, p));
        if (target != _hovered) ChangeHover(target, p);
    }

    // Apart from Hover: the event its closures capture would otherwise be allocated on every frame, changed or not.
    private void ChangeHover(GameObject? target, Vector2 p)
    {
        var e = new PointerEvent(-1, p);
        if (_hovered != null)
        {
            // Cleared even when hidden: shown again away from the pointer it must not look hovered.
            var b = _hovered.GetComponent<Button>();
            if (b != null) b.isHovered = false;
            if (_hovered.activeInHierarchy) Send(_hovered, x => x.OnPointerExit(e));
        }
        _hovered = target;
        if (target != null)
        {
            var b = target.GetComponent<Button>();
            if (b != null) b.isHovered = true;
            Send(target, x => x.OnPointerEnter(e));
        }
    }

    private void Down(Scene scene, int id, Vector2 p, bool enter)
    {
        var target = Handler(Raycast(scene, p));
        if (target == null) return;
        _pressed[id] = target;
        var e = new PointerEvent(id, p);
        if (enter) Send(target, x => x.OnPointerEnter(e));
        var button = target.GetComponent<Button>();
        if (button != null) button.isPressed = true;
        var stick = target.GetComponent<Joystick>();
        if (stick != null)
        {
            stick.held = true;
            stick.Drag(p);
        }
        Send(target, x => x.OnPointerDown(e));
    }

    private void Held(int id, Vector2 p)
    {
        if (_pressed.TryGetValue(id, out var target) && target.activeInHierarchy)
            target.GetComponent<Joystick>()?.Drag(p);
    }

    private void Up(Scene scene, int id, Vector2 p, bool exit)
    {
        if (!_pressed.Remove(id, out var target)) return;
        var e = new PointerEvent(id, p);
        var stick = target.GetComponent<Joystick>();
        stick?.Release();
        var button = target.GetComponent<Button>();
        if (button != null) button.isPressed = false;
        if (target.activeInHierarchy) Send(target, x => x.OnPointerUp(e));
        if (button != null && target.activeInHierarchy)
        {
            for (var o = Raycast(scene, p); o != null; o = o.parent)
                if (o == target) { button.Click(); break; }
        }
        if (exit && target.activeInHierarchy) Send(target, x => x.OnPointerExit(e));
    }
}
