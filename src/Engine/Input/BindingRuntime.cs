/*
 * Turns raw control readings into the values that input actions evaluate. InputAction.Evaluate
 * reads a plain binding's controls itself, but for a composite it calls EvaluateComposite, which
 * reads the active parts by role, runs each part's processors and combines the results. The
 * binding's own processors and then the action's are applied by InputAction afterwards. Settings
 * are fixed at construction, while last values, press stage and modifier flags carry over between
 * evaluations until Reset clears them. CloneFor copies the settings without that state, so a
 * copied map runs independently.
 */
using System.Numerics;

namespace Deepwake.Engine.Input;

internal enum ProcessorKind : byte
{
    Invert,
    InvertVector2,
    Scale,
    ScaleVector2,
    Clamp,
    Normalize,
    NormalizeVector2,
    AxisDeadzone,
    StickDeadzone,
}

/// <summary>One value processor with its parameters; scalars travel in X.</summary>
internal readonly record struct Processor(ProcessorKind Kind, float A, float B, float C)
{
    /// <summary>Inner and outer radius of a dead zone that names none (also the sticks' own).</summary>
    public const float DeadzoneMin = 0.125f, DeadzoneMax = 0.925f;

    /// <summary>
    /// The meaning of A, B and C depends on the kind: flags per axis for InvertVector2, factors for
    /// the scales, lower and upper bounds for Clamp and the dead zones, and min, max and zero for
    /// Normalize. Scalar kinds return Y as 0, so using one on a vector drops its vertical part.
    /// Clamp raises its upper bound to at least A because Math.Clamp throws when min exceeds max,
    /// and NormalizeVector2 passes zero through because dividing by a zero length gives NaN.
    /// </summary>
    public Vector2 Apply(Vector2 v) => Kind switch
    {
        ProcessorKind.Invert => new Vector2(-v.X, 0f),
        ProcessorKind.InvertVector2 => new Vector2(A != 0f ? -v.X : v.X, B != 0f ? -v.Y : v.Y),
        ProcessorKind.Scale => new Vector2(v.X * A, 0f),
        ProcessorKind.ScaleVector2 => new Vector2(v.X * A, v.Y * B),
        ProcessorKind.Clamp => new Vector2(Math.Clamp(v.X, A, MathF.Max(A, B)), 0f),
        ProcessorKind.Normalize => new Vector2(Normalize(v.X, A, B, C), 0f),
        ProcessorKind.NormalizeVector2 => v == Vector2.Zero ? v : Vector2.Normalize(v),
        ProcessorKind.AxisDeadzone => new Vector2(AxisDeadzone(v.X, A, B), 0f),
        ProcessorKind.StickDeadzone => StickDeadzone(v, A, B),
        _ => v,
    };

    // Maps [min, max] to [0, 1]; with zero inside the range, values below it map to [-1, 0).
    private static float Normalize(float value, float min, float max, float zero)
    {
        if (max <= min)
        {
            return 0f;
        }
        // With zero at or below min there is no negative side, so the result is 0 to 1: for min 0,
        // max 10 and zero 0, a value of 5 gives 0.5.
        if (zero <= min)
        {
            return Math.Clamp((value - min) / (max - min), 0f, 1f);
        }
        // Each side is scaled by its own width: for min -1, max 3 and zero 0, a value of 1.5 gives
        // 0.5 and -0.5 gives -0.5. The Epsilon floor keeps the division defined when zero is not
        // below max.
        return value >= zero
            ? Math.Clamp((value - zero) / MathF.Max(max - zero, float.Epsilon), 0f, 1f)
            : -Math.Clamp((zero - value) / (zero - min), 0f, 1f);
    }

    private static float AxisDeadzone(float value, float min, float max)
    {
        var magnitude = MathF.Abs(value);
        if (magnitude < min)
        {
            return 0f;
        }
        // The sign is put back after rescaling the magnitude, so the output starts from 0 at the
        // edge of the dead zone instead of jumping. With 0.125 and 0.925, -0.525 gives -(0.4 /
        // 0.8) = -0.5.
        return MathF.Sign(value) * Math.Clamp((MathF.Min(magnitude, max) - min) / (max - min), 0f, 1f);
    }

    // Radial: nothing inside the inner radius, full deflection from the outer one, rescaled between.
    public static Vector2 StickDeadzone(Vector2 value, float min, float max)
    {
        var length = value.Length();
        if (length < min)
        {
            return Vector2.Zero;
        }
        // Dividing by the length as well keeps the direction and replaces only the length. With
        // 0.125 and 0.925, (0.3, 0.4) has length 0.5, which becomes 0.46875, giving (0.28125,
        // 0.375).
        return value * ((MathF.Min(length, max) - min) / (max - min) / length);
    }

    /// <summary>
    /// Each processor receives the previous one's output, so array order matters: scaling before a
    /// clamp differs from scaling after it. An empty array returns the value unchanged.
    /// </summary>
    public static Vector2 ApplyAll(Processor[] processors, Vector2 value)
    {
        for (var i = 0; i < processors.Length; i++)
        {
            value = processors[i].Apply(value);
        }
        return value;
    }
}

