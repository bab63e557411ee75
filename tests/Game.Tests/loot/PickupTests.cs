/*
 * Pickups are spawned around the diver and taken in one of two ways. Tests about what a pickup
 * gives mostly place it 20 away and call GiveAmmo or Interact directly, so no flight or touch can
 * interfere; the others place it within reach, or clear the level, and let frames run. Results are
 * read from the diver's stats, the item manager, the notices and whether the pickup is still
 * switched on. Floor prepares a floor weapon and Wave a ring of ammunition boxes.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Loot;

/// <summary>Ammunition boxes and health kits flying to the diver, floor weapons and items taken with the interaction control.</summary>
public sealed class PickupTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// In the second row the energy and shell counters are full, so the box falls through to Ammo,
    /// 100 + 32. In the third, shells start one below their cap and end at 48, while the notice
    /// still names the full 16. In the last, every counter is full: Ammo stays at 144 and the box
    /// is used up all the same.
    /// </summary>
    [Theory]
    // weapon in hand (its kind), counters set to their caps, one below its cap → counter filled, its value after, notice
    [InlineData("flintlock", "", "", AmmoCounter.Ammo, 100 + 32, "+32 Ammo")]
    [InlineData("eel_zapper", "EnergyAmmo ShellAmmo", "", AmmoCounter.Ammo, 100 + 32, "+32 Ammo")]
    [InlineData("blunderbuss", "", "ShellAmmo", AmmoCounter.ShellAmmo, 48, "+16 Shell")]
    [InlineData("barnacle_launcher", "", "", AmmoCounter.ExplosiveAmmo, 5 + 6, "+6 Explosive")]
    [InlineData("crossbow", "", "", AmmoCounter.BoltAmmo, 5 + 8, "+8 Bolt")]
    [InlineData("flintlock", "Ammo ShellAmmo EnergyAmmo BoltAmmo ExplosiveAmmo", "", AmmoCounter.Ammo, 144, "Max Ammo")]
    public void An_ammunition_box_fills_the_first_counter_below_its_cap_in_the_order_of_the_kind_in_hand(
        string inHand, string full, string oneBelow, AmmoCounter filled, int after, string notice)
    {
        using var rig = new LootRig(content);
        rig.Stats.primary = rig.Weapon(inHand);
        rig.Stats.Ammo = 100;
        rig.Stats.ShellAmmo = rig.Stats.EnergyAmmo = rig.Stats.BoltAmmo = rig.Stats.ExplosiveAmmo = 5;
        // Dropping empty entries matters: splitting an empty string gives one empty name, which
        // Enum.Parse would reject.
        foreach (var name in full.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var counter = Enum.Parse<AmmoCounter>(name);
            AmmoTable.Set(rig.Stats, counter, AmmoTable.Cap(rig.Stats.PlayerData, counter));
        }

        if (oneBelow.Length > 0)
        {
            var counter = Enum.Parse<AmmoCounter>(oneBelow);
            AmmoTable.Set(rig.Stats, counter, AmmoTable.Cap(rig.Stats.PlayerData, counter) - 1);
        }

        // At 20 away, with no cleared level, the box does not fly to the diver, so the one
        // GiveAmmo call is all that fills a counter.
        var box = rig.Spawn(Util.m_AmmoKit, new Vector2(20f, 0f));
        box.GetComponent<AmmoBox>()!.GiveAmmo();
        rig.Run(1);

        Assert.Equal(after, AmmoTable.Count(rig.Stats, filled));
        Assert.Equal(notice, rig.Notice("AddBulletText"));
        Assert.False(box.ActiveSelf);
    }

    [Theory]
    // distance from the diver, level clear → it reaches the diver and is taken
    [InlineData(3f, false, true)]
    [InlineData(12f, false, false)]
    [InlineData(12f, true, true)]
    public void A_box_flies_to_the_diver_within_reach_or_from_anywhere_once_the_level_is_clear_and_goes_at_its_touch(
        float distance, bool clear, bool taken)
    {
        using var rig = new LootRig(content);
        rig.Level(clear);
        // Starting from zero, the count afterwards is exactly what one box gives.
        rig.Stats.Ammo = 0;
        var box = rig.Spawn(Util.m_AmmoKit, new Vector2(distance, 0f));
        var start = box.Transform.Position2D;

        rig.RunSeconds(3f);

        Assert.Equal(taken, !box.ActiveSelf);
        Assert.Equal(taken ? rig.Pack.Ammo : 0, rig.Stats.Ammo);
        if (!taken)
        {
            // Exact equality: a box out of reach must not have moved at all, not merely have
            // failed to arrive.
            Assert.Equal(start, box.Transform.Position2D);
        }
    }

    /// <summary>
    /// The kit is used up in every row, even at full health, where it gives nothing but the notice.
    /// </summary>
    [Theory]
    // health, maximum → health after, the full-health notice shown
    [InlineData(1, 2, 2, false)]
    [InlineData(2, 2, 2, true)]
    [InlineData(3, 6, 4, false)]
    public void A_health_kit_gives_one_hit_point_or_shows_the_full_health_notice(int health, int max, int after, bool notice)
    {
        using var rig = new LootRig(content);
        rig.Stats.CurrentHealth = health;
        rig.Stats.MaxHealth = max;
        var kit = rig.Spawn(Util.m_MedKit, new Vector2(1f, 0f));

        rig.RunSeconds(1f);

        Assert.False(kit.ActiveSelf);
        Assert.Equal(after, rig.Stats.CurrentHealth);
        Assert.Equal(notice, rig.World.Find("MaxHealth")!.Transform.Find("Box")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A weapon not yet carried leaves the counter alone. One already carried adds 8 bolts, but 15
    /// + 8 stops at the cap of 16. The cutlass, though carried, leaves the bolts as they were.
    /// </summary>
    [Theory]
    // weapon on the floor, carried already, its counter before → carried entries of it, counter after
    [InlineData("crossbow", false, 5, 1, 5)]
    [InlineData("crossbow", true, 5, 1, 5 + 8)]
    [InlineData("crossbow", true, 15, 1, 16)]
    [InlineData("cutlass", true, 5, 1, 5)]
    public void A_floor_weapon_joins_the_inventory_once_and_one_already_carried_tops_up_its_own_counter_within_its_cap(
        string id, bool carried, int before, int entries, int after)
    {
        using var rig = new LootRig(content);
        var weapon = rig.Weapon(id);
        // The inventory is rebuilt so that the count of entries depends only on this row.
        rig.Stats.Envantory.Clear();
        rig.Stats.Envantory.Add(rig.Weapon("flintlock"));
        if (carried)
        {
            rig.Stats.Envantory.Add(weapon);
        }

        rig.Stats.BoltAmmo = before;
        var floor = Floor(rig, weapon, new Vector2(20f, 0f));

        floor.Interact();
        rig.Run(1);

        Assert.Equal(entries, rig.Stats.Envantory.Count(w => w == weapon));
        // The weapon taken ends up in hand whether it was new or already carried.
        Assert.Same(weapon, rig.Stats.primary);
        Assert.Equal(after, rig.Stats.BoltAmmo);
        Assert.False(floor.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Taking_a_kept_weapon_writes_it_once_to_the_saved_inventory()
    {
        using var rig = new LootRig(content);
        // Starts from an empty saved inventory, so that the single entry found later can only come
        // from this test.
        rig.Stats.WeaponsData = new WeaponData();
        var weapon = rig.Weapon("frost_pistol");
        var path = rig.World.Paths.DataFile("/SavedWeapons.json");

        // The second round takes the same weapon again, which must not add a second entry.
        for (var i = 0; i < 2; i++)
        {
            var floor = Floor(rig, weapon, new Vector2(20f, 0f));
            floor.keep = true;
            floor.Interact();
        }

        Assert.Equal([weapon], rig.Stats.WeaponsData.SavedEnvantory);
        // Loads into a fresh object, so the check reads what was written to disk and not the list
        // in memory.
        var saved = new WeaponData();
        saved.Load(rig.World.Paths, rig.World.GetService<WeaponCatalog>());
        Assert.Equal([weapon], saved.SavedEnvantory);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Taking_a_floor_item_while_carrying_one_leaves_that_one_in_its_place()
    {
        using var rig = new LootRig(content);
        var items = ItemManager.instance!;
        var floor = rig.Spawn(129, new Vector2(20f, 0f)).GetComponent<Pickİtem>()!;
        var first = floor.ıtem!;

        floor.Interact();
        Assert.Same(first, items.CurrentItem);
        Assert.False(floor.SceneObject.ActiveSelf);

        var second = rig.Spawn(129, new Vector2(20f, 0f)).GetComponent<Pickİtem>()!;
        var other = second.ıtem!;
        // The swap checks below would prove nothing if both floor items were the same.
        Assert.NotSame(first, other);
        second.Interact();

        Assert.Same(other, items.CurrentItem);
        // The pickup now holds the item the diver gave up, stays switched on so it can be taken
        // back, and shows that item's title.
        Assert.Same(first, second.ıtem);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(first.Title!.Pick(0), second.tex!.Value);
    }

    [Theory]
    [InlineData(InteractControl.E)]
    [InlineData(InteractControl.PadWest)]
    [InlineData(InteractControl.TakeButton)]
    public void Standing_at_loot_shows_its_plate_and_the_take_button_and_each_control_takes_it(InteractControl control)
    {
        using var rig = new LootRig(content);
        rig.Input.PlugGamepad(0, "Generic USB Gamepad");
        var weapon = rig.Weapon("frost_pistol");
        // Taken out of the inventory first, so finding it there at the end proves that the control
        // took it.
        rig.Stats.Envantory.Remove(weapon);
        var floor = Floor(rig, weapon, new Vector2(0.8f, 0f));
        var plate = floor.canva!.Transform.Find("Box")!.SceneObject;
        // Gives the game a few frames to notice the diver at the loot, as the plate, the button
        // and canTakeGun all depend on that.
        rig.Run(3);
        Assert.True(floor.canTakeGun);
        Assert.True(plate.ActiveSelf);
        Assert.True(rig.TakeButton.SceneObject.ActiveSelf);

        rig.Interact(control);

        Assert.Contains(weapon, rig.Stats.Envantory);
        Assert.False(floor.SceneObject.ActiveSelf);
        // The button hides in a later frame than the one that takes the loot, so two more are run
        // before looking.
        rig.Run(2);
        Assert.False(rig.TakeButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Walking_off_loot_hides_the_take_button_and_a_later_press_takes_nothing()
    {
        using var rig = new LootRig(content);
        var weapon = rig.Weapon("frost_pistol");
        rig.Stats.Envantory.Remove(weapon);
        var floor = Floor(rig, weapon, new Vector2(0.8f, 0f));
        rig.Run(3);
        Assert.True(rig.TakeButton.SceneObject.ActiveSelf);

        // Moves the diver away at once instead of walking; the frames that follow let the loot
        // notice that the contact has ended.
        rig.Player.Player.Transform.Position2D = rig.Player.PlayerAt + new Vector2(-6f, 0f);
        rig.Run(3);
        rig.Player.Tap(KeyCode.E);

        Assert.False(rig.TakeButton.SceneObject.ActiveSelf);
        Assert.False(floor.canTakeGun);
        Assert.DoesNotContain(weapon, rig.Stats.Envantory);
    }

    [Fact]
    public void Boxes_flying_to_the_diver_and_taken_allocate_nothing()
    {
        using var rig = new LootRig(content);
        // With the level clear, boxes fly from any distance, so the whole ring of 30 comes in.
        rig.Level(clear: true);

        // The second wave flies the paths of the first, so every list of the pool and the physics has its size.
        Wave(rig);
        rig.RunSeconds(5f);

        // The least of a few waves: the runtime may allocate once on this thread for its own bookkeeping
        // (a method promoted to its next tier); an allocation of ours shows in every wave.
        var least = long.MaxValue;
        // Stops at the first pass that allocated nothing, and gives up after three.
        for (var pass = 0; pass < 3 && least != 0; pass++)
        {
            Wave(rig);
            // Spawning and the first two frames stay outside the measurement, which covers only
            // the flight and the taking.
            rig.Run(2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.RunSeconds(5f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // Every box must have been taken within the 5 s, or the measurement would have missed
            // part of the work.
            Assert.Equal(0, rig.Active(Util.m_AmmoKit));
        }

        Assert.Equal(0, least);
    }

    /// <summary>
    /// Places 20 boxes evenly on a circle of radius 30, 18 degrees apart; box 5, for example, is a
    /// quarter turn round, at (0, 30). Ammo goes back to zero for each wave, while the other
    /// counters keep what they have.
    /// </summary>
    private static void Wave(LootRig rig)
    {
        rig.Stats.Ammo = 0;
        for (var i = 0; i < 20; i++)
        {
            var angle = MathF.Tau * i / 20f;
            rig.Spawn(Util.m_AmmoKit, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 30f);
        }
    }

    /// <summary>
    /// Spawns a floor weapon from the pool and makes it the given one. Load has to come after gun
    /// is set, so that the pickup is set up for this weapon.
    /// </summary>
    private static PickMe Floor(LootRig rig, Weapon weapon, Vector2 offset)
    {
        var floor = rig.Spawn(128, offset).GetComponent<PickMe>()!;
        floor.gun = weapon;
        floor.Load();
        return floor;
    }
}
