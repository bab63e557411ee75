using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A walker of the generator's walker-driven variant: each move is one wall spacing in a random direction.</summary>
public sealed class PathWalker : Component
{
    /// <summary>The generator whose spacing and thresholds the walker uses (the level's when not set).</summary>
    public LevelGen? lvlgen;

    /// <summary>Moves by the level's spacing for the draw <paramref name="r"/> in [0, 1]: up below the first threshold, then right, down, left.</summary>
    public void MoveGen(float r)
    {
        var level = lvlgen.IsAlive() ? lvlgen : LevelGen.Current;
        if (level is null)
        {
            return;
        }

        float s = level.TileSize;
        var step = r < level.chanceup ? new Vector3(0f, s, 0f)
            : r < level.chanceright ? new Vector3(s, 0f, 0f)
            : r < level.chanceDown ? new Vector3(0f, -s, 0f)
            : new Vector3(-s, 0f, 0f);
        Transform.Position += step;
    }
}