internal enum CompositeKind : byte
{
    None,
    Vector2D,
    Axis1D,
    OneModifier,
}

/// <summary>
/// Vector2D reads the four directions, Axis1D reads Negative and Positive, and OneModifier reads
/// Modifier and Binding. A part whose role its composite does not read has no effect.
/// </summary>
internal enum PartRole : byte
{
    Up,
    Down,
    Left,
    Right,
    Negative,
    Positive,
    Modifier,
    Binding,
}

/// <summary>A binding's path: a layout and, for control bindings, the control definition.</summary>
internal sealed record ControlPath(InputLayout Layout, ControlDef Control);

/// <summary>
/// A mutable struct kept in arrays: write Last through the array element, since a change to a local
/// copy would be lost.
/// </summary>
internal struct ResolvedControl
{
    public InputControl Control;
    /// <summary>
    /// Holds the value after processing, not the raw reading; InputAction compares against it to
    /// detect a change of this control.
    /// </summary>
    public Vector2 Last;
}

/// <summary>Shared part of a simple binding and a composite part: a path resolved to controls.</summary>
internal class ControlBinding
{
    public required InputBinding Binding { get; init; }
    public ControlPath? Path { get; init; }
    public Processor[] Processors { get; init; } = [];
    public ResolvedControl[] Controls = [];
    /// <summary>
    /// While false, the binding reads as rest and a part is skipped, even if its controls are
    /// actuated.
    /// </summary>
    public bool Active;
}

internal sealed class PartRuntime : ControlBinding
{
    public PartRole Role { get; init; }
}

/// <summary>Runtime state of one top-level binding (a control binding or a composite with its parts).</summary>
internal sealed class BindingRuntime : ControlBinding
{
    public CompositeKind Composite { get; init; }
    public PartRuntime[] Parts { get; init; } = [];
    /// <summary>
    /// Selects how strength is measured: vector length when true, absolute X when false. For
    /// OneModifier it also turns off the rule about which went down first.
    /// </summary>
    public bool IsVector { get; init; }

    // Composite parameters.
    public int VectorMode { get; init; }
    /// <summary>
    /// An Axis1D rests halfway between MinValue and MaxValue, so -1 to 1 rests at 0 but 0 to 1
    /// rests at 0.5.
    /// </summary>
    public float MinValue { get; init; } = -1f;
    public float MaxValue { get; init; } = 1f;
    public int WhichSideWins { get; init; }
    public bool ModifierOrderIgnored { get; init; }

    // Press interaction, when the binding (or its action) has one.
    public bool HasPress { get; init; }
    public int PressBehavior { get; init; }
    public float PressPoint { get; init; } = InputAction.DefaultPressPoint;

    /// <summary>
    /// The value after binding and action processors at the previous evaluation; press handling
    /// runs only when the new value differs from it.
    /// </summary>
    public Vector2 Last;
    public PressState Press;
    private bool _modifierBlocked;
    private bool _bindingWasDown;

