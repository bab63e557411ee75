using System.Numerics;

namespace Deepwake.Engine.Input;

/// <summary>
/// The input service: polls the devices once per frame, keeps this frame's and last frame's state for the
/// polling API, tracks devices and evaluates the attached input action assets.
/// </summary>
/// <remarks>
/// Call <see cref="Update"/> once at the start of every frame, before any game code. During it the service
/// reads the source, raises <see cref="DeviceChanged"/> for every device change, then evaluates every enabled
/// action of the attached assets and raises their callbacks. Nothing in a steady-state update allocates.
/// </remarks>
public sealed partial class InputService
{
    private const int LegacyJoystickButtons = 10;

    private readonly IInputSource _source;
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();

    private readonly List<InputDevice> _devices = [];
    private readonly List<InputDevice> _disconnected = [];
    private readonly InputDevice?[] _pads = new InputDevice?[InputSnapshot.MaxGamepads];
    private readonly InputDevice?[] _parkedPads = new InputDevice?[InputSnapshot.MaxGamepads];
    private readonly Dictionary<InputLayout, int> _namesUsed = [];
    private readonly List<(InputDevice Device, InputDeviceChange Change)> _changes = new(16);
    private int _nextDeviceId = 1;

    private readonly List<InputActionAsset?> _assets = [];
    private bool _evaluating;
    private bool _assetsRemoved;

    /// <summary>Creates the service over a backend (the MonoGame reader, or a <see cref="VirtualInputSource"/>).</summary>
    public InputService(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
    }

    /// <summary>Replacement paths for the bindings of every attached action asset (the player's own key bindings).</summary>
    public InputBindingOverrides BindingOverrides { get; } = new();

    /// <summary>Number of updates run so far; "this frame" means since the last update.</summary>
    public long Frame { get; private set; }

    /// <summary>Raised during <see cref="Update"/> for each device that was added, removed, disconnected or reconnected.</summary>
    public event Action<InputDevice, InputDeviceChange>? DeviceChanged;

    /// <summary>Connected devices, in the order they appeared.</summary>
    public IReadOnlyList<InputDevice> Devices => _devices;

    /// <summary>Devices that went away and may come back.</summary>
    public IReadOnlyList<InputDevice> DisconnectedDevices => _disconnected;

    /// <summary>The keyboard, once one has been seen (check <see cref="InputDevice.Connected"/>).</summary>
    public InputDevice? Keyboard { get; private set; }

    /// <summary>The mouse, once one has been seen.</summary>
    public InputDevice? Mouse { get; private set; }

    /// <summary>The touchscreen, once one has been seen.</summary>
    public InputDevice? Touchscreen { get; private set; }

    /// <summary>
    /// The connected device the player last used: the one whose key, button, stick or finger last went down (a mouse
    /// moved counts), or a pad just plugged in. Null until then, and when that device goes away.
    /// </summary>
    public InputDevice? LastUsed { get; private set; }

    // Bumped whenever the set of connected devices changes; assets re-resolve their bindings against it.
    internal int DeviceVersion { get; private set; }

    internal InputSnapshot Current => _current;

    /// <summary>Reads the devices and evaluates the actions; once per frame, before game code.</summary>
    public void Update()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _source.Poll(_current);
        Frame++;
        Cook();
        TrackDevices();
        TrackLastUsed();

        for (var i = 0; i < _changes.Count; i++)
        {
            DeviceChanged?.Invoke(_changes[i].Device, _changes[i].Change);
        }

