using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>
/// The run's maxima (health and the five ammunition caps) and the purses' opening amounts; a shared data asset
/// (<c>content/assets/run/player_stats.json</c>) the run state refers to.
/// </summary>
[DataAsset]
public sealed class PlayerStats
{
    /// <summary>Hit points at the first start of the run-state holder.</summary>
    public int MaxHealth = 2;

    public int MaxAmmo;

    public int MaxShellAmmo;

    public int MaxBoltAmmot;

    public int MaxExplosiveAmmo;

    public int MaxEnergyAmmo;

    /// <summary>Starting gold: what the purse holds on a first start, before "gold" is stored.</summary>
    public int Gold;

    /// <summary>Starting fish: what the purse holds on a first start, before "fish" is stored.</summary>
    public int Fish;
}
