using Deepwake.Engine;

namespace Deepwake.Game;

#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed partial class explosion
#pragma warning restore CS8981
{
    // The player in the blast is hit through its own health, while it can be hit.
    partial void HurtPlayer(Collider other)
    {
        PlayerHurt.TryHurt(other.SceneObject, SceneObject);
    }
}
