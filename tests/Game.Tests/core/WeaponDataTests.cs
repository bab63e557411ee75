/*
 * Saves and loads a WeaponData inventory through SavedWeapons.json in the world's data folder. The
 * file holds only weapon ids, so Load needs the catalog to turn them back into Weapon objects.
 * xUnit builds a new instance of the class for each test, which gives each its own world, catalog
 * and weapons. A test either writes the file with Save or plants content at FilePath, then checks
 * the result, the inventory, the log and the files left behind.
 */
using System.Text;
using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game.Tests.Core;

public sealed class WeaponDataTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    private readonly WeaponCatalog _catalog = new();
    private readonly Weapon _pistol = new() { Id = "pistol" };
    private readonly Weapon _harpoon = new() { Id = "harpoon" };
    private readonly Weapon _cannon = new() { Id = "cannon" };

    public WeaponDataTests()
    {
        _catalog.Add(_pistol);
        _catalog.Add(_harpoon);
        _catalog.Add(_cannon);
    }

    private string FilePath => _world.Paths.DataFile("/SavedWeapons.json");

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Save_then_load_restores_the_same_weapons_in_the_same_order()
    {
        using var log = Log.Capture();
        var saved = new WeaponData { SavedEnvantory = [_harpoon] };
        Assert.True(saved.Save(_world.Paths));
        // Out of catalog order and with the pistol twice, so a load that sorted or dropped
        // duplicates would fail below.
        saved.SavedEnvantory = [_cannon, _pistol, _harpoon, _pistol];
        Assert.True(saved.Save(_world.Paths)); // replaces the older file
        // Starts with a weapon so that Load has to replace the list: appending would give 5
        // entries instead of 4.
        var loaded = new WeaponData { SavedEnvantory = [_cannon] };

        Assert.True(loaded.Load(_world.Paths, _catalog));

        Assert.Equal(saved.SavedEnvantory.Count, loaded.SavedEnvantory.Count);
        for (var i = 0; i < saved.SavedEnvantory.Count; i++)
        {
            // Compares references: each id must resolve to the catalog's own object, not to an
            // equal copy.
            Assert.Same(saved.SavedEnvantory[i], loaded.SavedEnvantory[i]);
        }

        Assert.Equal(2, log.CountExact(LogLevel.Info, "Silahlar kaydedildi"));
        Assert.Equal(1, log.CountExact(LogLevel.Info, "Silahlar yüklendi"));
        // A single name also shows that replacing the older file left no temporary or backup file
        // beside it.
        Assert.Equal(["SavedWeapons.json"], FileNames());
    }

    [Fact]
    public void The_file_is_an_object_with_the_saved_weapons_by_id()
    {
        new WeaponData { SavedEnvantory = [_cannon, _pistol] }.Save(_world.Paths);

        var text = File.ReadAllText(FilePath);
        // Whitespace is stripped, so the layout may change while the key, the ids and their order
        // may not.
        Assert.Equal("{\"SavedEnvantory\":[\"cannon\",\"pistol\"]}", text.Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }

    [Fact]
    public void Load_without_a_file_warns_once_and_keeps_the_inventory()
    {
        using var log = Log.Capture();
        var saved = new WeaponData { SavedEnvantory = [_pistol] };

        Assert.False(saved.Load(_world.Paths, _catalog));

        var warning = Assert.Single(log.Entries);
        Assert.Equal(new LogEntry(LogLevel.Warning, "Kayıt dosyası bulunamadı: " + FilePath), warning);
        Assert.Equal([_pistol], saved.SavedEnvantory);
    }

    /// <summary>
    /// The cases fail at different depths: broken JSON, a null id, a list of the wrong type, a root
    /// that is no object, and an object without the expected key. An empty object is thus unusable
    /// too, not an empty inventory.
    /// </summary>
    [Theory]
    [InlineData("{\"SavedEnvantory\":[\"pistol\",")]
    [InlineData("not json at all")]
    [InlineData("{\"SavedEnvantory\":[\"pistol\",null]}")]
    [InlineData("{\"SavedEnvantory\":\"pistol\"}")]
    [InlineData("[\"pistol\"]")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"Weapons\":[\"pistol\"]}")]
    public void A_file_that_cannot_be_used_is_set_aside_and_the_inventory_kept(string content)
    {
        using var log = Log.Capture();
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        var saved = new WeaponData { SavedEnvantory = [_harpoon, _cannon] };

        Assert.False(saved.Load(_world.Paths, _catalog));

        Assert.Equal([_harpoon, _cannon], saved.SavedEnvantory);
        Assert.Equal(1, log.Count(LogLevel.Warning, FilePath));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + SafeFile.CorruptSuffix));
    }

    [Fact]
    public void An_unknown_weapon_id_is_left_out_with_one_warning_naming_it_and_the_rest_kept()
    {
        using var log = Log.Capture();
        // Unlike a malformed file, an unknown id costs only its own entry: three ids give two
        // weapons, Load succeeds and the file stays in place.
        File.WriteAllText(FilePath, "{\"SavedEnvantory\":[\"pistol\",\"ghost\",\"cannon\"]}", new UTF8Encoding(false));
        var saved = new WeaponData();

        Assert.True(saved.Load(_world.Paths, _catalog));

        Assert.Equal([_pistol, _cannon], saved.SavedEnvantory);
        Assert.Equal(1, log.Count(LogLevel.Warning, "'ghost'"));
        Assert.Equal(0, log.Count(LogLevel.Warning, "'pistol'"));
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_file_too_large_to_be_a_save_is_set_aside_unread()
    {
        // 1,048,577 bytes, one more than 1 MiB (1 << 20).
        File.WriteAllBytes(FilePath, new byte[(1 << 20) + 1]);
        var saved = new WeaponData { SavedEnvantory = [_harpoon] };

        Assert.False(saved.Load(_world.Paths, _catalog));

        Assert.Equal([_harpoon], saved.SavedEnvantory);
        Assert.True(File.Exists(FilePath + SafeFile.CorruptSuffix));
    }

    [Fact]
    public void A_weapon_without_an_id_is_refused_and_the_previous_file_kept()
    {
        using var log = Log.Capture();
        new WeaponData { SavedEnvantory = [_pistol] }.Save(_world.Paths);

        // The whole save is refused, not just the nameless entry: the cannon has an id, yet the
        // reload below finds only the pistol of the earlier file.
        Assert.False(new WeaponData { SavedEnvantory = [_cannon, new Weapon { weaponName = "Nameless" }] }.Save(_world.Paths));

        Assert.Equal(1, log.Count(LogLevel.Error, "Nameless"));
        var loaded = new WeaponData();
        loaded.Load(_world.Paths, _catalog);
        Assert.Equal([_pistol], loaded.SavedEnvantory);
    }

    private string[] FileNames()
    {
        // Lists folders as well as files, so a stray subfolder would show up in the comparison
        // too.
        var names = Directory.GetFileSystemEntries(_world.Paths.DataFolder);
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Path.GetFileName(names[i]);
        }

        return names;
    }
}
