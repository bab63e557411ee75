using System.Text.Json;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>
/// The weapons owned for good (bought with gold, won by contract, kept from the floor), kept in "/SavedWeapons.json"
/// by weapon id; a shared data asset (<c>content/assets/run/saved_weapons.json</c>) the run state refers to.
/// </summary>
[DataAsset]
public sealed class WeaponData
{
    private const string jsonFilePath = "/SavedWeapons.json";

    /// <summary>The saved inventory, in order; the only part written to the file.</summary>
    public List<Weapon> SavedEnvantory = new();

    /// <summary>Where the saved inventory is kept.</summary>
    public static string FilePath(DataPaths paths) => paths.DataFile(jsonFilePath);

    /// <summary>Replaces the file with the saved inventory. Returns false, logging an error, when it could not be written.</summary>
    public bool Save(DataPaths paths)
    {
        var path = FilePath(paths);
        if (Ids(path) is not { } ids)
        {
            return false;
        }

        var file = new SavedWeaponsFile { SavedEnvantory = ids };
        try
        {
            SafeFile.WriteSmallFile(path, JsonSerializer.SerializeToUtf8Bytes(file, SaveJsonContext.Readable.SavedWeaponsFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the weapons to {path}: {e.Message}");
            return false;
        }

        Log.Info("Silahlar kaydedildi");
        return true;
    }

    /// <summary>
    /// Reads the file back into the saved inventory, restoring the same weapon assets through
    /// <paramref name="catalog"/>. A missing file, or one that cannot be used, leaves the inventory as it was;
    /// an unusable file (unreadable, a special file, not the saved list) is moved aside. An id the game has no
    /// usable weapon for (renamed or refused content) is left out with one warning naming it, and the rest is kept.
    /// Returns true when the inventory was read.
    /// </summary>
    public bool Load(DataPaths paths, WeaponCatalog catalog)
    {
        var path = FilePath(paths);
        if (!SafeFile.Exists(path))
        {
            Log.Warning("Kayıt dosyası bulunamadı: " + path);
            return false;
        }

        const string kept = "the saved weapons as they were";
        var bytes = SaveFiles.Read(path, kept);
        if (bytes is null)
        {
            return false;
        }

        string problem;
        List<Weapon>? weapons;
        try
        {
            var file = JsonSerializer.Deserialize(bytes, SaveJsonContext.Readable.SavedWeaponsFile)
                ?? throw new JsonException("it holds null");
            weapons = Resolve(file.SavedEnvantory, catalog, out problem);
        }
        catch (JsonException e)
        {
            weapons = null;
            problem = e.Message;
        }

        if (weapons is null)
        {
            SaveFiles.SetAside(path, problem, kept);
            return false;
        }

        // Refill the same list: other holders may keep a reference to it.
        SavedEnvantory.Clear();
        SavedEnvantory.AddRange(weapons);

        Log.Info("Silahlar yüklendi");
        return true;
    }

    /// <summary>The saved inventory by id, or null (logging an error naming <paramref name="file"/>) when a weapon has none.</summary>
    internal List<string?>? Ids(string file)
    {
        var ids = new List<string?>(SavedEnvantory.Count);
        foreach (var weapon in SavedEnvantory)
        {
            if (weapon.Id.Length == 0)
            {
                // A weapon without an id could never be read back, and the whole file would be lost on load.
                Log.Error($"Weapon '{weapon.weaponName}' has no id; {file} was not written.");
                return null;
            }

            ids.Add(weapon.Id);
        }

        return ids;
    }

    /// <summary>The weapons of the ids, in order, unknown ones left out with one warning; null when the list cannot be used.</summary>
    internal static List<Weapon>? Resolve(List<string?>? ids, WeaponCatalog catalog, out string problem)
    {
        problem = "";
        if (ids is null)
        {
            // Some other JSON object: saving over it would lose it.
            problem = "it holds no \"SavedEnvantory\" list";
            return null;
        }

        var weapons = new List<Weapon>(ids.Count);
        List<string>? unknown = null;
        foreach (var id in ids)
        {
            if (id is null)
            {
                problem = "it holds an empty weapon entry";
                return null;
            }

            if (catalog.TryGet(id, out var weapon))
            {
                weapons.Add(weapon);
            }
            else
            {
                (unknown ??= []).Add($"'{Log.Shorten(id)}'");
            }
        }

        if (unknown is not null)
        {
            // One renamed weapon must not cost every other purchase.
            Log.Warning($"Saved weapons: {string.Join(", ", unknown)} {(unknown.Count == 1 ? "is no weapon" : "are no weapons")} of the game; left out, the other {weapons.Count} kept.");
        }

        return weapons;
    }
}
