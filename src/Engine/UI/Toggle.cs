using System.Numerics;
using Deepwake.Engine.Services;

namespace Deepwake.Engine.UI;

/// <summary>
/// An on/off switch flipped by a click or by submitting it while focused. Its look: the
/// <see cref="Checkmark"/> graphic shows only while on, and a switch <see cref="Knob"/> sits at the right
/// end while on and the left end while off. With a <see cref="SettingsKey"/> it keeps its state in the
/// settings store as the text "true" or "false", read when it is enabled and saved on every change.
/// </summary>
public sealed class Toggle : SettingSelectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Suffix of the key a settings switch stores its state under, after its tag ("Tutorials" → "TutorialsSwitch").</summary>
    public const string TagKeySuffix = "Switch";

    private bool _isOn;
    private bool _awake;

    /// <summary>The settings key for a switch tagged <paramref name="tag"/>.</summary>
    public static string KeyForTag(string tag) => tag + TagKeySuffix;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Moved to the right end while on, the left end while off.</summary>
    public RectTransform? Knob { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (still written to the settings store).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit() => Flip();

    protected override void Awake()
    {
        base.Awake();
        _awake = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLook();
    }

    protected override void ShowStored(SettingsStore settings, string key)
    {
        var stored = settings.GetString(key);
        if (bool.TryParse(stored, out var on))
        {
            Set(on, notify: false, store: false);
        }
        else
        {
            Log.WarningOnce("toggle:" + key, $"Setting '{key}' holds '{stored}', not true or false; the switch keeps its state.");
        }
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    private void Set(bool value, bool notify, bool store = true)
    {
        if (value == _isOn)
        {
            return;
        }

        _isOn = value;
        UpdateLook();
        if (store && _awake && SettingsKey is { } key)
        {
            World.Settings.SetString(key, value ? "true" : "false");
            World.Settings.Save();
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateLook()
    {
        if (Checkmark is { } check)
        {
            check.Enabled = _isOn;
        }

        if (Knob is { } knob)
        {
            var x = _isOn ? 1f : 0f;
            knob.AnchorMin = new Vector2(x, knob.AnchorMin.Y);
            knob.AnchorMax = new Vector2(x, knob.AnchorMax.Y);
            knob.Pivot = new Vector2(x, knob.Pivot.Y);
        }
    }
}
