using System.Numerics;

namespace Blockhaven.Platform.Runtime;

/// <summary>
/// An object of a scene: name, tag, parent and children by position, active flag, transform and components.
/// Positions are in world units, x right and y up; z is depth (smaller is nearer the camera).
/// Rotation is in degrees and only turns the object's own picture.
/// </summary>
public sealed class GameObject
{
    private static int _nextId;

    private string _tag = "Untagged";
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    // What only a parent or a watched object needs, kept apart: a world holds tens of thousands of blocks, which
    // have none of it.
    private sealed class Family
    {
        // A removed child leaves a hole (null) so removal is O(1); the list is closed up, in order, when next read.
        public List<GameObject?>? children;
        public int holes;
        public Action<GameObject, bool>? watcher;
        public Action<GameObject>? changed;
        public Action? cleared;
    }

    private Family? _family;

    /// <summary>
    /// Where a table its folder keeps of its children files this object (the saved world's records), so the table
    /// needs no map of the children of its own; null when none does.
    /// </summary>
    public object? folderSlot { get; set; }

    private List<GameObject?>? _children
    {
        get => _family?.children;
        set { if (value != null || _family != null) (_family ??= new Family()).children = value; }
    }

    private int _holes
    {
        get => _family?.holes ?? 0;
        set { if (value != 0 || _family != null) (_family ??= new Family()).holes = value; }
    }
    private int _siblingIndex = -1;
    // Exactly as long as the components: a world holds tens of thousands of objects, and components are added
    // only while an object is built.
    private Component[] _components = Array.Empty<Component>();

    internal int tagSlot = -1;
    // What this object was cloned from, so a world being replaced can hand it to the next one.
    private GameObject? _template;

    /// <summary>Makes an active object at the top level of the scene being built or played.</summary>
    public GameObject(string name, GameObject? parent = null)
        : this(name, parent?.scene ?? Scene.current ?? throw new InvalidOperationException("No scene is loaded."))
    {
        if (parent != null) SetParent(parent, false);
        else scene.AddRoot(this);
        RefreshActive();
    }

