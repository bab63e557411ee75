using System.Numerics;
using Deepwake.Engine.Services;

namespace Deepwake.Engine.UI;

/// <summary>Which way a slider's value grows on screen.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider, or by left/right (up/down for a vertical slider) while it has the focus. With a
/// <see cref="SettingsKey"/> it keeps its value in the settings store: read when it is enabled, written on
/// every change, and the store is saved when a drag or key step ends.
/// </summary>
public sealed class Slider : SettingSelectable, IDragHandler, IEndDragHandler, IMoveHandler
{
    /// <summary>Suffix of the key a settings slider stores its value under, after its tag ("Screen" → "ScreenDarkSliderValue").</summary>
    public const string TagKeySuffix = "DarkSliderValue";

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private bool _unsaved;
    private bool _awake;

    /// <summary>The settings key for a slider tagged <paramref name="tag"/>.</summary>
    public static string KeyForTag(string tag) => tag + TagKeySuffix;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValue(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            SetValue(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value mapped to 0 … 1 between the minimum and maximum.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The bar stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The knob placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Change per key press; 0 uses 1 for whole numbers, else a tenth of the range.</summary>
    public float KeyboardStep { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (still written to the settings store).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        SaveIfChanged();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => SaveIfChanged();

    public bool OnMove(MoveDirection direction)
    {
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var sign = (horizontal, direction) switch
        {
            (true, MoveDirection.Right) or (false, MoveDirection.Up) => 1f,
            (true, MoveDirection.Left) or (false, MoveDirection.Down) => -1f,
            _ => 0f,
        };
        if (sign == 0f)
        {
            return false;
        }

        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            sign = -sign;
        }

        var step = KeyboardStep > 0f ? KeyboardStep : _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        Value = _value + (sign * step);
        SaveIfChanged();
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        _awake = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnDisable()
    {
        SaveIfChanged();
        base.OnDisable();
    }

    protected override void ShowStored(SettingsStore settings, string key) => SetValue(settings.GetFloat(key), notify: false, store: false);

    private void SetValue(float value, bool notify, bool store = true)
    {
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        if (_wholeNumbers)
        {
            value = MathF.Round(value);
        }

        if (value.Equals(_value))
        {
            return;
        }

        _value = value;
        UpdateVisuals();
        if (store && _awake && SettingsKey is { } key)
        {
            World.Settings.SetFloat(key, value);
            _unsaved = true;
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void SaveIfChanged()
    {
        if (_unsaved)
        {
            _unsaved = false;
            World.Settings.Save();
        }
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var area = (HandleRect ?? FillRect)?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? RectTransform;
        var rect = area.Rect;
        var (axis, reversed) = Axis();
        var t = axis == 0
            ? (rect.Width > 0f ? (canvasPoint.X - rect.X) / rect.Width : 0f)
            : (rect.Height > 0f ? (canvasPoint.Y - rect.Y) / rect.Height : 0f);
        NormalizedValue = reversed ? 1f - t : t;
    }

    // Canvas y points down, so a bottom-to-top slider runs backwards along y.
    private (int Axis, bool Reversed) Axis() => Direction switch
    {
        SliderDirection.RightToLeft => (0, true),
        SliderDirection.BottomToTop => (1, true),
        SliderDirection.TopToBottom => (1, false),
        _ => (0, false),
    };

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        var (axis, reversed) = Axis();
        if (FillRect is { } fill)
        {
            var (from, to) = reversed ? (1f - n, 1f) : (0f, n);
            fill.AnchorMin = axis == 0 ? new Vector2(from, 0f) : new Vector2(0f, from);
            fill.AnchorMax = axis == 0 ? new Vector2(to, 1f) : new Vector2(1f, to);
            fill.SizeDelta = fill.AnchoredPosition = Vector2.Zero;
        }

        if (HandleRect is { } handle)
        {
            var at = reversed ? 1f - n : n;
            handle.AnchorMin = axis == 0 ? new Vector2(at, 0f) : new Vector2(0f, at);
            handle.AnchorMax = axis == 0 ? new Vector2(at, 1f) : new Vector2(1f, at);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
