using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Spawns a number of copies of one pool object where its object stands (an enemy's death timer calls it).</summary>
public sealed class Blow : Component
{
    public int ıd;

    public int amount;

    public void Blowing()
    {
        var at = Transform.Position2D;
        for (var i = 0; i < amount; i++)
        {
            Util.CreatePool(ıd, at, Vector3.Zero);
        }
    }
}
