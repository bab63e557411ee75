using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>The HUD's picture and name of the weapon in hand, redrawn when the hand changes.</summary>
public sealed class WeaponBadge : Component
{
    public Image? image;

    public Text? label;

    private Weapon? _shown;
    private bool _drawn;

    protected override void Update()
    {
        var weapon = StatsClass.holder.IsAlive() ? StatsClass.holder.primary : null;
        if (_drawn && ReferenceEquals(weapon, _shown))
        {
            return;
        }

        _drawn = true;
        _shown = weapon;
        if (image is not null)
        {
            image.Sprite = weapon?.FullSprite ?? weapon?.uiSprite;
            image.Enabled = image.Sprite is not null;
            if (image.Sprite is not null)
            {
                image.SetNativeSize();
            }
        }

        if (label is not null)
        {
            label.Value = weapon?.weaponName ?? "";
        }
    }
}
