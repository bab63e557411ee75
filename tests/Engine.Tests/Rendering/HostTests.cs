/*
 * Checks the frame loop and shutdown order of HeadlessHost, and the loading of render settings
 * from a folder. The hook and the component below write into one shared list, so the order of its
 * entries shows how hook calls, updates and closing interleave. The settings test works on a
 * temporary folder, which it deletes in a finally block.
 */
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class HostTests
{
    private sealed class Journal(List<string> entries) : IHostHook
    {
        public void BeforeTick(World world, double seconds) => entries.Add($"before {seconds:0.###}");

        public void AfterTick(World world) => entries.Add("after");

        public void Shutdown(World world) => entries.Add("shutdown");
    }

    private sealed class QuitNotes(List<string> entries) : Component
    {
        /// <summary>
        /// The default is a frame number no test reaches, so the component requests a quit only
        /// when a test sets this.
        /// </summary>
        public int QuitAtFrame { get; init; } = int.MaxValue;

        protected override void Update()
        {
            entries.Add("update");
            // Uses >= so that the request is repeated on any frame that still runs after the
            // chosen one.
            if (Time.FrameCount >= QuitAtFrame)
            {
                World.RequestQuit();
            }
        }

        protected override void OnApplicationQuit() => entries.Add("quit");
    }

    [Fact]
    public void The_headless_host_runs_frames_with_its_hooks_then_quits_and_reports_closing()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        world.CreateObject("notes").AddComponent(new QuitNotes(journal));
        var render = RenderWorld.Install(world, new RenderSettings());
        var backend = new RecordingRenderBackend();
        // The recording backend has to be in place before Run, since its frame count is compared
        // with the host's to show one draw per frame.
        render.Backend = backend;
        var host = new HeadlessHost(world, 0.05);
        host.AddHook(new Journal(journal));
        host.Closed += _ => journal.Add("closed");

        var code = host.Run(2);

        Assert.Equal(0, code);
        // Components hear of the quit first, then hooks get Shutdown, and Closed comes last, so a
        // Closed handler sees everything else already finished.
        Assert.Equal(new[] { "before 0.05", "update", "after", "before 0.05", "update", "after", "quit", "shutdown", "closed" }, journal);
        Assert.Equal((2, 2), (host.FrameCount, backend.FrameCount));
        Assert.Equal(0.1, world.Time.UnscaledElapsed, 6);
    }

    [Fact]
    public void The_headless_host_stops_early_when_the_world_asks_to_quit()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        world.CreateObject("notes").AddComponent(new QuitNotes(journal) { QuitAtFrame = 3 });
        var host = new HeadlessHost(world) { DrawFrames = false };

        host.Run(100);

        // The request is made during the third update. That frame is still completed and counted,
        // and none of the other 97 begins.
        Assert.Equal(3, host.FrameCount);
    }

    [Fact]
    public void Rendering_settings_come_from_the_content_folder_and_a_broken_file_falls_back_to_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("deepwake-rendering-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "display.json"), """{ "virtualWidth": 480, "virtualHeight": 270, "background": "#102030" }""");
            File.WriteAllText(Path.Combine(folder.FullName, "sorting-layers.json"), """{ "layers": ["Floor", "Default", "Top"] }""");
            // The text is deliberately not valid JSON. It must cost only the materials, which come
            // back empty with one logged error, while the other two files still apply.
            File.WriteAllText(Path.Combine(folder.FullName, "materials.json"), "{ not json");
            using var log = Log.Capture();

            var settings = RenderSettings.Load(folder.FullName);

            // The display file sets no window width, so 1280 is the default and shows that a
            // partial file is merged with the defaults.
            Assert.Equal((480, 270, 1280), (settings.VirtualWidth, settings.VirtualHeight, settings.WindowWidth));
            Assert.Equal(Color.FromHex("#102030"), settings.Background);
            Assert.Equal(("Top", 1), (settings.SortingLayers.Last, settings.SortingLayers.IndexOf("Default")));
            Assert.Empty(settings.Materials);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("materials.json", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
