using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The skills bought in this run, as flags the systems they change read where they act, and the pool of skills shops
/// may still deal: a bought skill leaves it for the rest of the run, unsold dealt ones go back. Survives scene loads.
/// </summary>
public sealed partial class SkillManager : Component
{
    // The "Health" skill's extra hit points.
    private const int HealthBonus = 2;

    /// <summary>The single live manager.</summary>
    public static SkillManager? instance => Singleton.Of<SkillManager>();

    /// <summary>Skills that shops may still deal.</summary>
    public List<Skills> UsableSkill = new();

    /// <summary>Every skill.</summary>
    public SkillData? Data;

    /// <summary>The pool has been filled once.</summary>
    public bool Loaded;

    /// <summary>Enemies drop pickups half as often again.</summary>
    public bool MoDrop;

    /// <summary>Every level holds one more chest.</summary>
    public bool MoChest;

    /// <summary>The diver is ready to dive again sooner.</summary>
    public bool MoDash;

    /// <summary>The diver swims faster.</summary>
    public bool MoSpeed;

    /// <summary>Two more hit points for the run.</summary>
    public bool MoHealth;

    /// <summary>Melee weapons strike with double force.</summary>
    public bool MoArms;

    /// <summary>Reload pauses are shorter.</summary>
    public bool MoFirerate;

    /// <summary>Grants the skill of key <paramref name="Card"/>; an unknown or missing key changes nothing.</summary>
    public void Set(string? Card)
    {
        switch (Card)
        {
            case "Speed":
                MoSpeed = true;
                break;
            case "Drop":
                MoDrop = true;
                break;
            case "Chest":
                MoChest = true;
                break;
            case "Dash":
                MoDash = true;
                break;
            case "Arm":
                MoArms = true;
                break;
            case "FireRate":
                MoFirerate = true;
                break;
            case "Health":
                MoHealth = true;
                if (StatsClass.holder is { } run && run.IsAlive())
                {
                    run.MaxHealth += HealthBonus;
                }

                RebuildHearts();
                break;
        }
    }

    /// <summary>Puts every skill back into the pool, in order.</summary>
    public void LoadAllSkills()
    {
        if (Data is null)
        {
            return;
        }

        foreach (var skill in Data.AllSkills)
        {
            if (skill is not null)
            {
                UsableSkill.Add(skill);
            }
        }
    }

    /// <summary>Forgets every bought skill and refills the pool: called when the run restarts.</summary>
    public void Clear()
    {
        MoDrop = false;
        MoChest = false;
        MoDash = false;
        MoSpeed = false;
        MoHealth = false;
        MoArms = false;
        MoFirerate = false;
        UsableSkill.Clear();
        LoadAllSkills();
    }

    protected override void Awake()
    {
        if (Singleton.ClaimFirst(this) && !Loaded)
        {
            Loaded = true;
            LoadAllSkills();
        }
    }

    // The hearts of the play screen, rebuilt for the new maximum.
    partial void RebuildHearts();
}
