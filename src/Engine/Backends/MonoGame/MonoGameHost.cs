using System.Runtime.InteropServices;
using Deepwake.Engine.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Deepwake.Engine.Backends.MonoGame;

/// <summary>How the window host starts.</summary>
public sealed class MonoGameHostOptions
{
    public string Title { get; init; } = "Deepwake";

    /// <summary>Start in borderless fullscreen instead of a window.</summary>
    public bool FullScreen { get; init; }

    /// <summary>Window size at start; null takes the rendering settings' size.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>When set, the host saves the back buffer as a PNG here after <see cref="Frames"/> frames and exits with 0.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before the screenshot, or before exiting when no screenshot is asked for (0 runs until closed).</summary>
    public int Frames { get; init; }

    /// <summary>
    /// When set, every frame moves the world on by this many seconds instead of the real frame time, so a run of
    /// the same frames gives the same pictures (screenshots).
    /// </summary>
    public double? FixedFrameSeconds { get; init; }
}

/// <summary>
/// Runs a <see cref="World"/> in a real window: resizable, vsync, F11 toggles borderless fullscreen. Each
/// frame: hooks before, <see cref="World.Tick"/> with the real frame time, hooks after, then
/// <see cref="World.Draw"/> through the MonoGame backend. On close it runs <see cref="World.Quit"/>, the
/// hooks' shutdown, then raises <see cref="Closed"/>.
/// </summary>
public sealed class MonoGameHost : IDisposable
{
    /// <summary>What a windowed start says, and exits 1 with, when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = "no display: set DISPLAY or use --headless";

    private readonly HostGame _game;
    private readonly HostLoop _loop;

    public MonoGameHost(World world, MonoGameHostOptions? options = null)
    {
        _loop = new HostLoop(world);
        Options = options ?? new MonoGameHostOptions();
        _game = new HostGame(this);
    }

    public World World => _loop.World;

    public MonoGameHostOptions Options { get; }

    /// <summary>The MonoGame game behind the window (for backends that need it, such as input readers).</summary>
    public Game Game => _game;

    /// <summary>The graphics device (available from <see cref="Started"/> on).</summary>
    public GraphicsDevice GraphicsDevice => _game.GraphicsDevice;

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames the world has run so far.</summary>
    public int TickCount { get; private set; }

    /// <summary>Exit code of <see cref="Run"/>: 0, or 1 when the screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    public bool IsFullScreen
    {
        get => _game.Graphics.IsFullScreen;
        set => _game.SetFullScreen(value);
    }

    /// <summary>Raised once the window and graphics device exist, before the first frame.</summary>
    public event Action<MonoGameHost>? Started;

    /// <summary>Raised once when the window has closed, after <see cref="World.Quit"/> (save settings here).</summary>
    public event Action<World>? Closed
    {
        add => _loop.Closed += value;
        remove => _loop.Closed -= value;
    }

    /// <summary>Adds work done around every frame; hooks run in the order they were added.</summary>
    public void AddHook(IHostHook hook) => _loop.AddHook(hook);

