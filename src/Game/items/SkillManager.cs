using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The skills bought in this run, as flags other systems read. Survives scene loads.</summary>
public sealed class SkillManager : Component
{
    /// <summary>The single live manager.</summary>
    public static SkillManager? instance => Singleton.Of<SkillManager>();

    public bool MoDrop;

    public bool MoChest;

    public bool MoDash;

    public bool MoSpeed;

    public bool MoHealth;

    public bool MoArms;

    public bool MoFirerate;

    /// <summary>Forgets every bought skill: called when the run restarts.</summary>
    public void Clear()
    {
        MoDrop = false;
        MoChest = false;
        MoDash = false;
        MoSpeed = false;
        MoHealth = false;
        MoArms = false;
        MoFirerate = false;
    }

    protected override void Awake() => Singleton.ClaimFirst(this);
}
