using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The level's generator: grows the floor and populates the level, then marks the level as started.</summary>
public sealed class LevelGen : Component
{
    /// <summary>The current level's generator.</summary>
    public static LevelGen? instance;

    /// <summary>Set once population is complete; starts the level clock and the kill target check.</summary>
    public bool GameStarted;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
