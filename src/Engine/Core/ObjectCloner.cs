using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Deepwake.Engine.Content;

namespace Deepwake.Engine;

/// <summary>A value that copies itself when its component is copied, pointing its references at the copies.</summary>
public interface ICloneRemap
{
    /// <summary>Returns the copy to store in the copied component.</summary>
    object CloneRemapped(CloneMap map);
}

/// <summary>Maps objects, components and plain records of an original tree to their copies while a tree is copied.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map;

    internal CloneMap(int capacity, AssetDatabase? assets)
    {
        _map = new(capacity, ReferenceEqualityComparer.Instance);
        Assets = assets;
    }

    /// <summary>The world's registered assets: shared by every copy, whatever their type.</summary>
    internal AssetDatabase? Assets { get; private set; }

    /// <summary>Empties the map for the next copy (keeping its room), or lets go of the last one's objects.</summary>
    internal void Reset(AssetDatabase? assets)
    {
        _map.Clear();
        Assets = assets;
    }

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it belongs to the copied tree, else the original itself.</summary>
    public T Remap<T>(T original)
        where T : class => _map.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>True when <paramref name="original"/> belongs to the copied tree.</summary>
    public bool Contains(object original) => _map.ContainsKey(original);

    /// <summary>The delegate with every part bound to something of the copied tree bound again to its copy.</summary>
    public T Rebind<T>(T original)
        where T : Delegate
    {
        Delegate? result = null;
        var changed = false;
        foreach (var part in original.GetInvocationList())
        {
            var rebound = part;
            if (part.Target is { } target && Contains(target))
            {
                rebound = Delegate.CreateDelegate(part.GetType(), Remap(target), part.Method);
                changed = true;
            }

            result = Delegate.Combine(result, rebound);
        }

        return changed ? (T)result! : original;
    }

    internal bool TryGetCopy(object original, [MaybeNullWhen(false)] out object copy) => _map.TryGetValue(original, out copy);
}