    private GameObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
        id = Interlocked.Increment(ref _nextId);
        scene.objectsMade++;
    }

    public int id { get; }
    public string name
    {
        get => _name;
        set
        {
            if (ReferenceEquals(_name, value)) return;
            _name = value;
            MarkChanged();
        }
    }

    private string _name = "";

    /// <summary>A number the game gives every object of one kind, so rules ask it rather than the name; clones keep it.</summary>
    public int kind { get; set; } = NoKind;

    public const int NoKind = int.MinValue;
    public Scene scene { get; internal set; }
    public GameObject? parent { get; private set; }
    public bool destroyed { get; internal set; }
    internal bool destroyQueued;
    public float localRotation { get; set; }

    /// <summary>
    /// Told of each direct child that joins this object (true) or leaves it (false), while the child stands where it
    /// is or will be: a map of the children kept by edits instead of a scan. Moves of a child are not reported.
    /// </summary>
    public Action<GameObject, bool>? childWatcher
    {
        get => _family?.watcher;
        set { if (value != null || _family != null) (_family ??= new Family()).watcher = value; }
    }

    /// <summary>
    /// Told when a direct child may have changed what a copy of it would show: it moved or was scaled (itself or
    /// through a parent), was renamed, gained a component, or one of its colliders became passable or solid.
    /// A table of the children kept up to date by edits listens here.
    /// </summary>
    public Action<GameObject>? childChanged
    {
        get => _family?.changed;
        set { if (value != null || _family != null) (_family ??= new Family()).changed = value; }
    }

    /// <summary>
    /// Told once when every child leaves at once (<see cref="DestroyChildrenNow(ClonePool?)"/>), in place of each
    /// child's leaving, for the watchers that also listen here: a watcher of a whole world starts again from empty
    /// rather than being told of each block. A watcher not listening here is told of each child as before.
    /// </summary>
    public Action? childrenCleared
    {
        get => _family?.cleared;
        set { if (value != null || _family != null) (_family ??= new Family()).cleared = value; }
    }

    /// <summary>Tells the parent's <see cref="childChanged"/> that this object changed.</summary>
    public void MarkChanged() => parent?.childChanged?.Invoke(this);

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            scene.Untag(this);
            _tag = value;
            scene.Tag(this);
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public int childCount => Kids?.Count ?? 0;

    /// <summary>The same count without closing up the gaps that removals left, which is a pass over every child.</summary>
    public int liveChildCount => (_children?.Count ?? 0) - _holes;
    public GameObject GetChild(int index) => Kids is { } kids && index >= 0 && index < kids.Count
        ? kids[index]!
        : throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has no child {index}.");
    /// <summary>The first direct child of this name, or null.</summary>
    public GameObject? Child(string name)
    {
        if (Kids is not { } kids) return null;
        foreach (var o in kids)
            if (o != null && o.name == name) return o;
        return null;
    }

    public IReadOnlyList<GameObject> children => (IReadOnlyList<GameObject>?)Kids! ?? Array.Empty<GameObject>();

    private List<GameObject?>? Kids
    {
        get
        {
            if (_holes > 0) CloseUp();
            return _children;
        }
    }

    private void CloseUp()
    {
        var list = _children!;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            c._siblingIndex = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        _holes = 0;
    }

    /// <summary>
    /// Makes room for this many more children at once (a world loaded into its folder), with a little to spare for
    /// play, instead of the list doubling past them and keeping up to as many empty slots again.
    /// </summary>
    public void ReserveChildren(int more)
    {
        if (more <= 0) return;
        var list = _children ??= new List<GameObject?>();
        list.EnsureCapacity(list.Count + more + more / 16 + 16);
    }

    private void AddChild(GameObject c)
    {
        var list = _children ??= new List<GameObject?>();
        c._siblingIndex = list.Count;
        list.Add(c);
    }

    private void RemoveChild(GameObject c)
    {
        var list = _children;
        int i = c._siblingIndex;
        if (list == null || i < 0 || i >= list.Count || list[i] != c) return;
        c._siblingIndex = -1;
        if (i == list.Count - 1 && _holes == 0) list.RemoveAt(i);
        else
        {
            list[i] = null;
            _holes++;
        }
    }
    public IReadOnlyList<Component> components => _components;
    internal Component[] componentArray => _components;

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(GameObject? o) => o != null && !o.destroyed;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; NotifyTransform(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; NotifyTransform(); }
    }

    public Vector3 position
    {
        get => parent == null ? _localPosition : parent.position + parent.lossyScale * _localPosition;
        set
        {
            if (parent == null) localPosition = value;
            else
            {
                Vector3 s = parent.lossyScale;
                Vector3 p = value - parent.position;
                localPosition = new Vector3(Div(p.X, s.X), Div(p.Y, s.Y), Div(p.Z, s.Z));
            }
        }
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    /// <summary>Sets the position without telling the physics body (the body itself reports it).</summary>
    internal void SetPositionFromBody(Vector2 p)
    {
        Vector3 world = new(p.X, p.Y, position.Z);
        if (parent == null) _localPosition = world;
        else
        {
            Vector3 s = parent.lossyScale;
            Vector3 d = world - parent.position;
            _localPosition = new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), _localPosition.Z);
        }
        // The body is told nothing, but the pictures must follow.
        for (int i = 0; i < _components.Length; i++)
            if (_components[i] is Rendering.SpriteRenderer r) r.index?.MarkDirty(r);
        MarkChanged();
        if (Kids is { } kids)
            for (int i = 0; i < kids.Count; i++) kids[i]?.NotifyTransform();
    }

    private void NotifyTransform()
    {
        MarkChanged();
        for (int i = 0; i < _components.Length; i++) _components[i].TransformChanged();
        if (Kids is { } kids)
            for (int i = 0; i < kids.Count; i++) kids[i]?.NotifyTransform();
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = _activeSelf && !destroyed && (parent == null || parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Length; i++) _components[i].Activate();
            if (Kids is { } kids)
                for (int i = 0; i < kids.Count; i++) kids[i]?.RefreshActive();
        }
        else
        {
            if (Kids is { } kids)
                for (int i = 0; i < kids.Count; i++) kids[i]?.RefreshActive();
            for (int i = 0; i < _components.Length; i++) _components[i].Deactivate();
        }
    }

    /// <summary>Moves the object under a new parent (or to the top level), keeping its world position by default.</summary>
    public void SetParent(GameObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        Vector3 world = position;
        if (parent != null)
        {
            parent.childWatcher?.Invoke(this, false);
            parent.RemoveChild(this);
        }
        else scene.RemoveRoot(this);
        parent = newParent;
        if (newParent != null)
        {
            if (newParent.scene != scene) MoveToScene(newParent.scene);
            newParent.AddChild(this);
        }
        else scene.AddRoot(this);
        if (keepWorldPosition) position = world;
        else NotifyTransform();
        newParent?.childWatcher?.Invoke(this, true);
        RefreshActive();
    }

    internal void MoveToScene(Scene target)
    {
        scene.Untag(this);
        scene = target;
        scene.Tag(this);
        if (Kids is { } kids)
            for (int i = 0; i < kids.Count; i++) kids[i]?.MoveToScene(target);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.gameObject = this;
        var grown = new Component[_components.Length + 1];
        _components.CopyTo(grown, 0);
        grown[^1] = component;
        _components = grown;
        if (_activeInHierarchy) component.Activate();
        MarkChanged();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Length; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        for (int i = 0; i < _components.Length; i++)
            if (_components[i] is T t) yield return t;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        if (Kids is not { } kids) return null;
        foreach (var c in kids)
        {
            var found = c!.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Copies a template with its children and components; the copy is named after it with "(Clone)".</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, GameObject? parent = null) =>
        Instantiate(template, position, parent, null);

    /// <summary>
    /// As <see cref="Instantiate(GameObject, Vector3, GameObject?)"/>, but takes an object of the same template from
    /// <paramref name="pool"/> when it has one, set exactly as a new copy would be.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, GameObject? parent, ClonePool? pool)
    {
        var scene = Scene.current ?? template.scene;
        GameObject copy;
        if (pool?.Take(template, scene) is { } taken && taken.ResetTo(template))
        {
            copy = taken;
            copy._localPosition = position;
        }
        else if (IsPlain(template))
        {
            // Nothing in a plain copy points into the template's tree, so no map of copies is needed.
            copy = CopyTree(template, scene, null);
            copy.name = CloneName(template.name);
            copy._localPosition = position;
            copy._template = template;
        }
        else
        {
            // One map reused: a world load clones tens of thousands of blocks. Taken while in use, in case a clone clones.
            var map = _cloneMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            _cloneMap = null;
            copy = CopyTree(template, scene, map);
            copy.name = CloneName(template.name);
            copy._localPosition = position;
            copy._template = template;
            foreach (var pair in map)
                if (pair.Value is Component c) c.RemapReferences(map);
            map.Clear();
            _cloneMap = map;
        }
        if (parent != null)
        {
            parent.AddChild(copy);
            copy.parent = parent;
            copy.position = position;
            parent.childWatcher?.Invoke(copy, true);
        }
        else scene.AddRoot(copy);
        copy.RefreshActiveTree();
        return copy;
    }

    [ThreadStatic] private static Dictionary<object, object>? _cloneMap;
    [ThreadStatic] private static Dictionary<string, string>? _cloneNames;

    // Every block of a kind shares one name string.
    private static string CloneName(string name)
    {
        var names = _cloneNames ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (!names.TryGetValue(name, out var clone))
        {
            clone = name + "(Clone)";
            if (names.Count < 4096) names[name] = clone;
        }
        return clone;
    }

    // No children and only components that hold no references to remap (the platform's own, as blocks are).
    private static bool IsPlain(GameObject o)
    {
        if (o._children is { Count: > 0 }) return false;
        var comps = o._components;
        for (int i = 0; i < comps.Length; i++)
            if (!comps[i].resettable) return false;
        return true;
    }

    private static GameObject CopyTree(GameObject source, Scene scene, Dictionary<object, object>? map)
    {
        var copy = new GameObject(source.name, scene)
        {
            _activeSelf = source._activeSelf,
            _localPosition = source._localPosition,
            _localScale = source._localScale,
            localRotation = source.localRotation,
            kind = source.kind,
        };
        copy._tag = source._tag;
        scene.Tag(copy);
        if (map != null) map[source] = copy;
        var comps = source._components;
        if (comps.Length > 0)
        {
            copy._components = new Component[comps.Length];
            for (int i = 0; i < comps.Length; i++)
            {
                var cc = comps[i].CloneFor(copy);
                copy._components[i] = cc;
                if (map != null) map[comps[i]] = cc;
            }
        }
        if (source.Kids is { } kids)
        {
            copy._children = new List<GameObject?>(kids.Count);
            foreach (var child in kids)
            {
                var cc = CopyTree(child!, scene, map!);
                cc.parent = copy;
                copy.AddChild(cc);
            }
        }
        return copy;
    }

    private void RefreshActiveTree() => RefreshActive();

    // Whether this object can wait in a pool and later be set as a new clone of its template: no children, no game
    // code, the template's components in the same order, and no removal still to come.
    private bool Poolable(HashSet<GameObject>? delayed)
    {
        var t = _template;
        if (t == null || t.destroyed || destroyQueued || childWatcher != null) return false;
        if (_children is { Count: > 0 } || t._children is { Count: > 0 }) return false;
        if (delayed != null && delayed.Contains(this)) return false;
        var mine = _components;
        var theirs = t._components;
        if (mine.Length != theirs.Length) return false;
        for (int i = 0; i < mine.Length; i++)
            if (!mine[i].resettable || mine[i].GetType() != theirs[i].GetType()) return false;
        return true;
    }

    // Out of the world as a removal takes it (its components leave physics and drawing), but kept whole.
    private void Retire(ClonePool pool)
    {
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            for (int i = 0; i < _components.Length; i++) _components[i].Retire();
        }
        // Gone to anything still holding it, until it is taken again.
        destroyed = true;
        scene.Untag(this);
        parent?.childWatcher?.Invoke(this, false);
        parent = null;
        pool.Put(_template!, this);
    }

    // Every field as CopyTree gives a new clone of the template, but the object's own id.
    private bool ResetTo(GameObject t)
    {
        var comps = _components;
        var theirs = t._components;
        if (t._children is { Count: > 0 } || comps.Length != theirs.Length) return false;
        for (int i = 0; i < comps.Length; i++)
            if (comps[i].GetType() != theirs[i].GetType()) return false;
        destroyed = false;
        destroyQueued = false;
        _activeSelf = t._activeSelf;
        _activeInHierarchy = false;
        _localPosition = t._localPosition;
        _localScale = t._localScale;
        localRotation = t.localRotation;
        kind = t.kind;
        name = CloneName(t.name);
        _children = null;
        _holes = 0;
        _siblingIndex = -1;
        childWatcher = null;
        folderSlot = null;
        parent = null;
        _tag = t._tag;
        scene.Tag(this);
        scene.objectsMade++;
        for (int i = 0; i < comps.Length; i++) comps[i].ResetFrom(theirs[i]);
        return true;
    }

    /// <summary>
    /// Destroys every child now, in one pass, and empties the list at once: a world being replaced. Unlike
    /// <see cref="Destroy(GameObject?)"/> the children are gone at once, not at the end of the frame.
    /// </summary>
    public void DestroyChildrenNow() => DestroyChildrenNow(null);

    /// <summary>
    /// As <see cref="DestroyChildrenNow()"/>, but the plain children go into <paramref name="pool"/> for the next
    /// world instead: out of the scene and gone to whatever still holds them, but not made again.
    /// </summary>
    public void DestroyChildrenNow(ClonePool? pool)
    {
        var list = _children;
        if (list == null) return;
        HashSet<GameObject>? delayed = null;
        if (pool != null && scene.delayedDestroys.Count > 0)
        {
            delayed = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
            foreach (var (_, o) in scene.delayedDestroys) delayed.Add(o);
        }
        pool?.Reserve(list.Count);
        // Cut loose first so each child's removal does not touch the list; then the list is dropped whole.
        _children = null;
        _holes = 0;
        var physics = scene.physics;
        // The watchers that start again from empty are told once, when the children are gone; the others of each.
        var watcher = childWatcher;
        var cleared = childrenCleared;
        if (cleared != null && watcher != null) childWatcher = WithoutClearing(watcher, cleared);
        physics.BeginRemovals();
        try
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                if (c == null) continue;
                c._siblingIndex = -1;
                if (pool != null && c.Poolable(delayed)) c.Retire(pool);
                else c.DestroyNow();
            }
        }
        finally
        {
            physics.EndRemovals();
            if (cleared != null)
            {
                childWatcher = watcher;
                cleared();
            }
        }
    }

    private static Action<GameObject, bool>? WithoutClearing(Action<GameObject, bool> watcher, Action cleared)
    {
        var listening = cleared.GetInvocationList();
        Action<GameObject, bool>? rest = null;
        foreach (var d in watcher.GetInvocationList())
            if (!Array.Exists(listening, l => ReferenceEquals(l.Target, d.Target))) rest += (Action<GameObject, bool>)d;
        return rest;
    }

    /// <summary>Removes the object at the end of the frame.</summary>
    public static void Destroy(GameObject? o)
    {
        if (o == null || o.destroyed || o.destroyQueued) return;
        o.destroyQueued = true;
        o.scene.destroyQueue.Add(o);
    }

    /// <summary>Removes the object after this many seconds of game time.</summary>
    public static void Destroy(GameObject? o, float delay)
    {
        if (o == null || o.destroyed) return;
        o.scene.delayedDestroys.Add((GameTime.time + delay, o));
    }

    /// <summary>Keeps a top-level object alive when the next scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject o)
    {
        if (o.parent != null) o.SetParent(null);
        Engine.current?.KeepAcrossScenes(o);
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        if (Kids is { } kids)
            for (int i = kids.Count - 1; i >= 0; i--) kids[i]?.DestroyNow();
        bool wasActive = _activeInHierarchy;
        destroyed = true;
        if (wasActive)
        {
            _activeInHierarchy = false;
            for (int i = 0; i < _components.Length; i++) _components[i].Deactivate();
        }
        for (int i = 0; i < _components.Length; i++) _components[i].Destroyed();
        scene.Untag(this);
        if (parent != null && !parent.destroyed)
        {
            parent.childWatcher?.Invoke(this, false);
            parent.RemoveChild(this);
        }
        else if (parent == null) scene.RemoveRoot(this);
    }

    /// <summary>The first active object of this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Engine.current?.Find(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.current?.FindWithTag(tag);

    /// <summary>Every active object with this tag, in the order the scene keeps them.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => Engine.current?.FindGameObjectsWithTag(tag) ?? new List<GameObject>();

    public override string ToString() => name;
}
