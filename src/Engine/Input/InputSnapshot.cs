using System.Numerics;

namespace Deepwake.Engine.Input;

/// <summary>Gamepad buttons; the first ten follow the legacy JoystickButton0 … JoystickButton9 numbering.</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button (A, cross).</summary>
    South = 0,
    /// <summary>Right face button (B, circle).</summary>
    East = 1,
    /// <summary>Left face button (X, square).</summary>
    West = 2,
    /// <summary>Top face button (Y, triangle).</summary>
    North = 3,
    LeftShoulder = 4,
    RightShoulder = 5,
    /// <summary>Back / view / share.</summary>
    Select = 6,
    /// <summary>Start / menu / options.</summary>
    Start = 7,
    LeftStickPress = 8,
    RightStickPress = 9,
    DpadUp = 10,
    DpadDown = 11,
    DpadLeft = 12,
    DpadRight = 13,
    /// <summary>Home / system button.</summary>
    Guide = 14,
    /// <summary>Touchpad click of pads that have one.</summary>
    Touchpad = 15,
}

/// <summary>Mouse buttons, numbered as in <c>GetMouseButton(n)</c>.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    Back = 3,
    Forward = 4,
}

/// <summary>What a backend knows about the kind of a game controller.</summary>
public enum GamepadKind
{
    /// <summary>A standard pad with two sticks, face buttons, shoulders and triggers.</summary>
    Gamepad,
    /// <summary>A flight stick, arcade stick or wheel read through the standard pad mapping.</summary>
    Joystick,
    /// <summary>Any other controller (dance mat, guitar, drums): a generic HID device.</summary>
    Other,
}

/// <summary>Phase of a touch in this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the touchscreen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Raw state of one gamepad slot in one frame.</summary>
public struct GamepadSnapshot
{
    /// <summary>A pad is plugged into this slot.</summary>
    public bool Connected;
    /// <summary>What the backend knows of the pad's kind.</summary>
    public GamepadKind Kind;
    /// <summary>Backend's name of the pad ("PS5 Controller", "Xbox 360 Controller").</summary>
    public string DisplayName;
    /// <summary>Backend's identifier of the pad model (for SDL backends a GUID carrying vendor and product).</summary>
    public string Identifier;
    /// <summary>Pressed buttons, one bit per <see cref="GamepadButton"/>.</summary>
    public uint Buttons;
    /// <summary>Stick positions, −1 … 1, y up.</summary>
    public Vector2 LeftStick, RightStick;
    /// <summary>Trigger positions, 0 … 1.</summary>
    public float LeftTrigger, RightTrigger;

    /// <summary>True while the button is held.</summary>
    public readonly bool IsDown(GamepadButton button) => (Buttons & (1u << (int)button)) != 0;

    /// <summary>Sets or clears one button.</summary>
    public void SetButton(GamepadButton button, bool down)
    {
        var bit = 1u << (int)button;
        Buttons = down ? Buttons | bit : Buttons & ~bit;
    }

    // An empty slot keeps its strings non-null, so nothing that reads it needs to check.
    internal static GamepadSnapshot Unplugged => new() { DisplayName = "", Identifier = "" };

    /// <summary>The d-pad as a vector (y up).</summary>
    public readonly Vector2 Dpad => new(
        (IsDown(GamepadButton.DpadRight) ? 1f : 0f) - (IsDown(GamepadButton.DpadLeft) ? 1f : 0f),
        (IsDown(GamepadButton.DpadUp) ? 1f : 0f) - (IsDown(GamepadButton.DpadDown) ? 1f : 0f));
}

