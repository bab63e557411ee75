using System.Numerics;

namespace Deepwake.Engine.Input;

/// <summary>
/// A named input action of a map: bindings turn control values into a value and the started, performed and
/// canceled callbacks.
/// </summary>
/// <remarks>
/// Conflicts between bindings: a Value action follows the strongest actuated control; a Button action is
/// performed once the strongest control reaches the press point (0.5) and canceled when it falls below 75 %
/// of it; a PassThrough action performs for every change of any control. A binding with a Press interaction
/// drives the phases itself: behaviour 0 performs on press and cancels on release; behaviour 1 starts on press
/// and performs on release with the value held while pressed; behaviour 2 performs on press and again on
/// release (then with the released value).
/// </remarks>
public sealed class InputAction
{
    /// <summary>Actuation at which buttons count as pressed.</summary>
    public const float DefaultPressPoint = 0.5f;

    // A pressed control counts as released below this share of the press point.
    internal const float ReleaseFactor = 0.75f;

    private BindingRuntime[] _runtimes = [];
    private InputBinding[] _bindings = [];
    private Processor[] _processors = [];

    private bool _enabled;
    private int _epoch;
    private InputActionPhase _phase = InputActionPhase.Disabled;

    private Vector2 _value;
    private bool _valueIsVector;
    private InputControl? _activeControl;

    // Phase of the bindings without interaction (Value and Button actions).
    private bool _defaultActive;
    private Vector2 _defaultValue;
    private InputControl? _defaultControl;

    private bool _pressed;
    private long _pressedFrame = long.MinValue;
    private long _releasedFrame = long.MinValue;
    private long _performedFrame = long.MinValue;

    internal InputAction(InputActionMap map, string name, Guid id, InputActionType type, string expectedControlType, bool initialStateCheck)
    {
        Map = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = initialStateCheck;
    }

    /// <summary>Name of the action, unique in its map.</summary>
    public string Name { get; }

    /// <summary>The action's id, as authored or derived from its path.</summary>
    public Guid Id { get; }

    /// <summary>How control changes become phases.</summary>
    public InputActionType Type { get; }

    /// <summary>As authored: "Vector2", "Axis", "Button" or empty for any.</summary>
    public string ExpectedControlType { get; }

    /// <summary>Kind of value the action gives, or null when its bindings mix floats and vectors.</summary>
    public InputControlType? ValueType { get; private set; }

    /// <summary>When false, controls already actuated at enable are ignored until they change.</summary>
    public bool InitialStateCheck { get; }

    /// <summary>The map holding the action.</summary>
    public InputActionMap Map { get; }

    /// <summary>The action's bindings in map order, composite parts included.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True between <see cref="Enable"/> and <see cref="Disable"/>.</summary>
    public bool Enabled => _enabled;

    /// <summary>Where the action is now.</summary>
    public InputActionPhase Phase => _phase;

    /// <summary>The control currently driving the value, or null at rest.</summary>
    public InputControl? ActiveControl => _activeControl;

    /// <summary>"Map/Action".</summary>
    public string Path => Map.Name + "/" + Name;

    /// <summary>Raised when the action starts (a control leaves rest, or a press begins).</summary>
    public event Action<InputActionContext>? Started;

    /// <summary>Raised when the action performs.</summary>
    public event Action<InputActionContext>? Performed;

    /// <summary>Raised when the action goes back to rest or is disabled in progress.</summary>
    public event Action<InputActionContext>? Canceled;

    /// <summary>Starts evaluating the action in each input update.</summary>
    public void Enable()
    {
        if (_enabled)
        {
            return;
        }
        _enabled = true;
        _epoch++;
        _phase = InputActionPhase.Waiting;
        Map.Asset.ActionEnabledChanged(+1);
        if (!InitialStateCheck)
        {
            TakeBaseline();
        }
    }

    /// <summary>Stops the action; an action in progress is canceled first.</summary>
    public void Disable()
    {
        if (!_enabled)
        {
            return;
        }
        var was = _phase;
        var control = _defaultControl ?? _activeControl;
        var isVector = _valueIsVector;
        _enabled = false;
        _epoch++;
        ResetState();
        _phase = InputActionPhase.Disabled;
        Map.Asset.ActionEnabledChanged(-1);
        if (was is InputActionPhase.Started or InputActionPhase.Performed)
        {
            Notify(Canceled, new InputActionContext(this, InputActionPhase.Canceled, control, null, Vector2.Zero, isVector, DefaultPressPoint));
        }
    }