    /// <summary>
    /// <see cref="NoDisplayMessage"/> when this is a desktop without X or Wayland to open a window on (nor a
    /// video driver chosen by hand through SDL_VIDEODRIVER), else null. Cheap: check it before loading anything.
    /// </summary>
    public static string? FindMissingDisplay()
    {
        if (!UsesDisplayServer)
        {
            return null;
        }

        foreach (var name in (ReadOnlySpan<string>)["DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER"])
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name)))
            {
                return null;
            }
        }

        return NoDisplayMessage;
    }

    /// <summary>
    /// Opens the window and runs until it closes; returns the exit code. Returns 1 at once, logging
    /// <see cref="NoDisplayMessage"/>, when the display could not be reached and only an invisible window would open.
    /// </summary>
    public int Run()
    {
        if (OpenedNoVisibleWindow())
        {
            Log.Error(NoDisplayMessage);
            return 1;
        }

        _game.Run();
        Shutdown();
        return ExitCode;
    }

    public void Dispose()
    {
        _game.Backend?.Dispose();
        _game.Dispose();
    }

    private static bool UsesDisplayServer => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    private void Shutdown() => _loop.Shutdown();

    // When X and Wayland both fail, the window library falls back to a driver that draws nowhere and the
    // game would run unseen for ever. Unless someone chose that driver by hand, that is no display.
    private static unsafe bool OpenedNoVisibleWindow()
    {
        if (!UsesDisplayServer
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))
            || !NativeLibrary.TryLoad("libSDL2-2.0.so.0", typeof(MonoGameHost).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "SDL_GetCurrentVideoDriver", out var export))
        {
            return false;
        }

        try
        {
            var driver = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint>)export)());
            return driver is "offscreen" or "dummy";
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    // A run of a set number of frames runs exactly that many, whether or not each one was drawn.
    private bool Done => Options.Frames > 0 && TickCount >= Options.Frames;

    private void Frame(double seconds)
    {
        if (Done)
        {
            return;
        }

        _loop.Tick(Options.FixedFrameSeconds ?? seconds);
        TickCount++;
    }

    private void AfterDraw()
    {
        FrameCount++;
        if (!Done)
        {
            return;
        }

        if (Options.ScreenshotPath is { } path)
        {
            ExitCode = SaveScreenshot(path) ? 0 : 1;
        }

        _game.Exit();
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var device = GraphicsDevice;
            var width = device.PresentationParameters.BackBufferWidth;
            var height = device.PresentationParameters.BackBufferHeight;
            // The frame is composed again off screen rather than read back from the window: a window that has just
            // opened may still show an earlier, smaller surface.
            using var texture = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            _game.Backend?.PresentTo(texture);
            var pixels = new XnaColor[width * height];
            texture.GetData(pixels);
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i].A = 255;
            }

            texture.SetData(pixels);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            using var file = File.Create(path);
            texture.SaveAsPng(file, width, height);
            Log.Info($"Screenshot saved to {path} ({width}×{height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Screenshot not saved to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The MonoGame side of the host.</summary>
    private sealed class HostGame : Game
    {
        private readonly MonoGameHost _host;
        private readonly RenderWorld _render;
        private readonly AppWindow _window;
        private Point _windowedSize;
        private bool _resizing;
        private bool _f11WasDown;
        private bool _shownFirst;

        public HostGame(MonoGameHost host)
        {
            _host = host;
            _render = host.World.GetService<RenderWorld>();
            _window = host.World.GetService<AppWindow>();
            _windowedSize = new Point(host.Options.WindowWidth ?? _render.Settings.WindowWidth, host.Options.WindowHeight ?? _render.Settings.WindowHeight);
            Graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = _windowedSize.X,
                PreferredBackBufferHeight = _windowedSize.Y,
                SynchronizeWithVerticalRetrace = host.Options.VSync,
                HardwareModeSwitch = false,
                IsFullScreen = false,
            };
            IsFixedTimeStep = false;
            IsMouseVisible = true;
        }

        public GraphicsDeviceManager Graphics { get; }

        public MonoGameRenderBackend? Backend { get; private set; }

        public void SetFullScreen(bool fullScreen)
        {
            if (fullScreen == Graphics.IsFullScreen)
            {
                return;
            }

            if (fullScreen)
            {
                _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                Graphics.PreferredBackBufferWidth = mode.Width;
                Graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                Graphics.PreferredBackBufferWidth = _windowedSize.X;
                Graphics.PreferredBackBufferHeight = _windowedSize.Y;
            }

            Graphics.IsFullScreen = fullScreen;
            ApplyGraphics();
        }

        protected override void Initialize()
        {
            Window.Title = _host.Options.Title;
            Window.AllowUserResizing = true;
            Window.ClientSizeChanged += OnClientSizeChanged;
            base.Initialize();
            if (_host.Options.FullScreen)
            {
                SetFullScreen(true);
            }
        }

        protected override void LoadContent()
        {
            Backend = new MonoGameRenderBackend(GraphicsDevice);
            _render.Backend = Backend;
            _host.Started?.Invoke(_host);
        }

        protected override void Update(GameTime gameTime)
        {
            var f11 = IsActive && Keyboard.GetState().IsKeyDown(Keys.F11);
            if (f11 && !_f11WasDown)
            {
                SetFullScreen(!Graphics.IsFullScreen);
            }

            _f11WasDown = f11;
            if (_window.TakeRequest(out var fullScreen))
            {
                SetFullScreen(fullScreen);
            }

            _window.Report(IsActive, Graphics.IsFullScreen);
            _host.Frame(gameTime.ElapsedGameTime.TotalSeconds);
            if (_host.World.QuitRequested)
            {
                Exit();
            }

            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _render.SetWindowSize(pp.BackBufferWidth, pp.BackBufferHeight);
            _host.World.Draw();
            _host.AfterDraw();
            base.Draw(gameTime);
        }

        // The start-up figure: from the process's start to the first frame on the screen.
        protected override void EndDraw()
        {
            base.EndDraw();
            if (!_shownFirst)
            {
                _shownFirst = true;
                var ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Log.Info(FormattableString.Invariant($"First frame shown {ms:0} ms after the process started."));
            }
        }

        protected override void UnloadContent()
        {
            _render.Backend = null;
            base.UnloadContent();
        }

        private void OnClientSizeChanged(object? sender, EventArgs e)
        {
            var bounds = Window.ClientBounds;
            if (_resizing || Graphics.IsFullScreen || bounds.Width <= 0 || bounds.Height <= 0)
            {
                return;
            }

            Graphics.PreferredBackBufferWidth = bounds.Width;
            Graphics.PreferredBackBufferHeight = bounds.Height;
            ApplyGraphics();
        }

        private void ApplyGraphics()
        {
            _resizing = true;
            try
            {
                Graphics.ApplyChanges();
            }
            finally
            {
                _resizing = false;
            }
        }
    }
}
