namespace Deepwake.Engine.Services;

/// <summary>
/// The window as the game sees it: whether it has the focus, whether it fills the screen, and the mode the
/// game asks for. The window host applies the request and then reports the first two, every frame; without a
/// window (headless runs, tests) the window counts as focused and a request simply becomes the mode.
/// </summary>
public sealed class AppWindow : IWorldService<AppWindow>
{
    private bool? _requested;

    private AppWindow()
    {
    }

    /// <summary>The window has the keyboard focus.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>The window fills the screen.</summary>
    public bool IsFullScreen { get; private set; }

    /// <summary>A window host is reporting (false headless: requests then apply at once).</summary>
    public bool HasHost { get; private set; }

    public static AppWindow Create(World world) => new();

    /// <summary>Asks for fullscreen or a window; it reads as the mode at once, and the host applies it before the next frame.</summary>
    public void RequestFullScreen(bool fullScreen)
    {
        if (HasHost)
        {
            _requested = fullScreen;
        }

        IsFullScreen = fullScreen;
    }

    /// <summary>Host side: the mode asked for since the last call, if any.</summary>
    public bool TakeRequest(out bool fullScreen)
    {
        fullScreen = _requested ?? IsFullScreen;
        var asked = _requested.HasValue;
        _requested = null;
        return asked;
    }

    /// <summary>Host side: the window's focus and mode as they are now.</summary>
    public void Report(bool focused, bool fullScreen)
    {
        HasHost = true;
        IsFocused = focused;
        IsFullScreen = fullScreen;
    }
}
