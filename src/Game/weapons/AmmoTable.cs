namespace Deepwake.Game;

/// <summary>The five ammunition counters of the run state.</summary>
public enum AmmoCounter
{
    Ammo,
    ShellAmmo,
    EnergyAmmo,
    ExplosiveAmmo,
    BoltAmmo,
}

/// <summary>What the HUD ammunition text shows for a fire type.</summary>
public enum AmmoDisplay
{
    /// <summary>The number of the counter the fire type spends.</summary>
    Counter,

    /// <summary>"Unlimited", in white, never low: melee and ice spend nothing.</summary>
    Unlimited,

    /// <summary>The text, its colour and the warning stay as they were.</summary>
    Unchanged,
}

/// <summary>
/// The two ammunition tables weapons and bullets share: the counter a fire type spends and shows (with the
/// HUD's low threshold), and the counter and cap of an ammunition kind. Fire type and ammunition kind are
/// authored apart and nothing ties them: a weapon spends by its fire type and is refilled first by its kind.
/// </summary>
public static class AmmoTable
{
    private static readonly AmmoCounter[] AmmoFirst =
        [AmmoCounter.Ammo, AmmoCounter.ShellAmmo, AmmoCounter.EnergyAmmo, AmmoCounter.BoltAmmo, AmmoCounter.ExplosiveAmmo];

    private static readonly AmmoCounter[] ShellFirst =
        [AmmoCounter.ShellAmmo, AmmoCounter.Ammo, AmmoCounter.EnergyAmmo, AmmoCounter.BoltAmmo, AmmoCounter.ExplosiveAmmo];

    private static readonly AmmoCounter[] EnergyFirst =
        [AmmoCounter.EnergyAmmo, AmmoCounter.ShellAmmo, AmmoCounter.Ammo, AmmoCounter.BoltAmmo, AmmoCounter.ExplosiveAmmo];

    private static readonly AmmoCounter[] ExplosiveFirst =
        [AmmoCounter.ExplosiveAmmo, AmmoCounter.ShellAmmo, AmmoCounter.EnergyAmmo, AmmoCounter.BoltAmmo, AmmoCounter.Ammo];

    private static readonly AmmoCounter[] BoltFirst =
        [AmmoCounter.BoltAmmo, AmmoCounter.ShellAmmo, AmmoCounter.EnergyAmmo, AmmoCounter.Ammo, AmmoCounter.ExplosiveAmmo];

    /// <summary>The HUD text of a weapon that needs no ammunition.</summary>

    /// <summary>The counter a trigger pull spends and the HUD shows; null for <c>MELEE</c>, <c>iCE</c> and unknown values.</summary>
    public static AmmoCounter? SpentBy(Bullet.type fireType) => fireType switch
    {
        Bullet.type.NORMAL or Bullet.type.FIRE or Bullet.type.DISC or Bullet.type.BLUP => AmmoCounter.Ammo,
        Bullet.type.LASER or Bullet.type.PLASMA or Bullet.type.LIGHTNING => AmmoCounter.EnergyAmmo,
        Bullet.type.EXPLOSION or Bullet.type.MISSILE or Bullet.type.SEEKER => AmmoCounter.ExplosiveAmmo,
        Bullet.type.SLUG or Bullet.type.SHELL => AmmoCounter.ShellAmmo,
        Bullet.type.BOLT => AmmoCounter.BoltAmmo,
        _ => null,
    };

    /// <summary>What the HUD shows for the weapon's fire type.</summary>
    public static AmmoDisplay DisplayFor(Bullet.type fireType) =>
        SpentBy(fireType) is not null ? AmmoDisplay.Counter
        : fireType is Bullet.type.MELEE or Bullet.type.iCE ? AmmoDisplay.Unlimited
        : AmmoDisplay.Unchanged;

    /// <summary>The HUD text is white above this count, and red with the "low" warning at or below it.</summary>
    public static int LowAt(AmmoCounter counter) => counter switch
    {
        AmmoCounter.Ammo => 32,
        AmmoCounter.EnergyAmmo => 12,
        AmmoCounter.ExplosiveAmmo => 5,
        AmmoCounter.ShellAmmo => 10,
        AmmoCounter.BoltAmmo => 10,
        _ => throw new ArgumentOutOfRangeException(nameof(counter), counter, null),
    };

