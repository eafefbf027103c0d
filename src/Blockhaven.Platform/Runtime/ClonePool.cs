namespace Blockhaven.Platform.Runtime;

/// <summary>
/// The plain objects of a world being replaced (no children, only components that can be reset to their template's
/// settings), kept by the template they were cloned from, so the next world takes them instead of making new ones.
/// A taken object is set exactly as a new clone of its template would be. Belongs to one scene.
/// </summary>
public sealed class ClonePool
{
    private readonly Dictionary<GameObject, Stack<GameObject>> _byTemplate = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects waiting to be taken.</summary>
    public int count { get; private set; }

    internal void Put(GameObject template, GameObject o)
    {
        if (!_byTemplate.TryGetValue(template, out var stack)) _byTemplate[template] = stack = new Stack<GameObject>();
        stack.Push(o);
        count++;
    }

    internal GameObject? Take(GameObject template, Scene scene)
    {
        if (count == 0 || !_byTemplate.TryGetValue(template, out var stack) || stack.Count == 0) return null;
        var o = stack.Peek();
        if (o.scene != scene) return null;
        stack.Pop();
        count--;
        return o;
    }

    /// <summary>Lets go of what was not taken; those objects are already out of the scene.</summary>
    public void Clear()
    {
        _byTemplate.Clear();
        count = 0;
    }
}
