using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Holds the carried usable item and the effect flags that firing and enemy bullets read. Survives scene loads.</summary>
public sealed class ItemManager : Component
{
    /// <summary>The single live manager.</summary>
    public static ItemManager? instance => Singleton.Of<ItemManager>();

    /// <summary>Shots spend no ammunition.</summary>
    public bool InfınıtyBullet;

    /// <summary>Enemy bullets do not hurt the player.</summary>
    public bool Totem;

    public bool Granade;

    /// <summary>Projectiles 1.5 times as large.</summary>
    public bool BiggerBullets;

    /// <summary>Projectiles half as large, unless <see cref="BiggerBullets"/> is also set.</summary>
    public bool SmallBullets;

    /// <summary>Clears the five effect flags.</summary>
    public void Clear()
    {
        SmallBullets = false;
        InfınıtyBullet = false;
        Totem = false;
        Granade = false;
        BiggerBullets = false;
    }

    /// <summary>Drops every running effect: called when the run restarts.</summary>
    public void ClearAll()
    {
        Clear();
        StopAllSequences();
    }

    protected override void Awake()
    {
        Singleton.ClaimFirst(this);
        Log.Info("SkillS");
    }
}
