/*
 * Checks that a purchase keeps the purse, the weapons file and the run's weapons in step, even
 * when a write to disk fails. TradeRig starts a run in a folder owned by the test, and its Restart
 * opens a second world on the same files. A sale for gold first leaves a note, then writes the
 * weapons and the settings, and removes the note once both are kept; a start that finds a note
 * completes the purchase. The tests therefore compare the live run with what StoredSettings and
 * SavedIds read back from disk.
 */
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Services;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Economy;

/// <summary>
/// A run as the menu starts it (the two starting weapons and the weapons owned for good) with a purse, in folders that
/// outlive the world, so a second world can be the game started again.
/// </summary>
internal sealed class TradeRig : IDisposable
{
    private readonly SharedContent _content;

    public TradeRig(SharedContent content, string folder, Action<World>? beforeStart = null)
    {
        _content = content;
        Folder = folder;
        // The fixed seed makes random choices repeat from run to run, and both data folders lie
        // under the caller's folder, so they remain after the world is disposed.
        World = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, Paths = new DataPaths(Path.Combine(folder, "config"), Path.Combine(folder, "data")) });
        content.LendTo(World);
        GameContent.Load(World, TestWorld.ContentRoot);
        // Runs before the run and the purse exist, so a balance set here is what the purse finds
        // when it starts.
        beforeStart?.Invoke(World);
        World.GetService<PrefabLibrary>().Instantiate("new_run");
        World.CreateObject("Purse").AddComponent(new MoneyManager());
        World.Run(2);
    }

    public string Folder { get; }

    public World World { get; }

    /// <summary>
    /// Read from a static holder, as Purse is, so it follows the newest world. Two rigs alive at
    /// once would share it.
    /// </summary>
    public StatsClass Run => StatsClass.holder!;

    public MoneyManager Purse => MoneyManager.instance!;

    public Weapon Weapon(string id) => World.GetService<AssetDatabase>().Require<Weapon>(id);

    /// <summary>
    /// A new store on each call, so it reads what has reached the disk and not the live world's
    /// values.
    /// </summary>
    public SettingsStore StoredSettings => new(World.Paths.ConfigFolder);

    public string WeaponsFile => World.Paths.DataFile("/SavedWeapons.json");

    public string NoteFile => World.Paths.DataFile(Purchase.NoteFile);

    /// <summary>
    /// Ends this world before building the next on the same folder. Use the returned rig
    /// afterwards; settings given to the first one are not applied again unless passed here.
    /// </summary>
    public TradeRig Restart(Action<World>? beforeStart = null)
    {
        Dispose();
        return new TradeRig(_content, Folder, beforeStart);
    }

    public void Dispose() => World.Dispose();
}

