using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game.Scenes;

/// <summary>
/// The generated sea-floor level: everything in it comes from the level prefab (the generator with its walk values
/// and spawn orders, the painter over its four tile layers, the pool with its catalogue, the camera) and the
/// prefabs it names as its scene roots (the run's holders, the play screen, the aim cursor).
/// </summary>
internal static class SeaFloorLevel
{
    public const int BuildIndex = 2;
    public const string Name = "Sea floor";

    /// <summary>The prefab the scene is made of.</summary>
    public const string Prefab = "sea_floor_level";

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    public static void Build(World world)
    {
        if (!world.GetService<PrefabLibrary>().TryGet(Prefab, out var level))
        {
            Log.Error($"The level prefab '{Prefab}' is missing; the scene is empty.");
            return;
        }

        SceneRoots.Place(world, level);
    }
}
