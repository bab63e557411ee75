using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>The HUD's name of the weapon in hand, redrawn when the hand changes (its picture is the firing's to set).</summary>
public sealed class WeaponBadge : Component
{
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
        if (label is not null)
        {
            label.Value = weapon?.weaponName ?? "";
        }
    }
}
