using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>
/// The game's start-up content load: the engine's libraries, data assets and prefabs, then the weapon catalog and the
/// checks of the pool catalogues, the weapons (a weapon that cannot be fired is reported and left out) and the bestiary
/// (an enemy kind that cannot be used is reported and left out of the spawn lists).
/// </summary>
public static class GameContent
{
    /// <summary>Loads the content under <paramref name="contentRoot"/> (by default the world's content folder); once per world, before the first scene.</summary>
    public static EngineContentSummary Load(World world, string? contentRoot = null)
    {
        var summary = EngineContent.Load(world, contentRoot);
        world.GetService<WeaponCatalog>().AddLoaded(world.GetService<AssetDatabase>());
        ContentChecks.Run(world, summary.Report);
        world.GetService<Bestiary>().Check(world.GetService<AssetDatabase>(), summary.Report);
        Texts.Of(world).Load(world.GetService<AssetDatabase>(), world.Settings);
        TextChecks.Run(world);
        DialogueChecks.Run(world);
        return summary;
    }
}
