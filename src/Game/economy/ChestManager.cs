using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The weapons the chests of this level can give; each weapon drawn leaves the list for the rest of the level.</summary>
public sealed class ChestManager : Component
{
    /// <summary>The scene's chest manager.</summary>
    public static ChestManager? instance => Singleton.Of<ChestManager>();

    public List<Weapon> m_list = new();

    protected override void Awake() => Singleton.Publish(this);
}