    /// <summary>The current value as float or Vector2, without boxing.</summary>
    public T ReadValue<T>() where T : struct => InputValue.Read<T>(_value, _valueIsVector, this);

    /// <summary>The current value as a float; throws for a vector action.</summary>
    public float ReadFloat() => InputValue.ReadFloat(_value, _valueIsVector, this);

    /// <summary>The current value as a vector; throws for a float action.</summary>
    public Vector2 ReadVector2() => InputValue.ReadVector2(_value, _valueIsVector, this);

    /// <summary>True while any bound control is actuated to the press point.</summary>
    public bool IsPressed() => _pressed;

    /// <summary>True in the frame <see cref="IsPressed"/> became true.</summary>
    public bool WasPressedThisFrame() => _pressedFrame == CurrentFrame;

    /// <summary>True in the frame <see cref="IsPressed"/> became false.</summary>
    public bool WasReleasedThisFrame() => _releasedFrame == CurrentFrame;

    /// <summary>True when the action performed during this frame's update.</summary>
    public bool WasPerformedThisFrame() => _performedFrame == CurrentFrame;

    /// <inheritdoc/>
    public override string ToString() => Path;

    private long CurrentFrame => Map.Asset.Service?.Frame ?? long.MaxValue;

    internal BindingRuntime[] Runtimes => _runtimes;

    // The copy's bindings are the map copy's, found by their index in the map.
    internal InputAction CloneInto(InputActionMap map, InputBinding[] mapBindings)
    {
        var copy = new InputAction(map, Name, Id, Type, ExpectedControlType, InitialStateCheck);
        var bindings = new InputBinding[_bindings.Length];
        for (var i = 0; i < bindings.Length; i++)
        {
            bindings[i] = mapBindings[_bindings[i].Index];
        }
        var runtimes = new BindingRuntime[_runtimes.Length];
        for (var i = 0; i < runtimes.Length; i++)
        {
            runtimes[i] = _runtimes[i].CloneFor(mapBindings);
        }
        copy.SetBindings(bindings, runtimes, _processors, ValueType);
        return copy;
    }

    internal void SetBindings(InputBinding[] bindings, BindingRuntime[] runtimes, Processor[] processors, InputControlType? valueType)
    {
        _bindings = bindings;
        _runtimes = runtimes;
        _processors = processors;
        ValueType = valueType;
    }

    // ---- Evaluation ------------------------------------------------------------------------------------

    internal void Evaluate(long frame)
    {
        if (!_enabled)
        {
            return;
        }
        var epoch = _epoch;
        var passThrough = Type == InputActionType.PassThrough;

        var defaultChanged = false;
        BindingRuntime? defaultBinding = null;
        var defaultMagnitude = 0f;
        var defaultValue = Vector2.Zero;
        InputControl? defaultControl = null;

        var strongest = 0f;
        var strongestValue = Vector2.Zero;
        var strongestIsVector = _valueIsVector;
        InputControl? strongestControl = null;

        var runtimes = _runtimes;
        for (var i = 0; i < runtimes.Length; i++)
        {
            var b = runtimes[i];
            var value = Vector2.Zero;
            var magnitude = 0f;
            InputControl? control = null;
            var raised = false;

            if (!b.Active)
            {
                // Masked out: reads as rest, which is a change if it was actuated.
            }
            else if (b.Composite != CompositeKind.None)
            {
                value = Process(b, b.EvaluateComposite(out control, out _));
                magnitude = InputValue.Magnitude(value, b.IsVector);
            }
            else
            {
                var controls = b.Controls;
                for (var j = 0; j < controls.Length; j++)
                {
                    var c = controls[j].Control;
                    var v = Process(b, c.ReadRaw());
                    var m = InputValue.Magnitude(v, b.IsVector);
                    if (v != controls[j].Last)
                    {
                        controls[j].Last = v;
                        if (passThrough)
                        {
                            raised = true;
                            if (!PassThroughChange(b, v, c, frame) || _epoch != epoch)
                            {
                                return;
                            }
                        }
                    }
                    if (control is null || m > magnitude)
                    {
                        magnitude = m;
                        value = v;
                        control = c;
                    }
                }
            }

            var changed = value != b.Last;
            b.Last = value;
            if (changed && passThrough && !raised)
            {
                // A composite changed, or a control went away or was masked out.
                if (!PassThroughChange(b, value, control, frame) || _epoch != epoch)
                {
                    return;
                }
            }

            if (magnitude > strongest || strongestControl is null && control is not null)
            {
                strongest = magnitude;
                strongestValue = value;
                strongestIsVector = b.IsVector;
                strongestControl = control;
            }

            if (b.HasPress)
            {
                if (changed && !RunPress(b, value, magnitude, control, frame))
                {
                    return;
                }
            }
            else if (!passThrough)
            {
                defaultChanged |= changed;
                if (defaultBinding is null || magnitude > defaultMagnitude)
                {
                    defaultBinding = b;
                    defaultMagnitude = magnitude;
                    defaultValue = value;
                    defaultControl = control;
                }
            }
        }

        if (!passThrough)
        {
            _value = strongestValue;
            _valueIsVector = strongestIsVector;
            _activeControl = strongest > 0f ? strongestControl : null;
        }

        if (!_pressed && strongest >= DefaultPressPoint)
        {
            _pressed = true;
            _pressedFrame = frame;
        }
        else if (_pressed && strongest < DefaultPressPoint * ReleaseFactor)
        {
            _pressed = false;
            _releasedFrame = frame;
        }

        if (defaultChanged && defaultBinding is not null)
        {
            RunDefault(defaultBinding, defaultValue, defaultMagnitude, defaultControl, frame);
        }
    }

