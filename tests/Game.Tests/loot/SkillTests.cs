/*
 * Checks that a skill key switches on its own flag and that a bought skill changes a number in
 * play. The first test works on SkillManager's flags and its pool of skills still on offer. The
 * second calls Measure twice for a key, without and with the skill, and compares the two results.
 * Measure builds and disposes a rig of its own, so SkillManager.instance from one run is gone
 * before the next. Hold and Seconds arm the player and time a condition for it.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Player;

namespace Deepwake.Game.Tests.Loot;

/// <summary>Skills granted by key, read where they act, cleared with the run. The chest skill's extra chest is in SpawnerTests.</summary>
public sealed class SkillTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Theory]
    // key → the flag it sets (none for an unknown key)
    [InlineData("Speed", nameof(SkillManager.MoSpeed))]
    [InlineData("Drop", nameof(SkillManager.MoDrop))]
    [InlineData("Chest", nameof(SkillManager.MoChest))]
    [InlineData("Dash", nameof(SkillManager.MoDash))]
    [InlineData("Health", nameof(SkillManager.MoHealth))]
    [InlineData("Arm", nameof(SkillManager.MoArms))]
    [InlineData("FireRate", nameof(SkillManager.MoFirerate))]
    [InlineData("Gills", null)]
    [InlineData(null, null)]
    public void A_key_grants_its_flag_only_and_a_restart_clears_them_and_refills_the_pool(string? key, string? flag)
    {
        using var rig = new PlayerRig(content);
        // SkillManager.instance is read only after the rig exists, since the rig instantiates the
        // skill_manager prefab.
        var skills = SkillManager.instance!;
        var all = rig.World.GetService<AssetDatabase>().Require<SkillData>("all_skills").AllSkills;
        Assert.Equal(all, skills.UsableSkill);
        // One skill is taken out so that the restart has something to refill; with the pool still
        // full the last assertion would prove nothing.
        skills.UsableSkill.RemoveAt(0);

        skills.Set(key);
        // Flags lists whatever is on, so equality with a single name also proves the other flags
        // are off. A null flag expects an empty list.
        Assert.Equal(flag is null ? [] : [flag], Flags(skills));

        rig.Stats.Restart();
        Assert.Empty(Flags(skills));
        Assert.Equal(all, skills.UsableSkill);
    }

    /// <summary>
    /// The bounds differ by skill: exact where it adds or multiplies a stored number, a range where
    /// the result is measured in whole frames of play.
    /// </summary>
    [Theory]
    [InlineData("Speed")]
    [InlineData("Dash")]
    [InlineData("FireRate")]
    [InlineData("Arm")]
    [InlineData("Health")]
    [InlineData("Drop")]
    public void Each_skill_changes_what_it_acts_on(string key)
    {
        var without = Measure(key, bought: false);
        var with = Measure(key, bought: true);

        switch (key)
        {
            case "Speed":
                Assert.InRange(with / without, 1.15f, 1.4f);
                break;
            case "Dash":
            // Both are waiting times, so the skill has to bring the ratio below 1.
            case "FireRate":
                Assert.InRange(with / without, 0.3f, 0.8f);
                break;
            case "Arm":
                Assert.Equal(2f * without, with);
                break;
            case "Health":
                Assert.Equal(without + 2f, with);
                break;
            case "Drop":
                // Measure starts the drop chance at 20, so 30 is expected with the skill.
                Assert.Equal(without * 1.5f, with);
                break;
        }
    }

    // What the skill of the key acts on, with it bought or not.
    private float Measure(string key, bool bought)
    {
        using var rig = new PlayerRig(content);
        if (bought)
        {
            SkillManager.instance!.Set(key);
        }

        switch (key)
        {
            case "Speed":
                var start = rig.PlayerAt;
                rig.Input.Press(KeyCode.D);
                // Half a second is 30 frames with D held, and the distance along X stands for the
                // speed.
                rig.RunSeconds(0.5f);
                return rig.PlayerAt.X - start.X;
            case "Dash":
                rig.Player.Dive();
                // Runs just past the end of the dive, so that Seconds times the wait for the next
                // one and not the dive itself.
                rig.RunSeconds(rig.Player.diveTime + 0.05f);
                return Seconds(rig, () => rig.Player.canDive);
            case "FireRate":
                Hold(rig, "flintlock").Fire();
                return Seconds(rig, () => !WeaponFunctions.instance!.shooting);
            case "Arm":
                Hold(rig, "cutlass").Fire();
                // The bullet may appear some frames after Fire, so its force is read only once one
                // is found.
                Seconds(rig, () => rig.World.FindObjectOfType<bulletFuntion>() is not null);
                return rig.World.FindObjectOfType<bulletFuntion>()!.bulletForce;
            case "Health":
                return rig.Stats.MaxHealth;
            default:
                var drop = rig.World.CreateObject("Enemy").AddComponent(new EnemyDrop { chance = 20 });
                // Drop has to run before chance is read, because the raised chance is written to
                // the component there.
                drop.Drop();
                return drop.chance;
        }
    }

    /// <summary>
    /// The weapon goes into primary first, because load() takes no argument and has to find it
    /// there.
    /// </summary>
    private static WeaponFunctions Hold(PlayerRig rig, string weapon)
    {
        rig.Stats.primary = rig.World.GetService<AssetDatabase>().Require<Weapon>(weapon);
        WeaponFunctions.instance!.load();
        return WeaponFunctions.instance;
    }

    /// <summary>
    /// Elapsed game time until the condition holds, in steps of one frame. The condition is tested
    /// before a frame runs, so one already true gives 0. After 600 frames, about 10 s, it stops and
    /// returns the time so far without failing.
    /// </summary>
    private static float Seconds(PlayerRig rig, Func<bool> until)
    {
        var start = rig.World.Time.Elapsed;
        for (var frame = 0; frame < 600 && !until(); frame++)
        {
            rig.Run(1);
        }

        return (float)(rig.World.Time.Elapsed - start);
    }

    /// <summary>
    /// Names come out in the order of the array below; a new flag has to be added there to be seen
    /// by the tests.
    /// </summary>
    private static List<string> Flags(SkillManager skills)
    {
        var on = new List<string>();
        foreach (var (name, set) in new[]
                 {
                     (nameof(SkillManager.MoSpeed), skills.MoSpeed),
                     (nameof(SkillManager.MoDrop), skills.MoDrop),
                     (nameof(SkillManager.MoChest), skills.MoChest),
                     (nameof(SkillManager.MoDash), skills.MoDash),
                     (nameof(SkillManager.MoHealth), skills.MoHealth),
                     (nameof(SkillManager.MoArms), skills.MoArms),
                     (nameof(SkillManager.MoFirerate), skills.MoFirerate),
                 })
        {
            if (set)
            {
                on.Add(name);
            }
        }

        return on;
    }
}
