using System.Numerics;
using System.Runtime.CompilerServices;

namespace Deepwake.Engine.Input;

/// <summary>How an action turns control changes into phases.</summary>
public enum InputActionType
{
    /// <summary>Continuous value driven by the strongest bound control: started, performed on each change, canceled at rest.</summary>
    Value,
    /// <summary>Performed when the strongest control reaches the press point, canceled when released.</summary>
    Button,
    /// <summary>Performed on every change of any bound control, with that control's value; no conflict resolution.</summary>
    PassThrough,
}

/// <summary>Where an action is.</summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}

/// <summary>What a started, performed or canceled callback receives.</summary>
public readonly struct InputActionContext
{
    private readonly Vector2 _value;
    private readonly bool _isVector;
    private readonly float _pressPoint;

    internal InputActionContext(InputAction action, InputActionPhase phase, InputControl? control, InputBinding? binding,
        Vector2 value, bool isVector, float pressPoint)
    {
        Action = action;
        Phase = phase;
        Control = control;
        Binding = binding;
        _value = value;
        _isVector = isVector;
        _pressPoint = pressPoint;
    }

    /// <summary>The action raising the callback.</summary>
    public InputAction Action { get; }

    /// <summary>The phase the callback reports.</summary>
    public InputActionPhase Phase { get; }

    /// <summary>The control that caused the change (null when none is actuated, as at a cancel).</summary>
    public InputControl? Control { get; }

    /// <summary>The top-level binding (control or composite) that caused the change.</summary>
    public InputBinding? Binding { get; }

    /// <summary>True for a started callback.</summary>
    public bool Started => Phase == InputActionPhase.Started;

    /// <summary>True for a performed callback.</summary>
    public bool Performed => Phase == InputActionPhase.Performed;

    /// <summary>True for a canceled callback.</summary>
    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>The event's value as a float; throws for a vector value.</summary>
    public float ReadFloat() => InputValue.ReadFloat(_value, _isVector, Action);

    /// <summary>The event's value as a vector; throws for a float value.</summary>
    public Vector2 ReadVector2() => InputValue.ReadVector2(_value, _isVector, Action);

    /// <summary>The event's value as float or Vector2, without boxing.</summary>
    public T ReadValue<T>() where T : struct => InputValue.Read<T>(_value, _isVector, Action);

    /// <summary>True when the event's value is actuated to the press point.</summary>
    public bool ReadValueAsButton() => InputValue.Magnitude(_value, _isVector) >= _pressPoint;
}

internal static class InputValue
{
    public static float Magnitude(Vector2 value, bool isVector) => isVector ? value.Length() : MathF.Abs(value.X);

    public static float ReadFloat(Vector2 value, bool isVector, InputAction action)
    {
        if (isVector || action.ValueType == InputControlType.Vector2)
        {
            throw new InvalidOperationException($"Input action \"{action.Name}\" gives a Vector2; read it as Vector2.");
        }
        return value.X;
    }

    public static Vector2 ReadVector2(Vector2 value, bool isVector, InputAction action)
    {
        if (!isVector && (value != Vector2.Zero || action.ValueType is InputControlType.Axis or InputControlType.Button))
        {
            throw new InvalidOperationException($"Input action \"{action.Name}\" gives a float; read it as float.");
        }
        return value;
    }

    public static T Read<T>(Vector2 value, bool isVector, InputAction action) where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            var f = ReadFloat(value, isVector, action);
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var v = ReadVector2(value, isVector, action);
            return Unsafe.As<Vector2, T>(ref v);
        }
        throw new NotSupportedException($"Input action \"{action.Name}\" can be read as float or Vector2, not {typeof(T).Name}.");
    }
}