    public static bool IsLow(AmmoCounter counter, int count) => count <= LowAt(counter);

    /// <summary>The counter an ammunition kind refills first.</summary>
    public static AmmoCounter FilledBy(Bullet.ammoType kind) => kind switch
    {
        Bullet.ammoType.NORMAL => AmmoCounter.Ammo,
        Bullet.ammoType.SHELL => AmmoCounter.ShellAmmo,
        Bullet.ammoType.ENERGY => AmmoCounter.EnergyAmmo,
        Bullet.ammoType.EXPLOSION => AmmoCounter.ExplosiveAmmo,
        Bullet.ammoType.BOLT => AmmoCounter.BoltAmmo,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>
    /// The counters an ammunition box tries, in order, for the kind of the weapon in hand: its own first, the
    /// explosive and plain counters last.
    /// </summary>
    public static ReadOnlySpan<AmmoCounter> RefillOrder(Bullet.ammoType kind) => kind switch
    {
        Bullet.ammoType.SHELL => ShellFirst,
        Bullet.ammoType.ENERGY => EnergyFirst,
        Bullet.ammoType.EXPLOSION => ExplosiveFirst,
        Bullet.ammoType.BOLT => BoltFirst,
        _ => AmmoFirst,
    };

    /// <summary>Adds to a counter of the run state through its clamping property, so it stays within its cap.</summary>
    public static void Add(StatsClass holder, AmmoCounter counter, int amount)
    {
        switch (counter)
        {
            case AmmoCounter.Ammo:
                holder.m_Ammo += amount;
                break;
            case AmmoCounter.ShellAmmo:
                holder.m_Shell += amount;
                break;
            case AmmoCounter.EnergyAmmo:
                holder.m_EnergyAmmo += amount;
                break;
            case AmmoCounter.ExplosiveAmmo:
                holder.m_Explosive += amount;
                break;
            case AmmoCounter.BoltAmmo:
                holder.m_Bolt += amount;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(counter), counter, null);
        }
    }

    /// <summary>The cap of a counter in the run's maxima.</summary>
    public static int Cap(PlayerStats stats, AmmoCounter counter) => counter switch
    {
        AmmoCounter.Ammo => stats.MaxAmmo,
        AmmoCounter.ShellAmmo => stats.MaxShellAmmo,
        AmmoCounter.EnergyAmmo => stats.MaxEnergyAmmo,
        AmmoCounter.ExplosiveAmmo => stats.MaxExplosiveAmmo,
        AmmoCounter.BoltAmmo => stats.MaxBoltAmmot,
        _ => throw new ArgumentOutOfRangeException(nameof(counter), counter, null),
    };

    /// <summary>The current value of a counter of the run state.</summary>
    public static int Count(StatsClass holder, AmmoCounter counter) => counter switch
    {
        AmmoCounter.Ammo => holder.Ammo,
        AmmoCounter.ShellAmmo => holder.ShellAmmo,
        AmmoCounter.EnergyAmmo => holder.EnergyAmmo,
        AmmoCounter.ExplosiveAmmo => holder.ExplosiveAmmo,
        AmmoCounter.BoltAmmo => holder.BoltAmmo,
        _ => throw new ArgumentOutOfRangeException(nameof(counter), counter, null),
    };

    /// <summary>Writes a counter of the run state: the plain counter through its clamping property, the others as they are.</summary>
    public static void Set(StatsClass holder, AmmoCounter counter, int value)
    {
        switch (counter)
        {
            case AmmoCounter.Ammo:
                holder.m_Ammo = value;
                break;
            case AmmoCounter.ShellAmmo:
                holder.ShellAmmo = value;
                break;
            case AmmoCounter.EnergyAmmo:
                holder.EnergyAmmo = value;
                break;
            case AmmoCounter.ExplosiveAmmo:
                holder.ExplosiveAmmo = value;
                break;
            case AmmoCounter.BoltAmmo:
                holder.BoltAmmo = value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(counter), counter, null);
        }
    }
}
