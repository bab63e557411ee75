/*
 * Checks StatsClass, which holds the player's health, weapons, ammunition and run statistics and
 * is reached through the static StatsClass.holder. Most tests that need its life cycle use
 * AddHolder and then run a frame: adding the component settles who the current holder is and reads
 * the settings, and the first frame fills in the starting values. Tests of plain rules, such as
 * clamping and kill counts, use a holder that is in no world. The others cover scene changes,
 * Restart, playing time and the saved inventory.
 */
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Core;

public sealed class StatsClassTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    private readonly Weapon _pistol = new() { Id = "pistol", weaponName = "Pistol" };
    private readonly Weapon _harpoon = new() { Id = "harpoon", weaponName = "Harpoon" };
    private readonly Weapon _shotgun = new() { Id = "shotgun", weaponName = "Shotgun" };

    /// <summary>
    /// The caps differ from one another, so a counter clamped to the wrong cap shows up. A test may
    /// change them, since xUnit makes a new instance of the class for each case.
    /// </summary>
    private readonly PlayerStats _caps = new()
    {
        MaxHealth = 6,
        MaxAmmo = 200,
        MaxShellAmmo = 64,
        MaxBoltAmmot = 20,
        MaxExplosiveAmmo = 30,
        MaxEnergyAmmo = 40,
    };

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_second_holder_removes_itself_and_the_first_keeps_its_state_across_a_scene_load()
    {
        using var log = Log.Capture();
        _world.Scenes.Register(2, "Level", w => AddHolder(w, "Holder"));
        _world.Scenes.Register(3, "NextLevel", w => AddHolder(w, "Copy"));
        _world.Scenes.LoadScene(2);
        // Values set before this first frame would be overwritten when the holder fills in its
        // starting health and weapons.
        _world.Run(1);
        var first = StatsClass.holder!;
        first.CurrentHealth = 1;
        first.Envantory.Add(_shotgun);
        first.primary = _shotgun;
        first.m_Shell = 3;
        first.killedEnemyCount = 9;

        _world.Scenes.LoadScene(3);
        // Gives the second holder a frame to be gone, together with its scene object "Copy".
        _world.Run(1);

        Assert.Same(first, StatsClass.holder);
        Assert.True(first.IsAlive());
        Assert.Null(_world.Find("Copy"));
        var holders = new List<StatsClass>();
        _world.FindObjectsOfType(holders, includeInactive: true);
        Assert.Single(holders);
        Assert.Equal(1, first.CurrentHealth);
        Assert.Equal([_pistol, _harpoon, _shotgun], first.Envantory);
        Assert.Same(_shotgun, first.primary);
        Assert.Equal(3, first.ShellAmmo);
        Assert.Equal(9, first.killedEnemyCount);
        // Exactly one message over both scenes shows that the second holder did not get as far as
        // declaring itself the kept one.
        Assert.Equal(1, log.CountExact(LogLevel.Info, "STATS CLASS DONT DESTOY ON LOAD SUCCESFULLY CREATED"));
    }

    /// <summary>
    /// With dontDestroy off, the newcomer takes the static reference at once instead of removing
    /// itself, and the earlier holder goes on living.
    /// </summary>
    [Fact]
    public void A_holder_that_is_not_kept_replaces_the_current_one()
    {
        var first = AddHolder(_world, "Holder");
        var local = new StatsClass { dontDestroy = false };
        _world.CreateObject("Local").AddComponent(local);

        Assert.Same(local, StatsClass.holder);
        Assert.True(first.IsAlive());
    }

    /// <summary>
    /// Just the stored value 1 turns the mode on; 0, 2 and a missing setting (null here) leave it
    /// off.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(null, false)]
    public void New_game_plus_is_read_from_the_settings(int? stored, bool expected)
    {
        if (stored is { } value)
        {
            // Has to be stored before the holder is added, because the setting is read at that
            // point and no frame is run afterwards.
            _world.Settings.SetInt("NewGamePlus", value);
        }

        Assert.Equal(expected, AddHolder(_world, "Holder").NewGamePlus);
    }

    [Fact]
    public void The_first_start_fills_health_and_weapons_from_the_data_and_clamps_the_counters()
    {
        // Lowered before the holder starts so that one counter meets its cap: Ammo comes out as
        // 100, while 48, 16, 24 and 32 lie under their caps of 64, 20, 30 and 40 and pass
        // unchanged.
        _caps.MaxAmmo = 100;
        var holder = AddHolder(_world, "Holder");
        _world.Run(1);

        Assert.False(holder.load);
        Assert.Equal(6, holder.MaxHealth);
        Assert.Equal(6, holder.CurrentHealth);
        Assert.Equal([_pistol, _harpoon], holder.Envantory);
        Assert.Same(_pistol, holder.primary);
        Assert.Equal((100, 48, 16, 24, 32), (holder.Ammo, holder.ShellAmmo, holder.BoltAmmo, holder.ExplosiveAmmo, holder.EnergyAmmo));
    }

    /// <summary>
    /// Each value is written through the m_ member and read back through the matching Ammo one.
    /// Results stay within zero and the cap, both included, so 1000 shells become 64 and -5 become
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(Counter.Shell, 1000, 64)]
    [InlineData(Counter.Shell, -5, 0)]
    [InlineData(Counter.Shell, 64, 64)]
    [InlineData(Counter.Shell, 0, 0)]
    [InlineData(Counter.Ammo, 1000, 200)]
    [InlineData(Counter.Ammo, -5, 0)]
    [InlineData(Counter.Bolt, 1000, 20)]
    [InlineData(Counter.Bolt, 7, 7)]
    [InlineData(Counter.Explosive, 1000, 30)]
    [InlineData(Counter.Explosive, -1, 0)]
    [InlineData(Counter.Energy, 1000, 40)]
    [InlineData(Counter.Energy, int.MinValue, 0)]
    public void Each_counter_is_clamped_to_its_own_cap(Counter counter, int value, int stored)
    {
        var holder = new StatsClass { PlayerData = _caps };
        switch (counter)
        {
            case Counter.Ammo:
                holder.m_Ammo = value;
                Assert.Equal(stored, holder.Ammo);
                break;
            case Counter.Shell:
                holder.m_Shell = value;
                Assert.Equal(stored, holder.ShellAmmo);
                break;
            case Counter.Bolt:
                holder.m_Bolt = value;
                Assert.Equal(stored, holder.BoltAmmo);
                break;
            case Counter.Explosive:
                holder.m_Explosive = value;
                Assert.Equal(stored, holder.ExplosiveAmmo);
                break;
            case Counter.Energy:
                holder.m_EnergyAmmo = value;
                Assert.Equal(stored, holder.EnergyAmmo);
                break;
        }
    }

    /// <summary>
    /// Math.Clamp throws when its lower bound is above its upper one, as with 0 and -3, so a
    /// negative cap has to be handled as zero.
    /// </summary>
    [Fact]
    public void A_negative_cap_stores_zero_instead_of_failing()
    {
        var holder = new StatsClass { PlayerData = new PlayerStats { MaxAmmo = -3 } };
        holder.m_Ammo = 10;
        Assert.Equal(0, holder.Ammo);
    }

    [Fact]
    public void Restart_resets_the_run_and_keeps_money_and_statistics()
    {
        var skills = _world.CreateObject("Skills").AddComponent<SkillManager>();
        var items = _world.CreateObject("Items").AddComponent<ItemManager>();
        var holder = AddHolder(_world, "Holder");
        // The first start is done before the state is changed, so it cannot undo the values set
        // below.
        _world.Run(1);
        holder.MaxHealth = 8; // a "Health" skill raised it
        holder.CurrentHealth = 1;
        holder.Envantory.Add(_shotgun);
        holder.primary = _shotgun;
        holder.Ammo = holder.ShellAmmo = holder.BoltAmmo = holder.ExplosiveAmmo = holder.EnergyAmmo = 1;
        holder.CurrentTime = 50f;
        holder.killedEnemyCount = 7;
        holder.Money = 30;
        // Credits one kill to the shotgun, the weapon in hand at this point; the entry must
        // outlive the restart.
        holder.AddKillStatistics();
        holder.NextLevelWeapons.Add(_shotgun);
        skills.MoHealth = skills.MoSpeed = skills.MoFirerate = true;
        items.InfınıtyBullet = items.Totem = items.BiggerBullets = items.SmallBullets = items.Granade = true;

        holder.Restart();

        Assert.Equal([_pistol, _harpoon], holder.Envantory);
        Assert.Same(_pistol, holder.primary);
        // Both fall back to 2, neither the raised 8 nor the 6 in the player data.
        Assert.Equal((2, 2), (holder.MaxHealth, holder.CurrentHealth));
        // Restart fills each counter up to its cap, unlike the first start, which leaves lower
        // starting amounts alone.
        Assert.Equal((200, 64, 20, 30, 40), (holder.Ammo, holder.ShellAmmo, holder.BoltAmmo, holder.ExplosiveAmmo, holder.EnergyAmmo));
        Assert.Equal(0f, holder.CurrentTime);
        Assert.Equal(0, holder.killedEnemyCount);
        Assert.False(skills.MoHealth || skills.MoSpeed || skills.MoFirerate);
        Assert.False(items.InfınıtyBullet || items.Totem || items.BiggerBullets || items.SmallBullets || items.Granade);
        Assert.Equal(30, holder.Money);
        Assert.Same(_shotgun, Assert.Single(holder.Statistic).Gun);
        Assert.Equal([_shotgun], holder.NextLevelWeapons);
        Assert.False(holder.load);
    }

    /// <summary>
    /// defaultWeapon is left null. Restart drops the carried shotgun, adds the one starting weapon
    /// that exists and puts it in hand, so neither the inventory nor the hand ends up holding null.
    /// </summary>
    [Fact]
    public void Missing_starting_weapons_are_skipped()
    {
        var holder = new StatsClass { PlayerData = _caps, seconddefaultWeapon = _harpoon };
        holder.Envantory.Add(_shotgun);

        holder.Restart();

        Assert.Equal([_harpoon], holder.Envantory);
        Assert.Same(_harpoon, holder.primary);
    }

    /// <summary>
    /// Going back to the pistol adds to its existing entry, giving 3 and 1, instead of opening a
    /// third entry for the same weapon.
    /// </summary>
    [Fact]
    public void Kills_are_credited_to_the_weapon_in_hand_in_order_of_first_kill()
    {
        var holder = new StatsClass();
        foreach (var weapon in new[] { _pistol, _pistol, _shotgun, _pistol })
        {
            holder.primary = weapon;
            holder.AddKillStatistics();
        }

        Assert.Collection(
            holder.Statistic,
            a => Assert.Equal((_pistol, 3), (a.Gun, a.Count)),
            b => Assert.Equal((_shotgun, 1), (b.Gun, b.Count)));
    }

    [Fact]
    public void Playing_time_counts_only_in_a_started_level_and_stops_at_time_scale_zero()
    {
        var holder = AddHolder(_world, "Holder");
        _world.Run(30);
        Assert.Equal(0f, holder.CurrentTime);

        // An empty level: generated at its start, populated (and started) one frame later.
        var level = _world.CreateObject("Level").AddComponent<LevelGen>();
        _world.Run(1);
        Assert.False(level.GameStarted);
        _world.Run(1);
        Assert.True(level.GameStarted);
        // The frame in which the level starts adds no time of its own.
        Assert.Equal(0f, holder.CurrentTime);

        // Sixty frames make one second here; the comparison is to three decimals because the time
        // is a sum of float steps.
        _world.Run(60);
        Assert.Equal(1f, holder.CurrentTime, 3);

        _world.Time.TimeScale = 0f;
        _world.Run(60);
        Assert.Equal(1f, holder.CurrentTime, 3);

        // Time runs again before the level is destroyed, so the missing level is the sole reason
        // the clock stays still.
        _world.Time.TimeScale = 1f;
        level.SceneObject.DestroyImmediate();
        _world.Run(60);
        Assert.Equal(1f, holder.CurrentTime, 3);
    }

    [Fact]
    public void Check_first_copies_the_first_carried_weapon_into_the_saved_inventory_only_when_it_is_missing()
    {
        // The saved inventory is resolved through the world's catalogue, so the shotgun must be
        // known there to be found again.
        _world.GetService<WeaponCatalog>().Add(_shotgun);
        var saved = new WeaponData();
        for (var launch = 0; launch < 2; launch++)
        {
            // Both rounds share the same saved data, as two launches of the game would. With
            // dontDestroy off, the second holder replaces the first instead of removing itself, so
            // its check does run.
            var holder = new StatsClass { PlayerData = _caps, WeaponsData = saved, checkFirst = true, load = false, dontDestroy = false };
            holder.Envantory.Add(_shotgun);
            _world.CreateObject("Holder").AddComponent(holder);
            _world.Run(1);
        }

        Assert.Equal([_shotgun], saved.SavedEnvantory);
        // Reading into empty data proves that the weapon was also written to disk, not just added
        // to the list in memory.
        var reread = new WeaponData();
        reread.Load(_world.Paths, _world.GetService<WeaponCatalog>());
        Assert.Equal([_shotgun], reread.SavedEnvantory);
    }

    /// <summary>
    /// The file is written first and the holder is then given empty data. The list is filled, in
    /// its saved order, by adding the component alone, with no frame run.
    /// </summary>
    [Fact]
    public void The_holder_loads_the_saved_inventory_when_it_is_created()
    {
        var catalog = _world.GetService<WeaponCatalog>();
        catalog.Add(_pistol);
        catalog.Add(_shotgun);
        new WeaponData { SavedEnvantory = [_shotgun, _pistol] }.Save(_world.Paths);
        var saved = new WeaponData();

        _world.CreateObject("Holder").AddComponent(new StatsClass { PlayerData = _caps, WeaponsData = saved });

        Assert.Equal([_shotgun, _pistol], saved.SavedEnvantory);
    }

    /// <summary>
    /// Names the counter for the clamping cases. It is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Counter
    {
        Ammo,
        Shell,
        Bolt,
        Explosive,
        Energy,
    }

    /// <summary>
    /// The fields are set before the component is added, since it starts working at that moment.
    /// The world is a parameter so that scene builders can pass in theirs. The returned holder need
    /// not be the current one: it may be a second holder about to remove itself.
    /// </summary>
    private StatsClass AddHolder(World world, string name)
    {
        var holder = new StatsClass { PlayerData = _caps, defaultWeapon = _pistol, seconddefaultWeapon = _harpoon };
        var obj = world.CreateObject(name);
        obj.AddComponent(holder);
        return holder;
    }
}
