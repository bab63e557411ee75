/*
 * Puts something unusable where a store expects its file, or a link where its temporary file would
 * go, and checks that the store copes. Cases crosses three stores with seven kinds of trouble, and
 * Store supplies the path, contents and actions for each one, so a single test body serves them
 * all. The body prepares the file, loads under a time limit, checks what was set aside and logged,
 * then saves and reads the value back. The order matters: the save has to succeed in the state the
 * failed load left behind.
 */
using System.Diagnostics;
using System.Text;
using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game.Tests.Core;

/// <summary>Special and malformed files where the settings file or a save should be, through each store.</summary>
public sealed class SpecialFileTests : IDisposable
{
    /// <summary>
    /// Supplies the folders that the three stores write to.
    /// </summary>
    private readonly World _world = TestWorld.Create();
    /// <summary>
    /// Saved weapons are turned back into Weapon objects through this catalogue, so both test
    /// weapons have to be in it before a load.
    /// </summary>
    private readonly WeaponCatalog _catalog = new();
    private readonly Weapon _pistol = new() { Id = "pistol" };
    private readonly Weapon _harpoon = new() { Id = "harpoon" };

    public SpecialFileTests()
    {
        _catalog.Add(_pistol);
        _catalog.Add(_harpoon);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives 21 cases, three stores times seven kinds. The strings must match the switch in the
    /// test and the one in Store, where an unknown name falls through to the last arm.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var store in (string[])["settings", "weapons", "mission"])
        {
            foreach (var kind in (string[])["pipe", "folder", "unreadable", "too large", "non-finite number", "wrong shape", "linked temporary name"])
            {
                cases.Add(store, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_store_sets_the_file_aside_goes_on_with_defaults_and_the_next_save_lands(string storeName, string kind)
    {
        var store = Store(storeName);
        var folder = Path.GetDirectoryName(store.Path)!;
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(folder, "victim.txt");
        switch (kind)
        {
            case "pipe":
                // .NET has no call of its own for making a named pipe, so this needs a system with
                // the mkfifo command.
                Process.Start("mkfifo", [store.Path])!.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(store.Path);
                File.WriteAllText(Path.Combine(store.Path, "inside.txt"), "kept");
                break;
            case "unreadable":
                // A link to itself: the system refuses to open it.
                File.CreateSymbolicLink(store.Path, store.Path);
                break;
            case "too large":
                // One byte over the limit, the smallest size that has to be refused.
                File.WriteAllBytes(store.Path, new byte[SafeFile.MaxSmallFileBytes + 1]);
                break;
            case "non-finite number":
                File.WriteAllBytes(store.Path, store.Encode(store.NonFinite));
                break;
            case "wrong shape":
                File.WriteAllBytes(store.Path, store.Encode(store.WrongShape));
                break;
            default:
                // Where the temporary file of a save used to go, a link to a file of the user's.
                File.WriteAllText(victim, "the user's");
                File.CreateSymbolicLink(store.Path + ".tmp", victim);
                break;
        }

        using var log = Log.Capture();
        // Opening a pipe that has no writer can block for good, so the load runs as a separate
        // task and the test fails after 20 seconds instead of hanging.
        var load = Task.Run(store.LoadKeepsDefaults);
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));

        Assert.True(await load);
        // Settings with a non-finite number keep the rest of the file; a save holding one is malformed.
        var setAside = kind != "linked temporary name" && (kind, storeName) != ("non-finite number", "settings");
        // With a linked temporary name nothing was at the store's own path, so there is nothing to
        // set aside.
        Assert.Equal(setAside, SafeFile.Exists(store.Path + SafeFile.CorruptSuffix));
        if (kind != "linked temporary name")
        {
            // One warning must name the file, and it must be the sole warning, even for the
            // settings text that holds two bad numbers. This is counted before the save, so the
            // save's own messages play no part.
            Assert.Equal(1, log.Count(LogLevel.Warning, store.Path));
            Assert.Equal(1, log.Count(LogLevel.Warning));
        }

        Assert.True(store.SaveLands());
        var saved = Encoding.UTF8.GetString(File.ReadAllBytes(store.Path));
        Assert.DoesNotContain("Infinity", saved);
        Assert.DoesNotContain("NaN", saved);
        if (kind == "linked temporary name")
        {
            // Writing through the link would have replaced this text.
            Assert.Equal("the user's", File.ReadAllText(victim));
        }
    }

    /// <summary>
    /// Encode turns JSON text into the bytes the store keeps on disk, so that malformed content
    /// gets past the decoding and reaches the parser. The two functions return whether a load left
    /// the defaults in place and whether a saved value could be read back.
    /// </summary>
    private sealed record StoreCase(string Path, Func<string, byte[]> Encode, string NonFinite, string WrongShape, Func<bool> LoadKeepsDefaults, Func<bool> SaveLands);

    /// <summary>
    /// The non-finite samples use NaN or 1e39, which is beyond the largest float (about 3.4e38).
    /// The wrong shapes are valid JSON with the data under names or in places the store does not
    /// read, such as MasterVol outside "floats".
    /// </summary>
    private StoreCase Store(string name)
    {
        var config = _world.Paths.ConfigFolder;
        return name switch
        {
            "settings" => new StoreCase(
                Path.Combine(config, SettingsStore.FileName),
                Encoding.UTF8.GetBytes,
                "{ \"floats\": { \"MasterVol\": \"NaN\", \"MusicVol\": 1e39 } }",
                "{ \"MasterVol\": 0.75 }",
                () => new SettingsStore(config) is var s && s.GetFloat("MasterVol", 0.5f) == 0.5f && s.GetFloat("MusicVol", 0.5f) == 0.5f,
                () =>
                {
                    var settings = new SettingsStore(config);
                    settings.SetFloat("MasterVol", 0.25f);
                    // A second store is opened so that the value comes from disk and not from the
                    // memory of the first.
                    return settings.Save() && new SettingsStore(config).GetFloat("MasterVol") == 0.25f;
                }),
            "weapons" => new StoreCase(
                _world.Paths.DataFile("/SavedWeapons.json"),
                Encoding.UTF8.GetBytes,
                "{ \"SavedEnvantory\": NaN }",
                "{ \"Weapons\": [\"pistol\"] }",
                () => LoadWeapons(_harpoon) is [var kept] && kept == _harpoon,
                () => new WeaponData { SavedEnvantory = [_pistol] }.Save(_world.Paths) && LoadWeapons() is [var loaded] && loaded == _pistol),
            _ => new StoreCase(
                _world.Paths.DataFile("/MissionData_5.pso"),
                MissionFile.Encode,
                "{\"m_Prize\":1e39}",
                "{\"Title\":\"Mercan Koyu\"}",
                () => LoadMission() == 10,
                () => new Mission { m_StartLevelİndex = 5, m_Prize = 30 }.Save(_world.Paths) && LoadMission() == 30),
        };
    }

    /// <summary>
    /// The weapons passed in are the inventory before loading. A load that finds nothing usable
    /// leaves them alone, so the harpoon stays; called with none, as after a save, whatever comes
    /// back was read from the file.
    /// </summary>
    private List<Weapon> LoadWeapons(params Weapon[] before)
    {
        var data = new WeaponData { SavedEnvantory = [.. before] };
        data.Load(_world.Paths, _catalog);
        return data.SavedEnvantory;
    }

    /// <summary>
    /// The prize is 10 beforehand, so 10 means the file changed nothing and 30 means the saved
    /// mission was read. The start level 5 matches the number in the file name, and adding the
    /// component is enough to load into the same mission object.
    /// </summary>
    private int LoadMission()
    {
        var mission = new Mission { m_StartLevelİndex = 5, m_Prize = 10 };
        var data = new MissionsData();
        data.MissionDatas.Add(mission);
        _world.CreateObject("Missions").AddComponent(new DataSve { data = data });
        return mission.m_Prize;
    }
}
