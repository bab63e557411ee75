/*
 * Checks how SettingsStore keeps typed values in settings.json, and what it does when that file is
 * damaged or cannot be written. The constructor reads the file and Save writes it, so a test
 * usually changes one store, saves, and opens a second one over the same folder to see what really
 * reached the disk. Tests about failures start Log.Capture before the step that should log, then
 * count the entries. Each test has its own TempFolder, whose listing also reveals leftover or
 * set-aside files.
 */
using System.Text;
using Deepwake.Engine.Services;

namespace Deepwake.Engine.Tests.Services;

public class SettingsStoreTests
{
    [Fact]
    public void Values_of_every_type_survive_save_and_reload()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt("ADCount", 3);
        store.SetInt("Low", int.MinValue);
        store.SetFloat("MasterVol", 0.8f);
        store.SetFloat("Odd", float.NaN);
        store.SetFloat("Tiny", float.Epsilon);
        store.SetString("TutorialsSwitch", "false");
        store.SetString("Note", "Kayıt \"dosyası\"\n");
        store.SetString("Empty", "");

        // Save still reports success although the NaN value cannot be stored; only that key is
        // dropped.
        Assert.True(store.Save());
        var reloaded = new SettingsStore(folder.Path);

        Assert.Equal(3, reloaded.GetInt("ADCount"));
        Assert.Equal(int.MinValue, reloaded.GetInt("Low"));
        // The comparison is exact: the text 0.8 in the file must parse back to the very same
        // float.
        Assert.Equal(0.8f, reloaded.GetFloat("MasterVol"));
        Assert.False(reloaded.HasKey("Odd")); // not a number: left out of the file
        Assert.Equal(float.Epsilon, reloaded.GetFloat("Tiny"));
        Assert.Equal("false", reloaded.GetString("TutorialsSwitch"));
        Assert.Equal("Kayıt \"dosyası\"\n", reloaded.GetString("Note"));
        // GetString returns "" for an absent key as well, so only HasKey can tell a stored empty
        // string from a lost one.
        Assert.True(reloaded.HasKey("Empty"));
        var text = File.ReadAllText(store.FilePath);
        // These checks fix the text itself: a space after the colon, the short form 0.8, and "ı"
        // written as itself and not as an escape.
        Assert.Contains("\"ADCount\": 3", text);
        Assert.Contains("\"MasterVol\": 0.8", text);
        Assert.Contains("Kayıt", text);
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);

        Assert.False(store.HasKey("gold"));
        Assert.Equal(0, store.GetInt("gold"));
        Assert.Equal(7, store.GetInt("gold", 7));
        Assert.Equal(0f, store.GetFloat("MusicVol"));
        Assert.Equal("", store.GetString("TutorialsSwitch"));
        Assert.Equal("true", store.GetString("TutorialsSwitch", "true"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default_and_setting_replaces_the_type()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt("Rank", 4);

        // The int 4 is not converted to 4f. The default of -1 differs from both 4 and 0, so a
        // conversion or a built-in default would show.
        Assert.Equal(-1f, store.GetFloat("Rank", -1f));
        Assert.Equal("none", store.GetString("Rank", "none"));

        // Setting a float must also remove the int of that name. Otherwise the key would be saved
        // under both "ints" and "floats", and a file like that is rejected as unreadable on the
        // next load.
        store.SetFloat("Rank", 2.5f);
        Assert.Equal(-1, store.GetInt("Rank", -1));
        Assert.Equal(2.5f, store.GetFloat("Rank"));

        store.Save();
        var reloaded = new SettingsStore(folder.Path);
        Assert.Equal(-1, reloaded.GetInt("Rank", -1));
        Assert.Equal(2.5f, reloaded.GetFloat("Rank"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_save()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "x");

        store.DeleteKey("a");
        // The deletion shows in memory at once; the file only follows with Save.
        Assert.False(store.HasKey("a"));
        store.Save();
        Assert.False(new SettingsStore(folder.Path).HasKey("a"));
        Assert.True(new SettingsStore(folder.Path).HasKey("b"));

        store.DeleteAll();
        store.Save();
        var reloaded = new SettingsStore(folder.Path);
        Assert.False(reloaded.HasKey("b"));
        Assert.False(reloaded.HasKey("c"));
    }

    [Fact]
    public void Save_leaves_no_temporary_file_and_creates_a_missing_folder()
    {
        using var root = new TempFolder();
        var folder = Path.Combine(root.Path, "config", "deepwake");
        var store = new SettingsStore(folder);
        store.SetInt("gold", 10);

        // Two folder levels, "config" and "deepwake", are missing here, and Save has to create
        // both.
        Assert.True(store.Save());
        store.SetInt("gold", 11);
        // The second save replaces an existing file, which the first one did not have to do.
        Assert.True(store.Save());

        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal(11, new SettingsStore(folder).GetInt("gold"));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_and_logs_one_error()
    {
        using var root = new TempFolder();
        // So deep that the settings file's path fits the system's limit (4096 bytes on Linux) but the longer
        // name of a temporary file beside it does not: every save fails.
        var folder = root.Path;
        // Each pass adds a separator and up to 200 letters, which keeps a single folder name under
        // the usual limit of 255. From length 4000, for example, min(200, 74) letters give 4000 +
        // 1 + 74 = 4075. With a separator and the 13 characters of "settings.json" the file's path
        // is then 4089 long, 7 short of 4096.
        while (folder.Length + 1 < 4075)
        {
            folder = Path.Combine(folder, new string('d', Math.Min(200, 4075 - folder.Length - 1)));
        }

        Directory.CreateDirectory(folder);
        // The old file is written directly, since Save cannot succeed in this folder.
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{ \"ints\": { \"gold\": 10 } }");
        var store = new SettingsStore(folder);
        var before = File.ReadAllBytes(store.FilePath);
        using var log = Log.Capture();

        store.SetInt("gold", 99);
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        // The failed store still holds 99 in memory, so the old value has to be read by a new
        // store.
        Assert.Equal(10, new SettingsStore(folder).GetInt("gold"));
        Assert.Equal(1, log.Count(LogLevel.Error, store.FilePath));
    }

    [Fact]
    public void Settings_too_large_to_read_back_are_not_saved_and_the_old_file_stays()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt("gold", 10);
        store.Save();
        using var log = Log.Capture();

        // The text alone is as long as the limit, so the braces, quotes and key names around it
        // push the file over.
        store.SetString("Note", new string('x', SafeFile.MaxSmallFileBytes));
        Assert.False(store.Save());

        Assert.Equal(10, new SettingsStore(folder.Path).GetInt("gold"));
        Assert.Equal(1, log.Count(LogLevel.Error, store.FilePath));
        // The full listing shows that the refused save left no temporary file either.
        Assert.Equal(["settings.json"], folder.Names());
    }

    [Fact]
    public void A_failed_rename_removes_the_temporary_file()
    {
        using var folder = new TempFolder();
        // The store is opened before the folder takes the file's name, so that loading meets
        // nothing unusual and the single error comes from Save.
        var store = new SettingsStore(folder.Path);
        // A folder in place of the settings file: the temporary file is written but cannot replace it.
        Directory.CreateDirectory(folder.File("settings.json"));
        using var log = Log.Capture();

        Assert.False(store.Save());

        // Names lists folders too, so the one entry left is the folder that blocked the rename.
        Assert.Equal(["settings.json"], folder.Names());
        Assert.Equal(1, log.Count(LogLevel.Error, "settings.json"));
    }

    /// <summary>
    /// Some rows are valid JSON and still refused: "gold" outside a section, a null section, a
    /// fraction among the ints, or one key in two sections. A file is rejected as a whole; in the
    /// last row "a" is a good int, yet it is not kept.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"gold\": 5 ")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"gold\": 5 }")]
    [InlineData("{ \"ints\": null }")]
    [InlineData("{ \"ints\": { \"gold\": \"five\" } }")]
    [InlineData("{ \"ints\": { \"gold\": 5.5 } }")]
    [InlineData("{ \"strings\": { \"name\": null } }")]
    [InlineData("{ \"ints\": { \"a\": 1 }, \"floats\": { \"a\": 2 } }")]
    public void An_unreadable_file_is_set_aside_with_one_warning(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), content);
        using var log = Log.Capture();

        var store = new SettingsStore(folder.Path);

        Assert.False(store.HasKey("gold"));
        Assert.False(store.HasKey("a"));
        // The file is renamed and not copied, so the settings name is free again for the next
        // save.
        Assert.Equal(["settings.json.corrupt"], folder.Names());
        Assert.Equal(content, File.ReadAllText(folder.File("settings.json.corrupt")));
        // Together the two checks say that there is one entry of any level, and that it is a
        // warning naming the settings file.
        Assert.Single(log.Entries);
        Assert.Equal(1, log.Count(LogLevel.Warning, store.FilePath));
    }

    [Fact]
    public void A_warning_quotes_at_most_a_few_hundred_characters_of_the_file()
    {
        using var folder = new TempFolder();
        // Doubled braces in an interpolated string give single ones. The key is 100,000 letters
        // long and has a value of the wrong type, so a message that quoted it whole would far
        // exceed the 1000 characters allowed below.
        File.WriteAllText(folder.File("settings.json"), $"{{ \"ints\": {{ \"{new string('k', 100_000)}\": \"five\" }} }}");
        using var log = Log.Capture();

        _ = new SettingsStore(folder.Path);

        var warning = Assert.Single(log.Entries);
        Assert.InRange(warning.Message.Length, 1, 1000);
        Assert.Contains("more characters", warning.Message);
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_corrupt_file()
    {
        using var folder = new TempFolder();
        // The first two names are taken in advance, so the damaged file has to move on to
        // settings.json.2.corrupt.
        File.WriteAllText(folder.File("settings.json.corrupt"), "first");
        File.WriteAllText(folder.File("settings.json.1.corrupt"), "second");
        File.WriteAllBytes(folder.File("settings.json"), [0xFF, 0xFE, 0x00]);
        using var log = Log.Capture();

        var store = new SettingsStore(folder.Path);
        store.SetInt("gold", 1);
        store.Save();

        Assert.Equal("first", File.ReadAllText(folder.File("settings.json.corrupt")));
        Assert.Equal("second", File.ReadAllText(folder.File("settings.json.1.corrupt")));
        // The content is compared as bytes, because it must be moved unchanged and not read and
        // written again as text.
        Assert.Equal([0xFF, 0xFE, 0x00], File.ReadAllBytes(folder.File("settings.json.2.corrupt")));
        Assert.Equal(1, log.Count(LogLevel.Warning, "settings.json.2.corrupt"));
        // After the damaged file is moved away, the same store can save as usual.
        Assert.Equal(1, new SettingsStore(folder.Path).GetInt("gold"));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{ \"ints\": { \"gold\": 5 } }")]
    [InlineData("\uFEFF{ \"ints\": { \"gold\": 5 }, \"floats\": {}, \"strings\": {} }")]
    public void Missing_file_or_sections_are_normal(string content)
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        // No file exists yet at this point. The log capture is already running, so the check for
        // an empty log below covers this load as well.
        Assert.Equal(0, new SettingsStore(folder.Path).GetInt("gold"));

        // This encoding adds no byte order mark of its own, so only the third row, whose content
        // begins with one, has it in the file.
        File.WriteAllText(folder.File("settings.json"), content, new UTF8Encoding(false));
        var store = new SettingsStore(folder.Path);

        Assert.Empty(log.Entries);
        // The expected value follows from the row: 5 where the content mentions "gold", and the
        // default 0 for "{}".
        Assert.Equal(content.Contains("gold") ? 5 : 0, store.GetInt("gold"));
        Assert.Equal(["settings.json"], folder.Names());
    }
}
