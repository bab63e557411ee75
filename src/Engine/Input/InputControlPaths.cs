using System.Diagnostics.CodeAnalysis;

namespace Deepwake.Engine.Input;

/// <summary>
/// Control paths ("&lt;Keyboard&gt;/e", "&lt;DualShockGamepad&gt;/cross") read without an action asset: whether one
/// names a control, key codes to paths and back, whether two paths name the same control, and a pad control's
/// name on the generic <c>&lt;Gamepad&gt;</c> layout (what a family of pads calls "a" or "cross" is "buttonSouth").
/// </summary>
public static class InputControlPaths
{
    // The first ten pad buttons are the legacy joystick buttons 0 … 9.
    private const int LegacyJoystickButtons = 10;

    private static readonly string?[] KeyPaths = BuildKeyPaths();
    private static readonly Dictionary<(ControlSource, int, ControlComponent), string> GamepadNames = BuildGamepadNames();

    /// <summary>True when the path names a control of a known layout.</summary>
    public static bool IsControl(string? path) => TryParse(path, out _);

    /// <summary>The layout a path starts with, or null when it names no control.</summary>
    public static InputLayout? LayoutOf(string? path) => TryParse(path, out var parsed) ? parsed.Layout : null;

    /// <summary>The kind of value the control gives, or null when the path names no control.</summary>
    public static InputControlType? TypeOf(string? path) => TryParse(path, out var parsed) ? parsed.Control.Type : null;

    /// <summary>The path of a key, mouse button or legacy joystick button (0 … 9, on the generic pad); false for other codes.</summary>
    public static bool TryGetPath(KeyCode code, [NotNullWhen(true)] out string? path)
    {
        var index = (int)code;
        path = (uint)index < (uint)KeyPaths.Length ? KeyPaths[index] : null;
        return path is not null;
    }

    /// <summary>The key code of a key, mouse button or one of the first ten pad buttons; false for sticks, triggers and the rest.</summary>
    public static bool TryGetKeyCode(string? path, out KeyCode code)
    {
        code = KeyCode.None;
        if (!TryParse(path, out var parsed))
        {
            return false;
        }

        var def = parsed.Control;
        switch (def.Source)
        {
            case ControlSource.Key:
                code = (KeyCode)def.Index;
                return true;
            case ControlSource.MouseButton:
                code = KeyCode.Mouse0 + def.Index;
                return true;
            case ControlSource.PadButton when def.Index < LegacyJoystickButtons && parsed.Layout.IsA(InputLayouts.Gamepad):
                code = KeyCode.JoystickButton0 + def.Index;
                return true;
            default:
                return false;
        }
    }

    /// <summary>True when both paths name one control, whatever its name on each layout ("&lt;Gamepad&gt;/buttonSouth" and "&lt;XInputController&gt;/a").</summary>
    public static bool SameControl(string? a, string? b) =>
        TryParse(a, out var first) && TryParse(b, out var second) && SameControl(first.Control, second.Control);

    /// <summary>
    /// A pad control's name on <c>&lt;Gamepad&gt;</c> ("&lt;DualShockGamepad&gt;/L1" is "leftShoulder"), or its own name when the
    /// generic pad lacks it ("touchpadButton"); null when the path names no pad control.
    /// </summary>
    public static string? GamepadName(string? path)
    {
        if (!TryParse(path, out var parsed) || !parsed.Layout.IsA(InputLayouts.Gamepad))
        {
            return null;
        }

        var def = parsed.Control;
        return GamepadNames.TryGetValue((def.Source, def.Index, def.Component), out var name) ? name : def.Name;
    }

    internal static bool SameControl(ControlDef a, ControlDef b) =>
        a.Source == b.Source && a.Index == b.Index && a.Component == b.Component;

    // "<Layout>/control/path"; false for anything else, an unknown layout or control included.
    internal static bool TryParse(string? path, [NotNullWhen(true)] out ControlPath? parsed)
    {
        parsed = null;
        if (path is null || path.Length < 4 || path[0] != '<')
        {
            return false;
        }

        var close = path.IndexOf('>');
        if (close < 2 || close + 2 >= path.Length || path[close + 1] != '/')
        {
            return false;
        }

        if (InputLayouts.Find(path[1..close]) is not { } layout || layout.FindControl(path[(close + 2)..]) is not { } def)
        {
            return false;
        }

        parsed = new ControlPath(layout, def);
        return true;
    }

    private static string?[] BuildKeyPaths()
    {
        var paths = new string?[(int)KeyCode.JoystickButton0 + LegacyJoystickButtons];
        foreach (var def in InputLayouts.Keyboard.OwnControls)
        {
            if (def.Source == ControlSource.Key)
            {
                paths[def.Index] ??= "<Keyboard>/" + def.Name;
            }
        }

        foreach (var def in InputLayouts.Mouse.OwnControls)
        {
            if (def.Source == ControlSource.MouseButton)
            {
                paths[(int)KeyCode.Mouse0 + def.Index] ??= "<Mouse>/" + def.Name;
            }
        }

        foreach (var def in InputLayouts.Gamepad.OwnControls)
        {
            if (def.Source == ControlSource.PadButton && def.Index < LegacyJoystickButtons)
            {
                paths[(int)KeyCode.JoystickButton0 + def.Index] ??= "<Gamepad>/" + def.Name;
            }
        }

        return paths;
    }

    private static Dictionary<(ControlSource, int, ControlComponent), string> BuildGamepadNames()
    {
        var names = new Dictionary<(ControlSource, int, ControlComponent), string>();
        foreach (var def in InputLayouts.Gamepad.OwnControls)
        {
            names.TryAdd((def.Source, def.Index, def.Component), def.Name);
        }

        return names;
    }
}
