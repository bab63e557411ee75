using Deepwake.Engine;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The settings screen, one prefab for the pause menu and the home menu: three tabs (general, audio, controls),
/// the screen-shake slider, the fullscreen and on-screen-controls switches, and the volumes (<see cref="Quality"/>).
/// Sliders and switches keep their values in the settings store and take effect as they change.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The tabs: general (first), audio (second), controls (third).</summary>
    public List<SceneObject> Tabs = new();

    /// <summary>Buttons opening the tab of the same index.</summary>
    public List<Button> TabButtons = new();

    /// <summary>Hides the screen.</summary>
    public Button? backButton;

    /// <summary>Stores "ScreenDarkSliderValue", the camera-shake strength.</summary>
    public Slider? shakeSlider;

    public Toggle? fullScreenToggle;

    /// <summary>Stores whether the on-screen sticks and buttons are shown.</summary>
    public Toggle? touchControlsToggle;

    /// <summary>Run when the screen is closed with its back button.</summary>
    public AuthoredEvent OnClosed = new();

    private readonly List<Action> _tabOpeners = new();
    private AppWindow? _window;

    /// <summary>Copies the settings screen <paramref name="template"/> under <paramref name="parent"/>, hidden until opened.</summary>
    public static SettingsScreen? Place(SceneObject? template, Transform parent)
    {
        if (template is null)
        {
            return null;
        }

        var copy = parent.SceneObject.World.Instantiate(template, parent);
        copy.SetActive(false);
        return copy.GetComponent<SettingsScreen>();
    }

    /// <summary>Shows the screen on its first tab.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        OpenTab(0);
    }

    /// <summary>Hides every tab, then shows the one at <paramref name="index"/>.</summary>
    public void OpenTab(int index)
    {
        for (var i = 0; i < Tabs.Count; i++)
        {
            Tabs[i]?.SetActive(i == index);
        }
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        OnClosed.Invoke();
    }

    protected override void Awake()
    {
        _window = World.GetService<AppWindow>();
        for (var i = 0; i < TabButtons.Count; i++)
        {
            var index = i;
            Action open = () => OpenTab(index);
            _tabOpeners.Add(open);
            TabButtons[i]?.OnClick.AddListener(open);
        }

        backButton?.OnClick.AddListener(Close);
        shakeSlider?.OnValueChanged.AddListener(OnShake);
        fullScreenToggle?.OnValueChanged.AddListener(OnFullScreen);
        touchControlsToggle?.OnValueChanged.AddListener(OnTouchControls);
    }

    protected override void OnEnable() => FollowWindow();

    protected override void Update() => FollowWindow();

    protected override void OnDestroy()
    {
        for (var i = 0; i < _tabOpeners.Count; i++)
        {
            TabButtons[i]?.OnClick.RemoveListener(_tabOpeners[i]);
        }

        backButton?.OnClick.RemoveListener(Close);
        shakeSlider?.OnValueChanged.RemoveListener(OnShake);
        fullScreenToggle?.OnValueChanged.RemoveListener(OnFullScreen);
        touchControlsToggle?.OnValueChanged.RemoveListener(OnTouchControls);
    }

    // The switch shows the window as it is, and keeps it for the next start (F11 flips the window too).
    private void FollowWindow()
    {
        if (_window is not { IsFullScreen: var fullScreen } || fullScreenToggle is not { } toggle || toggle.IsOn == fullScreen)
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(fullScreen);
        StoreFullScreen(fullScreen);
    }

    private void StoreFullScreen(bool on)
    {
        World.Settings.SetString(GameSettings.FullScreenKey, on ? "true" : "false");
        World.Settings.Save();
    }

    private void OnShake(float strength)
    {
        if (PlayerCamera.instance.IsAlive())
        {
            PlayerCamera.instance.ScreenShake = strength;
        }
    }

    private void OnFullScreen(bool on)
    {
        StoreFullScreen(on);
        _window?.RequestFullScreen(on);
    }

    private void OnTouchControls(bool shown) => World.FindObjectOfType<OnScreenControls>()?.Refresh();
}
