using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>The HUD's name of the weapon in hand, redrawn when the hand changes (its picture is the firing's to set).</summary>
public sealed class WeaponBadge : Component
{
    public Text? label;

    private Weapon? _shown;
    private bool _drawn;
    private Texts? _texts;
    private int _language;

    protected override void Update()
    {
        var weapon = StatsClass.holder.IsAlive() ? StatsClass.holder.primary : null;
        _texts ??= Texts.Of(World);
        if (_drawn && ReferenceEquals(weapon, _shown) && _language == _texts.Version)
        {
            return;
        }

        _drawn = true;
        _shown = weapon;
        _language = _texts.Version;
        if (label is not null)
        {
            label.Value = _texts.NameOf(weapon);
        }
    }
}
