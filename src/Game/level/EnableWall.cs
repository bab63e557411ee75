using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A wall trigger: a wall block that touches it re-dresses itself one frame later (explosions open floor).</summary>
public sealed class EnableWall : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<SpriteEdgeCheck>() is not null)
        {
            StartSequence(RedressNextFrame(other));
        }
    }

    private static IEnumerator<Wait> RedressNextFrame(Collider other)
    {
        yield return Wait.NextFrame;
        if (other.IsAlive() && other.GetComponent<SpriteEdgeCheck>() is { } edges)
        {
            edges.CheckEdgesExplosion();
        }
    }
}