/// <summary>
/// Everything the input devices report in one frame. A backend fills it in <see cref="IInputSource.Poll"/>
/// after the service has cleared it; the service then derives deltas, dead zones and device changes.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Gamepad slots read each frame.</summary>
    public const int MaxGamepads = 4;
    /// <summary>Touches kept per frame; further fingers are ignored.</summary>
    public const int MaxTouches = 10;
    /// <summary>Keyboard codes are the key codes below this value (mouse buttons start here).</summary>
    public const int KeyboardCodeLimit = (int)KeyCode.Mouse0;

    // Joystick1Button0 … Joystick8Button19: twenty codes per pad.
    private const int JoystickBlockSize = 20;

    private readonly bool[] _keys = new bool[KeyboardCodeLimit];
    private readonly Touch[] _touches = new Touch[MaxTouches];

    /// <summary>A keyboard is attached.</summary>
    public bool HasKeyboard;
    /// <summary>A mouse is attached.</summary>
    public bool HasMouse;
    /// <summary>A touchscreen is attached.</summary>
    public bool HasTouchscreen;

    /// <summary>Mouse position in window pixels (y down).</summary>
    public Vector2 MousePosition;
    /// <summary>Pressed mouse buttons, one bit per <see cref="MouseButton"/>.</summary>
    public uint MouseButtons;
    /// <summary>Wheel movement this frame in notches (y positive away from the user).</summary>
    public Vector2 MouseScroll;
    /// <summary>Mouse movement since the previous frame; computed by the service.</summary>
    public Vector2 MouseDelta;

    /// <summary>The gamepad slots.</summary>
    public readonly GamepadSnapshot[] Gamepads = new GamepadSnapshot[MaxGamepads];

    /// <summary>Touches in contact order.</summary>
    public int TouchCount { get; private set; }

    /// <summary>True while the keyboard key is held; mouse and joystick codes give false here.</summary>
    public bool IsKeyDown(KeyCode key) => (uint)key < KeyboardCodeLimit && _keys[(int)key];

    /// <summary>Sets one keyboard key; codes outside the keyboard range are ignored.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if ((uint)key < KeyboardCodeLimit)
        {
            _keys[(int)key] = down;
        }
    }

    /// <summary>True while the mouse button is held.</summary>
    public bool IsMouseButtonDown(MouseButton button) => (MouseButtons & (1u << (int)button)) != 0;

    /// <summary>Sets or clears one mouse button.</summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        var bit = 1u << (int)button;
        MouseButtons = down ? MouseButtons | bit : MouseButtons & ~bit;
    }

    /// <summary>Adds a touch; beyond <see cref="MaxTouches"/> it is dropped. The service fills in the delta.</summary>
    public void AddTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        if (TouchCount < MaxTouches)
        {
            _touches[TouchCount++] = new Touch(fingerId, position, Vector2.Zero, phase);
        }
    }

    /// <summary>The touches of this frame.</summary>
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, TouchCount);

    internal Span<Touch> TouchesMutable => _touches.AsSpan(0, TouchCount);

    /// <summary>True when a key, mouse button or pad button is down here that was up in <paramref name="previous"/>, or a finger touched down.</summary>
    internal bool PressedSince(InputSnapshot previous)
    {
        if (KeyPressedSince(previous) || (MouseButtons & ~previous.MouseButtons) != 0)
        {
            return true;
        }

        for (var i = 0; i < Gamepads.Length; i++)
        {
            if ((Gamepads[i].Buttons & ~previous.Gamepads[i].Buttons) != 0)
            {
                return true;
            }
        }

        return TouchBegan();
    }

    /// <summary>True when a key is down here that was up in <paramref name="previous"/>.</summary>
    internal bool KeyPressedSince(InputSnapshot previous)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] && !previous._keys[i])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when a finger touched down.</summary>
    internal bool TouchBegan()
    {
        foreach (var touch in Touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Resets everything to "nothing connected, nothing pressed".</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        HasKeyboard = HasMouse = HasTouchscreen = false;
        MousePosition = MouseScroll = MouseDelta = Vector2.Zero;
        MouseButtons = 0;
        for (var i = 0; i < Gamepads.Length; i++)
        {
            Gamepads[i] = GamepadSnapshot.Unplugged;
        }
        TouchCount = 0;
    }

    /// <summary>Pad slot and button number of a joystick button code; the slot is -1 for JoystickButtonN (any pad).</summary>
    internal static (int Slot, int Button) JoystickButton(KeyCode key)
    {
        var code = (int)key;
        if (code < (int)KeyCode.Joystick1Button0)
        {
            return (-1, code - (int)KeyCode.JoystickButton0);
        }
        var offset = code - (int)KeyCode.Joystick1Button0;
        return (offset / JoystickBlockSize, offset % JoystickBlockSize);
    }

    /// <summary>An empty snapshot: nothing connected, nothing pressed.</summary>
    public InputSnapshot()
    {
        Clear();
    }
}

/// <summary>A backend that reports the raw device state once per frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state into <paramref name="snapshot"/>, which arrives cleared.</summary>
    void Poll(InputSnapshot snapshot);
}
