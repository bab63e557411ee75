using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

#pragma warning disable CS8981 // The lower-case name is the game's own.

/// <summary>
/// Shows which kind of input device is connected, and holds the developer keys, which work only while the
/// developer setting is on: 1 to 9 jump to the scene of that build index, F8 hits the diver, F9 ends the run through the
/// death panel.
/// </summary>
public sealed class edit : Component
{
    /// <summary>The settings key of the developer keys, off unless it reads "true".</summary>
    public static readonly string SceneKeysSetting = Toggle.KeyForTag("DeveloperSceneKeys");

    /// <summary>Where the connected kind is shown.</summary>
    public Text? connectedtext;

    /// <summary>A gamepad is connected.</summary>
    public bool gamepadConnected;

    private InputService? _input;

    /// <summary>True when the developer keys work.</summary>
    public bool SceneKeysOn => World.Settings.GetString(SceneKeysSetting, "false") == "true";

    /// <summary>A device came, went or came back: any change but an arrival scans every device again.</summary>
    public void OnDeviceChange(InputDevice device, InputDeviceChange change)
    {
        if (change != InputDeviceChange.Added)
        {
            gamepadConnected = false;
            Show(TextKeys.KeyboardConnected);
            PrintAllDevices();
        }
        else if (device.IsGamepad)
        {
            gamepadConnected = true;
            Show(TextKeys.GamepadConnected);
        }
    }

    /// <summary>Marks a gamepad connected when any connected device is one.</summary>
    public void PrintAllDevices()
    {
        var devices = World.Input.Devices;
        for (var i = 0; i < devices.Count; i++)
        {
            Log.Debug($"device {devices[i]}");
            if (devices[i].IsGamepad)
            {
                gamepadConnected = true;
                Show(TextKeys.GamepadConnected);
            }
        }
    }

    protected override void Start()
    {
        _input = World.Input;
        _input.DeviceChanged += OnDeviceChange;
        Show(TextKeys.KeyboardConnected);
        PrintAllDevices();
    }

    protected override void OnDestroy()
    {
        if (_input is not null)
        {
            _input.DeviceChanged -= OnDeviceChange;
        }
    }

    // The setting is read only when a developer key goes down, so a switch flipped in the options counts at once.
    protected override void Update()
    {
        // A key being bound on the controls screen is not a developer key.
        if (Keybindings.instance is { Capturing: true })
        {
            return;
        }

        var input = World.Input;
        for (var key = KeyCode.Alpha1; key <= KeyCode.Alpha9; key++)
        {
            if (input.GetKeyDown(key) && SceneKeysOn)
            {
                SceneChanges.DeveloperKey(key - KeyCode.Alpha0);
            }
        }

        // F8 hits the diver once (when it can be hit), F9 ends the run: the diver dies, or without one the death panel opens.
        if (input.GetKeyDown(KeyCode.F8) && SceneKeysOn && PlayerHealth.instance is { canShoot: true } health && health.IsAlive())
        {
            health.GetDamage(health.SceneObject);
        }

        if (input.GetKeyDown(KeyCode.F9) && SceneKeysOn)
        {
            if (PlayerHealth.instance is { died: false } diver && diver.IsAlive() && diver.SceneObject.ActiveInHierarchy)
            {
                diver.Die();
            }
            else
            {
                World.FindObjectOfType<DiePanel>()?.openDiePanel();
            }
        }
    }

    // The notice follows the language: it shows the text of the key.
    private void Show(string key)
    {
        if (connectedtext is not null)
        {
            connectedtext.Key = key;
        }
    }
}

#pragma warning restore CS8981