    private Vector2 Process(BindingRuntime b, Vector2 raw) =>
        Processor.ApplyAll(_processors, Processor.ApplyAll(b.Processors, raw));

    // A pass-through value change: the polled value follows it; bindings without interaction perform.
    private bool PassThroughChange(BindingRuntime b, Vector2 value, InputControl? control, long frame)
    {
        _value = value;
        _valueIsVector = b.IsVector;
        _activeControl = InputValue.Magnitude(value, b.IsVector) > 0f ? control : null;
        return b.HasPress ||
               Raise(InputActionPhase.Performed, InputActionPhase.Performed, value, b.IsVector, control, b, DefaultPressPoint, frame);
    }

    private void RunDefault(BindingRuntime b, Vector2 value, float magnitude, InputControl? control, long frame)
    {
        if (Type == InputActionType.Value)
        {
            if (!_defaultActive)
            {
                if (magnitude > 0f)
                {
                    StartDefault(b, value, control, frame);
                }
            }
            else if (magnitude > 0f)
            {
                if (value != _defaultValue)
                {
                    _defaultValue = value;
                    _defaultControl = control;
                    Raise(InputActionPhase.Performed, InputActionPhase.Performed, value, b.IsVector, control, b, DefaultPressPoint, frame);
                }
            }
            else
            {
                CancelDefault(b, frame);
            }
            return;
        }

        if (!_defaultActive)
        {
            if (magnitude >= DefaultPressPoint)
            {
                StartDefault(b, value, control, frame);
            }
        }
        else if (magnitude < DefaultPressPoint * ReleaseFactor)
        {
            CancelDefault(b, frame);
        }
    }

    private void StartDefault(BindingRuntime b, Vector2 value, InputControl? control, long frame)
    {
        _defaultActive = true;
        _defaultValue = value;
        _defaultControl = control;
        if (Raise(InputActionPhase.Started, InputActionPhase.Started, value, b.IsVector, control, b, DefaultPressPoint, frame))
        {
            Raise(InputActionPhase.Performed, InputActionPhase.Performed, value, b.IsVector, control, b, DefaultPressPoint, frame);
        }
    }

    private void CancelDefault(BindingRuntime b, long frame)
    {
        var control = _defaultControl;
        _defaultActive = false;
        _defaultValue = Vector2.Zero;
        _defaultControl = null;
        Raise(InputActionPhase.Canceled, InputActionPhase.Waiting, Vector2.Zero, b.IsVector, control, b, DefaultPressPoint, frame);
    }

