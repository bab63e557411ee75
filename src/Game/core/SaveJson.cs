using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Deepwake.Game;

/// <summary>The shape of "/SavedWeapons.json": the saved weapons by id, in order.</summary>
internal sealed class SavedWeaponsFile
{
    public List<string?>? SavedEnvantory { get; set; }
}

/// <summary>
/// The shape of "/Purchase.json": a purchase's whole outcome, written before the files it changes. The saved
/// weapons by id, and the purse it spent from with what the purse holds after it.
/// </summary>
internal sealed class PurchaseFile
{
    public List<string?>? SavedEnvantory { get; set; }

    public string? Purse { get; set; }

    public int? Balance { get; set; }
}

/// <summary>
/// A mission's saved fields, in the asset's order. Absent members read as null and leave the asset's
/// value as it is.
/// </summary>
internal sealed class MissionRecord
{
    public string? m_MissionCod { get; set; }

    public bool? m_Lock { get; set; }

    public bool? m_PlayBefore { get; set; }

    public int? m_MissionLevelLenght { get; set; }

    public int? m_StartLevelİndex { get; set; }

    public int? m_Prize { get; set; }

    public AssetReference? m_NextMission { get; set; }
}

/// <summary>A reference to a shared data asset, written as its id.</summary>
internal sealed class AssetReference
{
    [JsonPropertyName("id")]
    public string? Id { get; set; }
}

[JsonSerializable(typeof(SavedWeaponsFile))]
[JsonSerializable(typeof(PurchaseFile))]
[JsonSerializable(typeof(MissionRecord))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
    /// <summary>Indented, for files people may open.</summary>
    public static SaveJsonContext Readable { get; } = new(CreateOptions(indented: true));

    /// <summary>One line, for text embedded in another format.</summary>
    public static SaveJsonContext Compact { get; } = new(CreateOptions(indented: false));

    private static JsonSerializerOptions CreateOptions(bool indented) => new()
    {
        WriteIndented = indented,
        // Saves are read by the game and by people, never embedded in a web page: keep names such as
        // "m_StartLevelİndex" as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
