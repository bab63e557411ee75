using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Deepwake.Engine.Input;

/// <summary>The kinds of control <see cref="InputService.TryReadPress"/> listens to.</summary>
[Flags]
public enum InputPressSources
{
    None = 0,

    /// <summary>Keyboard keys.</summary>
    Keyboard = 1,

    /// <summary>The five mouse buttons.</summary>
    MouseButtons = 2,

    /// <summary>The mouse wheel turned up or down ("&lt;Mouse&gt;/scroll/y").</summary>
    MouseWheel = 4,

    /// <summary>Pad buttons, the d-pad, the triggers and the stick directions.</summary>
    Gamepad = 8,
}

// Listening for the next press, as a key-binding screen does: the first control that went down this frame, by path.
public sealed partial class InputService
{
    private const string WheelPath = "<Mouse>/scroll/y";

    private static readonly string?[] PadButtonPaths = BuildPadButtonPaths();

    private static readonly string[] MouseButtonPaths =
        ["<Mouse>/leftButton", "<Mouse>/rightButton", "<Mouse>/middleButton", "<Mouse>/backButton", "<Mouse>/forwardButton"];

    private static readonly (string Up, string Down, string Left, string Right) LeftStickPaths =
        ("<Gamepad>/leftStick/up", "<Gamepad>/leftStick/down", "<Gamepad>/leftStick/left", "<Gamepad>/leftStick/right");

    private static readonly (string Up, string Down, string Left, string Right) RightStickPaths =
        ("<Gamepad>/rightStick/up", "<Gamepad>/rightStick/down", "<Gamepad>/rightStick/left", "<Gamepad>/rightStick/right");

    /// <summary>
    /// The path of the first control of <paramref name="sources"/> that went down this frame: keys by code, then mouse
    /// buttons, the wheel, and each pad's buttons, triggers and stick directions (past the press point). Pad controls
    /// come on <c>&lt;Gamepad&gt;</c> ("&lt;Gamepad&gt;/buttonWest"), or on the pad's own layout when the generic pad
    /// lacks them (a touchpad).
    /// </summary>
    public bool TryReadPress(InputPressSources sources, [NotNullWhen(true)] out string? path)
    {
        path = null;
        if ((sources & InputPressSources.Keyboard) != 0)
        {
            for (var code = 0; code < InputSnapshot.KeyboardCodeLimit && path is null; code++)
            {
                var key = (KeyCode)code;
                if (_current.IsKeyDown(key) && !_previous.IsKeyDown(key))
                {
                    InputControlPaths.TryGetPath(key, out path);
                }
            }
        }

        if (path is null && (sources & InputPressSources.MouseButtons) != 0)
        {
            for (var button = 0; button < MouseButtonPaths.Length && path is null; button++)
            {
                if (GetMouseButtonDown(button))
                {
                    path = MouseButtonPaths[button];
                }
            }
        }

        if (path is null && (sources & InputPressSources.MouseWheel) != 0 && _current.MouseScroll.Y != 0f)
        {
            path = WheelPath;
        }

        for (var slot = 0; path is null && (sources & InputPressSources.Gamepad) != 0 && slot < _pads.Length; slot++)
        {
            path = PadPress(slot);
        }

        return path is not null;
    }

    /// <summary>True while a connected device answering the path holds its control past the press point.</summary>
    public bool IsHeld(string path)
    {
        if (!InputControlPaths.TryParse(path, out var parsed))
        {
            return false;
        }

        for (var i = 0; i < _devices.Count; i++)
        {
            if (_devices[i].Layout.IsA(parsed.Layout) && _devices[i].FindControl(parsed.Control.Name) is { IsPressed: true })
            {
                return true;
            }
        }

        return false;
    }

    private string? PadPress(int slot)
    {
        if (_pads[slot] is not { } device)
        {
            return null;
        }

        ref readonly var now = ref _current.Gamepads[slot];
        ref readonly var before = ref _previous.Gamepads[slot];
        for (var button = 0; button < PadButtonPaths.Length; button++)
        {
            var b = (GamepadButton)button;
            if (now.IsDown(b) && !before.IsDown(b) && PadButtonPaths[button] is { } buttonPath &&
                (button != (int)GamepadButton.Touchpad || device.Layout.IsA(InputLayouts.DualShockGamepad)))
            {
                return buttonPath;
            }
        }

        if (Crossed(now.LeftTrigger, before.LeftTrigger))
        {
            return "<Gamepad>/leftTrigger";
        }

        if (Crossed(now.RightTrigger, before.RightTrigger))
        {
            return "<Gamepad>/rightTrigger";
        }

        return StickPress(now.LeftStick, before.LeftStick, LeftStickPaths) ?? StickPress(now.RightStick, before.RightStick, RightStickPaths);
    }

    private static string? StickPress(Vector2 now, Vector2 before, (string Up, string Down, string Left, string Right) paths)
    {
        if (Crossed(now.Y, before.Y))
        {
            return paths.Up;
        }

        if (Crossed(-now.Y, -before.Y))
        {
            return paths.Down;
        }

        if (Crossed(-now.X, -before.X))
        {
            return paths.Left;
        }

        return Crossed(now.X, before.X) ? paths.Right : null;
    }

    private static bool Crossed(float now, float before) => now >= InputAction.DefaultPressPoint && before < InputAction.DefaultPressPoint;

    // Each pad button by its name on the generic pad; the touchpad has one only on PlayStation pads, and the guide none.
    private static string?[] BuildPadButtonPaths()
    {
        var paths = new string?[(int)GamepadButton.Touchpad + 1];
        foreach (var def in InputLayouts.Gamepad.OwnControls)
        {
            if (def.Source == ControlSource.PadButton && def.Index < paths.Length)
            {
                paths[def.Index] ??= "<Gamepad>/" + def.Name;
            }
        }

        paths[(int)GamepadButton.Touchpad] = "<DualShockGamepad>/touchpadButton";
        return paths;
    }
}