        EvaluateAssets();
    }

    // ---- Legacy polling -------------------------------------------------------------------------

    /// <summary>True while the key, mouse button (Mouse0 …) or joystick button (JoystickButton0 …) is held.</summary>
    public bool GetKey(KeyCode key) => IsDown(_current, key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => IsDown(_current, key) && !IsDown(_previous, key);

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(KeyCode key) => !IsDown(_current, key) && IsDown(_previous, key);

    /// <summary>True in the frame any key, mouse button or pad button went down, or a finger touched the screen.</summary>
    public bool AnyKeyDown => _current.PressedSince(_previous);

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle, 3 back, 4 forward) is held.</summary>
    public bool GetMouseButton(int button) => MouseDown(_current, button);

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(int button) => MouseDown(_current, button) && !MouseDown(_previous, button);

    /// <summary>True in the frame the mouse button went up.</summary>
    public bool GetMouseButtonUp(int button) => !MouseDown(_current, button) && MouseDown(_previous, button);

    /// <summary>Mouse position in window pixels (y down).</summary>
    public Vector2 MousePosition => _current.MousePosition;

    /// <summary>Mouse movement since the last frame in pixels.</summary>
    public Vector2 MouseDelta => _current.MouseDelta;

    /// <summary>Wheel movement this frame in notches (y positive when scrolled away from the user).</summary>
    public Vector2 MouseScrollDelta => _current.MouseScroll;

    /// <summary>Number of fingers on the touchscreen.</summary>
    public int TouchCount => _current.TouchCount;

    /// <summary>The touches of this frame, in contact order.</summary>
    public ReadOnlySpan<Touch> Touches => _current.Touches;

    /// <summary>Touch <paramref name="index"/> of this frame (0 … <see cref="TouchCount"/> − 1).</summary>
    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _current.TouchCount);
        return _current.Touches[index];
    }

    /// <summary>State of gamepad slot <paramref name="slot"/> this frame (sticks with their dead zone applied).</summary>
    public GamepadSnapshot GetGamepadState(int slot) => _current.Gamepads[slot];

    /// <summary>True while the button of the pad in <paramref name="slot"/> is held.</summary>
    public bool GetGamepadButton(int slot, GamepadButton button) => _current.Gamepads[slot].IsDown(button);

    /// <summary>True in the frame the pad button went down.</summary>
    public bool GetGamepadButtonDown(int slot, GamepadButton button) =>
        _current.Gamepads[slot].IsDown(button) && !_previous.Gamepads[slot].IsDown(button);

    /// <summary>True in the frame the pad button went up.</summary>
    public bool GetGamepadButtonUp(int slot, GamepadButton button) =>
        !_current.Gamepads[slot].IsDown(button) && _previous.Gamepads[slot].IsDown(button);

    /// <summary>The connected controller in a slot, or null.</summary>
    public InputDevice? GetGamepadDevice(int slot) => _pads[slot];

    private static bool MouseDown(InputSnapshot state, int button) =>
        (uint)button < 32 && (state.MouseButtons & (1u << button)) != 0;

    private static bool IsDown(InputSnapshot state, KeyCode key)
    {
        var code = (int)key;
        if (code < InputSnapshot.KeyboardCodeLimit)
        {
            return state.IsKeyDown(key);
        }
        if (code < (int)KeyCode.JoystickButton0)
        {
            return MouseDown(state, code - (int)KeyCode.Mouse0);
        }
        (var padSlot, var button) = InputSnapshot.JoystickButton(key);
        if (padSlot >= 0)
        {
            return PadButtonDown(state, padSlot, button);
        }
        for (var slot = 0; slot < state.Gamepads.Length; slot++)
        {
            if (PadButtonDown(state, slot, button))
            {
                return true;
            }
        }
        return false;
    }

    // Legacy joystick buttons 0 … 9 are the first ten GamepadButton values; higher numbers are never pressed.
    private static bool PadButtonDown(InputSnapshot state, int slot, int button) =>
        (uint)slot < (uint)state.Gamepads.Length && button < LegacyJoystickButtons &&
        state.Gamepads[slot].Connected && state.Gamepads[slot].IsDown((GamepadButton)button);

    // ---- Reading controls -----------------------------------------------------------------------

    // The value of a control: scalars come back as (value, 0).
    internal Vector2 Read(ControlDef def, int slot)
    {
        var s = _current;
        switch (def.Source)
        {
            case ControlSource.Key:
                return new Vector2(s.IsKeyDown((KeyCode)def.Index) ? 1f : 0f, 0f);
            case ControlSource.MouseButton:
                return new Vector2(s.IsMouseButtonDown((MouseButton)def.Index) ? 1f : 0f, 0f);
            case ControlSource.PadButton:
                return new Vector2(s.Gamepads[slot].IsDown((GamepadButton)def.Index) ? 1f : 0f, 0f);
            case ControlSource.PadLeftTrigger:
                return new Vector2(s.Gamepads[slot].LeftTrigger, 0f);
            case ControlSource.PadRightTrigger:
                return new Vector2(s.Gamepads[slot].RightTrigger, 0f);
            case ControlSource.TouchPress:
                return new Vector2(def.Index < s.TouchCount && IsTouching(s.Touches[def.Index].Phase) ? 1f : 0f, 0f);
        }

        var vector = def.Source switch
        {
            ControlSource.MousePosition => s.MousePosition,
            ControlSource.MouseDelta => s.MouseDelta,
            ControlSource.MouseScroll => s.MouseScroll,
            ControlSource.PadLeftStick => s.Gamepads[slot].LeftStick,
            ControlSource.PadRightStick => s.Gamepads[slot].RightStick,
            ControlSource.PadDpad => s.Gamepads[slot].Dpad,
            ControlSource.TouchPosition => def.Index < s.TouchCount ? s.Touches[def.Index].Position : Vector2.Zero,
            ControlSource.TouchDelta => def.Index < s.TouchCount ? s.Touches[def.Index].DeltaPosition : Vector2.Zero,
            _ => Vector2.Zero,
        };
        return def.Component switch
        {
            ControlComponent.Whole => vector,
            ControlComponent.X => new Vector2(vector.X, 0f),
            ControlComponent.Y => new Vector2(vector.Y, 0f),
            ControlComponent.Up => new Vector2(MathF.Max(0f, vector.Y), 0f),
            ControlComponent.Down => new Vector2(MathF.Max(0f, -vector.Y), 0f),
            ControlComponent.Left => new Vector2(MathF.Max(0f, -vector.X), 0f),
            ControlComponent.Right => new Vector2(MathF.Max(0f, vector.X), 0f),
            _ => Vector2.Zero,
        };
    }

    private static bool IsTouching(TouchPhase phase) => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    // ---- Per-frame derivations ------------------------------------------------------------------

    private void Cook()
    {
        var s = _current;
        for (var i = 0; i < s.Gamepads.Length; i++)
        {
            ref var pad = ref s.Gamepads[i];
            if (!pad.Connected)
            {
                pad = GamepadSnapshot.Unplugged;
                continue;
            }
            pad.DisplayName ??= "";
            pad.Identifier ??= "";
            pad.LeftStick = Processor.StickDeadzone(pad.LeftStick, Processor.DeadzoneMin, Processor.DeadzoneMax);
            pad.RightStick = Processor.StickDeadzone(pad.RightStick, Processor.DeadzoneMin, Processor.DeadzoneMax);
            pad.LeftTrigger = Math.Clamp(pad.LeftTrigger, 0f, 1f);
            pad.RightTrigger = Math.Clamp(pad.RightTrigger, 0f, 1f);
        }

        s.MouseDelta = s.HasMouse && _previous.HasMouse ? s.MousePosition - _previous.MousePosition : Vector2.Zero;
        if (!s.HasMouse)
        {
            s.MousePosition = s.MouseScroll = Vector2.Zero;
            s.MouseButtons = 0;
        }

        var touches = s.TouchesMutable;
        var before = _previous.Touches;
        for (var i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            var delta = Vector2.Zero;
            for (var j = 0; j < before.Length; j++)
            {
                if (before[j].FingerId == touch.FingerId)
                {
                    delta = touch.Position - before[j].Position;
                    break;
                }
            }
            var phase = touch.Phase == TouchPhase.Moved && delta == Vector2.Zero ? TouchPhase.Stationary : touch.Phase;
            touches[i] = touch with { DeltaPosition = touch.Phase == TouchPhase.Began ? Vector2.Zero : delta, Phase = phase };
        }
    }

    // ---- Devices ----------------------------------------------------------------------------------

    private void TrackDevices()
    {
        _changes.Clear();
        Keyboard = TrackFixed(Keyboard, _current.HasKeyboard, InputLayouts.Keyboard);
        Mouse = TrackFixed(Mouse, _current.HasMouse, InputLayouts.Mouse);
        Touchscreen = TrackFixed(Touchscreen, _current.HasTouchscreen, InputLayouts.Touchscreen);
        for (var slot = 0; slot < _pads.Length; slot++)
        {
            TrackPad(slot);
        }
        if (_changes.Count > 0)
        {
            DeviceVersion++;
        }
    }

    // Edges only, so a key held on one device does not keep taking the prompts back from another in use.
    private void TrackLastUsed()
    {
        if (LastUsed is { Connected: false })
        {
            LastUsed = null;
        }

        var s = _current;
        var p = _previous;
        for (var slot = 0; slot < _pads.Length; slot++)
        {
            if (_pads[slot] is { } pad && PadUsed(in s.Gamepads[slot], in p.Gamepads[slot]))
            {
                LastUsed = pad;
            }
        }

        if (Touchscreen is { Connected: true } && s.TouchBegan())
        {
            LastUsed = Touchscreen;
        }

        if (Mouse is { Connected: true } && ((s.MouseButtons & ~p.MouseButtons) != 0 || s.MouseScroll != Vector2.Zero || s.MouseDelta != Vector2.Zero))
        {
            LastUsed = Mouse;
        }

        if (Keyboard is { Connected: true } && s.KeyPressedSince(p))
        {
            LastUsed = Keyboard;
        }
    }

    private static bool PadUsed(in GamepadSnapshot now, in GamepadSnapshot before) =>
        (now.Buttons & ~before.Buttons) != 0 ||
        Crossed(now.LeftTrigger, before.LeftTrigger) || Crossed(now.RightTrigger, before.RightTrigger) ||
        Crossed(now.LeftStick.Length(), before.LeftStick.Length()) || Crossed(now.RightStick.Length(), before.RightStick.Length());

    // Set when the device keeps its authored bindings from now on, or no longer; assets resolve again.
    internal void DeviceBindingsChanged() => DeviceVersion++;

    private InputDevice? TrackFixed(InputDevice? device, bool present, InputLayout layout)
    {
        if (present)
        {
            if (device is null)
            {
                device = CreateDevice(layout, -1, layout.Name, "");
                Connect(device, InputDeviceChange.Added);
            }
            else if (!device.Connected)
            {
                Connect(device, InputDeviceChange.Reconnected);
            }
        }
        else if (device is { Connected: true })
        {
            Disconnect(device);
        }
        return device;
    }

    private void TrackPad(int slot)
    {
        ref var pad = ref _current.Gamepads[slot];
        var device = _pads[slot];
        if (device is not null && (!pad.Connected || !SameIdentity(device, in pad)))
        {
            Disconnect(device);
            _pads[slot] = null;
            if (_parkedPads[slot] is { } older)
            {
                Forget(older);
            }
            _parkedPads[slot] = device;
            device = null;
        }
        if (!pad.Connected || device is not null)
        {
            return;
        }

        var parked = FindParked(in pad, slot);
        var returning = parked >= 0 ? _parkedPads[parked] : null;
        if (parked >= 0)
        {
            _parkedPads[parked] = null;
        }
        // Any other pad that last used this slot is forgotten now that the slot is taken.
        if (_parkedPads[slot] is { } previous)
        {
            _parkedPads[slot] = null;
            Forget(previous);
        }

        if (returning is not null)
        {
            returning.Slot = slot;
            _pads[slot] = returning;
            Connect(returning, InputDeviceChange.Reconnected);
        }
        else
        {
            var added = CreateDevice(InputLayouts.ForGamepad(pad.Kind, pad.DisplayName, pad.Identifier), slot, pad.DisplayName, pad.Identifier);
            added.PadKind = pad.Kind;
            _pads[slot] = added;
            Connect(added, InputDeviceChange.Added);
        }
    }

    private int FindParked(in GamepadSnapshot pad, int slot)
    {
        if (_parkedPads[slot] is { } same && SameIdentity(same, in pad))
        {
            return slot;
        }
        for (var i = 0; i < _parkedPads.Length; i++)
        {
            if (_parkedPads[i] is { } candidate && SameIdentity(candidate, in pad))
            {
                return i;
            }
        }
        return -1;
    }

    private static bool SameIdentity(InputDevice device, in GamepadSnapshot pad) =>
        device.PadKind == pad.Kind &&
        string.Equals(device.Identifier, pad.Identifier, StringComparison.Ordinal) &&
        string.Equals(device.DisplayName, pad.DisplayName, StringComparison.Ordinal);

    private InputDevice CreateDevice(InputLayout layout, int slot, string displayName, string identifier)
    {
        _namesUsed.TryGetValue(layout, out var used);
        _namesUsed[layout] = used + 1;
        var name = used == 0 ? layout.Name : layout.Name + used.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new InputDevice(this, _nextDeviceId++, name, layout, slot, displayName, identifier);
    }

    private void Connect(InputDevice device, InputDeviceChange change)
    {
        _disconnected.Remove(device);
        device.Connected = true;
        _devices.Add(device);
        _changes.Add((device, change));
        // A pad plugged in is a pad about to be used.
        if (device.IsGamepad)
        {
            LastUsed = device;
        }
    }

    private void Disconnect(InputDevice device)
    {
        device.Connected = false;
        _devices.Remove(device);
        _disconnected.Add(device);
        _changes.Add((device, InputDeviceChange.Disconnected));
    }

    private void Forget(InputDevice device)
    {
        _disconnected.Remove(device);
        _changes.Add((device, InputDeviceChange.Removed));
    }

    // ---- Action assets ----------------------------------------------------------------------------

    /// <summary>Builds an action asset from its JSON description and attaches it to this service.</summary>
    public InputActionAsset LoadActions(string json)
    {
        var asset = InputActionAsset.FromJson(json);
        Attach(asset);
        return asset;
    }

    /// <summary>Evaluates the asset's enabled actions in every update from now on.</summary>
    public void Attach(InputActionAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.Service == this)
        {
            return;
        }
        if (asset.Service is not null)
        {
            throw new InvalidOperationException($"Input actions \"{asset.Name}\" are already attached to another input service.");
        }
        _assets.Add(asset);
        asset.AttachTo(this);
    }

    /// <summary>Stops evaluating the asset (its actions are canceled and disabled).</summary>
    public void Detach(InputActionAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.Service != this)
        {
            return;
        }
        asset.Disable();
        var index = _assets.IndexOf(asset);
        if (_evaluating)
        {
            _assets[index] = null;
            _assetsRemoved = true;
        }
        else
        {
            _assets.RemoveAt(index);
        }
        asset.AttachTo(null);
    }

    private void EvaluateAssets()
    {
        _evaluating = true;
        try
        {
            // Assets attached from a callback join at the end of the list and are evaluated this frame.
            for (var i = 0; i < _assets.Count; i++)
            {
                _assets[i]?.Evaluate();
            }
        }
        finally
        {
            _evaluating = false;
            if (_assetsRemoved)
            {
                _assets.RemoveAll(static a => a is null);
                _assetsRemoved = false;
            }
        }
    }
}
