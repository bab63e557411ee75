namespace Deepwake.Engine.Input;

/// <summary>The value a control gives: a button (0 … 1 with a press point), an axis or a 2D vector.</summary>
public enum InputControlType
{
    Button,
    Axis,
    Vector2,
}

internal enum ControlSource : byte
{
    Key,
    MouseButton,
    MousePosition,
    MouseDelta,
    MouseScroll,
    PadButton,
    PadLeftStick,
    PadRightStick,
    PadDpad,
    PadLeftTrigger,
    PadRightTrigger,
    TouchPosition,
    TouchDelta,
    TouchPress,
}

// Which part of a vector source a control reads; directions are clamped halves (0 … 1).
internal enum ControlComponent : byte
{
    Whole,
    X,
    Y,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>Where a named control of a layout reads its value from.</summary>
internal sealed record ControlDef(string Name, ControlSource Source, int Index, ControlComponent Component, InputControlType Type);

/// <summary>
/// A device layout: a named set of controls addressed by path ("leftStick/up"). A layout inherits the
/// controls of its base, so a binding to <c>&lt;Gamepad&gt;</c> also reaches every pad whose layout derives from it.
/// </summary>
public sealed class InputLayout
{
    private readonly Dictionary<string, ControlDef> _controls = new(StringComparer.OrdinalIgnoreCase);

    internal InputLayout(string name, InputLayout? baseLayout)
    {
        Name = name;
        Base = baseLayout;
    }

    /// <summary>Layout name as written between angle brackets in control paths.</summary>
    public string Name { get; }

    /// <summary>The layout this one extends, or null for a root layout.</summary>
    public InputLayout? Base { get; }

