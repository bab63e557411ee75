using System.Numerics;

namespace Deepwake.Engine.Input;

/// <summary>
/// A scriptable input source for tests and bots: keys, mouse, pads and touches are set directly and reported
/// at the next <see cref="InputService.Update"/>.
/// </summary>
public sealed class VirtualInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _keys = [];
    private readonly GamepadSnapshot[] _pads = new GamepadSnapshot[InputSnapshot.MaxGamepads];
    private readonly List<VirtualTouch> _touches = [];
    private uint _mouseButtons;
    private Vector2 _mousePosition;
    private Vector2 _scroll;

    /// <summary>Creates a source with a keyboard and a mouse, no touchscreen and no pads.</summary>
    public VirtualInputSource()
    {
        Array.Fill(_pads, GamepadSnapshot.Unplugged);
    }

    /// <summary>Whether a keyboard is reported.</summary>
    public bool HasKeyboard { get; set; } = true;

    /// <summary>Whether a mouse is reported.</summary>
    public bool HasMouse { get; set; } = true;

    /// <summary>Whether a touchscreen (and its touches) is reported.</summary>
    public bool HasTouchscreen { get; set; }

    /// <summary>
    /// Holds a key. Mouse codes press mouse buttons; JoystickButtonN presses button N of pad 0 and
    /// JoystickKButtonN button N of pad K − 1.
    /// </summary>
    public void Press(KeyCode key) => SetKey(key, true);

    /// <summary>Lets a key go.</summary>
    public void Release(KeyCode key) => SetKey(key, false);

    /// <summary>Holds or releases a key, mouse button or joystick button.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        var code = (int)key;
        if (code < InputSnapshot.KeyboardCodeLimit)
        {
            if (down)
            {
                _keys.Add(key);
            }
            else
            {
                _keys.Remove(key);
            }
        }
        else if (code < (int)KeyCode.JoystickButton0)
        {
            SetMouseButton((MouseButton)(code - (int)KeyCode.Mouse0), down);
        }
        else
        {
            // "Any pad" codes press pad 0.
            (var slot, var button) = InputSnapshot.JoystickButton(key);
            slot = Math.Max(slot, 0);
            if (slot < _pads.Length && button <= (int)GamepadButton.Touchpad)
            {
                SetButton(slot, (GamepadButton)button, down);
            }
        }
    }

    /// <summary>Holds or releases a mouse button.</summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        var bit = 1u << (int)button;
        _mouseButtons = down ? _mouseButtons | bit : _mouseButtons & ~bit;
    }

    /// <summary>Moves the mouse to a window position in pixels.</summary>
    public void MoveMouse(Vector2 position) => _mousePosition = position;

    /// <summary>Turns the wheel by notches; the total is reported at the next update, then cleared.</summary>
    public void Scroll(Vector2 notches) => _scroll += notches;

    /// <summary>Plugs a controller into a slot (0 … 3), replacing what was there.</summary>
    public void PlugGamepad(int slot, string displayName = "Gamepad", string identifier = "", GamepadKind kind = GamepadKind.Gamepad)
    {
        _pads[slot] = new GamepadSnapshot { Connected = true, Kind = kind, DisplayName = displayName, Identifier = identifier };
    }

    /// <summary>Unplugs the controller in a slot.</summary>
    public void UnplugGamepad(int slot) => _pads[slot] = GamepadSnapshot.Unplugged;

    /// <summary>Holds or releases a button of the pad in a slot.</summary>
    public void SetButton(int slot, GamepadButton button, bool down) => _pads[slot].SetButton(button, down);

    /// <summary>Sets the left stick (−1 … 1, y up) before the dead zone.</summary>
    public void SetLeftStick(int slot, Vector2 value) => _pads[slot].LeftStick = value;

    /// <summary>Sets the right stick (−1 … 1, y up) before the dead zone.</summary>
    public void SetRightStick(int slot, Vector2 value) => _pads[slot].RightStick = value;

    /// <summary>Sets the triggers (0 … 1).</summary>
    public void SetTriggers(int slot, float left, float right)
    {
        _pads[slot].LeftTrigger = left;
        _pads[slot].RightTrigger = right;
    }

    /// <summary>Puts a finger down.</summary>
    public void TouchBegin(int fingerId, Vector2 position) =>
        _touches.Add(new VirtualTouch { FingerId = fingerId, Position = position, Phase = TouchPhase.Began });

    /// <summary>Moves a finger that is down.</summary>
    public void TouchMove(int fingerId, Vector2 position)
    {
        var index = FindTouch(fingerId);
        if (index >= 0)
        {
            _touches[index].Position = position;
        }
    }

    /// <summary>Lifts a finger; it is reported as ended once (after its begin, if that was not reported yet).</summary>
    public void TouchEnd(int fingerId, bool canceled = false)
    {
        var index = FindTouch(fingerId);
        if (index >= 0)
        {
            _touches[index].EndAs = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
        }
    }

    /// <inheritdoc/>
    public void Poll(InputSnapshot snapshot)
    {
        snapshot.HasKeyboard = HasKeyboard;
        if (HasKeyboard)
        {
            foreach (var key in _keys)
            {
                snapshot.SetKey(key, true);
            }
        }

        snapshot.HasMouse = HasMouse;
        if (HasMouse)
        {
            snapshot.MousePosition = _mousePosition;
            snapshot.MouseButtons = _mouseButtons;
            snapshot.MouseScroll = _scroll;
        }
        _scroll = Vector2.Zero;

        _pads.CopyTo(snapshot.Gamepads, 0);

        snapshot.HasTouchscreen = HasTouchscreen;
        for (var i = 0; i < _touches.Count; i++)
        {
            var touch = _touches[i];
            if (HasTouchscreen)
            {
                var phase = touch.Phase == TouchPhase.Began ? TouchPhase.Began : touch.EndAs ?? TouchPhase.Moved;
                snapshot.AddTouch(touch.FingerId, touch.Position, phase);
            }
            if (touch.Phase == TouchPhase.Began)
            {
                touch.Phase = TouchPhase.Moved;
            }
            else if (touch.EndAs is not null)
            {
                _touches.RemoveAt(i--);
            }
        }
    }

    private int FindTouch(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private sealed class VirtualTouch
    {
        public int FingerId;
        public Vector2 Position;
        public TouchPhase Phase;
        public TouchPhase? EndAs;
    }
}
