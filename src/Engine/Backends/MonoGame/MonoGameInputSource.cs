/*
 * Fills an InputSnapshot from the keyboard, the mouse, the gamepad slots and the touch panel each
 * time Poll is called. Each reader takes the device's current state and translates it into the
 * engine's own codes, keys through a static table built once for the class. Between polls the
 * object remembers the wheel totals, the details of connected pads and whether a touchscreen
 * exists, so scroll amounts are relative to this instance's previous poll. Keys are only ever
 * written as down and a missing pad's entry is left untouched, so releases and unplugged pads show
 * only if the snapshot comes in reset.
 */
using Deepwake.Engine.Input;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vector2 = System.Numerics.Vector2;

namespace Deepwake.Engine.Backends.MonoGame;

/// <summary>
/// Reads keyboard, mouse, gamepads and touches through MonoGame's static input calls. Pad names and
/// identifiers are read once when a pad appears in a slot, so polling allocates nothing.
/// </summary>
public sealed class MonoGameInputSource : IInputSource
{
    /// <summary>
    /// The wheel total changes by 120 for one notch, so dividing by this gives notches; a finer
    /// wheel that moves 30 gives 0.25.
    /// </summary>
    private const float WheelNotch = 120f;

    /// <summary>
    /// Indexed by the numeric value of a MonoGame key. Entries that BuildKeyMap does not fill keep
    /// the enum's zero value, which lookups count on being KeyCode.None.
    /// </summary>
    private static readonly KeyCode[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Scratch space reused between polls; it grows but does not shrink, and only the first count
    /// entries belong to the current poll.
    /// </summary>
    private Keys[] _pressed = new Keys[16];
    /// <summary>
    /// Wheel totals seen at the previous poll; they mean nothing until _wheelKnown is true.
    /// </summary>
    private int _wheel, _horizontalWheel;
    private bool _wheelKnown;
    /// <summary>
    /// True while the cached name, identifier and kind of a slot describe the pad now in it; the
    /// three arrays below are read only after this has been set.
    /// </summary>
    private readonly bool[] _padKnown = new bool[InputSnapshot.MaxGamepads];
    private readonly string[] _padNames = new string[InputSnapshot.MaxGamepads];
    private readonly string[] _padIds = new string[InputSnapshot.MaxGamepads];
    private readonly GamepadKind[] _padKinds = new GamepadKind[InputSnapshot.MaxGamepads];
    /// <summary>
    /// Null until the first poll has asked the touch panel.
    /// </summary>
    private bool? _hasTouchscreen;

    /// <inheritdoc/>
    public void Poll(InputSnapshot snapshot)
    {
        ReadKeyboard(snapshot);
        ReadMouse(snapshot);
        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            // Passed by ref so that the reader writes into the snapshot's own array element.
            ReadGamepad(slot, ref snapshot.Gamepads[slot]);
        }
        ReadTouches(snapshot);
    }

    /// <summary>The key code of a MonoGame key (its numeric value), or None for keys the table lacks.</summary>
    internal static KeyCode MapKey(int monoGameKey) => (uint)monoGameKey < (uint)KeyMap.Length ? KeyMap[monoGameKey] : KeyCode.None;

    private void ReadKeyboard(InputSnapshot snapshot)
    {
        var state = Keyboard.GetState();
        snapshot.HasKeyboard = true;
        var count = state.GetPressedKeyCount();
        // The array must have room for all pressed keys before it is handed over. A 17th key held
        // at once grows it from 16 to 34, the doubling leaving slack so that further keys do not
        // allocate again.
        if (count > _pressed.Length)
        {
            _pressed = new Keys[count * 2];
        }
        state.GetPressedKeys(_pressed);
        for (var i = 0; i < count; i++)
        {
            // MapKey compares the value as unsigned, so one test rejects both ends: -1 becomes
            // 4294967295 and yields None, just as 256 does.
            var code = MapKey((int)_pressed[i]);
            if (code != KeyCode.None)
            {
                // Several keys can share a code, such as Print and PrintScreen. Writing only true
                // lets either one hold the code down without the other clearing it.
                snapshot.SetKey(code, true);
            }
        }
    }

