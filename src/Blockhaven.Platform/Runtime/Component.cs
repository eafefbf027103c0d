using System.Collections;
using System.Reflection;

namespace Blockhaven.Platform.Runtime;

/// <summary>
/// A piece of an object. Cloning copies every field; references to objects and components inside the
/// cloned tree are pointed at their copies, arrays and lists are copied, everything else is shared.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;

    public string name => gameObject.name;
    public string tag => gameObject.tag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Called on the copy right after it was cloned, before any lifecycle call.</summary>
    protected virtual void ResetAfterClone() { }

    /// <summary>The object became active in the hierarchy (or the component was added to an active one).</summary>
    internal virtual void Activate() { }

    /// <summary>The object stopped being active in the hierarchy, or is being destroyed.</summary>
    internal virtual void Deactivate() { }

    /// <summary>Leaves the world as <see cref="Deactivate"/> does, for an object kept in a pool to be taken again.</summary>
    internal virtual void Retire() => Deactivate();

    /// <summary>The object (or an ancestor) moved or was rescaled.</summary>
    internal virtual void TransformChanged() { }

    internal virtual void Destroyed() { }

    /// <summary>Whether <see cref="ResetFrom"/> can set this component as a new clone of its template's would be.</summary>
    internal virtual bool resettable => false;

    /// <summary>Sets every field as cloning <paramref name="template"/> (of the same type) would, for an object taken again.</summary>
    internal virtual void ResetFrom(Component template) => throw new NotSupportedException(GetType().Name + " cannot be reset.");

    internal Component CloneFor(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = target;
        copy.ResetAfterClone();
        return copy;
    }

    internal void RemapReferences(Dictionary<object, object> map)
    {
        foreach (var field in CloneFields(GetType()))
        {
            object? value = field.GetValue(this);
            if (value is null) continue;
            object? mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(this, mapped);
        }
    }

    private static object? Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Component:
                return map.TryGetValue(value, out var copy) ? copy : value;
            case string:
                return value;
            case Array array:
            {
                var copyArray = (Array)array.Clone();
                Type? element = array.GetType().GetElementType();
                if (element != null && IsReferenceToRemap(element))
                    for (int i = 0; i < copyArray.Length; i++)
                    {
                        object? item = copyArray.GetValue(i);
                        if (item != null) copyArray.SetValue(Remap(item, map), i);
                    }
                return copyArray;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copyList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? item in list) copyList.Add(item == null ? null : Remap(item, map));
                return copyList;
            }
            default:
                return value;
        }
    }

    private static bool IsReferenceToRemap(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    // Shared by the engines of every thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] CloneFields(Type type)
    {
        if (FieldCache.TryGetValue(type, out var fields)) return fields;
        var list = new List<FieldInfo>();
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            if (t.Assembly == typeof(Component).Assembly) break; // platform components clone themselves
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                list.Add(f);
        }
        fields = list.ToArray();
        FieldCache[type] = fields;
        return fields;
    }
}
