namespace Blockhaven.Platform.Runtime;

/// <summary>
/// The plain objects of a world being replaced (no children, only components that can be reset to their template's
/// settings), kept by the template they were cloned from, so the next world takes them instead of making new ones.
/// A taken object is set exactly as a new clone of its template would be. Belongs to one scene.
/// </summary>
public sealed class ClonePool
{
    // One list for every template, each template's objects chained through `_next` (last put, first taken): a world
    // of tens of thousands of blocks fills it in one go, so its room is made once, and kept from load to load.
    private readonly List<GameObject> _objects = new();
    private readonly List<int> _next = new();
    private readonly Dictionary<GameObject, int> _last = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects waiting to be taken.</summary>
    public int count { get; private set; }

    /// <summary>Makes room for this many more objects at once.</summary>
    internal void Reserve(int more)
    {
        _objects.EnsureCapacity(_objects.Count + more);
        _next.EnsureCapacity(_next.Count + more);
    }

    internal void Put(GameObject template, GameObject o)
    {
        _next.Add(_last.TryGetValue(template, out int last) ? last : -1);
        _last[template] = _objects.Count;
        _objects.Add(o);
        count++;
    }

    internal GameObject? Take(GameObject template, Scene scene)
    {
        if (count == 0 || !_last.TryGetValue(template, out int i) || i < 0) return null;
        var o = _objects[i];
        if (o.scene != scene) return null;
        _last[template] = _next[i];
        _objects[i] = null!;
        count--;
        return o;
    }

    /// <summary>Lets go of what was not taken; those objects are already out of the scene.</summary>
    public void Clear()
    {
        _objects.Clear();
        _next.Clear();
        _last.Clear();
        count = 0;
    }
}