    private void ReadMouse(InputSnapshot snapshot)
    {
        var state = Mouse.GetState();
        snapshot.HasMouse = true;
        snapshot.MousePosition = new Vector2(state.X, state.Y);
        snapshot.SetMouseButton(MouseButton.Left, state.LeftButton == ButtonState.Pressed);
        snapshot.SetMouseButton(MouseButton.Right, state.RightButton == ButtonState.Pressed);
        snapshot.SetMouseButton(MouseButton.Middle, state.MiddleButton == ButtonState.Pressed);
        snapshot.SetMouseButton(MouseButton.Back, state.XButton1 == ButtonState.Pressed);
        snapshot.SetMouseButton(MouseButton.Forward, state.XButton2 == ButtonState.Pressed);

        // The wheel values are running totals; the first frame only sets the reference.
        if (_wheelKnown)
        {
            // X carries the horizontal wheel and Y the vertical one. A vertical total going from
            // 240 to 480 gives Y = 2, and going back gives -2.
            snapshot.MouseScroll = new Vector2(
                (state.HorizontalScrollWheelValue - _horizontalWheel) / WheelNotch,
                (state.ScrollWheelValue - _wheel) / WheelNotch);
        }
        // Stored after the difference is taken; storing first would make each scroll zero.
        _wheel = state.ScrollWheelValue;
        _horizontalWheel = state.HorizontalScrollWheelValue;
        _wheelKnown = true;
    }

    private void ReadGamepad(int slot, ref GamepadSnapshot pad)
    {
        // No dead zone is applied here, so a stick at rest may report small values other than
        // zero, and they reach the snapshot as they are.
        var state = GamePad.GetState(slot, GamePadDeadZone.None);
        if (!state.IsConnected)
        {
            // Forgetting the slot makes the next pad that connects there have its name, identifier
            // and kind read afresh.
            _padKnown[slot] = false;
            return;
        }
        if (!_padKnown[slot])
        {
            var caps = GamePad.GetCapabilities(slot);
            // Null becomes an empty string, so the snapshot gets non-null text for a connected
            // pad.
            _padNames[slot] = caps.DisplayName ?? "";
            _padIds[slot] = caps.Identifier ?? "";
            _padKinds[slot] = KindOf(caps.GamePadType);
            // Set last, so that if the capability query throws, the slot stays unknown and is
            // queried again at the next poll.
            _padKnown[slot] = true;
        }

        pad.Connected = true;
        pad.DisplayName = _padNames[slot];
        pad.Identifier = _padIds[slot];
        pad.Kind = _padKinds[slot];

        var buttons = state.Buttons;
        // Face buttons are mapped by position on an Xbox-style pad: A at the bottom is South, B at
        // the right East, X at the left West and Y at the top North.
        pad.SetButton(GamepadButton.South, buttons.A == ButtonState.Pressed);
        pad.SetButton(GamepadButton.East, buttons.B == ButtonState.Pressed);
        pad.SetButton(GamepadButton.West, buttons.X == ButtonState.Pressed);
        pad.SetButton(GamepadButton.North, buttons.Y == ButtonState.Pressed);
        pad.SetButton(GamepadButton.LeftShoulder, buttons.LeftShoulder == ButtonState.Pressed);
        pad.SetButton(GamepadButton.RightShoulder, buttons.RightShoulder == ButtonState.Pressed);
        pad.SetButton(GamepadButton.Select, buttons.Back == ButtonState.Pressed);
        pad.SetButton(GamepadButton.Start, buttons.Start == ButtonState.Pressed);
        pad.SetButton(GamepadButton.LeftStickPress, buttons.LeftStick == ButtonState.Pressed);
        pad.SetButton(GamepadButton.RightStickPress, buttons.RightStick == ButtonState.Pressed);
        pad.SetButton(GamepadButton.Guide, buttons.BigButton == ButtonState.Pressed);
        var dpad = state.DPad;
        pad.SetButton(GamepadButton.DpadUp, dpad.Up == ButtonState.Pressed);
        pad.SetButton(GamepadButton.DpadDown, dpad.Down == ButtonState.Pressed);
        pad.SetButton(GamepadButton.DpadLeft, dpad.Left == ButtonState.Pressed);
        pad.SetButton(GamepadButton.DpadRight, dpad.Right == ButtonState.Pressed);

        // Stick Y is positive upwards, whereas the mouse position's Y grows downwards; neither is
        // flipped here.
        pad.LeftStick = new Vector2(state.ThumbSticks.Left.X, state.ThumbSticks.Left.Y);
        pad.RightStick = new Vector2(state.ThumbSticks.Right.X, state.ThumbSticks.Right.Y);
        pad.LeftTrigger = state.Triggers.Left;
        pad.RightTrigger = state.Triggers.Right;
    }

