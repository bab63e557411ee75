using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.UI;

/// <summary>
/// A touch stick: a press on its area and the drag that follows move the handle within <see cref="Radius"/>
/// and give <see cref="Input"/>, −1 … 1 per axis (y up) inside the unit circle, zero inside the
/// <see cref="DeadZone"/>, each axis optionally snapped to −1, 0 or 1. On release the handle springs back,
/// <see cref="LastInput"/> keeps the input held at that moment and <see cref="OnRelease"/> fires.
/// </summary>
/// <remarks>
/// Keyboard, mouse and gamepad players drive the same stick with <see cref="SetExternalInput"/> or a
/// <see cref="FeedAction"/>: a fed value goes through the same clamp, dead zone and snapping, and going from
/// zero to non-zero and back raises the same press and release, so readers cannot tell it from a drag.
/// Hide the stick with <see cref="Visible"/> to keep it fed and readable; a deactivated stick reads zero.
/// </remarks>
public sealed class OnScreenStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // The handle eases home exponentially; e^−4.6 ≈ 1%, so it is all but back after ReturnTime.
    private const float ReturnRate = 4.6f;

    // An axis snaps to ±1 while the direction is within 67.5° of it, so both axes together give eight directions.
    private static readonly float SnapShare = MathF.Sin(MathF.PI / 8f);

    private Vector2 _raw;
    private Vector2 _input;
    private int _pointerId;
    private bool _pointerHeld;
    private bool _externalHeld;
    private InputAction? _feedAction;
    private RectTransform? _rect;

    /// <summary>How far the handle travels, in canvas pixels; 0 uses half the smaller side of the stick's area.</summary>
    public float Radius { get; set; }

    /// <summary>Share of the radius (0 … 1) inside which the input reads zero.</summary>
    public float DeadZone { get; set; }

    public bool SnapX { get; set; }

    public bool SnapY { get; set; }

    /// <summary>The knob that follows the drag; anchored at the stick's centre.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Seconds (real time) the handle takes to settle back after a release.</summary>
    public float ReturnTime { get; set; } = 0.08f;

    /// <summary>A Vector2 action fed into the stick every frame while nothing drags it (a gamepad stick, WASD).</summary>
    public InputAction? FeedAction
    {
        get => _feedAction;
        set
        {
            if (value is { ValueType: InputControlType.Button or InputControlType.Axis })
            {
                throw new ArgumentException($"Action '{value.Path}' gives a float; a stick needs a Vector2 action.", nameof(value));
            }

            _feedAction = value;
        }
    }

    /// <summary>The current input: (x, y) in −1 … 1, y up.</summary>
    public Vector2 Input => _input;

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    /// <summary>The input held at the moment of the last release.</summary>
    public Vector2 LastInput { get; private set; }

    /// <summary>True while a pointer or a fed value holds the stick.</summary>
    public bool IsHeld => _pointerHeld || _externalHeld;

    /// <summary>True while a pointer (a finger, the mouse) holds the stick, not a fed value.</summary>
    public bool IsPointerHeld => _pointerHeld;

    public UiEvent OnPress { get; } = new();

    public UiEvent OnRelease { get; } = new();

    /// <summary>Shows or hides the stick; a hidden stick lets the pointer through but still reads its feed.</summary>
    public bool Visible
    {
        get => GetComponent<CanvasGroup>() is not { Alpha: <= 0f };
        set
        {
            var group = GetComponent<CanvasGroup>() ?? (CanvasGroup)SceneObject.AddComponent(new CanvasGroup());
            group.Alpha = value ? 1f : 0f;
            group.BlocksRaycasts = value;
            group.Interactable = value;
        }
    }

    public RectTransform RectTransform => _rect ??= RectTransform.Of(SceneObject);

    /// <summary>Holds the stick at <paramref name="value"/> as if dragged there; zero lets it go. Ignored while a pointer drags it.</summary>
    public void SetExternalInput(Vector2 value)
    {
        if (_pointerHeld)
        {
            return;
        }

        var clamped = ClampToUnit(value);
        if (clamped == Vector2.Zero)
        {
            if (_externalHeld)
            {
                _externalHeld = false;
                Release();
            }

            return;
        }

        if (!_externalHeld)
        {
            _externalHeld = true;
            OnPress.Invoke();
        }

        Apply(clamped);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointerHeld)
        {
            return;
        }

        _pointerId = eventData.PointerId;
        _pointerHeld = true;
        if (_externalHeld)
        {
            _externalHeld = false;
        }
        else
        {
            OnPress.Invoke();
        }

        Apply(FromPointer(eventData.Position));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_pointerHeld && eventData.PointerId == _pointerId)
        {
            Apply(FromPointer(eventData.Position));
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointerHeld && eventData.PointerId == _pointerId)
        {
            _pointerHeld = false;
            Release();
        }
    }

    protected override void Awake() => _ = RectTransform;

    protected override void Update()
    {
        if (_feedAction is { Enabled: true } action)
        {
            SetExternalInput(action.ReadVector2());
        }

        if (!IsHeld && Handle is { } handle && handle.AnchoredPosition != Vector2.Zero)
        {
            var keep = ReturnTime > 0f ? MathF.Exp(-Time.UnscaledDeltaTime * ReturnRate / ReturnTime) : 0f;
            var position = handle.AnchoredPosition * keep;
            handle.AnchoredPosition = position.LengthSquared() < 0.25f ? Vector2.Zero : position;
        }
    }

    // Let go without events: a hidden reader must not see a held input, nor a release it did not make.
    protected override void OnDisable()
    {
        _pointerHeld = _externalHeld = false;
        _raw = _input = Vector2.Zero;
        if (Handle is { } handle)
        {
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    private float EffectiveRadius
    {
        get
        {
            if (Radius > 0f)
            {
                return Radius;
            }

            var size = RectTransform.Rect.Size / Vector2.Max(RectTransform.CanvasScale, new Vector2(1e-6f));
            return MathF.Max(1f, MathF.Min(size.X, size.Y) * 0.5f);
        }
    }

    private Vector2 FromPointer(Vector2 canvasPoint)
    {
        var rect = RectTransform;
        var offset = (canvasPoint - rect.Rect.Center) / (EffectiveRadius * rect.CanvasScale);
        return ClampToUnit(new Vector2(offset.X, -offset.Y));
    }

    private void Apply(Vector2 raw)
    {
        _raw = raw;
        var length = raw.Length();
        if (length < DeadZone || length == 0f)
        {
            _input = Vector2.Zero;
        }
        else
        {
            _input = new Vector2(SnapX ? Snap(raw.X, length) : raw.X, SnapY ? Snap(raw.Y, length) : raw.Y);
        }

        if (Handle is { } handle)
        {
            var radius = EffectiveRadius;
            handle.AnchoredPosition = new Vector2(raw.X * radius, -raw.Y * radius);
        }
    }

    private void Release()
    {
        LastInput = _input;
        _raw = _input = Vector2.Zero;
        OnRelease.Invoke();
    }

    private static float Snap(float value, float length) => MathF.Abs(value) >= length * SnapShare ? MathF.Sign(value) : 0f;

    private static Vector2 ClampToUnit(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            return Vector2.Zero;
        }

        var lengthSquared = v.LengthSquared();
        return lengthSquared > 1f ? v / MathF.Sqrt(lengthSquared) : v;
    }
}
