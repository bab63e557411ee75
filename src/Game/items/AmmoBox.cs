using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// An ammunition box (pool id 69): it fills the first counter below its cap, trying the kind of the weapon in hand
/// first, and says what it gave on the HUD's "AddBulletText" notice ("Max Ammo" when everything is full).
/// </summary>
public sealed class AmmoBox : TouchPickup
{
    /// <summary>What the box holds for each counter, and its notices.</summary>
    public AmmoPack? pack;

    /// <summary>The run state.</summary>
    public StatsClass? stat;

    /// <summary>The HUD notice "AddBulletText".</summary>
    public HudNotice? bulletText;

    private int _noticeMiss;

    /// <summary>Fills the first counter not at its cap, in the order of the weapon in hand's kind.</summary>
    public void GiveAmmo()
    {
        stat ??= StatsClass.holder;
        if (stat is null || pack is null)
        {
            UsedUp();
            return;
        }

        var weapon = stat.primary;
        var given = false;
        foreach (var counter in AmmoTable.RefillOrder(weapon?.bullet?.bulletType ?? Bullet.ammoType.NORMAL))
        {
            if (AmmoTable.Count(stat, counter) < AmmoTable.Cap(stat.PlayerData, counter))
            {
                AmmoTable.Add(stat, counter, pack.Amount(counter));
                Text(pack.Message(Texts.Of(World), counter));
                given = true;
                break;
            }
        }

        if (!given)
        {
            Text(pack.FullMessage(Texts.Of(World)));
        }

        if (weapon?.bullet is { } bullet)
        {
            WeaponFunctions.instance?.updateBulletText((int)bullet.fireType);
        }

        UsedUp();
    }

    /// <summary>Writes <paramref name="yaz"/> on the HUD notice and makes it pop.</summary>
    public void Text(string yaz)
    {
        bulletText?.Show(yaz);
    }

    protected override void Give() => GiveAmmo();

    protected override void OnEnable()
    {
        base.OnEnable();
        stat = StatsClass.holder;
        if (!bulletText.IsAlive())
        {
            bulletText = World.Find("AddBulletText", ref _noticeMiss)?.GetComponent<HudNotice>();
        }
    }
}
