using Deepwake.Engine.Services;

namespace Deepwake.Engine.UI;

/// <summary>A control whose value can be kept in the settings store under a key, and shown from it when enabled.</summary>
public abstract class SettingSelectable : Selectable
{
    private string? _settingsKey;

    /// <summary>Settings key the value is kept under; null keeps it nowhere. Setting it on a live control shows the stored value.</summary>
    public string? SettingsKey
    {
        get => _settingsKey;
        set
        {
            _settingsKey = value;
            if (IsActiveAndEnabled)
            {
                LoadSetting();
            }
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LoadSetting();
    }

    /// <summary>Shows the value stored under <paramref name="key"/> without raising the change event: the game reads the store itself.</summary>
    protected abstract void ShowStored(SettingsStore settings, string key);

    private void LoadSetting()
    {
        if (_settingsKey is { } key && World.Settings.HasKey(key))
        {
            ShowStored(World.Settings, key);
        }
    }
}
