using System.Reflection;

namespace Deepwake.Engine.Content;

/// <summary>
/// Finds the types that content files name: components and data assets of the engine and of every loaded
/// assembly that references it. A simple name ("SpriteRenderer") works while it is unique; a full name
/// ("Deepwake.Engine.SpriteRenderer", nested types as "Outer.Inner" or "Outer+Inner") always does.
/// Assemblies are scanned once, and again only when a name is not found and more assemblies have loaded.
/// </summary>
public sealed class TypeRegistry : IWorldService<TypeRegistry>
{
    private static readonly string EngineAssemblyName = typeof(Component).Assembly.GetName().Name!;

    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = new();
    private readonly Dictionary<Type, AuthoredType> _models = new();
    private int _domainAssemblyCount;

    private TypeRegistry() => Scan();

    /// <summary>A registry that has scanned the assemblies loaded so far.</summary>
    public static TypeRegistry Create(World world) => new();

    /// <summary>Adds the types of an assembly that was not scanned (for example one loaded without referencing the engine).</summary>
    public void AddAssembly(Assembly assembly)
    {
        if (!_scanned.Add(assembly))
        {
            return;
        }

        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        foreach (var type in types)
        {
            if (type is null || type.IsGenericTypeDefinition || type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }

            Index(type.Name, type);
            if (type.FullName is { } full)
            {
                Index(full, type);
                if (full.Contains('+', StringComparison.Ordinal))
                {
                    Index(full.Replace('+', '.'), type);
                    Index(NestedName(type), type);
                }
            }
        }
    }

    /// <summary>
    /// The one concrete type named <paramref name="name"/> that <paramref name="baseType"/> accepts, or null with
    /// the reason (none, or several: then their full names) in <paramref name="problem"/>.
    /// With <paramref name="dataAssetsOnly"/>, only classes marked <see cref="DataAssetAttribute"/> count.
    /// </summary>
    public Type? Find(string name, Type baseType, out string? problem, bool dataAssetsOnly = false)
    {
        var found = Match(name, baseType, dataAssetsOnly, out problem);
        if (found is null && problem is null && AppDomain.CurrentDomain.GetAssemblies().Length != _domainAssemblyCount)
        {
            Scan();
            found = Match(name, baseType, dataAssetsOnly, out problem);
        }

        problem ??= found is null ? $"no {(dataAssetsOnly ? "data asset" : baseType.Name)} type is named '{name}'" : null;
        return found;
    }

    /// <summary>The component type named <paramref name="name"/>, or null with the reason.</summary>
    public Type? FindComponent(string name, out string? problem) => Find(name, typeof(Component), out problem);

    internal AuthoredType ModelOf(Type type)
    {
        if (!_models.TryGetValue(type, out var model))
        {
            model = new AuthoredType(type);
            _models[type] = model;
        }

        return model;
    }

    private Type? Match(string name, Type baseType, bool dataAssetsOnly, out string? problem)
    {
        problem = null;
        if (!_byName.TryGetValue(name, out var candidates))
        {
            return null;
        }

        Type? found = null;
        List<string>? clashes = null;
        foreach (var type in candidates)
        {
            if (type.IsAbstract || type.IsInterface || !baseType.IsAssignableFrom(type)
                || (dataAssetsOnly && !type.IsDefined(typeof(DataAssetAttribute), inherit: false)))
            {
                continue;
            }

            if (found is null)
            {
                found = type;
                continue;
            }

            clashes ??= new List<string> { found.FullName! };
            clashes.Add(type.FullName!);
        }

        if (clashes is not null)
        {
            problem = $"'{name}' is ambiguous; use one of the full names {string.Join(", ", clashes)}";
            return null;
        }

        return found;
    }

    private void Scan()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        _domainAssemblyCount = assemblies.Length;
        foreach (var assembly in assemblies)
        {
            if (!assembly.IsDynamic && !_scanned.Contains(assembly) && UsesEngine(assembly))
            {
                AddAssembly(assembly);
            }
        }
    }

    /// <summary>True for the engine and for assemblies built on it (the game, its tests).</summary>
    internal static bool UsesEngine(Assembly assembly)
    {
        if (assembly.GetName().Name == EngineAssemblyName)
        {
            return true;
        }

        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == EngineAssemblyName)
            {
                return true;
            }
        }

        return false;
    }

    private void Index(string key, Type type)
    {
        if (!_byName.TryGetValue(key, out var list))
        {
            list = new List<Type>(1);
            _byName[key] = list;
        }

        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }

    // "Outer.Inner" without the namespace, the way code names a nested type.
    private static string NestedName(Type type) =>
        type.DeclaringType is { } outer ? NestedName(outer) + "." + type.Name : type.Name;
}
