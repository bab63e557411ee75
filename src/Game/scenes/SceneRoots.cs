using Deepwake.Engine;

namespace Deepwake.Game.Scenes;

/// <summary>
/// The other prefabs a scene's main prefab brings, each placed at the scene's root beside it: the holders that
/// outlive the scene need roots of their own, and the play screen and cursor stand apart from the level.
/// </summary>
public sealed class SceneRoots : Component
{
    /// <summary>Templates copied at the root, in order, before the scene wakes.</summary>
    public List<SceneObject> Roots = new();

    /// <summary>Copies the main prefab and then each of its roots into the scene being built; returns the main copy.</summary>
    public static SceneObject Place(World world, SceneObject main)
    {
        var copy = world.Instantiate(main);
        if (main.GetComponent<SceneRoots>() is { } roots)
        {
            foreach (var root in roots.Roots)
            {
                if (root.IsAlive())
                {
                    world.Instantiate(root);
                }
            }
        }

        return copy;
    }
}
