using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A trigger that moves the player walking in to <see cref="goPos"/>.</summary>
public sealed class RoomTrigger : Component
{
    public Vector2 goPos;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            other.SceneObject.Transform.Position = new Vector3(goPos, 0f);
        }
    }
}
