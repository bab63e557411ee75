namespace Deepwake.Game;

/// <summary>The run's maxima (health and the five ammunition caps) and the starting gold; a shared data asset.</summary>
public sealed class PlayerStats
{
    /// <summary>Hit points at the first start of the run-state holder.</summary>
    public int MaxHealth = 2;

    public int MaxAmmo;

    public int MaxShellAmmo;

    public int MaxBoltAmmot;

    public int MaxExplosiveAmmo;

    public int MaxEnergyAmmo;

    /// <summary>Starting gold, copied by the money manager when it starts.</summary>
    public int Gold;
}
