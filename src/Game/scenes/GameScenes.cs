using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game.Scenes;

/// <summary>The game's scenes: the build list's scenes registered by index, each built from its prefab.</summary>
public static class GameScenes
{
    /// <summary>The home menu; a plain start opens it.</summary>
    public const int HomeMenu = 0;

    /// <summary>The hub.</summary>
    public const int Hub = 1;

    /// <summary>The first level of the chain.</summary>
    public const int FirstLevel = 2;

    /// <summary>Registers every scene of the world's build list (<see cref="SceneList"/>).</summary>
    public static void Register(World world)
    {
        var list = world.GetService<SceneList>();
        foreach (var scene in list.Scenes)
        {
            var prefab = scene.Prefab;
            world.Scenes.Register(scene.BuildIndex, scene.Name, w => Build(w, prefab));
        }
    }

    /// <summary>Builds a scene from its prefab: the prefab's copy and the roots it names.</summary>
    public static void Build(World world, string prefab)
    {
        if (!world.GetService<PrefabLibrary>().TryGet(prefab, out var main))
        {
            Log.Error($"The scene's prefab '{prefab}' is missing; the scene is empty.");
            return;
        }

        SceneRoots.Place(world, main);
    }
}
