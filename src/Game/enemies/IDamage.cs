using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// Everything that can be hit: enemies, corpses, bosses, the practice target. Attackers test
/// <see cref="CanShoot"/> before calling <see cref="Damage"/>; a receiver clears it to become untouchable.
/// </summary>
public interface IDamage
{
    /// <summary>Remaining hit points.</summary>
    float health { get; set; }

    /// <summary>The object can be hit now.</summary>
    bool CanShoot { get; set; }

    /// <summary>Enemy projectiles may damage this object.</summary>
    bool Frindlyfire { get; set; }

    /// <summary>
    /// Applies one hit. <paramref name="bullet"/> is the hitting object (projectile, laser, explosion) or null;
    /// <paramref name="KnockBackForce"/> scales the push.
    /// </summary>
    void Damage(float damage, SceneObject? bullet, float KnockBackForce);
}
