/*
 * Fills the members of content objects from parsed JSON and reports unusable values to the
 * LoadContext, so that the values after them are still read. ApplyMembers walks the keys of a JSON
 * object and hands each value to TryRead, which picks a reader by the member's type. The readers
 * for lists, dictionaries and nested objects call back into TryRead or ApplyMembers for what they
 * hold, while text meant for a class or interface is resolved as a reference. Two depth counters
 * are raised and lowered around that recursion and decide whether a '#' path is allowed, and
 * TreeRoot must be set before such a path can resolve. The returned bool tells whether the out
 * value may be used.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Deepwake.Engine.Content;

/// <summary>
/// Turns JSON values into C# values of a member's type: numbers, strings, enums, vectors, colours, rotations,
/// references by id, '#' paths into the prefab being built, '@' templates, arrays, lists, string-keyed
/// dictionaries and nested objects. A value that cannot be used is reported and yields false.
/// </summary>
internal sealed class ValueReader
{
    private readonly LoadContext _context;
    private readonly AssetDatabase _assets;
    private readonly TypeRegistry _types;

    // How deep the value being read sits below a component member: '#' paths are taken only in a component's
    // own members, in the elements of its arrays and lists, and in values that copy themselves.
    private int _listDepth;
    /// <summary>
    /// Counts the enclosing dictionaries and nested objects that are not ICloneRemap, while
    /// _listDepth counts enclosing arrays and lists. A '#' path needs this to be 0 and _listDepth
    /// to be at most 1. Code that raises either counter must put it back before returning, or later
    /// members of the same load are refused wrongly.
    /// </summary>
    private int _opaqueDepth;

    public ValueReader(LoadContext context, AssetDatabase assets, TypeRegistry types)
    {
        _context = context;
        _assets = assets;
        _types = types;
    }

    /// <summary>Root of the prefab tree that '#' paths start from; null outside prefabs.</summary>
    public SceneObject? TreeRoot { get; set; }

    /// <summary>Sets the authored members of <paramref name="target"/> named in a JSON object, skipping the loader's own keys.</summary>
    public void ApplyMembers(object target, JsonElement json, string? reserved1 = null, string? reserved2 = null)
    {
        // The model comes from the runtime type, so members of a derived class are found even when
        // the caller holds the object as a base type.
        var model = _types.ModelOf(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            var name = property.Name;
            // Reserved keys are skipped before the member lookup, otherwise they would be reported
            // as unknown members.
            if (name == reserved1 || name == reserved2)
            {
                continue;
            }

            // The key is pushed so that a report made further down carries the path to this value.
            // The Pop at the end of the loop body must match it for unknown, failed and successful
            // members alike.
            _context.Push(name);
            if (!model.Members.TryGetValue(name, out var member))
            {
                var near = model.NearName(name);
                _context.Report(ContentErrorKind.UnknownMember, name,
                    $"{TypeName(model.Type)} has no authored member '{name}'" + (near is null ? "" : $"; did you mean '{near}'?"));
            }
            else if (TryRead(property.Value, member.Type, name, out var value))
            {
                // Only values that were read reach the setter, so a bad value leaves the member as
                // it was. The report prefers the inner exception's message, because a call made
                // through reflection wraps what the setter really threw.
                try
                {
                    member.Set(target, value);
                }
                catch (Exception e)
                {
                    // A setter is game code; whatever it throws is a fault of this value, not of the load.
                    _context.Report(ContentErrorKind.WrongValue, name, $"setting it failed: {(e.InnerException ?? e).Message}");
                }
            }

            _context.Pop();
        }
    }

    /// <summary>Reads a value of <paramref name="type"/>; <paramref name="member"/> names the C# member in errors.</summary>
    public bool TryRead(JsonElement json, Type type, string member, out object? value)
    {
        value = null;
        // Null is settled before the choice by type: it is a valid value for a class, an interface
        // or an int?, but a fault for a plain int or struct. The readers below therefore need no
        // null case of their own.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null)
            {
                return true;
            }

            return Fail(ContentErrorKind.WrongValue, member, $"null is not a {TypeName(type)}");
        }

        // From here an int? is read exactly like an int. That works because a boxed int can be
        // stored in an int? member.
        type = Nullable.GetUnderlyingType(type) ?? type;
        // This test has to come before the reference branch below. String is a class too, so plain
        // text would otherwise be looked up as an asset id.
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? Ok(json.GetString(), out value) : Expected("a string", json, member);
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? Ok(json.GetBoolean(), out value) : Expected("true or false", json, member);
        }

        if (type.IsEnum)
        {
            return TryReadEnum(json, type, member, out value);
        }

        // decimal is named separately because IsPrimitive is false for it. char and IntPtr are
        // primitive and also go this way, where a number for them is refused as not authorable.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return TryReadNumber(json, type, member, out value);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
        {
            return TryReadMath(json, type, member, out value);
        }

        if (type == typeof(Vector2Int))
        {
            return TryReadVector2Int(json, member, out value);
        }

        if (type.IsArray || IsGeneric(type, typeof(List<>)))
        {
            return TryReadList(json, type, member, out value);
        }

        // Dictionaries with other key types do not match here, so a JSON object for one goes on to
        // be treated like an ordinary nested object.
        if (IsGeneric(type, typeof(Dictionary<,>)) && type.GetGenericArguments()[0] == typeof(string))
        {
            return TryReadDictionary(json, type, member, out value);
        }

        // Text for a class or interface means a reference, and this is tested before the type's
        // own JSON form. A class with a JsonConverter is thus read inline only from an array or
        // object, while a string still names an asset by id.
        if (json.ValueKind == JsonValueKind.String && (type.IsClass || type.IsInterface))
        {
            return TryReadReference(json.GetString()!, type, member, out value);
        }

        // Types with a JSON form of their own (curves) are written inline in that form.
        if (json.ValueKind is JsonValueKind.Array or JsonValueKind.Object && type.IsDefined(typeof(JsonConverterAttribute), inherit: false))
        {
            return TryReadOwnForm(json, type, member, out value);
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            return TryReadObject(json, type, member, out value);
        }

        // What gets here has a JSON kind that does not suit the type, such as a number for a class
        // or a string for a struct. Structs cannot be references, so their message does not offer
        // an id.
        return Expected(type.IsValueType ? "an object" : "an id or an object", json, member);
    }

    /// <summary>A readable name for a type in messages: "int", "List<Sprite>", "Bullet.type".</summary>
    public static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return TypeName(underlying) + "?";
        }

        if (type.IsGenericType)
        {
            // Reflection names a generic type with its arity, as in "List`1"; cutting at the
            // backtick leaves "List". The arguments are then named recursively, which gives
            // "List<int>".
            var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
            var arguments = type.GetGenericArguments();
            var parts = new string[arguments.Length];
            for (var i = 0; i < arguments.Length; i++)
            {
                parts[i] = TypeName(arguments[i]);
            }

            return $"{name}<{string.Join(", ", parts)}>";
        }

        // Nested types are prefixed recursively with their outer types. A generic parameter also
        // has a declaring type, but should appear under its own name only.
        if (type.DeclaringType is { } outer && !type.IsGenericParameter)
        {
            return TypeName(outer) + "." + type.Name;
        }

        // The enum test comes first because GetTypeCode returns the code of an enum's underlying
        // type, which would show an int-based enum as "int".
        return type.IsEnum ? type.Name : Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Byte => "byte",
            TypeCode.SByte => "sbyte",
            TypeCode.Int16 => "short",
            TypeCode.UInt16 => "ushort",
            TypeCode.Int32 => "int",
            TypeCode.UInt32 => "uint",
            TypeCode.Int64 => "long",
            TypeCode.UInt64 => "ulong",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.Decimal => "decimal",
            TypeCode.String => "string",
            _ => type.Name,
        };
    }

    /// <summary>
    /// Compares open definitions, so List&lt;int&gt; matches typeof(List&lt;&gt;), but a class
    /// derived from List&lt;int&gt; does not.
    /// </summary>
    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    /// <summary>Objects, transforms and components: given as '#path' or '@template', never written out.</summary>
    private static bool IsSceneType(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    private bool TryReadNumber(JsonElement json, Type type, string member, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number)
        {
            return Expected("a number", json, member);
        }

        // Each case converts inside its when clause, so a number that does not fit drops to the
        // default and is reported. For example, 300 for a byte fails TryGetByte and gives "300 is
        // not a valid byte"; 1.5 for an int ends the same way.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int32 when json.TryGetInt32(out var i):
                return Ok(i, out value);
            case TypeCode.Int64 when json.TryGetInt64(out var l):
                return Ok(l, out value);
            case TypeCode.Int16 when json.TryGetInt16(out var s):
                return Ok(s, out value);
            case TypeCode.UInt16 when json.TryGetUInt16(out var us):
                return Ok(us, out value);
            case TypeCode.UInt32 when json.TryGetUInt32(out var ui):
                return Ok(ui, out value);
            case TypeCode.UInt64 when json.TryGetUInt64(out var ul):
                return Ok(ul, out value);
            case TypeCode.Byte when json.TryGetByte(out var b):
                return Ok(b, out value);
            case TypeCode.SByte when json.TryGetSByte(out var sb):
                return Ok(sb, out value);
            // Uses the stricter float reader, so 1e39, which would become infinity as a float, is
            // refused.
            case TypeCode.Single when TryReadFloat(json, out var f):
                return Ok(f, out value);
            case TypeCode.Double when json.TryGetDouble(out var d):
                return Ok(d, out value);
            case TypeCode.Decimal when json.TryGetDecimal(out var m):
                return Ok(m, out value);
            case TypeCode.Char or TypeCode.Object:
                return Fail(ContentErrorKind.WrongValue, member, $"{TypeName(type)} cannot be authored");
            default:
                return Fail(ContentErrorKind.WrongValue, member, $"{json.GetRawText()} is not a valid {TypeName(type)}");
        }
    }

    private bool TryReadEnum(JsonElement json, Type type, string member, out object? value)
    {
        value = null;
        // Enum.IsDefined is false for a combination that has no name of its own, such as 3 when
        // only 1 and 2 are declared. Flags enums therefore skip that check, and other enums must
        // hit a declared value.
        var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            // The value is assigned before it is checked, so it can be non-null when this method
            // returns false. Callers must go by the returned bool.
            value = Enum.ToObject(type, number);
            if (flags || Enum.IsDefined(type, value))
            {
                return true;
            }

            return Fail(ContentErrorKind.UnknownEnum, member, $"{number} is not a value of {TypeName(type)}; it has {string.Join(", ", Enum.GetNames(type))}");
        }

        // A number that is not a whole 64-bit value, such as 1.5, fails the branch above and is
        // reported here as a wrong kind of value.
        if (json.ValueKind != JsonValueKind.String)
        {
            return Expected($"a name of {TypeName(type)}", json, member);
        }

        // Names are matched as written; numbers in strings are refused so a typo cannot pass as a value.
        var text = json.GetString()!;
        // Enum.TryParse would also accept "3" or "-1", hence the look at the first character. It
        // accepts comma-separated names too, so a flags enum can be written as "A, B", while for
        // other enums the combined value must itself be declared.
        if (text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-'
            && Enum.TryParse(type, text, ignoreCase: false, out var parsed)
            && (flags || Enum.IsDefined(type, parsed!)))
        {
            return Ok(parsed, out value);
        }

        return Fail(ContentErrorKind.UnknownEnum, member, $"'{text}' is not a name of {TypeName(type)}; it has {string.Join(", ", Enum.GetNames(type))}");
    }

    private bool TryReadMath(JsonElement json, Type type, string member, out object? value)
    {
        value = null;
        Span<float> v = stackalloc float[4];
        if (type == typeof(Color) && json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (text.StartsWith('#'))
            {
                // A malformed hex string is not allowed to escape as an exception. The empty catch
                // falls through to the report below, which lists the accepted forms.
                try
                {
                    return Ok(Color.FromHex(text), out value);
                }
                catch (FormatException)
                {
                }
            }

            return Fail(ContentErrorKind.WrongValue, member, $"'{text}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
        }

        if (type == typeof(Quaternion) && json.ValueKind == JsonValueKind.Number)
        {
            return TryReadFloat(json, out v[0]) ? Ok(Rotations.FromAngle(v[0]), out value) : Expected("an angle in degrees", json, member);
        }

        // Gives the fewest and most numbers each type accepts, plus the text shown when the array
        // does not fit. A new math type needs an entry here, in the construction below and in the
        // type test in TryRead.
        var (min, max, shape) = type == typeof(Vector2) ? (2, 2, "[x, y]")
            : type == typeof(Vector3) ? (2, 3, "[x, y] or [x, y, z]")
            : type == typeof(Vector4) ? (4, 4, "[x, y, z, w]")
            : type == typeof(Quaternion) ? (3, 3, "Euler degrees [x, y, z] or an angle about z")
            : (3, 4, "\"#RRGGBB(AA)\" or [r, g, b(, a)]");
        // Slicing the buffer to max makes ReadFloats refuse longer arrays. [1, 2, 3] for a Vector2
        // returns -1, which is below min, and so fails in the same test as an array that is too
        // short.
        var count = ReadFloats(json, v[..max]);
        if (count < min)
        {
            return Expected(shape, json, member);
        }

        // Only optional parts look at count: [1, 2] for a Vector3 gets z = 0, and a colour of
        // three numbers gets alpha 1. The other parts are certain to be filled because count is at
        // least min.
        value = type == typeof(Vector2) ? new Vector2(v[0], v[1])
            : type == typeof(Vector3) ? new Vector3(v[0], v[1], count == 3 ? v[2] : 0f)
            : type == typeof(Vector4) ? new Vector4(v[0], v[1], v[2], v[3])
            : type == typeof(Quaternion) ? Rotations.FromEuler(v[0], v[1], v[2])
            : new Color(v[0], v[1], v[2], count == 4 ? v[3] : 1f);
        return true;
    }

    private bool TryReadVector2Int(JsonElement json, string member, out object? value)
    {
        value = null;
        Span<float> v = stackalloc float[2];
        // ReadFloats must be tested first, since v holds both numbers only when it returns 2. The
        // limit of 1e9 lies inside the int range (about 2.147e9), so the casts below cannot
        // overflow.
        if (ReadFloats(json, v) != 2 || v[0] != MathF.Round(v[0]) || v[1] != MathF.Round(v[1])
            || MathF.Abs(v[0]) > 1e9f || MathF.Abs(v[1]) > 1e9f)
        {
            return Expected("[x, y] in whole numbers", json, member);
        }

        return Ok(new Vector2Int((int)v[0], (int)v[1]), out value);
    }

    /// <summary>Reads an array of at most <c>values.Length</c> finite numbers; -1 when it is anything else.</summary>
    internal static int ReadFloats(JsonElement json, Span<float> values)
    {
        // The length is checked before anything is written, which keeps values[count] within the
        // span. An empty array is accepted and returns 0.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() > values.Length)
        {
            return -1;
        }

        var count = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Stopping here leaves the earlier numbers in the span, so callers must not use its
            // contents after -1.
            if (!TryReadFloat(item, out values[count]))
            {
                return -1;
            }

            count++;
        }

        return count;
    }

    internal static bool TryReadFloat(JsonElement json, out float value)
    {
        // Anything but a number becomes NaN, and a number too large for a float becomes infinity
        // in the cast. The single IsFinite test then refuses both.
        value = json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var d) ? (float)d : float.NaN;
        return float.IsFinite(value);
    }

    private bool TryReadList(JsonElement json, Type type, string member, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Expected("an array", json, member);
        }

        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        var length = json.GetArrayLength();
        // Lists are also collected in an array first, because its slots start at the element
        // type's default. A bad element can then simply be skipped: [1, "x", 3] for ints gives 1,
        // 0, 3 and one report.
        var array = Array.CreateInstance(elementType, length);
        var index = 0;
        // Inside a component's own list this makes the depth 1, where ["#Arm"] is allowed. In
        // [["#Arm"]] the inner list raises it to 2 and the path is refused.
        _listDepth++;
        foreach (var item in json.EnumerateArray())
        {
            // A bad element is reported and left at its default, so the others keep their indices.
            _context.Push(index);
            if (TryRead(item, elementType, member, out var element))
            {
                array.SetValue(element, index);
            }

            _context.Pop();
            index++;
        }

        _listDepth--;

        if (type.IsArray)
        {
            return Ok(array, out value);
        }

        // The length passed here is only the list's capacity. The elements, including defaults
        // left by bad ones, are added below in order.
        var list = (IList)Activator.CreateInstance(type, length)!;
        foreach (var element in array)
        {
            list.Add(element);
        }

        return Ok(list, out value);
    }

    private bool TryReadDictionary(JsonElement json, Type type, string member, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Expected("an object", json, member);
        }

        var valueType = type.GetGenericArguments()[1];
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        // Raised for all values in the dictionary, so a '#' path at any depth below it is refused,
        // even inside an ICloneRemap value, which does not reset this counter.
        _opaqueDepth++;
        foreach (var property in json.EnumerateObject())
        {
            _context.Push(property.Name);
            // Unlike a bad list element, a bad entry is left out altogether, as no index depends
            // on it. The indexer lets a repeated key overwrite the earlier value, where Add would
            // throw.
            if (TryRead(property.Value, valueType, member, out var item))
            {
                dictionary[property.Name] = item;
            }

            _context.Pop();
        }

        _opaqueDepth--;

        return Ok(dictionary, out value);
    }

    private bool TryReadObject(JsonElement json, Type type, string member, out object? value)
    {
        value = null;
        // IsSceneType also covers interfaces, so the code below never tries to create an instance
        // of one.
        if (IsSceneType(type))
        {
            return Fail(ContentErrorKind.WrongValue, member, $"a {TypeName(type)} is referred to as \"#path\" or \"@template\", not written out");
        }

        var model = _types.ModelOf(type);
        // A type that cannot be built is reported from its model before Create is called. The
        // catch below handles the other case, a constructor that runs and throws, whose exception
        // reflection wraps.
        if (model.CreateProblem is not null)
        {
            return Fail(ContentErrorKind.CannotCreate, member, model.CreateProblem);
        }

        object instance;
        try
        {
            instance = model.Create();
        }
        catch (TargetInvocationException e)
        {
            return Fail(ContentErrorKind.CannotCreate, member, $"creating a {TypeName(type)} failed: {e.InnerException?.Message}");
        }

        // A value that remaps itself when copied takes care of whatever it holds.
        var remapsItself = instance is ICloneRemap;
        // An ICloneRemap value starts its own list count, so a component's list of such values may
        // each hold a list of '#' paths: the inner list is at depth 1, not 2. Any other object
        // raises _opaqueDepth, which bars '#' paths in it and below. Both counters are restored
        // after the members are read.
        var listDepth = _listDepth;
        _listDepth = remapsItself ? 0 : _listDepth;
        _opaqueDepth += remapsItself ? 0 : 1;
        // No reserved keys are passed, so each key has to be an authored member of the nested
        // type. Bad members are reported, but the instance is still returned with the rest set.
        ApplyMembers(instance, json);
        _opaqueDepth -= remapsItself ? 0 : 1;
        _listDepth = listDepth;
        return Ok(instance, out value);
    }

    private bool TryReadOwnForm(JsonElement json, Type type, string member, out object? value)
    {
        value = null;
        try
        {
            // Deserialize uses the converter declared on the type. A null result counts as a
            // failure, and the exceptions listed below become reports with the converter's own
            // message.
            return json.Deserialize(type) is { } read ? Ok(read, out value) : Fail(ContentErrorKind.WrongValue, member, $"not a {TypeName(type)}");
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
        {
            return Fail(ContentErrorKind.WrongValue, member, e.Message);
        }
    }

    private bool TryReadReference(string text, Type type, string member, out object? value)
    {
        value = null;
        // The first character alone decides, so an id that begins with '#' or '@' is never looked
        // up in the asset database under that full text.
        if (text.StartsWith('#') || text.StartsWith('@'))
        {
            return TryReadSceneReference(text, type, member, out value);
        }

        if (_assets.TryGet(type, text, out var asset))
        {
            return Ok(asset, out value);
        }

        var hint = IsSceneType(type) && type != typeof(SceneObject) ? "; parts of a prefab are named \"#path\", templates \"@name\"" : "";
        return Fail(ContentErrorKind.MissingReference, member, $"no {TypeName(type)} has the id '{text}'{hint}");
    }

    // "#", "#Arm/Hand", "#Arm/Hand:SpriteRenderer", "@bullet", "@bullet/Glow:SpriteRenderer".
    private bool TryReadSceneReference(string text, Type type, string member, out object? value)
    {
        value = null;
        if (!IsSceneType(type))
        {
            return Fail(ContentErrorKind.WrongValue, member, $"'{text}' names a scene object, but the member is a {TypeName(type)}");
        }

        // Splits at the first colon: "#Arm/Hand:SpriteRenderer" gives the reference "#Arm/Hand"
        // and the component name "SpriteRenderer". The text begins with '#' or '@', so the
        // reference is never empty and reading its first character is in range.
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        var reference = colon < 0 ? text : text[..colon];
        var componentName = colon < 0 ? null : text[(colon + 1)..];
        SceneObject start;
        string path;
        if (reference[0] == '#')
        {
            if (TreeRoot is null)
            {
                return Fail(ContentErrorKind.WrongValue, member, $"'{text}' is a path into a prefab's own tree; such paths work only inside prefabs");
            }

            // Only '#' paths are limited by nesting. An '@' reference names a template outside the
            // tree being built and skips this test.
            if (_opaqueDepth > 0 || _listDepth > 1)
            {
                return Fail(ContentErrorKind.WrongValue, member,
                    $"'{text}' sits inside a nested value; hold it in a member, array or list of the component, or make the nested type an ICloneRemap");
            }

            start = TreeRoot;
            path = reference[1..];
        }
        else
        {
            var slash = reference.IndexOf('/', StringComparison.Ordinal);
            var name = slash < 0 ? reference[1..] : reference[1..slash];
            path = slash < 0 ? "" : reference[(slash + 1)..];
            if (!_assets.TryGet(typeof(SceneObject), name, out var template))
            {
                return Fail(ContentErrorKind.MissingReference, member, $"no template is named '{name}'");
            }

            start = (SceneObject)template;
        }

        var target = path.Length == 0 ? start : start.Transform.Find(path)?.SceneObject;
        if (target is null)
        {
            return Fail(ContentErrorKind.MissingReference, member, $"'{text}': '{start.Name}' has no descendant '{path}'");
        }

        if (type == typeof(SceneObject) && componentName is null)
        {
            return Ok(target, out value);
        }

        if (type == typeof(Transform) && componentName is null)
        {
            return Ok(target.Transform, out value);
        }

        // Without a component name the member's own type is searched for, which for an interface
        // means a component that implements it. A name narrows the search, so a member of a base
        // type can pick one particular derived component.
        var wanted = type;
        if (componentName is not null)
        {
            var named = _types.FindComponent(componentName, out var problem);
            if (named is null)
            {
                return Fail(ContentErrorKind.UnknownType, member, problem!);
            }

            // Also refuses a component name on a SceneObject member, since the named component
            // cannot be assigned to it.
            if (!type.IsAssignableFrom(named))
            {
                return Fail(ContentErrorKind.WrongValue, member, $"'{text}' gives a {named.Name}, but the member is a {TypeName(type)}");
            }

            wanted = named;
        }

        // The first match in component order wins when several fit. Destroyed components are
        // passed over, so they cannot be picked up as references.
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var component = target.GetComponentAt(i);
            if (wanted.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return Ok(component, out value);
            }
        }

        return Fail(ContentErrorKind.MissingReference, member, $"'{text}': '{target.Name}' has no {TypeName(wanted)}");
    }

    /// <summary>
    /// Sets the out value and returns true in one expression, which lets readers use it in a return
    /// or a conditional.
    /// </summary>
    private static bool Ok(object? result, out object? value)
    {
        value = result;
        return true;
    }

    /// <summary>
    /// Its false result is returned directly by the readers. It does not touch their out value,
    /// which is why they set that to null at the start.
    /// </summary>
    private bool Fail(ContentErrorKind kind, string member, string message)
    {
        _context.Report(kind, member, message);
        return false;
    }

    private bool Expected(string what, JsonElement json, string member)
    {
        var raw = json.GetRawText();
        // Keeps long JSON out of the message: text over 40 characters is cut to 37 plus three
        // dots, exactly 40 in all.
        if (raw.Length > 40)
        {
            raw = raw[..37] + "...";
        }

        return Fail(ContentErrorKind.WrongValue, member, $"expected {what}, found {raw}");
    }
}
