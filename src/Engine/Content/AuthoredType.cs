/*
 * Works out by reflection which members of a type can be set by name and how an instance of it is
 * made. The AuthoredType constructor does all the analysis: CollectMembers fills Members, then a
 * constructor is chosen or CreateProblem says why there is none. Create and NearName only read
 * those results. Create throws when CreateProblem is set, so check that first; values then go in
 * through AuthoredMember.Set.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Deepwake.Engine.Content;

/// <summary>One member that content may set: a public field, a public settable property, or one marked [Authored].</summary>
internal sealed class AuthoredMember
{
    /// <summary>
    /// Exactly one of _field and _property is set, depending on the constructor used, and Set
    /// relies on that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public AuthoredMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public AuthoredMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// The value must already suit the member's type, as reflection throws on a mismatch. A struct
    /// target is changed inside the box passed in, so the caller must go on using that same box.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}

/// <summary>How content fills and creates instances of one type: its authored members by C# name and its constructor.</summary>
internal sealed class AuthoredType
{
    private readonly ConstructorInfo? _constructor;
    /// <summary>
    /// Stays null for a parameterless constructor, which Invoke accepts as no arguments.
    /// </summary>
    private readonly object?[]? _constructorDefaults;

    public AuthoredType(Type type)
    {
        Type = type;
        // Runs before the early returns, so types that cannot be created still have their Members
        // listed.
        CollectMembers(type);
        // Structs need no constructor, so both _constructor and CreateProblem stay null for them.
        if (type.IsValueType)
        {
            return;
        }

        if (type.IsAbstract || type.IsInterface)
        {
            CreateProblem = $"{type.Name} is abstract and cannot be created";
            return;
        }

        _constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (_constructor is not null)
        {
            return;
        }

        // A positional record: build it from its parameters' defaults, then set the members given.
        if (type.GetMethod("<Clone>$") is not null)
        {
            foreach (var candidate in type.GetConstructors())
            {
                var parameters = candidate.GetParameters();
                // A constructor taking only the type itself copies an instance, and the default
                // argument here would be null.
                if (parameters.Length == 1 && parameters[0].ParameterType == type)
                {
                    continue;
                }

                // The public constructor with the most parameters wins, and the first found wins a
                // tie. Its defaults are always set along with it, so their length can be read
                // here.
                if (_constructor is null || parameters.Length > _constructorDefaults!.Length)
                {
                    _constructor = candidate;
                    _constructorDefaults = DefaultsOf(parameters);
                }
            }
        }

        if (_constructor is null)
        {
            CreateProblem = $"{type.Name} has no parameterless constructor; reference it by id instead of writing it out";
        }
    }

    public Type Type { get; }

    public Dictionary<string, AuthoredMember> Members { get; } = new(StringComparer.Ordinal);

    /// <summary>Why instances cannot be created, or null.</summary>
    public string? CreateProblem { get; }

    /// <summary>A new instance with the type's own defaults (field initialisers run).</summary>
    public object Create()
    {
        if (Type.IsValueType)
        {
            // Gives a boxed struct, zeroed unless the struct declares its own parameterless
            // constructor.
            return Activator.CreateInstance(Type)!;
        }

        if (_constructor is null)
        {
            throw new InvalidOperationException(CreateProblem);
        }

        return _constructor.Invoke(_constructorDefaults);
    }

    /// <summary>A member whose name differs only in letter case, to suggest in an error.</summary>
    public string? NearName(string name)
    {
        foreach (var key in Members.Keys)
        {
            // An exact match counts too, so this is meant for names already looked up in Members
            // without success.
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }

        return null;
    }

    private void CollectMembers(Type type)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // Most derived first, so a member hidden with 'new' is the derived one.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            // Reflection on a derived type leaves out its bases' private members, so each level is
            // asked for its own; TryAdd then keeps the first one found for a name.
            foreach (var field in t.GetFields(declared))
            {
                var authored = field.IsDefined(typeof(AuthoredAttribute), inherit: false);
                // Skipping compiler-generated fields keeps the backing fields of auto-properties
                // out; those are reached through the property.
                var usable = !field.IsInitOnly && !field.IsLiteral && !field.IsDefined(typeof(CompilerGeneratedAttribute), false)
                    && (field.IsPublic || authored);
                if (usable)
                {
                    Members.TryAdd(field.Name, new AuthoredMember(field));
                }
            }

            foreach (var property in t.GetProperties(declared))
            {
                // An indexer needs an index argument, which Set has no way to supply.
                if (property.GetIndexParameters().Length > 0)
                {
                    continue;
                }

                var setter = property.GetSetMethod(nonPublic: true);
                var authored = property.IsDefined(typeof(AuthoredAttribute), inherit: true);
                // A non-public setter passes only with [Authored], and a get-only property has
                // none. An init setter is public, so the members of a positional record can be set
                // after Create.
                if (setter is not null && (setter.IsPublic || authored))
                {
                    Members.TryAdd(property.Name, new AuthoredMember(property));
                }
            }
        }
    }

    private static object?[] DefaultsOf(ParameterInfo[] parameters)
    {
        var values = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // For (string Name, float Scale, int Count = 3) this gives null, 0 and 3, so a
            // reference parameter without a default starts as null even if declared non-nullable.
            values[i] = p.HasDefaultValue ? p.DefaultValue
                : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType)
                : null;
        }

        return values;
    }
}
