using System.Globalization;

namespace Deepwake.Engine;

/// <summary>How the window should open.</summary>
public enum WindowMode
{
    /// <summary>Whatever the game chooses by default.</summary>
    Default,
    Windowed,
    Fullscreen,
}

/// <summary>What the caller of <see cref="LaunchOptions.Parse"/> should do.</summary>
public enum LaunchAction
{
    /// <summary>Start the game with <see cref="LaunchParseResult.Options"/>.</summary>
    Run,
    /// <summary>Print <see cref="LaunchParseResult.Message"/> and exit 0.</summary>
    Help,
    /// <summary>Print <see cref="LaunchParseResult.Message"/> to stderr and exit 2.</summary>
    Error,
}

/// <summary>The outcome of parsing the command line.</summary>
/// <param name="Action">What to do next.</param>
/// <param name="Options">The options to run with (defaults unless <see cref="LaunchAction.Run"/>).</param>
/// <param name="Error">What was wrong with the command line, for <see cref="LaunchAction.Error"/>.</param>
public sealed record LaunchParseResult(LaunchAction Action, LaunchOptions Options, string? Error)
{
    /// <summary>The process exit code for <see cref="LaunchAction.Help"/> (0) and <see cref="LaunchAction.Error"/> (2).</summary>
    public int ExitCode => Action == LaunchAction.Error ? 2 : 0;

    /// <summary>The text to print: the help, or the error and the usage line; empty for a run.</summary>
    public string Message => Action switch
    {
        LaunchAction.Help => LaunchOptions.Help,
        LaunchAction.Error => Error + Environment.NewLine + LaunchOptions.Usage,
        _ => "",
    };
}

/// <summary>The game's command-line options.</summary>
public sealed record LaunchOptions
{
    /// <summary>The one-line usage summary.</summary>
    public const string Usage =
        "Usage: deepwake [--scene N | --sandbox] [--seed N] [--data-dir DIR] [--windowed | --fullscreen] " +
        "[--headless --frames N] [--screenshot FILE --frames N] [--autoplay] [--stats] [--help]";

    /// <summary>The usage line followed by a description of each option.</summary>
    public const string Help = Usage + """


        A top-down action game: a pirate diver on a sea floor that grows anew every run.

          --scene N          start at scene N of the build list: 0 the home menu (the default),
                             1 the hub, 2 on the levels, then the credits
          --sandbox          open the developer sandbox (the engine's test bench), outside the build list
          --seed N           seed the run's random numbers with N (any integer)
          --data-dir DIR     keep settings in DIR/config and saves and logs in DIR/data
          --windowed         open in a window
          --fullscreen       open full screen
          --headless         run without a window (needs --frames), then exit
          --frames N         number of frames to run or draw before exiting
          --screenshot FILE  draw --frames N frames in the window, save them as a PNG, then exit
          --autoplay         a bot plays instead of you (from the first level unless --scene says), with a
                             virtual pad: it walks the floor to the nearest enemy, fires, dives from shots
                             and takes the portal; the keyboard, mouse and real pads are not read
          --stats            print the frame figures at exit: frame-time percentiles, collections, bytes per frame
          --help             show this help

        A window needs a display (DISPLAY or WAYLAND_DISPLAY). Ctrl+C or SIGTERM quits as closing
        the window does, saving the settings. Exit codes: 0 done, 1 no display or no screenshot
        saved, 2 a bad command line or a scene not in the build list.
        """;

    /// <summary>Build index of the first scene, or null for the game's first scene.</summary>
    public int? Scene { get; init; }

    /// <summary>Open the developer sandbox instead of a scene of the build list.</summary>
    public bool Sandbox { get; init; }

    /// <summary>Seed of the run's random numbers, or null for a fresh one.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder that replaces the user's config and data folders, or null.</summary>
    public string? DataDir { get; init; }

    /// <summary>Requested window mode.</summary>
    public WindowMode Window { get; init; }

