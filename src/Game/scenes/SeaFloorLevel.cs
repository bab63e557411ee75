namespace Deepwake.Game.Scenes;

/// <summary>
/// The generated sea-floor level: everything in it comes from the level prefab (the generator with its walk values
/// and spawn orders, the painter over its four tile layers, the pool with its catalogue, the camera) and the
/// prefabs it names as its scene roots (the run's holders, the play screen, the aim cursor).
/// </summary>
internal static class SeaFloorLevel
{
    /// <summary>The first level of the build list is made of it.</summary>
    public const int BuildIndex = GameScenes.FirstLevel;

    /// <summary>The prefab the scene is made of.</summary>
    public const string Prefab = "sea_floor_level";
}