/// <summary>
/// Copies scene-object trees. Components are copied field by field: a field that refers to an object,
/// transform or component inside the tree is pointed at its copy; arrays, lists and dictionaries are copied so
/// that copies never share mutable contents; plain records (classes of the game that are neither data assets
/// nor services) are copied the same way, field by field, so each copy owns and may change its own; method
/// delegates bound to the tree are rebound to the copies. Data assets, engine objects, fields marked
/// <see cref="SharedOnCopyAttribute"/> and other references are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> SharedCache = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainCache = new();

    private static readonly Func<object, object> ShallowCopy = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    /// <summary>Copies <paramref name="original"/> and its children; the copy is in no scene and dormant.</summary>
    public static SceneObject CloneDormant(World world, SceneObject original)
    {
        var assets = world.FindService<AssetDatabase>();
        var scratch = world.GetService<CloneScratch>();
        if (scratch.InUse)
        {
            // A copy made while another is being made (by a value that copies itself): room of its own.
            var (objects, components) = CountTree(original);
            return Clone(world, original, new CloneMap((2 * objects) + components, assets), new(components));
        }

        scratch.InUse = true;
        scratch.Map.Reset(assets);
        try
        {
            return Clone(world, original, scratch.Map, scratch.Pairs);
        }
        finally
        {
            scratch.Map.Reset(null);
            scratch.Pairs.Clear();
            scratch.InUse = false;
        }
    }

    private static SceneObject Clone(World world, SceneObject original, CloneMap map, List<(Component, Component)> pairs)
    {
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

    // The copy starts as a memberwise clone; fields that need more than the original's value are set again.
    private static void RemapFields(object source, object copy, CloneMap map)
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

    /// <summary>What the copy holds where the original holds <paramref name="value"/>: in a field, an array, a list or a dictionary.</summary>
    private static object RemapValue(object value, CloneMap map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.Remap(value);
            case ICloneRemap remappable:
                return remappable.CloneRemapped(map);
            case Delegate d:
                return map.Rebind(d);
            case Array array:
                return CopyArray(array, map);
        }

        var type = value.GetType();
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                return CopyList((IList)value, type, map);
            }

            if (definition == typeof(Dictionary<,>))
            {
                return CopyDictionary((IDictionary)value, type, map);
            }

            if (definition == typeof(HashSet<>))
            {
                return Activator.CreateInstance(type, value, ComparerOf(value))!;
            }

            if (definition == typeof(Queue<>))
            {
                return Activator.CreateInstance(type, value)!;
            }
        }

        return IsPlain(type) ? CopyPlain(value, map) : value;
    }

    private static Array CopyArray(Array array, CloneMap map)
    {
        var copy = (Array)array.Clone();
        if (!IsShared(array.GetType().GetElementType()!))
        {
            for (var i = 0; i < copy.Length; i++)
            {
                if (copy.GetValue(i) is { } element)
                {
                    copy.SetValue(RemapValue(element, map), i);
                }
            }
        }

        return copy;
    }

    private static object CopyList(IList list, Type type, CloneMap map)
    {
        if (IsShared(type.GetGenericArguments()[0]))
        {
            return Activator.CreateInstance(type, list)!;
        }

        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        foreach (var element in list)
        {
            copy.Add(element is null ? null : RemapValue(element, map));
        }

        return copy;
    }

    // Keys are kept as they are, with the original's comparer: they are looked up by value.
    private static object CopyDictionary(IDictionary dictionary, Type type, CloneMap map)
    {
        var comparer = ComparerOf(dictionary);
        if (IsShared(type.GetGenericArguments()[1]))
        {
            return Activator.CreateInstance(type, dictionary, comparer)!;
        }

        var copy = (IDictionary)Activator.CreateInstance(type, dictionary.Count, comparer)!;
        foreach (DictionaryEntry entry in dictionary)
        {
            copy.Add(entry.Key, entry.Value is null ? null : RemapValue(entry.Value, map));
        }

        return copy;
    }

    private static object? ComparerOf(object collection) => collection.GetType().GetProperty("Comparer")!.GetValue(collection);

    // A record held in two places of the tree stays one record in the copy.
    private static object CopyPlain(object original, CloneMap map)
    {
        if (map.TryGetCopy(original, out var done))
        {
            return done;
        }

        if (map.Assets?.IdOf(original) is not null)
        {
            return original;
        }

        var copy = ShallowCopy(original);
        map.Add(original, copy);
        RemapFields(original, copy, map);
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsShared(field.FieldType) && !field.IsDefined(typeof(SharedOnCopyAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });

    /// <summary>
    /// True for a declared type whose values are always shared as they are: value types, strings, and sealed
    /// classes that are neither scene parts, collections, delegates, self-copying nor plain records (sprites,
    /// materials, data assets, services). Fields and elements of such types need no look when a tree is copied.
    /// </summary>
    private static bool IsShared(Type type) => SharedCache.GetOrAdd(type, static t =>
        t.IsValueType || t == typeof(string)
        || (t.IsSealed && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t) && !typeof(ICloneRemap).IsAssignableFrom(t)
            && !typeof(IEnumerable).IsAssignableFrom(t)
            && t != typeof(SceneObject) && t != typeof(Transform) && !typeof(Component).IsAssignableFrom(t)
            && !IsPlain(t)));

    /// <summary>
    /// True for a plain record: a class of code built on the engine (the game's own, not the engine's, whose
    /// objects are assets, services and run-time state) that is not a data asset, a world service, a
    /// component, a collection, a delegate or self-copying.
    /// </summary>
    private static bool IsPlain(Type type) => PlainCache.GetOrAdd(type, static t =>
        t.IsClass && !t.IsArray && t.Assembly != typeof(World).Assembly && !t.Assembly.IsDynamic && TypeRegistry.UsesEngine(t.Assembly)
        && !t.IsDefined(typeof(DataAssetAttribute), inherit: false)
        && !typeof(Component).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(ICloneRemap).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t)
        && !IsWorldService(t));

    private static bool IsWorldService(Type type)
    {
        foreach (var contract in type.GetInterfaces())
        {
            if (contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IWorldService<>))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The map and list a world's copies are made with, kept between copies so that copying allocates only the copy.</summary>
internal sealed class CloneScratch : IWorldService<CloneScratch>
{
    public CloneMap Map { get; } = new(64, null);

    public List<(Component, Component)> Pairs { get; } = new(64);

    public bool InUse { get; set; }

    public static CloneScratch Create(World world) => new();
}