    /// <summary>True when this layout is <paramref name="other"/> or derives from it.</summary>
    public bool IsA(InputLayout other)
    {
        for (var layout = this; layout is not null; layout = layout.Base)
        {
            if (ReferenceEquals(layout, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the layout (or a base) has a control with this path.</summary>
    public bool HasControl(string path) => FindControl(path) is not null;

    /// <inheritdoc/>
    public override string ToString() => $"<{Name}>";

    // The controls defined on this layout itself (not its bases).
    internal IEnumerable<ControlDef> OwnControls => _controls.Values;

    internal ControlDef? FindControl(string path)
    {
        for (var layout = this; layout is not null; layout = layout.Base)
        {
            if (layout._controls.TryGetValue(path, out var def))
            {
                return def;
            }
        }
        return null;
    }

    internal void Button(string name, ControlSource source, int index = 0) =>
        _controls[name] = new ControlDef(name, source, index, ControlComponent.Whole, InputControlType.Button);

    internal void Axis(string name, ControlSource source, int index = 0) =>
        _controls[name] = new ControlDef(name, source, index, ControlComponent.Whole, InputControlType.Axis);

    // A vector control with its x/y axes and its four clamped directions.
    internal void Vector(string name, ControlSource source, int index = 0)
    {
        _controls[name] = new ControlDef(name, source, index, ControlComponent.Whole, InputControlType.Vector2);
        Part(name, "x", source, index, ControlComponent.X, InputControlType.Axis);
        Part(name, "y", source, index, ControlComponent.Y, InputControlType.Axis);
        Part(name, "up", source, index, ControlComponent.Up, InputControlType.Button);
        Part(name, "down", source, index, ControlComponent.Down, InputControlType.Button);
        Part(name, "left", source, index, ControlComponent.Left, InputControlType.Button);
        Part(name, "right", source, index, ControlComponent.Right, InputControlType.Button);
    }

    private void Part(string name, string part, ControlSource source, int index, ControlComponent component, InputControlType type)
    {
        var path = name + "/" + part;
        _controls[path] = new ControlDef(path, source, index, component, type);
    }
}

/// <summary>
/// The built-in layouts and the rule that picks a layout for a game controller.
/// </summary>
/// <remarks>
/// Controller matching (<see cref="ForGamepad"/>): a backend reports a kind, a display name and an identifier.
/// <list type="number">
/// <item>Kind <see cref="GamepadKind.Joystick"/> gives <c>&lt;Joystick&gt;</c>; kind <see cref="GamepadKind.Other"/> gives <c>&lt;HID&gt;</c>.</item>
/// <item>For a pad, the USB vendor and product are read from the identifier when it is an SDL joystick GUID
/// (either as a .NET GUID string or as 32 raw hex digits). Vendor 0x054C is a PlayStation pad: products
/// 0x0CE6 and 0x0DF2 are <c>&lt;DualSenseGamepadHID&gt;</c>, any other product <c>&lt;DualShockGamepad&gt;</c>.
/// Vendor 0x045E is <c>&lt;XInputController&gt;</c>.</item>
/// <item>Otherwise the display name decides (case-insensitive): "DualSense" or "PS5" → DualSense;
/// "DualShock", "PS4" or "PS3" → DualShock; "Xbox", "X-Box" or "XInput" → XInput.</item>
/// <item>Anything else is a plain <c>&lt;Gamepad&gt;</c>.</item>
/// </list>
/// DualSense derives from DualShock, and DualShock and XInput derive from Gamepad, so a DualSense pad answers
/// <c>&lt;DualSenseGamepadHID&gt;</c>, <c>&lt;DualShockGamepad&gt;</c> and <c>&lt;Gamepad&gt;</c> bindings but not
/// <c>&lt;XInputController&gt;</c> ones. <c>&lt;Joystick&gt;</c> and <c>&lt;HID&gt;</c> are separate roots.
/// </remarks>
public static class InputLayouts
{
    private const ushort PlayStationVendor = 0x054C;
    private const ushort XboxVendor = 0x045E;
    private const ushort DualSenseProduct = 0x0CE6;
    private const ushort DualSenseEdgeProduct = 0x0DF2;

    /// <summary><c>&lt;Keyboard&gt;</c>: one button per key ("w", "space", "leftShift", "f1", "numpad0", …).</summary>
    public static readonly InputLayout Keyboard = BuildKeyboard();
    /// <summary><c>&lt;Pointer&gt;</c>: position, delta and press shared by mouse and touchscreen.</summary>
    public static readonly InputLayout Pointer = BuildPointer();
    /// <summary><c>&lt;Mouse&gt;</c>: position, delta, scroll and five buttons.</summary>
    public static readonly InputLayout Mouse = BuildMouse();
    /// <summary><c>&lt;VirtualMouse&gt;</c>: a software cursor; no physical device has this layout.</summary>
    public static readonly InputLayout VirtualMouse = new("VirtualMouse", Mouse);
    /// <summary><c>&lt;Touchscreen&gt;</c>: the primary touch and touches 0 … 9.</summary>
    public static readonly InputLayout Touchscreen = BuildTouchscreen();
    /// <summary><c>&lt;Gamepad&gt;</c>: face buttons, shoulders, triggers, sticks, d-pad, select and start.</summary>
    public static readonly InputLayout Gamepad = BuildGamepad();
    /// <summary><c>&lt;XInputController&gt;</c>: a Gamepad with a/b/x/y, view and menu names.</summary>
    public static readonly InputLayout XInputController = BuildXInput();
    /// <summary><c>&lt;DualShockGamepad&gt;</c>: a Gamepad with cross/circle/square/triangle, L1 … R3, share, options, touchpad.</summary>
    public static readonly InputLayout DualShockGamepad = BuildDualShock();
    /// <summary><c>&lt;DualSenseGamepadHID&gt;</c>: a DualShock.</summary>
    public static readonly InputLayout DualSenseGamepadHID = new("DualSenseGamepadHID", DualShockGamepad);
    /// <summary><c>&lt;Joystick&gt;</c>: stick, trigger (the primary button) and hat.</summary>
    public static readonly InputLayout Joystick = BuildJoystick();
    /// <summary><c>&lt;HID&gt;</c>: a generic device with no named controls.</summary>
    public static readonly InputLayout HID = new("HID", null);

    private static readonly InputLayout[] All =
    [
        Keyboard, Pointer, Mouse, VirtualMouse, Touchscreen, Gamepad, XInputController, DualShockGamepad,
        DualSenseGamepadHID, Joystick, HID,
    ];

    /// <summary>The layout with this name (case-insensitive), or null.</summary>
    public static InputLayout? Find(string name)
    {
        foreach (var layout in All)
        {
            if (string.Equals(layout.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return layout;
            }
        }
        return null;
    }

    /// <summary>Picks the layout of a controller from what the backend reports (rule in the type remarks).</summary>
    public static InputLayout ForGamepad(GamepadKind kind, string displayName, string identifier)
    {
        switch (kind)
        {
            case GamepadKind.Joystick:
                return Joystick;
            case GamepadKind.Other:
                return HID;
        }

        if (TryReadUsbIds(identifier, out var vendor, out var product))
        {
            if (vendor == PlayStationVendor)
            {
                return product is DualSenseProduct or DualSenseEdgeProduct ? DualSenseGamepadHID : DualShockGamepad;
            }
            if (vendor == XboxVendor)
            {
                return XInputController;
            }
        }

        if (NameHas(displayName, "DualSense") || NameHas(displayName, "PS5"))
        {
            return DualSenseGamepadHID;
        }
        if (NameHas(displayName, "DualShock") || NameHas(displayName, "PS4") || NameHas(displayName, "PS3"))
        {
            return DualShockGamepad;
        }
        if (NameHas(displayName, "Xbox") || NameHas(displayName, "X-Box") || NameHas(displayName, "XInput"))
        {
            return XInputController;
        }
        return Gamepad;
    }

    // SDL joystick GUIDs keep the USB vendor in bytes 4–5 and the product in bytes 8–9 (little-endian),
    // with bytes 6–7 and 10–11 zero. Other identifiers carry no ids.
    internal static bool TryReadUsbIds(string identifier, out ushort vendor, out ushort product)
    {
        vendor = product = 0;
        Span<byte> bytes = stackalloc byte[16];
        if (identifier.Length == 32 && Convert.FromHexString(identifier, bytes, out _, out var written) == System.Buffers.OperationStatus.Done && written == 16)
        {
            // Raw SDL text form: the bytes in memory order.
        }
        else if (!Guid.TryParse(identifier, out var guid) || !guid.TryWriteBytes(bytes))
        {
            return false;
        }

        if (bytes[6] != 0 || bytes[7] != 0 || bytes[10] != 0 || bytes[11] != 0)
        {
            return false;
        }
        vendor = (ushort)(bytes[4] | bytes[5] << 8);
        product = (ushort)(bytes[8] | bytes[9] << 8);
        return vendor != 0;
    }

    private static bool NameHas(string name, string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);

    private static InputLayout BuildKeyboard()
    {
        var layout = new InputLayout("Keyboard", null);
        for (var c = 'a'; c <= 'z'; c++)
        {
            layout.Button(c.ToString(), ControlSource.Key, (int)KeyCode.A + (c - 'a'));
        }
        for (var d = 0; d <= 9; d++)
        {
            var digit = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            layout.Button(digit, ControlSource.Key, (int)KeyCode.Alpha0 + d);
            layout.Button("numpad" + digit, ControlSource.Key, (int)KeyCode.Keypad0 + d);
        }
        for (var f = 1; f <= 15; f++)
        {
            layout.Button("f" + f.ToString(System.Globalization.CultureInfo.InvariantCulture), ControlSource.Key, (int)KeyCode.F1 + f - 1);
        }
        (string Name, KeyCode Code)[] named =
        [
            ("space", KeyCode.Space), ("enter", KeyCode.Return), ("tab", KeyCode.Tab), ("escape", KeyCode.Escape),
            ("backspace", KeyCode.Backspace), ("delete", KeyCode.Delete), ("insert", KeyCode.Insert), ("home", KeyCode.Home),
            ("end", KeyCode.End), ("pageUp", KeyCode.PageUp), ("pageDown", KeyCode.PageDown),
            ("upArrow", KeyCode.UpArrow), ("downArrow", KeyCode.DownArrow), ("leftArrow", KeyCode.LeftArrow), ("rightArrow", KeyCode.RightArrow),
            ("leftShift", KeyCode.LeftShift), ("rightShift", KeyCode.RightShift), ("leftCtrl", KeyCode.LeftControl), ("rightCtrl", KeyCode.RightControl),
            ("leftAlt", KeyCode.LeftAlt), ("rightAlt", KeyCode.RightAlt), ("leftMeta", KeyCode.LeftWindows), ("rightMeta", KeyCode.RightWindows),
            ("capsLock", KeyCode.CapsLock), ("numLock", KeyCode.Numlock), ("scrollLock", KeyCode.ScrollLock),
            ("printScreen", KeyCode.Print), ("pause", KeyCode.Pause), ("contextMenu", KeyCode.Menu),
            ("backquote", KeyCode.BackQuote), ("minus", KeyCode.Minus), ("equals", KeyCode.Equals),
            ("leftBracket", KeyCode.LeftBracket), ("rightBracket", KeyCode.RightBracket), ("backslash", KeyCode.Backslash),
            ("semicolon", KeyCode.Semicolon), ("quote", KeyCode.Quote), ("comma", KeyCode.Comma), ("period", KeyCode.Period), ("slash", KeyCode.Slash),
            ("numpadEnter", KeyCode.KeypadEnter), ("numpadDivide", KeyCode.KeypadDivide), ("numpadMultiply", KeyCode.KeypadMultiply),
            ("numpadMinus", KeyCode.KeypadMinus), ("numpadPlus", KeyCode.KeypadPlus), ("numpadPeriod", KeyCode.KeypadPeriod),
            ("numpadEquals", KeyCode.KeypadEquals),
        ];
        foreach ((var name, var code) in named)
        {
            layout.Button(name, ControlSource.Key, (int)code);
        }
        return layout;
    }

    private static InputLayout BuildPointer()
    {
        var layout = new InputLayout("Pointer", null);
        layout.Vector("position", ControlSource.MousePosition);
        layout.Vector("delta", ControlSource.MouseDelta);
        layout.Button("press", ControlSource.MouseButton, (int)MouseButton.Left);
        return layout;
    }

    private static InputLayout BuildMouse()
    {
        var layout = new InputLayout("Mouse", Pointer);
        layout.Vector("scroll", ControlSource.MouseScroll);
        layout.Button("leftButton", ControlSource.MouseButton, (int)MouseButton.Left);
        layout.Button("rightButton", ControlSource.MouseButton, (int)MouseButton.Right);
        layout.Button("middleButton", ControlSource.MouseButton, (int)MouseButton.Middle);
        layout.Button("backButton", ControlSource.MouseButton, (int)MouseButton.Back);
        layout.Button("forwardButton", ControlSource.MouseButton, (int)MouseButton.Forward);
        return layout;
    }

    private static InputLayout BuildTouchscreen()
    {
        var layout = new InputLayout("Touchscreen", Pointer);
        AddTouch(layout, "", 0);
        AddTouch(layout, "primaryTouch/", 0);
        for (var i = 0; i < InputSnapshot.MaxTouches; i++)
        {
            AddTouch(layout, "touch" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/", i);
        }
        return layout;

        static void AddTouch(InputLayout layout, string prefix, int index)
        {
            layout.Vector(prefix + "position", ControlSource.TouchPosition, index);
            layout.Vector(prefix + "delta", ControlSource.TouchDelta, index);
            layout.Button(prefix + "press", ControlSource.TouchPress, index);
        }
    }

    private static InputLayout BuildGamepad()
    {
        var layout = new InputLayout("Gamepad", null);
        PadButtons(layout,
            ("buttonSouth", GamepadButton.South), ("buttonEast", GamepadButton.East),
            ("buttonWest", GamepadButton.West), ("buttonNorth", GamepadButton.North),
            ("leftShoulder", GamepadButton.LeftShoulder), ("rightShoulder", GamepadButton.RightShoulder),
            ("select", GamepadButton.Select), ("start", GamepadButton.Start),
            ("leftStickPress", GamepadButton.LeftStickPress), ("rightStickPress", GamepadButton.RightStickPress));
        layout.Button("leftTrigger", ControlSource.PadLeftTrigger);
        layout.Button("rightTrigger", ControlSource.PadRightTrigger);
        layout.Vector("leftStick", ControlSource.PadLeftStick);
        layout.Vector("rightStick", ControlSource.PadRightStick);
        Dpad(layout, "dpad");
        return layout;
    }

    private static InputLayout BuildXInput()
    {
        var layout = new InputLayout("XInputController", Gamepad);
        PadButtons(layout,
            ("a", GamepadButton.South), ("b", GamepadButton.East), ("x", GamepadButton.West), ("y", GamepadButton.North),
            ("view", GamepadButton.Select), ("menu", GamepadButton.Start));
        return layout;
    }

    private static InputLayout BuildDualShock()
    {
        var layout = new InputLayout("DualShockGamepad", Gamepad);
        PadButtons(layout,
            ("cross", GamepadButton.South), ("circle", GamepadButton.East),
            ("square", GamepadButton.West), ("triangle", GamepadButton.North),
            ("L1", GamepadButton.LeftShoulder), ("R1", GamepadButton.RightShoulder),
            ("L3", GamepadButton.LeftStickPress), ("R3", GamepadButton.RightStickPress),
            ("share", GamepadButton.Select), ("options", GamepadButton.Start), ("touchpadButton", GamepadButton.Touchpad));
        layout.Button("L2", ControlSource.PadLeftTrigger);
        layout.Button("R2", ControlSource.PadRightTrigger);
        return layout;
    }

    private static InputLayout BuildJoystick()
    {
        var layout = new InputLayout("Joystick", null);
        layout.Vector("stick", ControlSource.PadLeftStick);
        Dpad(layout, "hat");
        PadButtons(layout, ("trigger", GamepadButton.South));
        return layout;
    }

    // The d-pad reads as a vector, but its directions are the buttons themselves (left and right can both be held).
    private static void Dpad(InputLayout layout, string name)
    {
        layout.Vector(name, ControlSource.PadDpad);
        PadButtons(layout,
            (name + "/up", GamepadButton.DpadUp), (name + "/down", GamepadButton.DpadDown),
            (name + "/left", GamepadButton.DpadLeft), (name + "/right", GamepadButton.DpadRight));
    }

    private static void PadButtons(InputLayout layout, params ReadOnlySpan<(string Name, GamepadButton Button)> buttons)
    {
        foreach ((var name, var button) in buttons)
        {
            layout.Button(name, ControlSource.PadButton, (int)button);
        }
    }
}
