using System.Text.Json;
using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>
/// A purchase that changes a purse and the saved weapons together, kept so that neither is on disk without the other:
/// its whole outcome is written to "/Purchase.json" first, then the saved weapons and the settings are written, then the
/// note is removed. When the game stops between those writes, or one of them fails, the note stays and the next start
/// carries it out again (<see cref="Recover"/>), so a purchase is either kept whole or, if even the note could not be
/// written, not made.
/// </summary>
public static class Purchase
{
    /// <summary>The note of a purchase not yet kept, in the data folder.</summary>
    public const string NoteFile = "/Purchase.json";

    /// <summary>
    /// Keeps a purchase made in memory: <paramref name="saved"/> holds the new saved weapons and the purse under
    /// <paramref name="purseKey"/> of the settings store its new <paramref name="balance"/>. False when nothing could be
    /// kept (the note could not be written): the caller undoes the purchase. True once the note is down, whatever the
    /// writes after it do.
    /// </summary>
    public static bool Keep(World world, WeaponData saved, string purseKey, int balance)
    {
        var note = world.Paths.DataFile(NoteFile);
        if (saved.Ids(note) is not { } ids)
        {
            return false;
        }

        try
        {
            var file = new PurchaseFile { SavedEnvantory = ids, Purse = purseKey, Balance = balance };
            SafeFile.WriteSmallFile(note, JsonSerializer.SerializeToUtf8Bytes(file, SaveJsonContext.Readable.PurchaseFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not note the purchase in {note}: {e.Message}; nothing was bought.");
            return false;
        }

        Finish(world, saved, purseKey, balance, note);
        return true;
    }

    /// <summary>
    /// Carries out a purchase the last run noted and did not finish: the saved weapons and the purse become what the
    /// note says, and both are written. A note that cannot be used is set aside. Returns true when one was carried out.
    /// </summary>
    public static bool Recover(World world, WeaponData saved, WeaponCatalog catalog)
    {
        var note = world.Paths.DataFile(NoteFile);
        if (!SafeFile.Exists(note))
        {
            return false;
        }

        const string kept = "the saved weapons and the purses as they were";
        if (SaveFiles.Read(note, kept) is not { } bytes)
        {
            return false;
        }

        List<Weapon>? weapons = null;
        string problem;
        PurchaseFile? file = null;
        try
        {
            file = JsonSerializer.Deserialize(bytes, SaveJsonContext.Readable.PurchaseFile) ?? throw new JsonException("it holds null");
            weapons = WeaponData.Resolve(file.SavedEnvantory, catalog, out problem);
            if (weapons is not null && (file.Purse is not (MoneyManager.GoldKey or MoneyManager.FishKey) || file.Balance is not >= 0))
            {
                weapons = null;
                problem = "it names no purse and its balance";
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

        if (weapons is null || file is null)
        {
            SaveFiles.SetAside(note, problem, kept);
            return false;
        }

        saved.SavedEnvantory.Clear();
        saved.SavedEnvantory.AddRange(weapons);
        Log.Info($"A purchase the last run left unfinished is kept: {weapons.Count} saved weapons, {file.Purse} {file.Balance}.");
        Finish(world, saved, file.Purse!, file.Balance!.Value, note);
        return true;
    }

    /// <summary>
    /// Writes what memory holds over a purchase note still waiting (its writes failed earlier in this run), so a later
    /// change of a purse is never undone by an old note at the next start.
    /// </summary>
    public static void Settle(World world, WeaponData? saved)
    {
        var note = world.Paths.DataFile(NoteFile);
        if (saved is not null && SafeFile.Exists(note) && saved.Save(world.Paths) && world.Settings.Save())
        {
            TryDelete(note);
        }
    }

    private static void Finish(World world, WeaponData saved, string purseKey, int balance, string note)
    {
        var settings = world.Settings;
        settings.SetInt(purseKey, balance);
        var weaponsWritten = saved.Save(world.Paths);
        var settingsWritten = settings.Save();
        if (!weaponsWritten || !settingsWritten)
        {
            Log.Error($"The purchase is noted in {note} and will be finished at the next start.");
            return;
        }

        TryDelete(note);
    }

    private static void TryDelete(string note)
    {
        try
        {
            File.Delete(note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Carried out again next time: it writes the same outcome.
            Log.Warning($"Could not remove the purchase note {note}: {e.Message}");
        }
    }
}
