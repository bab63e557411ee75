using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The player's projectile component, with the projectile behaviour tags that weapons carry.</summary>
public sealed class bulletFuntion : Component
{
    /// <summary>Projectile behaviour tag carried by weapons and projectiles; nothing reads it.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
    public enum type
#pragma warning restore CS8981
    {
        Normal = 0,
        Bounce = 1,
        Sniper = 2,
        Slower = 3,
        Homing = 4,
    }
}