public sealed class PurchaseTests(SharedContent content) : IClassFixture<SharedContent>, IDisposable
{
    /// <summary>
    /// The test class is created anew for each case, so each row gets an empty folder and no
    /// purchase leaks into another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("deepwake-trade-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // balance, price, currency, what is carried or owned before → result, the balance after, what the weapons file holds.
    [Theory]
    [InlineData(300, 220, "Gold", "", "Sold", 80, "crossbow")]
    [InlineData(220, 220, "Gold", "", "Sold", 0, "crossbow")]               // the whole purse may be spent
    [InlineData(219, 220, "Gold", "", "TooPoor", 219, null)]
    [InlineData(300, 220, "Gold", "owned", "Owned", 300, "crossbow")]       // nothing spent, nothing written
    [InlineData(300, 220, "Gold", "carried", "Sold", 80, "crossbow")]       // carried for the run, now owned
    [InlineData(12, 5, "Fish", "", "Sold", 7, null)]                        // fish buy for the run: no weapons file
    [InlineData(4, 5, "Fish", "", "TooPoor", 4, null)]
    [InlineData(12, 5, "Fish", "carried", "ToppedUp", 7, null)]
    [InlineData(12, 5, "Fish", "carried full", "Full", 12, null)]
    public void A_stand_sells_against_the_real_purse_and_keeps_what_it_sold(
        int balance, int price, string currency, string before, string result, int after, string? saved)
    {
        var money = Enum.Parse<Buygun.MoneyType>(currency);
        var key = money == Buygun.MoneyType.Gold ? MoneyManager.GoldKey : MoneyManager.FishKey;
        // Only the currency under test is seeded.
        using var rig = new TradeRig(content, _folder, world => world.Settings.SetInt(key, balance));
        var crossbow = rig.Weapon("crossbow");
        if (before == "owned")
        {
            rig.Run.WeaponsData!.SavedEnvantory.Add(crossbow);
            // Saved as well as listed, so the file already names the crossbow and a refused sale
            // must leave it as it is.
            rig.Run.WeaponsData.Save(rig.World.Paths);
        }

        if (before.StartsWith("carried", StringComparison.Ordinal))
        {
            rig.Run.Envantory.Add(crossbow);
            // One bolt leaves room for a top-up, while the counter at its maximum gives the "Full"
            // result.
            rig.Run.m_Bolt = before == "carried full" ? rig.Run.PlayerData.MaxBoltAmmot : 1;
        }

        var carried = rig.Run.Envantory.Count;

        // The amounts belong to the separate ammunition counters. The crossbow uses the last, so 1
        // bolt + 12 gives the 13 expected below.
        var sold = Buygun.Sell(rig.World, crossbow, money, price, [64, 16, 16, 8, 12]);

        Assert.Equal(Enum.Parse<SaleResult>(result), sold);
        Assert.Equal(after, rig.Purse.Balance(money));
        Assert.Equal(after, rig.StoredSettings.GetInt(key));
        Assert.Equal(saved, SavedIds(rig));
        var gotIt = sold is SaleResult.Sold;
        // A crossbow already carried is not added a second time: buying it for gold only makes it
        // owned, and the count stays.
        Assert.Equal(carried + (gotIt && !before.StartsWith("carried", StringComparison.Ordinal) ? 1 : 0), rig.Run.Envantory.Count);
        // Only a sale puts the weapon in hand; a top-up or a refusal leaves the primary weapon
        // alone.
        Assert.Equal(gotIt, ReferenceEquals(crossbow, rig.Run.primary));
        if (sold is SaleResult.ToppedUp)
        {
            Assert.Equal(13, rig.Run.BoltAmmo); // its own counter, the bolts, by its top-up
            Assert.Equal(144, rig.Run.Ammo);
        }

        Assert.False(File.Exists(rig.NoteFile));
    }

    [Fact]
    public void A_top_up_stops_at_the_counters_cap()
    {
        using var rig = new TradeRig(content, _folder, world => world.Settings.SetInt(MoneyManager.FishKey, 10));
        var crossbow = rig.Weapon("crossbow");
        rig.Run.Envantory.Add(crossbow);
        // Three below the maximum, so adding 12 would overshoot by 9 if the counter were not
        // capped.
        rig.Run.m_Bolt = rig.Run.PlayerData.MaxBoltAmmot - 3;

        Assert.Equal(SaleResult.ToppedUp, Buygun.Sell(rig.World, crossbow, Buygun.MoneyType.Fish, 2, [64, 16, 16, 8, 12]));

        Assert.Equal(rig.Run.PlayerData.MaxBoltAmmot, rig.Run.BoltAmmo);
    }

