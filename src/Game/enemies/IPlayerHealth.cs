using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The player's health as enemies reach it: whether the player can be hit now, and one hit.</summary>
public interface IPlayerHealth
{
    /// <summary>The player can be hit now.</summary>
    bool canShoot { get; }

    /// <summary>One hit by <paramref name="bullet"/> (a shot, a beam, an enemy's body or weapon).</summary>
    void GetDamage(SceneObject bullet);
}

/// <summary>How enemies hurt the player: only while the player can be hit, and never while the totem protects it.</summary>
public static class PlayerHurt
{
    /// <summary>Hurts <paramref name="target"/> with <paramref name="by"/> when it is the player and can be hit; true when it was.</summary>
    public static bool TryHurt(SceneObject target, SceneObject by)
    {
        if (target.GetComponent<IPlayerHealth>() is not { canShoot: true } health)
        {
            return false;
        }

        health.GetDamage(by);
        return true;
    }

    /// <summary>As <see cref="TryHurt"/>, passed over while the run's totem item shields the player from enemy shots.</summary>
    public static bool TryShoot(SceneObject target, SceneObject by) =>
        ItemManager.instance is not { Totem: true } && TryHurt(target, by);
}
