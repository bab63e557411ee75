using Deepwake.Engine;
using Deepwake.Engine.Backends.MonoGame;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.Services;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

public static class Program
{
    /// <summary>The frame time of headless and screenshot runs, whatever the real time: the same run, the same frames.</summary>
    public const double ReproducibleFrame = 1d / 60d;

    public static int Main(string[] args)
    {
        var parsed = LaunchOptions.Parse(args);
        if (parsed.Action != LaunchAction.Run)
        {
            (parsed.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(parsed.Message);
            return parsed.ExitCode;
        }

        var options = parsed.Options;
        var scenes = SceneList.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        // The bot starts in the first level unless told otherwise.
        var first = options.Sandbox ? Sandbox.BuildIndex : options.Scene ?? (options.Autoplay ? GameScenes.FirstLevel : GameScenes.HomeMenu);

        // Checked before anything opens: a bad start must not rotate the previous log away.
        if (!options.Sandbox && !scenes.Contains(first))
        {
            Console.Error.WriteLine($"There is no scene {first}: {scenes.Describe()}.");
            if (scenes.Problem is { } problem)
            {
                Console.Error.WriteLine(problem);
            }

            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        if (!options.Headless && MonoGameHost.FindMissingDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        var paths = DataPaths.Resolve(options.DataDir);
        Log.AddSink(new ConsoleLogSink());
        using var logFile = FileLogSink.TryOpen(paths.DataFolder);
        if (logFile is not null)
        {
            Log.AddSink(logFile);
        }

        // The bot's pad replaces every device; a run that saves a picture reads no devices either: the same frames
        // must give the same picture.
        var botInput = options.Autoplay ? new VirtualInputSource() : null;
        using var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            Paths = paths,
            InputSource = (IInputSource?)botInput ?? (options.Headless || options.Screenshot is not null ? null : new MonoGameInputSource()),
        });
        world.SetService(scenes);
        if (scenes.Problem is { } listProblem)
        {
            Log.Error(listProblem);
        }

        if (options.Sandbox)
        {
            Sandbox.Register(world);
        }
        else
        {
            GameScenes.Register(world);
        }

        using var quitSignals = QuitSignals.Listen(world);
        SafeFile.RemoveStaleTemporaryFiles(paths.DataFolder);
        Log.Info($"Deepwake starting: scene {first}, seed {world.Random.Seed}, data in {paths.DataFolder}");
        GameContent.Load(world);
        GameSettings.Apply(world);

        // F3 shows the colliders, contacts and casts in every scene, F2 the frame figures; F4 sets off a blast at the cursor.
        HotKey.Bind(world, KeyCode.F3, world.GetService<PhysicsDebugView>().Toggle);
        HotKey.Bind(world, KeyCode.F2, world.GetService<FrameStatsView>().Toggle);
        HotKey.Bind(world, KeyCode.F4, () => TestBlast.AtCursor(world));
        if (botInput is not null)
        {
            AutoPlayer.Attach(world, botInput);
        }

        world.Scenes.LoadScene(first);
        var code = options.Headless ? RunHeadless(world, options.Frames ?? 0) : RunWindow(world, options);
        if (options.Stats)
        {
            Console.WriteLine(world.GetService<FrameStats>().Report());
        }

        return code;
    }

    private static int RunHeadless(World world, int frames)
    {
        var host = new HeadlessHost(world, ReproducibleFrame);
        host.Closed += SaveSettings;
        return host.Run(frames);
    }

    private static int RunWindow(World world, LaunchOptions options)
    {
        using var host = new MonoGameHost(world, new MonoGameHostOptions
        {
            // The command line wins over the stored switch.
            FullScreen = options.Window == WindowMode.Fullscreen
                || (options.Window == WindowMode.Default && GameSettings.IsOn(world, GameSettings.FullScreenKey)),
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames ?? 0,
            FixedFrameSeconds = options.Screenshot is not null ? ReproducibleFrame : null,
        });
        host.Started += started =>
        {
            var output = new MonoGameAudioOutput();
            if (!output.IsAudible)
            {
                Log.Warning($"No sound device ({output.FailureReason?.TrimEnd('.')}); the game plays on silently.");
            }

            started.World.Audio.ReplaceOutput(output);
        };
        host.Closed += SaveSettings;
        return host.Run();
    }

    private static void SaveSettings(World world) => world.Settings.Save();
}