    /// <summary>The same binding settings with fresh state, on the copied bindings of a map copy.</summary>
    public BindingRuntime CloneFor(InputBinding[] mapBindings)
    {
        var parts = new PartRuntime[Parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var part = Parts[i];
            // Binding.Index finds the same binding in the copied map. Path and the processor array
            // are shared with the source, so neither may be changed in place; Controls starts
            // empty and Active false until they are set on the copy.
            parts[i] = new PartRuntime { Binding = mapBindings[part.Binding.Index], Path = part.Path, Processors = part.Processors, Role = part.Role };
        }
        return new BindingRuntime
        {
            Binding = mapBindings[Binding.Index],
            Path = Path,
            Processors = Processors,
            Composite = Composite,
            Parts = parts,
            IsVector = IsVector,
            VectorMode = VectorMode,
            MinValue = MinValue,
            MaxValue = MaxValue,
            WhichSideWins = WhichSideWins,
            ModifierOrderIgnored = ModifierOrderIgnored,
            HasPress = HasPress,
            PressBehavior = PressBehavior,
            PressPoint = PressPoint,
        };
    }

    /// <summary>Clears everything remembered between frames.</summary>
    public void Reset()
    {
        Last = Vector2.Zero;
        Press = default;
        _modifierBlocked = false;
        _bindingWasDown = false;
        // Only this binding's own controls are cleared, because composite parts are read afresh at
        // each evaluation and do not use their Last.
        for (var i = 0; i < Controls.Length; i++)
        {
            Controls[i].Last = Vector2.Zero;
        }
    }

    /// <summary>Evaluates the composite from its parts this frame (before binding and action processors).</summary>
    public Vector2 EvaluateComposite(out InputControl? control, out float magnitude)
    {
        switch (Composite)
        {
            case CompositeKind.Vector2D:
                return Vector2D(out control, out magnitude);
            case CompositeKind.Axis1D:
                return Axis1D(out control, out magnitude);
            // Covers OneModifier; callers test for None before calling.
            default:
                return Modified(out control, out magnitude);
        }
    }

    private Vector2 Vector2D(out InputControl? control, out float magnitude)
    {
        var up = ReadPart(PartRole.Up, out var c0);
        var down = ReadPart(PartRole.Down, out var c1);
        var left = ReadPart(PartRole.Left, out var c2);
        var right = ReadPart(PartRole.Right, out var c3);
        // Chosen by part strength before opposites cancel, so a control can be reported although
        // the value is zero.
        control = Strongest(up, c0, down, c1, left, c2, right, c3);

        Vector2 value;
        if (VectorMode == 2)
        {
            value = new Vector2(right - left, up - down);
        }
        else
        {
            // Digital modes read each part as a button.
            value = new Vector2(Pressed(right) - Pressed(left), Pressed(up) - Pressed(down));
            // Only mode 0 evens out diagonals: up and right give about (0.71, 0.71), where the
            // other digital modes keep (1, 1) with length 1.41.
            if (VectorMode == 0 && value != Vector2.Zero)
            {
                value = Vector2.Normalize(value);
            }
        }
        magnitude = value.Length();
        return value;
    }

    private Vector2 Axis1D(out InputControl? control, out float magnitude)
    {
        var negative = MathF.Abs(ReadPart(PartRole.Negative, out var negativeControl));
        var positive = MathF.Abs(ReadPart(PartRole.Positive, out var positiveControl));
        if (negative > 0f && positive > 0f)
        {
            // whichSideWins: 0 neither (rest), 1 positive, 2 negative.
            if (WhichSideWins == 1)
            {
                negative = 0f;
            }
            else if (WhichSideWins == 2)
            {
                positive = 0f;
            }
            else
            {
                // Clearing both sides makes the code below fall through to the rest value with no
                // control.
                negative = positive = 0f;
            }
        }

        // Each side covers the distance from the midpoint to its own limit. With limits 0 and 1, a
        // half-pressed negative gives 0.5 - 0.5 * 0.5 = 0.25.
        var mid = (MinValue + MaxValue) * 0.5f;
        if (positive > 0f)
        {
            control = positiveControl;
            magnitude = positive;
            return new Vector2(mid + (MaxValue - mid) * positive, 0f);
        }
        if (negative > 0f)
        {
            control = negativeControl;
            magnitude = negative;
            return new Vector2(mid - (mid - MinValue) * negative, 0f);
        }
        control = null;
        magnitude = 0f;
        return new Vector2(mid, 0f);
    }