    private void ReadTouches(InputSnapshot snapshot)
    {
        // Desktop touch panels do not come and go; ask once.
        _hasTouchscreen ??= TouchPanel.GetCapabilities().IsConnected;
        snapshot.HasTouchscreen = _hasTouchscreen.Value;
        if (!snapshot.HasTouchscreen)
        {
            return;
        }
        foreach (var touch in TouchPanel.GetState())
        {
            // This continue leaves the switch and goes on to the next touch, so a location in any
            // state but the three named, such as Invalid, is not added. The identifier passed on
            // below is what ties a finger's Began to its later Moved and Ended.
            TouchPhase phase;
            switch (touch.State)
            {
                case TouchLocationState.Pressed:
                    phase = TouchPhase.Began;
                    break;
                case TouchLocationState.Moved:
                    phase = TouchPhase.Moved;
                    break;
                case TouchLocationState.Released:
                    phase = TouchPhase.Ended;
                    break;
                default:
                    continue;
            }
            snapshot.AddTouch(touch.Id, new Vector2(touch.Position.X, touch.Position.Y), phase);
        }
    }

    /// <summary>
    /// A pad whose type is Unknown counts as an ordinary gamepad, so a device that does not report
    /// its type is still treated as one. Types named in neither list, such as guitars and drum
    /// kits, become Other.
    /// </summary>
    private static GamepadKind KindOf(GamePadType type) => type switch
    {
        GamePadType.GamePad or GamePadType.Unknown => GamepadKind.Gamepad,
        GamePadType.FlightStick or GamePadType.ArcadeStick or GamePadType.Wheel => GamepadKind.Joystick,
        _ => GamepadKind.Other,
    };

    private static KeyCode[] BuildKeyMap()
    {
        // MonoGame's key values fit in a byte, so 256 entries let the value itself serve as the
        // index.
        var map = new KeyCode[256];
        // The loops rely on both enums numbering these runs without gaps: i = 2 maps Keys.C to
        // KeyCode.C. Inserting a member inside a run of either enum would shift the keys after it.
        for (var i = 0; i < 26; i++)
        {
            map[(int)Keys.A + i] = KeyCode.A + i;
        }
        for (var i = 0; i < 10; i++)
        {
            map[(int)Keys.D0 + i] = KeyCode.Alpha0 + i;
            map[(int)Keys.NumPad0 + i] = KeyCode.Keypad0 + i;
        }
        // Covers F1 to F15; F16 and above are left unmapped.
        for (var i = 0; i < 15; i++)
        {
            map[(int)Keys.F1 + i] = KeyCode.F1 + i;
        }
        (Keys Key, KeyCode Code)[] named =
        [
            (Keys.Back, KeyCode.Backspace), (Keys.Tab, KeyCode.Tab), (Keys.Enter, KeyCode.Return), (Keys.Pause, KeyCode.Pause),
            (Keys.Escape, KeyCode.Escape), (Keys.Space, KeyCode.Space), (Keys.Delete, KeyCode.Delete), (Keys.Insert, KeyCode.Insert),
            (Keys.Home, KeyCode.Home), (Keys.End, KeyCode.End), (Keys.PageUp, KeyCode.PageUp), (Keys.PageDown, KeyCode.PageDown),
            (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow), (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift),
            (Keys.LeftControl, KeyCode.LeftControl), (Keys.RightControl, KeyCode.RightControl),
            (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
            (Keys.LeftWindows, KeyCode.LeftWindows), (Keys.RightWindows, KeyCode.RightWindows), (Keys.Apps, KeyCode.Menu),
            (Keys.CapsLock, KeyCode.CapsLock), (Keys.NumLock, KeyCode.Numlock), (Keys.Scroll, KeyCode.ScrollLock),
            (Keys.PrintScreen, KeyCode.Print), (Keys.Print, KeyCode.Print), (Keys.Help, KeyCode.Help),
            (Keys.Multiply, KeyCode.KeypadMultiply), (Keys.Add, KeyCode.KeypadPlus), (Keys.Subtract, KeyCode.KeypadMinus),
            (Keys.Decimal, KeyCode.KeypadPeriod), (Keys.Divide, KeyCode.KeypadDivide),
            (Keys.OemSemicolon, KeyCode.Semicolon), (Keys.OemPlus, KeyCode.Equals), (Keys.OemComma, KeyCode.Comma),
            (Keys.OemMinus, KeyCode.Minus), (Keys.OemPeriod, KeyCode.Period), (Keys.OemQuestion, KeyCode.Slash),
            (Keys.OemTilde, KeyCode.BackQuote), (Keys.OemOpenBrackets, KeyCode.LeftBracket), (Keys.OemCloseBrackets, KeyCode.RightBracket),
            (Keys.OemPipe, KeyCode.Backslash), (Keys.OemBackslash, KeyCode.Backslash), (Keys.OemQuotes, KeyCode.Quote),
        ];
        // Each key has one entry, so a pair listed twice with different codes would keep the later
        // one, and a pair naming a key from the runs above would replace that mapping.
        foreach ((var key, var code) in named)
        {
            map[(int)key] = code;
        }
        return map;
    }
}
