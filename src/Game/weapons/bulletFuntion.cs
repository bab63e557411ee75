using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The behaviour of every projectile the player fires; its flight and hits arrive with the firing code.</summary>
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
