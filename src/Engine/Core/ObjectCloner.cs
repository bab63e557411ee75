using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Deepwake.Engine;

/// <summary>A value that copies itself when its component is copied, pointing its references at the copies.</summary>
public interface ICloneRemap
{
    /// <summary>Returns the copy to store in the copied component.</summary>
    object CloneRemapped(CloneMap map);
}

/// <summary>Maps objects and components of an original tree to their copies while a tree is copied.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map;

    internal CloneMap(int capacity = 0) => _map = new(capacity, ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it belongs to the copied tree, else the original itself.</summary>
    public T Remap<T>(T original)
        where T : class => _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);
}

/// <summary>
/// Copies scene-object trees. Components are copied field by field; a field that refers to an object,
/// transform or component inside the tree is pointed at its copy; collections are copied so that copies
/// never share mutable lists; method delegates bound to components of the tree are rebound to the copies.
/// Data assets and other references are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> SharedCache = new();

    /// <summary>Copies <paramref name="original"/> and its children; the copy is in no scene and dormant.</summary>
    public static SceneObject CloneDormant(World world, SceneObject original)
    {
        // Sized up front: objects, transforms and components each get an entry.
        var (objects, components) = CountTree(original);
        var map = new CloneMap((2 * objects) + components);
        var pairs = new List<(Component Original, Component Copy)>(components);
        var root = CopyTree(world, original, null, map, pairs);
        foreach (var (source, copy) in pairs)
        {
            RemapFields(source, copy, map);
        }

        return root;
    }

    private static SceneObject CopyTree(World world, SceneObject source, SceneObject? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(world, source.Name, null, isTemplate: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.CopyLocalFrom(source.Transform);
        parent?.Transform.AttachChildUnchecked(copy.Transform);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);

        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var clone = component.CloneUnattached();
            clone.Attach(copy);
            copy.Components.Add(clone);
            map.Add(component, clone);
            pairs.Add((component, clone));
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CopyTree(world, source.Transform.GetChild(i).SceneObject, copy, map, pairs);
        }

        return copy;
    }

    private static (int Objects, int Components) CountTree(SceneObject root)
    {
        var (objects, components) = (1, root.ComponentCount);
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var (o, c) = CountTree(root.Transform.GetChild(i).SceneObject);
            objects += o;
            components += c;
        }

        return (objects, components);
    }

    private static void RemapFields(Component source, Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var value = field.GetValue(source);
            if (value is null)
            {
                continue;
            }

            var mapped = RemapValue(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(copy, mapped);
            }
        }
    }

    private static object RemapValue(object value, CloneMap map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.Remap(value);
            case ICloneRemap remappable:
                return remappable.CloneRemapped(map);
            case Delegate d:
                return RebindDelegate(d, map);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                if (!IsShared(array.GetType().GetElementType()!))
                {
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        if (arrayCopy.GetValue(i) is { } element)
                        {
                            arrayCopy.SetValue(RemapElement(element, map), i);
                        }
                    }
                }

                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var element in list)
                {
                    listCopy.Add(element is null ? null : RemapElement(element, map));
                }

                return listCopy;
            default:
                return CopyOtherCollection(value);
        }
    }

    private static object RemapElement(object element, CloneMap map) => element switch
    {
        SceneObject or Transform or Component => map.Remap(element),
        ICloneRemap remappable => remappable.CloneRemapped(map),
        _ => element,
    };

    // Dictionaries, sets and queues are copied as they stand, so copies never share their contents.
    private static object CopyOtherCollection(object value)
    {
        var type = value.GetType();
        if (!type.IsGenericType)
        {
            return value;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>) || definition == typeof(Queue<>))
        {
            return Activator.CreateInstance(type, value)!;
        }

        return value;
    }

    private static Delegate RebindDelegate(Delegate d, CloneMap map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        var changed = false;
        foreach (var part in parts)
        {
            var target = part.Target;
            var rebound = part;
            if (target is not null && map.Contains(target))
            {
                rebound = Delegate.CreateDelegate(part.GetType(), map.Remap(target), part.Method);
                changed = true;
            }

            result = Delegate.Combine(result, rebound);
        }

        return changed ? result! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsShared(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });

    /// <summary>
    /// True for a declared type whose values are always shared as they are: value types, strings, and sealed
    /// classes that are neither scene parts, collections, delegates nor self-copying (sprites, materials, assets).
    /// Fields and array elements of such types need no look when a tree is copied.
    /// </summary>
    private static bool IsShared(Type type) => SharedCache.GetOrAdd(type, static t =>
        t.IsValueType || t == typeof(string)
        || (t.IsSealed && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t) && !typeof(ICloneRemap).IsAssignableFrom(t)
            && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
            && t != typeof(SceneObject) && t != typeof(Transform) && !typeof(Component).IsAssignableFrom(t)));
}
