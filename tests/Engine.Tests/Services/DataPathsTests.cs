/*
 * Checks how DataPaths chooses its config and data folders and how it turns a file name into a
 * path inside one of them. The tests of the choice call Resolve with an option and a lookup built
 * by Variables, so the variables they depend on come from the test and not from the machine. The
 * tests of file names construct DataPaths directly over a TempFolder, where they can also see
 * which folders were created as a side effect.
 */
using Deepwake.Engine.Services;

namespace Deepwake.Engine.Tests.Services;

public class DataPathsTests
{
    [Theory]
    [InlineData("/tmp/dw-option", null, "/tmp/dw-option")]
    [InlineData("/tmp/dw-option", "/tmp/dw-env", "/tmp/dw-option")]
    [InlineData(null, "/tmp/dw-env", "/tmp/dw-env")]
    [InlineData("", "/tmp/dw-env", "/tmp/dw-env")]
    public void Data_dir_option_beats_the_variable_and_moves_both_folders(string? option, string? variable, string root)
    {
        var paths = DataPaths.Resolve(option, Variables(("DEEPWAKE_DATA_DIR", variable)));

        // GetFullPath is applied to the expected value too, because on Windows a path such as
        // /tmp/dw-env gains a drive letter.
        Assert.Equal(Path.GetFullPath(Path.Combine(root, "config")), paths.ConfigFolder);
        Assert.Equal(Path.GetFullPath(Path.Combine(root, "data")), paths.DataFolder);
    }

    [Fact]
    public void A_relative_data_dir_is_taken_from_the_working_folder()
    {
        var paths = DataPaths.Resolve("saves", Variables());

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves", "data"), paths.DataFolder);
    }

    [Theory]
    [InlineData(null, null, "/home/ada/.config/deepwake", "/home/ada/.local/share/deepwake")]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/deepwake", "/xdg/data/deepwake")]
    [InlineData("relative/config", "", "/home/ada/.config/deepwake", "/home/ada/.local/share/deepwake")]
    public void Linux_folders_follow_xdg(string? configHome, string? dataHome, string config, string data)
    {
        // Elsewhere the test returns at once and counts as passed, so only a Linux run proves
        // anything about these rows.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // In the last row "relative/config" is not absolute and the data variable is empty; both
        // are ignored and the folders fall back to those under HOME.
        var paths = DataPaths.Resolve(null, Variables(("HOME", "/home/ada"), ("XDG_CONFIG_HOME", configHome), ("XDG_DATA_HOME", dataHome)));

        Assert.Equal(config, paths.ConfigFolder);
        Assert.Equal(data, paths.DataFolder);
    }

    [Theory]
    [InlineData("/SavedWeapons.json", "SavedWeapons.json")]
    [InlineData("Deep_3.pso", "Deep_3.pso")]
    [InlineData("//weird..name.json", "weird..name.json")]
    [InlineData("\\Görev_2.pso", "Görev_2.pso")]
    public void Game_file_names_join_the_data_folder_which_is_created(string name, string fileName)
    {
        using var root = new TempFolder();
        var paths = new DataPaths(root.File("config"), root.File("data"));

        var path = paths.DataFile(name);

        // Leading slashes of either kind are dropped, however many, while dots inside a name stay:
        // "//weird..name.json" becomes "weird..name.json".
        Assert.Equal(Path.Combine(root.Path, "data", fileName), path);
        Assert.True(Directory.Exists(paths.DataFolder));
        Assert.False(Directory.Exists(paths.ConfigFolder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("..")]
    [InlineData("/../SavedWeapons.json")]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/file.json")]
    [InlineData("..\\outside.json")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:evil.json")]
    [InlineData("file\0.json")]
    [InlineData("what?.json")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        using var root = new TempFolder();
        var paths = new DataPaths(root.File("config"), root.File("data"));

        // A leading slash is accepted before a plain name, but "/etc/passwd" still has a separator
        // inside and is refused.
        Assert.False(paths.TryGetDataFile(name, out var path));
        Assert.Null(path);
        Assert.Throws<ArgumentException>(() => paths.DataFile(name));
        Assert.Throws<ArgumentException>(() => paths.ConfigFile(name));
        // An empty root shows that a refused name creates neither folder.
        Assert.Empty(root.Names());
    }

    [Fact]
    public void Config_files_join_the_config_folder()
    {
        using var root = new TempFolder();
        var paths = new DataPaths(root.File("config"), root.File("data"));

        Assert.Equal(root.File(Path.Combine("config", "settings.json")), paths.ConfigFile("settings.json"));
        Assert.True(Directory.Exists(paths.ConfigFolder));
    }

    /// <summary>
    /// Builds a lookup that returns the value of the first pair with exactly this name, and null
    /// when none matches. A pair holding null therefore looks the same to the caller as a variable
    /// that is not set.
    /// </summary>
    private static Func<string, string?> Variables(params (string Name, string? Value)[] variables) =>
        name =>
        {
            foreach ((var n, var value) in variables)
            {
                if (n == name)
                {
                    return value;
                }
            }
            return null;
        };
}
