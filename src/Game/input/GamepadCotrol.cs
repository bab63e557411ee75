using Deepwake.Engine;
using Deepwake.Engine.Input;

namespace Deepwake.Game;

/// <summary>
/// Watches for game controllers for the whole run: <see cref="GamepadEnable"/> is true while a controller of the
/// gamepad kind is connected, and the scene's <see cref="onGamepadEvent"/> hears of connections and losses.
/// The first instance survives scene loads; later copies remove themselves.
/// </summary>
public sealed class GamepadCotrol : Component
{
    public static GamepadCotrol? instance => Singleton.Of<GamepadCotrol>();

    /// <summary>A controller of the gamepad kind is connected.</summary>
    public bool GamepadEnable;

    /// <summary>The scene's reactions to controllers; looked up again in every scene that loads.</summary>
    public onGamepadEvent? events;

    private InputService? _input;
    private SceneManager? _scenes;

    /// <summary>Checks every connected device: a gamepad sets <see cref="GamepadEnable"/> and is announced; none announces the loss.</summary>
    public void Scan()
    {
        var devices = World.Input.Devices;
        for (var i = 0; i < devices.Count; i++)
        {
            if (devices[i].IsGamepad)
            {
                GamepadEnable = true;
                Events?.OnGamepadConnected.Invoke();
            }
        }

        if (!GamepadEnable)
        {
            Events?.OnGamepadDisconnect.Invoke();
        }
    }

    protected override void Awake() => Singleton.ClaimFirst(this);

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        events = World.FindObjectOfType<onGamepadEvent>();
        _input = World.Input;
        _input.DeviceChanged += OnDeviceChange;
        _scenes = World.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
        Scan();
    }

    protected override void OnDestroy()
    {
        if (_input is not null)
        {
            _input.DeviceChanged -= OnDeviceChange;
        }

        if (_scenes is not null)
        {
            _scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    private onGamepadEvent? Events => events.IsAlive() ? events : null;

    private void OnDeviceChange(InputDevice device, InputDeviceChange change)
    {
        if (change != InputDeviceChange.Added)
        {
            GamepadEnable = false;
            Scan();
        }
        else if (device.IsGamepad)
        {
            GamepadEnable = true;
            Events?.OnGamepadConnected.Invoke();
        }
    }

    // The watcher outlives scenes; each new scene brings its own reactions, told at once what is connected.
    private void OnSceneLoaded(Scene scene)
    {
        events = World.FindObjectOfType<onGamepadEvent>();
        if (Events is not { } reactions)
        {
            return;
        }

        if (GamepadEnable)
        {
            reactions.OnGamepadConnected.Invoke();
        }
        else
        {
            reactions.OnGamepadDisconnect.Invoke();
        }
    }
}