    // OneModifier: the binding part counts only while the modifier is held, and (for button parts, unless
    // overridden) only when the modifier went down first or in the same frame.
    private Vector2 Modified(out InputControl? control, out float magnitude)
    {
        var modifierDown = MathF.Abs(ReadPart(PartRole.Modifier, out _)) >= InputAction.DefaultPressPoint;
        // Read even when the modifier is up, because the order check below must notice the binding
        // going down without it.
        var value = ReadBindingPart(out control, out magnitude);

        if (!IsVector && !ModifierOrderIgnored)
        {
            var bindingDown = magnitude >= InputAction.DefaultPressPoint;
            // The block lasts until the binding part is released: press the button, then the
            // modifier, and nothing comes through until the button is pressed again.
            // _bindingWasDown is updated after this test, as it must still hold the previous
            // evaluation's state here.
            if (bindingDown && !_bindingWasDown && !modifierDown)
            {
                _modifierBlocked = true;
            }
            else if (!bindingDown)
            {
                _modifierBlocked = false;
            }
            _bindingWasDown = bindingDown;
        }

        // Releasing the modifier gives rest at once. If the button stays down and was not blocked,
        // pressing the modifier again brings the value back.
        if (!modifierDown || _modifierBlocked)
        {
            control = null;
            magnitude = 0f;
            return Vector2.Zero;
        }
        return value;
    }

    /// <summary>
    /// Unlike ReadPart, keeps the whole vector, so a stick can be the modified binding. With
    /// everything at rest the control stays null.
    /// </summary>
    private Vector2 ReadBindingPart(out InputControl? control, out float magnitude)
    {
        control = null;
        magnitude = 0f;
        var best = Vector2.Zero;
        for (var p = 0; p < Parts.Length; p++)
        {
            var part = Parts[p];
            if (part.Role != PartRole.Binding || !part.Active)
            {
                continue;
            }
            for (var i = 0; i < part.Controls.Length; i++)
            {
                var v = Processor.ApplyAll(part.Processors, part.Controls[i].Control.ReadRaw());
                var m = IsVector ? v.Length() : MathF.Abs(v.X);
                if (m > magnitude)
                {
                    magnitude = m;
                    best = v;
                    control = part.Controls[i].Control;
                }
            }
        }
        return best;
    }

    // The strongest value among the controls of every active part with this role (signed, as read).
    private float ReadPart(PartRole role, out InputControl? control)
    {
        control = null;
        var best = 0f;
        for (var p = 0; p < Parts.Length; p++)
        {
            var part = Parts[p];
            if (part.Role != role || !part.Active)
            {
                continue;
            }
            for (var i = 0; i < part.Controls.Length; i++)
            {
                var v = Processor.ApplyAll(part.Processors, part.Controls[i].Control.ReadRaw()).X;
                // Compares absolute values but keeps the sign, so -0.8 beats 0.5. On a tie the
                // earlier control stays, and a zero reading never sets the control.
                if (MathF.Abs(v) > MathF.Abs(best))
                {
                    best = v;
                    control = part.Controls[i].Control;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The absolute value makes a strongly negative reading count as pressed too.
    /// </summary>
    private static float Pressed(float value) => MathF.Abs(value) >= InputAction.DefaultPressPoint ? 1f : 0f;

    /// <summary>
    /// Ties go to the earlier argument. When all four are zero this returns the first control,
    /// which ReadPart leaves null at rest.
    /// </summary>
    private static InputControl? Strongest(float a, InputControl? ca, float b, InputControl? cb, float c, InputControl? cc, float d, InputControl? cd)
    {
        var best = ca;
        var max = MathF.Abs(a);
        if (MathF.Abs(b) > max) { max = MathF.Abs(b); best = cb; }
        if (MathF.Abs(c) > max) { max = MathF.Abs(c); best = cc; }
        if (MathF.Abs(d) > max) { best = cd; }
        return best;
    }
}

/// <summary>Where a press interaction is: waiting, pressed (started) or performed-and-held.</summary>
internal struct PressState
{
    public byte Stage;
    /// <summary>
    /// Used by press behaviour 1: refreshed on changes while pressed, then reported on release in
    /// place of the released value.
    /// </summary>
    public Vector2 Latched;
    public InputControl? LatchedControl;

    /// <summary>
    /// Must stay 0, because Reset assigns the default PressState and relies on that meaning
    /// waiting.
    /// </summary>
    public const byte Waiting = 0;
    public const byte Pressed = 1;
    public const byte Held = 2;
}
