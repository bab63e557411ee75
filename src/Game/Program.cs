using Deepwake.Engine;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

public static class Program
{
    private const string Usage = "usage: Deepwake [--windowed | --fullscreen] [--screenshot FILE] [--frames N] [--headless]";

    public static int Main(string[] args)
    {
        // A small stand-in for the full command line: window mode, screenshot and headless runs.
        string? screenshot = null;
        var frames = 0;
        var headless = false;
        var fullScreen = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--fullscreen":
                    fullScreen = true;
                    break;
                case "--windowed":
                    fullScreen = false;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete argument '{args[i]}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (headless && frames == 0)
        {
            Console.Error.WriteLine("--headless needs --frames N.");
            return 2;
        }

        using var world = new World();
        Sandbox.Register(world);
        world.Scenes.LoadScene(Sandbox.BuildIndex);

        if (headless)
        {
            return new HeadlessHost(world).Run(frames);
        }

        using var host = new MonoGameHost(world, new MonoGameHostOptions
        {
            FullScreen = fullScreen,
            ScreenshotPath = screenshot,
            Frames = screenshot is not null && frames == 0 ? 30 : frames,
        });
        var code = host.Run();
        if (screenshot is not null && code == 0)
        {
            Console.WriteLine($"Screenshot saved to {screenshot}.");
        }

        return code;
    }
}
