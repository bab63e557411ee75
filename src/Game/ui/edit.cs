using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// Shows which kind of controller is connected, and for developers jumps to scenes 1 to 9 with the number keys:
/// a developer setting ("DeveloperSceneKeysSwitch", off unless it reads "true"). A key for a scene outside the build
/// list says so and nothing moves.
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class edit : Component
#pragma warning restore CS8981
{
    /// <summary>The settings key of the developer's scene keys.</summary>
    public static readonly string SceneKeysSetting = Toggle.KeyForTag("DeveloperSceneKeys");

    public Text? connectedtext;

    public bool gamepadConnected;

    private InputService? _input;

    /// <summary>True when the developer's number keys change scene.</summary>
    public bool SceneKeysOn => World.Settings.GetString(SceneKeysSetting, "false") == "true";

    public void OnDeviceChange(InputDevice device, InputDeviceChange change)
    {
        if (change != InputDeviceChange.Added)
        {
            gamepadConnected = false;
            Show("Keyboard and Mouse Connected");
            PrintAllDevices();
        }
        else if (device.IsGamepad)
        {
            gamepadConnected = true;
            Show("Gamepad Connected");
        }
    }

    public void PrintAllDevices()
    {
        var devices = World.Input.Devices;
        for (var i = 0; i < devices.Count; i++)
        {
            if (devices[i].IsGamepad)
            {
                gamepadConnected = true;
                Show("Gamepad Connected");
            }
        }
    }

    protected override void Start()
    {
        _input = World.Input;
        _input.DeviceChanged += OnDeviceChange;
    }

    protected override void OnDestroy()
    {
        if (_input is not null)
        {
            _input.DeviceChanged -= OnDeviceChange;
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        for (var key = KeyCode.Alpha1; key <= KeyCode.Alpha9; key++)
        {
            if (input.GetKeyDown(key) && SceneKeysOn)
            {
                SceneChanges.DeveloperKey(key - KeyCode.Alpha0);
            }
        }
    }

    private void Show(string text)
    {
        if (connectedtext is not null)
        {
            connectedtext.Value = text;
        }
    }
}
