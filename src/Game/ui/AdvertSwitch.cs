using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>The settings switch of the adverts between scenes: on writes "RemoveAd" 0, off writes 1.</summary>
public sealed class AdvertSwitch : Component
{
    public Toggle? toggle;

    protected override void Start() => toggle?.OnValueChanged.AddListener(Changed);

    protected override void OnEnable() => toggle?.SetIsOnWithoutNotify(!AdmobManager.AdvertsOff(World));

    private void Changed(bool on)
    {
        World.Settings.SetInt(AdvertGate.RemoveAdKey, on ? 0 : 1);
        World.Settings.Save();
    }
}
