using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Places one object of a pool id here when the scene starts (the player in a hand-made room).</summary>
public sealed class PoolSpawn : Component
{
    public int ıd;

    protected override void Start() => Util.CreatePool(ıd, Transform.Position2D, Vector3.Zero);
}
