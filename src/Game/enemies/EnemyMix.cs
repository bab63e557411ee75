using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>Which enemies a level holds, by its level number (a data asset): bands of level numbers, each with its spawns.</summary>
[DataAsset]
public sealed class EnemyMix
{
    public List<EnemyBand> Bands = new();

    /// <summary>The first band that holds <paramref name="level"/>, or null.</summary>
    public EnemyBand? BandOf(int level)
    {
        foreach (var band in Bands)
        {
            if (band is not null && level >= band.FromLevel && level <= band.ToLevel)
            {
                return band;
            }
        }

        return null;
    }
}

/// <summary>The spawns of the levels numbered <see cref="FromLevel"/> to <see cref="ToLevel"/>.</summary>
public sealed class EnemyBand
{
    public int FromLevel = 1;

    public int ToLevel = 1;

    public List<EnemySpawn> Spawns = new();
}

/// <summary><see cref="Count"/> enemies of the kind named <see cref="Kind"/> (an <see cref="Enemy"/> asset id).</summary>
public sealed class EnemySpawn
{
    public string Kind = "";

    public int Count = 1;

    /// <summary>Chance of each of them, 0 to 1.</summary>
    public float Possibilyt = 1f;

    /// <summary>Placed among the spawn points near the far end of the level rather than anywhere away from the start.</summary>
    public bool FromEnd;
}
