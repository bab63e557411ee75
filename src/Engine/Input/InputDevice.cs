using System.Numerics;

namespace Deepwake.Engine.Input;

/// <summary>What happened to a device during an input update.</summary>
public enum InputDeviceChange
{
    /// <summary>A device appeared for the first time.</summary>
    Added,
    /// <summary>A disconnected device was forgotten because another pad took its slot.</summary>
    Removed,
    /// <summary>A device went away; it is kept so that plugging it back in reconnects the same object.</summary>
    Disconnected,
    /// <summary>A disconnected device came back.</summary>
    Reconnected,
}

/// <summary>A keyboard, mouse, touchscreen or game controller known to the input service.</summary>
public sealed class InputDevice
{
    private readonly Dictionary<string, InputControl> _controls = new(StringComparer.OrdinalIgnoreCase);
    private bool _keepsAuthoredBindings;

    internal InputDevice(InputService service, int id, string name, InputLayout layout, int slot, string displayName, string identifier)
    {
        Service = service;
        Id = id;
        Name = name;
        Layout = layout;
        Slot = slot;
        DisplayName = displayName;
        Identifier = identifier;
    }

    /// <summary>Unique number for the lifetime of the service.</summary>
    public int Id { get; }

    /// <summary>Layout name, with a number for the second and later device of a layout ("DualShockGamepad1").</summary>
    public string Name { get; }

    /// <summary>The device's layout; decides which bindings reach it.</summary>
    public InputLayout Layout { get; }

    /// <summary>Name reported by the backend ("Keyboard" for the fixed devices).</summary>
    public string DisplayName { get; }

    /// <summary>Identifier reported by the backend (empty for the fixed devices).</summary>
    public string Identifier { get; }

    /// <summary>Gamepad slot 0 … 3, or −1 for keyboard, mouse and touchscreen.</summary>
    public int Slot { get; internal set; }

    /// <summary>False between a disconnection and a reconnection.</summary>
    public bool Connected { get; internal set; }

    /// <summary>True for controllers whose layout is or derives from <c>&lt;Gamepad&gt;</c>.</summary>
    public bool IsGamepad => Layout.IsA(InputLayouts.Gamepad);

    /// <summary>
    /// True when the device reads every binding at its authored path, whatever the player's overrides say: a bot
    /// working a virtual pad drives the controls as they were authored.
    /// </summary>
    public bool KeepsAuthoredBindings
    {
        get => _keepsAuthoredBindings;
        set
        {
            if (_keepsAuthoredBindings != value)
            {
                _keepsAuthoredBindings = value;
                Service.DeviceBindingsChanged();
            }
        }
    }

    internal InputService Service { get; }

    internal GamepadKind PadKind { get; set; }

    /// <summary>The control at a path of the device's layout ("buttonSouth", "leftStick/up"), or null.</summary>
    public InputControl? FindControl(string path)
    {
        if (_controls.TryGetValue(path, out var control))
        {
            return control;
        }
        var def = Layout.FindControl(path);
        if (def is null)
        {
            return null;
        }
        // Aliases ("cross", "buttonSouth") share one definition and so one control object.
        if (!_controls.TryGetValue(def.Name, out control))
        {
            control = new InputControl(this, def);
            _controls[def.Name] = control;
        }
        _controls[path] = control;
        return control;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({DisplayName})";
}

/// <summary>One readable control of a device.</summary>
public sealed class InputControl
{
    internal InputControl(InputDevice device, ControlDef def)
    {
        Device = device;
        Def = def;
        Path = "/" + device.Name + "/" + def.Name;
    }

    /// <summary>The device it belongs to.</summary>
    public InputDevice Device { get; }

    /// <summary>Control path inside the layout ("leftStick/up").</summary>
    public string Name => Def.Name;

    /// <summary>Full path with the device name ("/Gamepad/leftStick/up").</summary>
    public string Path { get; }

    /// <summary>Kind of value the control gives.</summary>
    public InputControlType Type => Def.Type;

    internal ControlDef Def { get; }

    /// <summary>Current value as a float (axes and buttons; the length for vectors).</summary>
    public float ReadFloat()
    {
        var value = ReadRaw();
        return Def.Type == InputControlType.Vector2 ? value.Length() : value.X;
    }

    /// <summary>Current value as a vector (axes and buttons give (value, 0)).</summary>
    public Vector2 ReadVector2() => ReadRaw();

    /// <summary>True while the control is actuated to the press point.</summary>
    public bool IsPressed => MathF.Abs(ReadFloat()) >= InputAction.DefaultPressPoint;

    internal Vector2 ReadRaw() => Device.Connected ? Device.Service.Read(Def, Device.Slot) : Vector2.Zero;

    /// <inheritdoc/>
    public override string ToString() => Path;
}
