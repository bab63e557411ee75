/*
 * Feeds command lines to LaunchOptions.Parse and checks the three outcomes: run with options, show
 * help, or fail with an error. Args splits each line into the array a program would receive, and
 * the result is then judged by its action, options, exit code and message. Usage text is expected
 * in both the help and the error message.
 */
namespace Deepwake.Engine.Tests.Core;

public class LaunchOptionsTests
{
    /// <summary>
    /// The empty line stands for the defaults. Other rows change the order of options and show that
    /// --seed takes a negative number, while --frames and --scene accept 0.
    /// </summary>
    public static TheoryData<string, LaunchOptions> Valid => new()
    {
        { "", new LaunchOptions() },
        { "--scene 3 --seed -7", new LaunchOptions { Scene = 3, Seed = -7 } },
        { "--seed 2147483647 --scene 0", new LaunchOptions { Seed = int.MaxValue, Scene = 0 } },
        { "--data-dir /tmp/dw --windowed", new LaunchOptions { DataDir = "/tmp/dw", Window = WindowMode.Windowed } },
        { "--fullscreen", new LaunchOptions { Window = WindowMode.Fullscreen } },
        { "--headless --frames 600", new LaunchOptions { Headless = true, Frames = 600 } },
        { "--frames 0 --headless --seed 1", new LaunchOptions { Headless = true, Frames = 0, Seed = 1 } },
        { "--screenshot shot.png --frames 5 --windowed", new LaunchOptions { Screenshot = "shot.png", Frames = 5, Window = WindowMode.Windowed } },
        { "--headless --frames 60 --stats", new LaunchOptions { Headless = true, Frames = 60, Stats = true } },
        { "--sandbox --seed 4", new LaunchOptions { Sandbox = true, Seed = 4 } },
        { "--autoplay --headless --frames 60 --scene 3", new LaunchOptions { Autoplay = true, Headless = true, Frames = 60, Scene = 3 } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Valid_command_lines_run_with_their_options(string line, LaunchOptions expected)
    {
        var result = LaunchOptions.Parse(Args(line));

        Assert.Equal(LaunchAction.Run, result.Action);
        Assert.Null(result.Error);
        // Compares the options as a whole, so one that was set without being asked for fails as
        // well.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The second row has a bad value before --help and an unknown option after it, so help must
    /// win wherever it stands.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--seed x --help --bogus")]
    public void Help_wins_and_exits_zero(string line)
    {
        var result = LaunchOptions.Parse(Args(line));

        Assert.Equal(LaunchAction.Help, result.Action);
        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith(LaunchOptions.Usage, result.Message);
        Assert.Contains("--data-dir DIR", result.Message);
    }

    /// <summary>
    /// A leading double dash makes an unknown option, anything else an unexpected argument, and
    /// --seed=3 is taken whole as a name. An option is not accepted as another's value, so
    /// --data-dir --windowed lacks one. 2147483648 is one more than an int holds. The last rows
    /// combine options that are valid alone but need or exclude each other.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("-h", "Unexpected argument '-h'")]
    [InlineData("3", "Unexpected argument '3'")]
    [InlineData("--seed=3", "Unknown option '--seed=3'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--data-dir --windowed", "--data-dir needs a value")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--scene -1", "--scene needs a non-negative whole number, not '-1'")]
    [InlineData("--scene 1.5", "not '1.5'")]
    [InlineData("--scene +2", "not '+2'")]
    [InlineData("--scene 99999999999", "not '99999999999'")]
    [InlineData("--headless --frames abc", "--frames needs a non-negative whole number")]
    [InlineData("--seed ten", "--seed needs a whole number, not 'ten'")]
    [InlineData("--seed 2147483648", "--seed needs a whole number")]
    [InlineData("--scene 1 --scene 2", "--scene is given more than once")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen cannot be used together")]
    [InlineData("--sandbox --scene 2", "--sandbox and --scene cannot be used together")]
    [InlineData("--sandbox --autoplay", "--sandbox and --autoplay cannot be used together")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--frames 10", "--frames goes with --headless or --screenshot")]
    [InlineData("--headless --frames 1 --screenshot a.png", "--headless and --screenshot cannot be used together")]
    [InlineData("--headless --frames 1 --fullscreen", "--headless opens no window")]
    public void Bad_command_lines_give_an_error_and_the_usage(string line, string error)
    {
        var result = LaunchOptions.Parse(Args(line));

        Assert.Equal(LaunchAction.Error, result.Action);
        // Exit code 2 tells a bad command line apart from help, which exits with 0.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(error, result.Error);
        Assert.Contains(result.Error!, result.Message);
        Assert.EndsWith(LaunchOptions.Usage, result.Message);
        // On an error nothing parsed so far is kept: --scene 1 --scene 2 leaves Scene at its
        // default, not at 1.
        Assert.Equal(new LaunchOptions(), result.Options);
    }

    /// <summary>
    /// Dropping empty entries turns an empty line into no arguments at all. Splitting at spaces
    /// also means that a value containing one cannot be written in these tests.
    /// </summary>
    private static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
