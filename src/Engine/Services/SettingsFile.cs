using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Deepwake.Engine.Services;

/// <summary>The shape of "settings.json": one section per value type, keys sorted.</summary>
// An unknown member means a file of another shape: saving over it would lose it.
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class SettingsFile
{
    public SortedDictionary<string, int>? Ints { get; set; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, float>? Floats { get; set; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, string?>? Strings { get; set; } = new(StringComparer.Ordinal);
}

[JsonSerializable(typeof(SettingsFile))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
    /// <summary>Indented, camel-case, non-ASCII text kept readable; NaN and infinities parse, so the store can read them as missing.</summary>
    public static SettingsJsonContext Readable { get; } = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // The file is read by people and by us, never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
