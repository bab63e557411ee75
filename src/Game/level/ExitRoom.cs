using Deepwake.Engine;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>A way out: the player walking in changes scene to <see cref="Sceneİndex"/>, without waiting and without an advert.</summary>
public sealed class ExitRoom : Component
{
    public int Sceneİndex;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            SceneChanges.ExitRoom(Sceneİndex);
        }
    }
}
