/*
 * Each test builds its own LootRig, puts chests, crates or urns into the world by pool id, and
 * reads the result back from the world, the pool and the chest manager. Weapon chests draw from
 * ChestManager.m_list, so a test sets that list through Manager before it calls Open, and then
 * reads the weapons lying about through FloorWeapons. Random outcomes are settled either by many
 * repeats or by a chance fixed at 0 or 1. Touches are played out for real, by holding a key or
 * moving a body, and need frames to run before the checks.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Loot;

/// <summary>Chests, crates and breakables: what they give, when they open, how they break.</summary>
public sealed class ChestTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// Pool ids handed to rig.Spawn and rig.Active; they have to match the ids in the pool's data.
    /// </summary>
    private const int WeaponChest = 125;
    private const int AmmoChest = 126;
    private const int Crate = 127;
    private const int Urn = 130;
    private const int Shard = 131;

    /// <summary>
    /// Forty openings make a missed entry very unlikely: with three equally likely entries, the
    /// chance that some entry never comes up is about 3 × (2/3)^40, under one in a million.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Weapon_chests_draw_over_the_whole_list_first_and_last_entries_included(int entries)
    {
        using var rig = new LootRig(content);
        var list = new[] { "frost_pistol", "angler_lamp", "whalers_harpoon" }[..entries].Select(rig.Weapon).ToList();
        // A weapon still carried would be passed over in the draw, so the inventory must hold none
        // of the listed ones.
        foreach (var weapon in list)
        {
            rig.Stats.Envantory.Remove(weapon);
        }

        var given = new HashSet<Weapon>();
        for (var i = 0; i < 40; i++)
        {
            // The chest takes the drawn weapon out of the manager's list, so each round gets a
            // fresh copy and the local list stays whole for the final comparison.
            Manager(rig).m_list = [.. list];
            Open(rig, WeaponChest);
            given.UnionWith(FloorWeapons(rig));
            Assert.Equal(entries - 1, ChestManager.instance!.m_list.Count);
        }

        // The strict comparison ignores order but fails both on an entry never given and on a
        // weapon from outside the list.
        Assert.Equivalent(list, given, strict: true);
    }

    [Fact]
    public void A_carried_weapon_drawn_leaves_the_list_and_one_more_is_drawn()
    {
        using var rig = new LootRig(content);
        var carried = rig.Stats.Envantory[0];
        var other = rig.Weapon("frost_pistol");
        rig.Stats.Envantory.Remove(other);

        // Counts the rounds in which the carried weapon came up first: dropCount is 2 then and 1
        // otherwise, so each round adds 1 or 0.
        var drewAgain = 0;
        for (var i = 0; i < 12; i++)
        {
            Manager(rig).m_list = [carried, other];
            var chest = Open(rig, WeaponChest);

            // Drawn first, the carried weapon leaves the list and one more is drawn; drawn second, it stays.
            Assert.Equal([other], FloorWeapons(rig));
            Assert.Equal(chest.dropCount == 2 ? [] : [carried], ChestManager.instance!.m_list);
            drewAgain += chest.dropCount - 1;
        }

        // Both orders must have turned up in the 12 rounds. With even draws, all 12 fall the same
        // way once in 2048 runs.
        Assert.InRange(drewAgain, 1, 11);
    }

    /// <summary>
    /// The ammunition chest gives no weapon even with two in the list, and an empty list costs a
    /// weapon chest only its weapon: the kit or box still comes.
    /// </summary>
    [Theory]
    // chest, weapons in the list → floor weapons given, kits and boxes given
    [InlineData(AmmoChest, 2, 0)]
    [InlineData(WeaponChest, 2, 1)]
    [InlineData(WeaponChest, 0, 0)]
    public void A_chest_gives_its_weapons_and_then_one_kit_or_box(int chest, int weapons, int floorWeapons)
    {
        using var rig = new LootRig(content);
        var list = new[] { "frost_pistol", "angler_lamp" }[..weapons].Select(rig.Weapon).ToList();
        rig.Stats.Envantory.RemoveAll(list.Contains);
        Manager(rig).m_list = list;

        Open(rig, chest);

        Assert.Equal(floorWeapons, FloorWeapons(rig).Count);
        // Made counts copies switched on or off, and the sum allows either kind, since which of
        // the two comes is left open.
        Assert.Equal(1, rig.Made(Util.m_MedKit) + rig.Made(Util.m_AmmoKit));
    }

    [Fact]
    public void A_chest_stays_shut_until_touched_and_the_level_s_clear_opens_every_one_left()
    {
        using var rig = new LootRig(content);
        var level = rig.Level(clear: false);
        // Called only so that a chest manager exists before the chests are spawned.
        Manager(rig);
        var near = rig.Spawn(AmmoChest, new Vector2(2.6f, 0f)).GetComponent<Chest>()!;
        // One chest of each kind, placed off the diver's path to the right, so only the level's
        // clear can open them.
        var far = new[] { rig.Spawn(AmmoChest, new Vector2(-20f, 0f)), rig.Spawn(WeaponChest, new Vector2(0f, 20f)) };
        rig.Run(2);
        Assert.True(near.canOpenChest);

        rig.Input.Press(KeyCode.D);
        rig.RunSeconds(0.5f);
        rig.Input.Release(KeyCode.D);
        Assert.False(near.canOpenChest);
        Assert.All(far, c => Assert.True(c.GetComponent<Chest>()!.canOpenChest));

        // A single frame after the flag is set must be enough to open both far chests.
        level.LevelClear = true;
        rig.Run(1);
        Assert.All(far, c => Assert.False(c.GetComponent<Chest>()!.canOpenChest));
        Assert.Equal("open", far[0].GetComponentInChildren<Deepwake.Engine.Animation.Animator>()!.CurrentStateName);
    }

    [Fact]
    public void A_crate_bursts_at_the_diver_s_touch_throwing_its_things_all_round()
    {
        using var rig = new LootRig(content);
        var crate = rig.Spawn(Crate, new Vector2(2f, 0f));
        var amount = crate.GetComponent<Crate>()!.Amount;
        // Counted after the crate is spawned, so the later difference holds only what the burst
        // added.
        var objects = rig.World.ObjectCount;
        rig.Run(2);
        Assert.True(crate.ActiveSelf);

        rig.Input.Press(KeyCode.D);
        rig.RunSeconds(0.4f);
        rig.Input.Release(KeyCode.D);
        rig.RunSeconds(0.3f);

        Assert.False(crate.ActiveSelf);
        var thrown = new List<Rigidbody>();
        rig.World.FindObjectsOfType(thrown);
        thrown.RemoveAll(b => b.SceneObject.Name != "Splinter");
        Assert.Equal(amount, thrown.Count);
        Assert.All(thrown, b => Assert.True(Vector2.Distance(b.Position, crate.Transform.Position2D) > 0.2f));
        // A lower bound, because the burst may add other objects beside the splinters.
        Assert.True(rig.World.ObjectCount >= objects + amount);
    }

    /// <summary>
    /// Chances of 1 and 0 take the luck out of the result. The last row keeps the chance at 1, so
    /// its missing piece shows that a touch by the wrong tag does nothing at all.
    /// </summary>
    [Theory]
    // chance of a piece, what touches it → broken, pieces left
    [InlineData(1f, "Bullet", true, 1)]
    [InlineData(0f, "Bullet", true, 0)]
    [InlineData(1f, "Player", false, 0)]
    public void A_breakable_goes_at_a_shot_and_leaves_its_piece_by_chance(float chance, string tag, bool broken, int pieces)
    {
        using var rig = new LootRig(content);
        var urn = rig.Spawn(Urn, new Vector2(6f, 0f));
        urn.GetComponent<BrokeAble>()!.m_Possibility = chance;
        var shot = rig.World.CreateObject("Shot");
        shot.Tag = tag;
        // The shot starts 3 to the left, clear of the urn, and is moved onto it a frame later, so
        // the contact begins only after the chance has been set.
        shot.Transform.Position2D = urn.Transform.Position2D + new Vector2(-3f, 0.35f);
        shot.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
        shot.AddComponent(new CircleCollider { Radius = 0.2f, IsTrigger = true });
        rig.Run(1);

        shot.Transform.Position2D += new Vector2(3f, 0f);
        rig.Run(3);

        Assert.Equal(broken, !urn.ActiveSelf);
        Assert.Equal(pieces, rig.Active(Shard));
    }

    /// <summary>
    /// Reuses the manager the first call made, so repeated calls within a test reach the same list.
    /// </summary>
    private static ChestManager Manager(LootRig rig) =>
        ChestManager.instance ?? rig.World.CreateObject("Chest manager").AddComponent<ChestManager>();

    /// <summary>
    /// Clears the floor first, so that FloorWeapons afterwards sees only what this chest gave. The
    /// chest stands 30 from the diver and is opened by a direct call, which keeps touch out of the
    /// result. Set m_list before calling.
    /// </summary>
    private static Chest Open(LootRig rig, int id)
    {
        foreach (var floor in FloorPickups(rig))
        {
            floor.SceneObject.Destroy();
        }

        rig.Run(1);
        var chest = rig.Spawn(id, new Vector2(30f, 0f)).GetComponent<Chest>()!;
        chest.Open();
        return chest;
    }

    private static List<PickMe> FloorPickups(LootRig rig)
    {
        var floor = new List<PickMe>();
        rig.World.FindObjectsOfType(floor);
        return floor;
    }

    /// <summary>
    /// One entry for each pickup, repeats kept, so a weapon given twice would show.
    /// </summary>
    private static List<Weapon> FloorWeapons(LootRig rig) => FloorPickups(rig).Select(p => p.gun!).ToList();
}