    /// <summary>Run without a window for <see cref="Frames"/> frames, then exit.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting (with <see cref="Headless"/> or <see cref="Screenshot"/>), or null.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file to save after <see cref="Frames"/> frames, or null.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Print the run's frame figures at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>A bot plays in the player's place, through a virtual pad.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Parses the command line. Never throws for user input: problems come back as an error result.</summary>
    public static LaunchParseResult Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var defaults = new LaunchOptions();
        if (Array.IndexOf(args, "--help") >= 0)
        {
            return new LaunchParseResult(LaunchAction.Help, defaults, null);
        }

        var options = defaults;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (!IsFlag(flag))
            {
                return Fail($"Unexpected argument '{flag}'.");
            }

            if (!seen.Add(flag))
            {
                return Fail($"{flag} is given more than once.");
            }

            switch (flag)
            {
                case "--windowed":
                    options = options with { Window = WindowMode.Windowed };
                    continue;
                case "--fullscreen":
                    options = options with { Window = WindowMode.Fullscreen };
                    continue;
                case "--headless":
                    options = options with { Headless = true };
                    continue;
                case "--stats":
                    options = options with { Stats = true };
                    continue;
                case "--sandbox":
                    options = options with { Sandbox = true };
                    continue;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    continue;
                case "--scene" or "--seed" or "--data-dir" or "--frames" or "--screenshot":
                    break;
                default:
                    return Fail($"Unknown option '{flag}'.");
            }

            if (i + 1 >= args.Length || IsFlag(args[i + 1]))
            {
                return Fail($"{flag} needs a value.");
            }

            var value = args[++i];
            switch (flag)
            {
                case "--scene":
                    if (!TryCount(value, out var scene))
                    {
                        return Fail($"--scene needs a non-negative whole number, not '{value}'.");
                    }

                    options = options with { Scene = scene };
                    break;
                case "--frames":
                    if (!TryCount(value, out var frames))
                    {
                        return Fail($"--frames needs a non-negative whole number, not '{value}'.");
                    }

                    options = options with { Frames = frames };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        return Fail($"--seed needs a whole number, not '{value}'.");
                    }

                    options = options with { Seed = seed };
                    break;
                case "--data-dir":
                    if (value.Length == 0)
                    {
                        return Fail("--data-dir needs a folder.");
                    }

                    options = options with { DataDir = value };
                    break;
                case "--screenshot":
                    if (value.Length == 0)
                    {
                        return Fail("--screenshot needs a file name.");
                    }

                    options = options with { Screenshot = value };
                    break;
            }
        }

        var conflict = Conflict(options, seen);
        return conflict is null
            ? new LaunchParseResult(LaunchAction.Run, options, null)
            : Fail(conflict);
    }

    private static string? Conflict(LaunchOptions options, HashSet<string> seen)
    {
        if (seen.Contains("--windowed") && seen.Contains("--fullscreen"))
        {
            return "--windowed and --fullscreen cannot be used together.";
        }

        if (options.Sandbox && options.Scene is not null)
        {
            return "--sandbox and --scene cannot be used together: the sandbox is no scene of the build list.";
        }

        if (options.Sandbox && options.Autoplay)
        {
            return "--sandbox and --autoplay cannot be used together: the bot plays the game's scenes.";
        }

        if (options.Headless && options.Screenshot is not null)
        {
            return "--headless and --screenshot cannot be used together: a screenshot needs the window.";
        }

        if (options.Headless && options.Window != WindowMode.Default)
        {
            return $"--headless opens no window, so {(options.Window == WindowMode.Windowed ? "--windowed" : "--fullscreen")} does not apply.";
        }

        if (options.Headless && options.Frames is null)
        {
            return "--headless needs --frames N.";
        }

        if (options.Screenshot is not null && options.Frames is null)
        {
            return "--screenshot needs --frames N.";
        }

        if (options.Frames is not null && !options.Headless && options.Screenshot is null)
        {
            return "--frames goes with --headless or --screenshot.";
        }

        return null;
    }

    private static bool IsFlag(string arg) => arg.StartsWith("--", StringComparison.Ordinal);

    private static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static LaunchParseResult Fail(string error) =>
        new(LaunchAction.Error, new LaunchOptions(), error);
}
