using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The boss entry banner: the first child of the scene's "BOSSENTRY" object (the boss's title card), shown while the
/// game runs in slow motion. Its hold is measured in real seconds, so it lasts the same on every boss.
/// </summary>
public static class BossBanner
{
    /// <summary>The object that holds a fight's title card as its first child.</summary>
    public const string HolderName = "BOSSENTRY";

    /// <summary>The time scale while the banner is shown.</summary>
    public const float SlowMotion = 0.1f;

    /// <summary>Shows the title card and slows the game down; returns the card, or null when the scene has none.</summary>
    public static SceneObject? Show(World world)
    {
        world.Time.TimeScale = SlowMotion;
        if (world.Find(HolderName) is not { } holder || holder.Transform.ChildCount == 0)
        {
            Log.Warning($"The boss has no entry banner: no object '{HolderName}' with a title card in the scene.");
            return null;
        }

        var card = holder.Transform.GetChild(0).SceneObject;
        card.SetActive(true);
        return card;
    }

    /// <summary>
    /// Back to full speed, but only if the game still runs at the banner's slow motion: a pause or a death panel
    /// opened meanwhile keeps its own time scale.
    /// </summary>
    public static void Restore(World world)
    {
        if (world.Time.TimeScale == SlowMotion)
        {
            world.Time.TimeScale = 1f;
        }
    }

    /// <summary>Hides the title card.</summary>
    public static void Hide(SceneObject? card)
    {
        if (card.IsAlive())
        {
            card.SetActive(false);
        }
    }
}

/// <summary>Marks a boss's title card; it has no behaviour of its own.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class bossbanner : Component
#pragma warning restore CS8981
{
}
