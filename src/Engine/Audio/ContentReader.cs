/*
 * Turns JSON text into range-checked audio settings, reporting each content problem as an
 * AudioContentException that carries the file and the dotted path of the field. A caller gets text
 * from ReadText, parses it with Open, checks an object's field names with AllowOnly or Section,
 * then reads its fields one by one. The path travels as an argument, since the struct holds
 * nothing but the file name. The first problem throws and ends that file, and LoadFolder turns the
 * exception into a message and goes on with the next file. A field set to null counts as absent
 * throughout.
 */
using System.Globalization;
using System.Text.Json;

namespace Deepwake.Engine.Audio;

/// <summary>
/// Reads authored JSON field by field so that every error names its file and the path of the field.
/// Unknown fields are errors too: a misspelt field would otherwise be ignored in silence.
/// </summary>
internal readonly struct ContentReader(string file)
{
    /// <summary>
    /// Lets comments and a comma after the last item through; with the parser's defaults either one
    /// is a JsonException.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public string File => file;

    /// <summary>The text of the file at <paramref name="path"/>; one that cannot be read is an error naming it.</summary>
    public static string ReadText(string path)
    {
        try
        {
            // The full name is needed because the File property of this struct hides the System.IO
            // class.
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder lands here too, as both exceptions derive from IOException.
            // The path is empty because the problem concerns the whole file.
            throw new AudioContentException(Path.GetFileName(path), "", $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Hands every "*.json" file of <paramref name="folder"/> to <paramref name="load"/> in name order; each file
    /// that fails, and a missing folder, adds one message to <paramref name="errors"/>.
    /// </summary>
    public static void LoadFolder(string folder, string what, List<string> errors, Action<string> load)
    {
        if (!Directory.Exists(folder))
        {
            errors.Add($"{what} folder not found: {folder}");
            return;
        }
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, so sorting keeps load order and error order the same on
        // every machine. Ordinal comparison puts "B.json" before "a.json".
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                load(file);
            }
            catch (AudioContentException e)
            {
                // Only content errors are collected; an exception of another type from the
                // callback leaves the loop and the remaining files stay unloaded.
                errors.Add(e.Message);
            }
        }
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it, but only after the last read: its
    /// elements are unusable afterwards.
    /// </summary>
    public JsonDocument Open(string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1.
            throw new AudioContentException(file, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    public AudioContentException Error(string path, string problem) => new(file, path, problem);

    /// <summary>
    /// Join("a", "b") gives "a.b"; at the root, where the path is empty, it gives "b" without a
    /// leading dot.
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    public void RequireObject(JsonElement element, string path)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so this
        // check, directly or through AllowOnly, must come before the field readers.
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, $"expected an object, found {Describe(element)}");
        }
    }

    /// <summary>
    /// Names match case-sensitively. A field written twice passes, and TryGetProperty then reads
    /// the last one.
    /// </summary>
    public void AllowOnly(JsonElement obj, string path, params ReadOnlySpan<string> names)
    {
        RequireObject(obj, path);
        foreach (var property in obj.EnumerateObject())
        {
            var known = false;
            foreach (var name in names)
            {
                known |= name == property.Name;
            }

            if (!known)
            {
                throw Error(Join(path, property.Name), $"unknown field (expected one of: {string.Join(", ", names.ToArray())})");
            }
        }
    }

    public bool Has(JsonElement obj, string name) => obj.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// The fallback is returned as it is, without the range check.
    /// </summary>
    public float Number(JsonElement obj, string path, string name, float fallback, float min, float max)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        return Number(value, Join(path, name), min, max);
    }

    public float RequiredNumber(JsonElement obj, string path, string name, float min, float max)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            throw Error(Join(path, name), "is required");
        }

        return Number(value, Join(path, name), min, max);
    }

    public float Number(JsonElement value, string path, float min, float max)
    {
        // The kind is tested first because TryGetDouble throws on other kinds. The finite test
        // catches literals such as 1e400, which parse to infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            throw Error(path, $"expected a number, found {Describe(value)}");
        }

        // Both bounds are allowed, and the comparison uses the double, before narrowing to float
        // can round it.
        if (number < min || number > max)
        {
            throw Error(path, $"must be between {Format(min)} and {Format(max)} (found {Format((float)number)})");
        }

        return (float)number;
    }

    /// <summary>
    /// Accepts 3 and 3.0 but not 2.5. The value passes through a float, which holds every whole
    /// number exactly only up to 16,777,216.
    /// </summary>
    public int Integer(JsonElement obj, string path, string name, int fallback, int min, int max)
    {
        var number = Number(obj, path, name, fallback, min, max);
        if (number != MathF.Floor(number))
        {
            throw Error(Join(path, name), $"expected a whole number, found {Format(number)}");
        }

        return (int)number;
    }

    public bool Boolean(JsonElement obj, string path, string name, bool fallback)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(Join(path, name), $"expected true or false, found {Describe(value)}"),
        };
    }

    /// <summary>
    /// Null means absent; an empty text is returned as such.
    /// </summary>
    public string? String(JsonElement obj, string path, string name)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw Error(Join(path, name), $"expected text, found {Describe(value)}");
        }

        return value.GetString();
    }

    /// <summary>
    /// Case is ignored and the first match wins. Only an absent field yields the fallback; unknown
    /// text throws.
    /// </summary>
    public T Choice<T>(JsonElement obj, string path, string name, T fallback, params ReadOnlySpan<(string Text, T Value)> choices)
    {
        var text = String(obj, path, name);
        if (text is null)
        {
            return fallback;
        }

        foreach (var (choiceText, choice) in choices)
        {
            if (string.Equals(choiceText, text, StringComparison.OrdinalIgnoreCase))
            {
                return choice;
            }
        }
        var names = new string[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            names[i] = choices[i].Text;
        }

        throw Error(Join(path, name), $"\"{text}\" is not one of: {string.Join(", ", names)}");
    }

    /// <summary>A frequency given in Hz or as a note name such as "A4".</summary>
    public float Frequency(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString() ?? "";
            if (!Notes.TryParse(text, out var note))
            {
                throw Error(path, $"\"{text}\" is not a note name (such as \"A4\" or \"C#3\")");
            }

            return Notes.Frequency(note);
        }
        // The 1 to 20000 Hz range applies to plain numbers; other kinds fail in Number.
        return Number(value, path, 1f, 20000f);
    }

    /// <summary>
    /// Kind should be Array or Object, since the error message words every other kind as "an
    /// object".
    /// </summary>
    public JsonElement? Child(JsonElement obj, string path, string name, JsonValueKind kind)
    {
        if (!obj.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != kind)
        {
            throw Error(Join(path, name), $"expected {(kind == JsonValueKind.Array ? "a list" : "an object")}, found {Describe(value)}");
        }

        return value;
    }

    /// <summary>Like <see cref="Child"/>, but the field must be there.</summary>
    public JsonElement RequiredChild(JsonElement obj, string path, string name, JsonValueKind kind) =>
        Child(obj, path, name, kind) ?? throw Error(Join(path, name), "is required");

    /// <summary>
    /// The optional object field <paramref name="name"/>, allowed only <paramref name="fields"/>; when it is there,
    /// <paramref name="path"/> becomes its path.
    /// </summary>
    public JsonElement? Section(JsonElement obj, ref string path, string name, params ReadOnlySpan<string> fields)
    {
        if (Child(obj, path, name, JsonValueKind.Object) is not { } section)
        {
            return null;
        }

        // Updated before AllowOnly so that its errors, and the caller's later reads, name the
        // inner path; an absent section leaves the path untouched.
        path = Join(path, name);
        AllowOnly(section, path, fields);
        return section;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "nothing",
    };

    /// <summary>
    /// Invariant culture keeps the decimal point on every system; beyond four decimals the value is
    /// rounded, so 0.00004 shows as 0.
    /// </summary>
    private static string Format(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
