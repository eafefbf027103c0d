using Blockhaven.Platform.Physics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Ui;
using Blockhaven.Platform.Animation;

namespace Blockhaven.Platform.Runtime;

/// <summary>
/// One loaded scene: its objects, the behaviours that have per-frame work, its physics world, its
/// drawables and its user-interface widgets.
/// </summary>
public sealed class Scene
{
    /// <summary>The scene that new objects go into: the one being built, else the active one.</summary>
    public static Scene? current => Engine.current?.buildingScene ?? Engine.current?.activeScene;

    public Scene(string name)
    {
        this.name = name;
        physics = new PhysicsWorld(this);
    }

    public string name { get; }
    public PhysicsWorld physics { get; }

    /// <summary>Objects made in this scene so far, clones included: tells a frame in which the world built something.</summary>
    public long objectsMade { get; internal set; }
    public Camera? mainCamera { get; set; }

    /// <summary>Pictures on the world's grid that hosts draw after the backdrop and before the world's sprites, if any.</summary>
    public TileLayer? backLayer { get; set; }

    internal bool building;
    internal readonly List<Behaviour> deferredActivations = new();
    internal readonly List<GameObject> roots = new();
    internal readonly RoutineSchedule routines = new();
    internal readonly List<GameObject> destroyQueue = new();
    internal readonly List<(double at, GameObject obj)> delayedDestroys = new();
    internal readonly List<Behaviour> pendingStarts = new();

    private readonly List<Behaviour?> _updates = new();
    private readonly List<Behaviour?> _lateUpdates = new();
    private int _removedUpdates;
    private readonly Dictionary<string, List<GameObject>> _tags = new(StringComparer.Ordinal);

    internal readonly SpriteIndex spriteIndex = new();
    internal readonly SlotList<WorldText> worldTexts = new();
    internal readonly SlotList<Animator> animators = new();
    internal readonly List<Canvas> canvases = new();

    public IReadOnlyList<GameObject> rootObjects => roots;

    /// <summary>
    /// The renderers a host draws in one pass (the world's, or those over the interface) that may show in the view,
    /// back to front: larger depth first, then sorting order, then creation order.
    /// </summary>
    public void CollectVisibleSprites((float minX, float minY, float maxX, float maxY) view, bool overUi, List<SpriteRenderer> into) =>
        spriteIndex.Collect(view, overUi, into);

    /// <summary>Renderers the last <see cref="CollectVisibleSprites"/> looked at.</summary>
    public int spritesVisited => spriteIndex.visited;

    public IReadOnlyList<WorldText?> worldTextItems => worldTexts.items;
    public IReadOnlyList<Canvas> canvasList => canvases;