    [Theory]
    [InlineData("weapons")]  // the game stops, or the disk fails, after the note: the second write is lost
    [InlineData("settings")]
    public void A_purchase_cut_off_between_its_writes_is_kept_whole_at_the_next_start(string failing)
    {
        // No using here, because Restart disposes this rig and hands back another.
        var rig = new TradeRig(content, _folder, world => world.Settings.SetInt(MoneyManager.GoldKey, 300));
        var blocked = failing == "weapons" ? rig.WeaponsFile : rig.World.Settings.FilePath;
        File.Delete(blocked);
        // A folder standing at the file's path makes the write to that path fail while the other
        // write goes through.
        Directory.CreateDirectory(blocked);

        // The sale still counts as Sold, since the note is enough to complete it later.
        Assert.Equal(SaleResult.Sold, Buygun.Sell(rig.World, rig.Weapon("crossbow"), Buygun.MoneyType.Gold, 220, []));
        Assert.True(File.Exists(rig.NoteFile));
        Directory.Delete(blocked);
        Assert.Equal(failing == "weapons" ? null : "crossbow", SavedIds(rig));                    // one write made,
        // With the settings write lost there is no settings file, so the fallback of -1 comes
        // back; otherwise 300 - 220 = 80 is stored.
        Assert.Equal(failing == "weapons" ? 80 : -1, rig.StoredSettings.GetInt(MoneyManager.GoldKey, -1)); // the other lost

        // Started without seeding the gold, so the 80 and the crossbow can only come from the
        // surviving file and the note.
        rig = rig.Restart();
        using (rig)
        {
            Assert.Equal(80, rig.Purse.Gold);
            Assert.Equal(80, rig.StoredSettings.GetInt(MoneyManager.GoldKey));
            Assert.Equal("crossbow", SavedIds(rig));
            Assert.Contains(rig.Weapon("crossbow"), rig.Run.Envantory);
            Assert.False(File.Exists(rig.NoteFile));
        }
    }

    [Fact]
    public void A_purchase_that_cannot_even_be_noted_spends_nothing()
    {
        using var rig = new TradeRig(content, _folder, world => world.Settings.SetInt(MoneyManager.GoldKey, 300));
        // A folder in the note's place makes the very first write fail. Nothing may be spent or
        // handed over before the note is kept.
        Directory.CreateDirectory(rig.NoteFile);

        Assert.Equal(SaleResult.NotKept, Buygun.Sell(rig.World, rig.Weapon("crossbow"), Buygun.MoneyType.Gold, 220, []));

        Assert.Equal(300, rig.Purse.Gold);
        Assert.Empty(rig.Run.WeaponsData!.SavedEnvantory);
        Assert.DoesNotContain(rig.Weapon("crossbow"), rig.Run.Envantory);
    }

    [Theory]
    [InlineData(null, 300, 0)]   // a first start opens the purse with the starting gold
    [InlineData(-5, 0, 1)]
    [InlineData("lots", 0, 1)]
    [InlineData(2.5f, 0, 1)]
    [InlineData(40, 40, 0)]
    public void A_stored_purse_that_is_negative_or_no_whole_number_is_reset_to_nothing_once(object? stored, int gold, int warnings)
    {
        using var log = Log.Capture();
        using var rig = new TradeRig(content, _folder, world =>
        {
            // A null matches no case and leaves the key unset, which is the first start.
            switch (stored)
            {
                case int i:
                    world.Settings.SetInt(MoneyManager.GoldKey, i);
                    break;
                case float f:
                    world.Settings.SetFloat(MoneyManager.GoldKey, f);
                    break;
                case string s:
                    world.Settings.SetString(MoneyManager.GoldKey, s);
                    break;
            }
        });

        Assert.Equal(gold, rig.Purse.Gold);
        // The fallback of -1 tells a missing value from a stored 0, so this proves that the reset,
        // or the starting gold, was written to disk.
        Assert.Equal(gold, rig.StoredSettings.GetInt(MoneyManager.GoldKey, -1));
        Assert.Equal(warnings, log.Count(LogLevel.Warning, "\"gold\""));
    }

    // The ids in the weapons file, comma-separated; null when there is no file.
    private static string? SavedIds(TradeRig rig)
    {
        if (!File.Exists(rig.WeaponsFile))
        {
            return null;
        }

        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(rig.WeaponsFile));
        var ids = new List<string>();
        // The file holds weapon ids as plain strings, kept here in their saved order.
        foreach (var id in json.RootElement.GetProperty("SavedEnvantory").EnumerateArray())
        {
            ids.Add(id.GetString()!);
        }

        return string.Join(",", ids);
    }
}
