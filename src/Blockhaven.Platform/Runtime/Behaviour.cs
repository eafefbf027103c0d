using System.Reflection;
using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Ui;

namespace Blockhaven.Platform.Runtime;

/// <summary>
/// Game code attached to an object. The lifecycle, as the engine runs it:
/// <list type="number">
/// <item>Awake: once, when the object is created active or first becomes active (after a scene builder finishes, for the objects it made).</item>
/// <item>OnEnable / OnDisable: each time the object becomes active / inactive in the hierarchy.</item>
/// <item>Start: once, at the start of the first frame after activation, before that frame's updates;
///       behaviours with a lower <see cref="startOrder"/> start first (the game controller uses it to start first).</item>
/// <item>Each frame: pointer events of the user interface, then Update, then the fixed physics steps
///       (each followed by its contact callbacks: collision enter/exit, trigger enter/stay/exit), then timed routines,
///       then animation, then LateUpdate, then deferred destroys and a requested scene change.</item>
/// <item>OnDestroy: at the end of the frame in which Destroy was called.</item>
/// </list>
/// Only behaviours that override Update, LateUpdate or a contact handler are visited for them, so idle objects cost nothing per frame.
/// A routine belongs to its behaviour and ends when the object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>A disabled behaviour gets no lifecycle calls besides Awake and OnDestroy.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            var o = (GameObject?)gameObject;
            bool live = o != null && o.activeInHierarchy && awoken && !o.scene.building;
            if (live && !value) { StopAllRoutines(); o!.scene.UnregisterBehaviour(this); CallOnDisable(); }
            _enabled = value;
            if (live && value) { CallOnEnable(); o!.scene.RegisterBehaviour(this); }
        }
    }

    /// <summary>Lower starts first among the behaviours starting in the same frame.</summary>
    public virtual int startOrder => 0;

    internal bool awoken;
    internal bool started;
    internal bool pendingStart;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal List<Routine>? routines;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    protected internal virtual void OnPointerEnter(PointerEvent e) { }
    protected internal virtual void OnPointerExit(PointerEvent e) { }

    public bool isActiveAndEnabled => enabled && gameObject.activeInHierarchy;

    /// <summary>Starts a timed routine; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerable<object?> routine) => StartRoutine(routine.GetEnumerator());

    public Routine StartRoutine(IEnumerator<object?> body)
    {
        var r = new Routine(this, body);
        if (!gameObject.activeInHierarchy || gameObject.destroyed)
        {
            r.finished = true;
            return r;
        }
        routines ??= new List<Routine>();
        routines.Add(r);
        var schedule = gameObject.scene.routines;
        schedule.Number(r);
        Step(r);
        schedule.Queue(r);
        return r;
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines) r.finished = true;
        routines.Clear();
    }

    /// <summary>Runs the routine to its next yield.</summary>
    internal static void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch
        {
            r.finished = true;
            throw;
        }
        if (!more)
        {
            r.finished = true;
            r.owner.routines?.Remove(r);
            return;
        }
        switch (r.body.Current)
        {
            case Wait w:
                r.resumeAt = GameTime.time + w.seconds;
                r.notBeforeFrame = GameTime.frameCount + 1;
                break;
            default:
                r.resumeAt = double.NegativeInfinity;
                r.notBeforeFrame = GameTime.frameCount + 1;
                break;
        }
    }

    protected override void ResetAfterClone()
    {
        awoken = started = pendingStart = false;
        updateSlot = lateUpdateSlot = -1;
        routines = null;
    }

    internal void CallAwake()
    {
        if (awoken) return;
        awoken = true;
        Awake();
    }

    internal void CallStart()
    {
        pendingStart = false;
        if (started || !isActiveAndEnabled) return;
        started = true;
        Start();
    }

    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    internal override void Activate()
    {
        var scene = gameObject.scene;
        if (scene.building)
        {
            scene.deferredActivations.Add(this);
            return;
        }
        CallAwake();
        if (!enabled) return;
        CallOnEnable();
        scene.RegisterBehaviour(this);
    }

    internal override void Deactivate()
    {
        var scene = gameObject.scene;
        if (scene.building)
        {
            scene.deferredActivations.Remove(this);
            return;
        }
        StopAllRoutines();
        scene.UnregisterBehaviour(this);
        if (awoken && _enabled) CallOnDisable();
    }

    internal override void Destroyed()
    {
        if (awoken) CallOnDestroy();
    }

    // Which handlers a behaviour type overrides, so that the engine visits only those.
    internal readonly struct Overrides
    {
        public readonly bool update, lateUpdate, contacts, pointer;

        public Overrides(Type t)
        {
            update = Declares(t, nameof(Update));
            lateUpdate = Declares(t, nameof(LateUpdate));
            contacts = Declares(t, nameof(OnTriggerEnter)) || Declares(t, nameof(OnTriggerStay)) || Declares(t, nameof(OnTriggerExit))
                || Declares(t, nameof(OnCollisionEnter)) || Declares(t, nameof(OnCollisionExit));
            pointer = Declares(t, nameof(OnPointerDown)) || Declares(t, nameof(OnPointerUp)) || Declares(t, nameof(OnPointerEnter)) || Declares(t, nameof(OnPointerExit));
        }

        private static bool Declares(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }

    // Shared by the engines of every thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    internal Overrides overrides
    {
        get
        {
            var t = GetType();
            return OverrideCache.TryGetValue(t, out var o) ? o : OverrideCache.GetOrAdd(t, k => new Overrides(k));
        }
    }
}