    internal void AddRoot(GameObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal void Tag(GameObject o)
    {
        if (o.tag == "Untagged" || o.tagSlot >= 0) return;
        if (!_tags.TryGetValue(o.tag, out var list)) _tags[o.tag] = list = new List<GameObject>();
        o.tagSlot = list.Count;
        list.Add(o);
    }

    /// <summary>Makes room in the list of a tag for this many more objects at once, as for children.</summary>
    public void ReserveTag(string tag, int more)
    {
        if (more <= 0 || tag == "Untagged") return;
        if (!_tags.TryGetValue(tag, out var list)) _tags[tag] = list = new List<GameObject>();
        list.EnsureCapacity(list.Count + more + more / 16 + 16);
    }

    internal void Untag(GameObject o)
    {
        if (o.tagSlot < 0 || !_tags.TryGetValue(o.tag, out var list)) return;
        int slot = o.tagSlot;
        var last = list[^1];
        list[slot] = last;
        last.tagSlot = slot;
        list.RemoveAt(list.Count - 1);
        o.tagSlot = -1;
    }

    internal GameObject? FindWithTag(string tag)
    {
        if (!_tags.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.activeInHierarchy) return o;
        return null;
    }

    internal void CollectWithTag(string tag, List<GameObject> into)
    {
        if (!_tags.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (o.activeInHierarchy) into.Add(o);
    }

    internal GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var found = FindIn(r, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject o, string name)
    {
        if (!o.activeInHierarchy) return null;
        if (o.name == name) return o;
        foreach (var c in o.children)
        {
            var found = FindIn(c, name);
            if (found != null) return found;
        }
        return null;
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        var o = b.overrides;
        if (o.update && b.updateSlot < 0) { b.updateSlot = _updates.Count; _updates.Add(b); }
        if (o.lateUpdate && b.lateUpdateSlot < 0) { b.lateUpdateSlot = _lateUpdates.Count; _lateUpdates.Add(b); }
        if (!b.started && !b.pendingStart)
        {
            b.pendingStart = true;
            pendingStarts.Add(b);
        }
    }

    internal void UnregisterBehaviour(Behaviour b)
    {
        if (b.updateSlot >= 0) { _updates[b.updateSlot] = null; b.updateSlot = -1; _removedUpdates++; }
        if (b.lateUpdateSlot >= 0) { _lateUpdates[b.lateUpdateSlot] = null; b.lateUpdateSlot = -1; _removedUpdates++; }
    }

    internal void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            // One batch list reused, so a frame that starts something makes no garbage (only the frame loop runs this).
            var batch = _startBatch;
            batch.Clear();
            for (int i = 0; i < pendingStarts.Count; i++) batch.Add((pendingStarts[i].startOrder, i, pendingStarts[i]));
            pendingStarts.Clear();
            // Stable: equal orders keep their registration order.
            batch.Sort(static (x, y) => x.order != y.order ? x.order.CompareTo(y.order) : x.index.CompareTo(y.index));
            for (int i = 0; i < batch.Count; i++) batch[i].b.CallStart();
        }
        _startBatch.Clear();
    }

    private readonly List<(int order, int index, Behaviour b)> _startBatch = new();
    private readonly List<GameObject> _destroyBatch = new();

    internal void RunUpdates()
    {
        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _updates[i];
            if (b != null && b.started) b.CallUpdate();
        }
    }

    internal void RunLateUpdates()
    {
        int n = _lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateUpdates[i];
            if (b != null && b.started) b.CallLateUpdate();
        }
    }

    internal void RunRoutines() => routines.Run(GameTime.frameCount, GameTime.time);

    internal void RunAnimators(float dt)
    {
        var items = animators.items;
        for (int i = 0; i < items.Count; i++) items[i]?.Advance(dt);
    }

    internal void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
                if (delayedDestroys[i].at <= GameTime.time)
                {
                    GameObject.Destroy(delayedDestroys[i].obj);
                    delayedDestroys.RemoveAt(i);
                }
        }
        while (destroyQueue.Count > 0)
        {
            // Reused as the start batch is.
            var batch = _destroyBatch;
            batch.Clear();
            batch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < batch.Count; i++) batch[i].DestroyNow();
        }
        _destroyBatch.Clear();
        if (_removedUpdates > 64)
        {
            Compact(_updates, (b, i) => b.updateSlot = i);
            Compact(_lateUpdates, (b, i) => b.lateUpdateSlot = i);
            _removedUpdates = 0;
        }
    }

    private static void Compact(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Runs the Awake and OnEnable calls that a scene builder held back.</summary>
    internal void FinishBuilding()
    {
        building = false;
        var list = deferredActivations.ToArray();
        deferredActivations.Clear();
        foreach (var b in list)
            if (b.gameObject.activeInHierarchy && !b.gameObject.destroyed) b.Activate();
    }

    internal void Unload()
    {
        foreach (var r in roots.ToArray()) r.DestroyNow();
        roots.Clear();
        routines.Clear();
        physics.Dispose();
    }
}

/// <summary>A list with O(1) removal by slot; removed slots are reused.</summary>
internal sealed class SlotList<T> where T : class
{
    public readonly List<T?> items = new();
    private readonly Stack<int> _free = new();

    public int Add(T item)
    {
        if (_free.Count > 0)
        {
            int slot = _free.Pop();
            items[slot] = item;
            return slot;
        }
        items.Add(item);
        return items.Count - 1;
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= items.Count || items[slot] == null) return;
        items[slot] = null;
        _free.Push(slot);
    }
}