    // The press interaction of one binding; false when a callback disabled or re-enabled the action.
    private bool RunPress(BindingRuntime b, Vector2 value, float magnitude, InputControl? control, long frame)
    {
        ref var state = ref b.Press;
        var pressPoint = b.PressPoint;
        var down = magnitude >= pressPoint;
        var up = magnitude < pressPoint * ReleaseFactor;
        var isVector = b.IsVector;

        if (state.Stage == PressState.Waiting)
        {
            if (!down)
            {
                return true;
            }
            if (b.PressBehavior == 1)
            {
                state.Stage = PressState.Pressed;
                state.Latched = value;
                state.LatchedControl = control;
                return Raise(InputActionPhase.Started, InputActionPhase.Started, value, isVector, control, b, pressPoint, frame);
            }
            state.Stage = PressState.Held;
            return Raise(InputActionPhase.Started, InputActionPhase.Started, value, isVector, control, b, pressPoint, frame) &&
                   Raise(InputActionPhase.Performed, InputActionPhase.Performed, value, isVector, control, b, pressPoint, frame);
        }

        if (!up)
        {
            if (state.Stage == PressState.Pressed)
            {
                // Release-only reports the value that was held, not the released one.
                state.Latched = value;
                state.LatchedControl = control;
            }
            return true;
        }

        var stage = state.Stage;
        state.Stage = PressState.Waiting;
        return b.PressBehavior switch
        {
            0 => Raise(InputActionPhase.Canceled, InputActionPhase.Waiting, Vector2.Zero, isVector, control, b, pressPoint, frame),
            1 when stage == PressState.Pressed =>
                Raise(InputActionPhase.Performed, InputActionPhase.Waiting, state.Latched, isVector, state.LatchedControl, b, pressPoint, frame),
            _ => Raise(InputActionPhase.Performed, InputActionPhase.Waiting, value, isVector, control, b, pressPoint, frame),
        };
    }

    // Raises one callback; false when the callback disabled or re-enabled the action.
    private bool Raise(InputActionPhase phase, InputActionPhase after, Vector2 value, bool isVector, InputControl? control,
        BindingRuntime? binding, float pressPoint, long frame)
    {
        var epoch = _epoch;
        _phase = phase;
        if (phase == InputActionPhase.Performed)
        {
            _performedFrame = frame;
        }
        var handler = phase switch
        {
            InputActionPhase.Started => Started,
            InputActionPhase.Performed => Performed,
            _ => Canceled,
        };
        Notify(handler, new InputActionContext(this, phase, control, binding?.Binding, value, isVector, pressPoint));
        if (_epoch != epoch)
        {
            return false;
        }
        _phase = after;
        return true;
    }

    // Without an initial state check, what is actuated at enable time is the starting point, not a change.
    internal void TakeBaseline()
    {
        if (!_enabled || Map.Asset.Service is null)
        {
            return;
        }
        Map.Asset.EnsureResolved();
        var strongest = 0f;
        foreach (var b in _runtimes)
        {
            if (!b.Active)
            {
                continue;
            }
            if (b.Composite != CompositeKind.None)
            {
                b.Last = Process(b, b.EvaluateComposite(out _, out _));
                strongest = MathF.Max(strongest, InputValue.Magnitude(b.Last, b.IsVector));
                continue;
            }
            var bindingMagnitude = -1f;
            for (var j = 0; j < b.Controls.Length; j++)
            {
                var v = Process(b, b.Controls[j].Control.ReadRaw());
                b.Controls[j].Last = v;
                var m = InputValue.Magnitude(v, b.IsVector);
                if (m > bindingMagnitude)
                {
                    bindingMagnitude = m;
                    b.Last = v;
                }
            }
            strongest = MathF.Max(strongest, bindingMagnitude);
        }
        _pressed = strongest >= DefaultPressPoint;
    }

    private void ResetState()
    {
        foreach (var b in _runtimes)
        {
            b.Reset();
        }
        _value = Vector2.Zero;
        _activeControl = null;
        _defaultActive = false;
        _defaultValue = Vector2.Zero;
        _defaultControl = null;
        _pressed = false;
    }

    // A failing listener is the game's fault, not the input's: report it and let the frame go on.
    private static void Notify(Action<InputActionContext>? handler, InputActionContext context)
    {
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(context);
        }
        catch (Exception e)
        {
            Log.Error($"Input action '{context.Action.Path}' {context.Phase} listener failed: {e}");
        }
    }
}
