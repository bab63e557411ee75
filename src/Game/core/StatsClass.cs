using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>
/// The run state that outlives scene changes: health, carried weapons, the five ammunition counters, kills,
/// playing time, kill statistics, money, the weapons carried to the next level and the chosen mission.
/// The first holder survives scene loads; copies placed in later scenes remove themselves.
/// </summary>
public sealed class StatsClass : Component
{
    // Restart always begins with two hit points, whatever the data asset says.
    private const int RestartHealth = 2;

    /// <summary>The current holder of the world; every other system reads the run state through it.</summary>
    public static StatsClass? holder => Singleton.Of<StatsClass>();

    /// <summary>This instance is to become the persistent holder (kept across scene loads).</summary>
    public bool dontDestroy = true;

    /// <summary>At start, copy the first carried weapon into the saved inventory when it is not there yet.</summary>
    public bool checkFirst;

    /// <summary>First-start initialisation still pending; cleared by it.</summary>
    public bool load = true;

    /// <summary>Maxima (health, ammunition caps) and starting gold.</summary>
    public PlayerStats PlayerData = new();

    public int CurrentHealth;

    public Weapon? defaultWeapon;

    public Weapon? seconddefaultWeapon;

    /// <summary>The weapon in hand.</summary>
    public Weapon? primary;

    public Weapon? secondary;

    /// <summary>Enemies killed in this run.</summary>
    public int killedEnemyCount;

    /// <summary>The carried weapons, in the order weapon switching walks them.</summary>
    public List<Weapon> Envantory = new();

    /// <summary>The saved weapon inventory (shared); read from its file when the holder is created, carried from every start.</summary>
    public WeaponData? WeaponsData;

    /// <summary>The final boss has been beaten once (setting "NewGamePlus" = 1).</summary>
    public bool NewGamePlus;

    /// <summary>The mission chosen in the mission list.</summary>
    public Mission? CurrentMission;

    /// <summary>Playing time of the run in seconds; counts only inside started levels.</summary>
    public float CurrentTime;

    public int CurrentMissionLevel;

    public int MaxHealth;

    /// <summary>Funds for skill cards.</summary>
    public int Money;

    /// <summary>Weapons that entered the exit portal as pickups; dropped next to the player in the next level.</summary>
    public List<Weapon> NextLevelWeapons = new();

    public int Ammo = 144;

    public int ShellAmmo = 48;

    public int BoltAmmo = 16;

    public int ExplosiveAmmo = 24;

    public int EnergyAmmo = 32;

    /// <summary>Kills by weapon, in order of first kill; kept across runs.</summary>
    public List<statistics> Statistic = new();

    public Weapon? Primary { get => primary; set => primary = value; }

    public Weapon? Secondary { get => secondary; set => secondary = value; }

    /// <summary>The <c>NORMAL</c> counter, kept between 0 and <see cref="PlayerStats.MaxAmmo"/>.</summary>
    public int m_Ammo { get => Ammo; set => Ammo = Clamp(value, PlayerData.MaxAmmo); }

    /// <summary>The <c>SHELL</c> counter, kept between 0 and <see cref="PlayerStats.MaxShellAmmo"/>.</summary>
    public int m_Shell { get => ShellAmmo; set => ShellAmmo = Clamp(value, PlayerData.MaxShellAmmo); }

    /// <summary>The <c>BOLT</c> counter, kept between 0 and <see cref="PlayerStats.MaxBoltAmmot"/>.</summary>
    public int m_Bolt { get => BoltAmmo; set => BoltAmmo = Clamp(value, PlayerData.MaxBoltAmmot); }

    /// <summary>The <c>EXPLOSION</c> counter, kept between 0 and <see cref="PlayerStats.MaxExplosiveAmmo"/>.</summary>
    public int m_Explosive { get => ExplosiveAmmo; set => ExplosiveAmmo = Clamp(value, PlayerData.MaxExplosiveAmmo); }

    /// <summary>The <c>ENERGY</c> counter, kept between 0 and <see cref="PlayerStats.MaxEnergyAmmo"/>.</summary>
    public int m_EnergyAmmo { get => EnergyAmmo; set => EnergyAmmo = Clamp(value, PlayerData.MaxEnergyAmmo); }

    /// <summary>Resets the run: starting weapons and the weapons owned for good, two hit points, full counters, no time or kills, no skills or items.</summary>
    public void Restart()
    {
        TakeStartingWeapons();
        MaxHealth = RestartHealth;
        CurrentHealth = RestartHealth;
        m_Ammo = PlayerData.MaxAmmo;
        m_Shell = PlayerData.MaxShellAmmo;
        m_Bolt = PlayerData.MaxBoltAmmot;
        m_EnergyAmmo = PlayerData.MaxEnergyAmmo;
        m_Explosive = PlayerData.MaxExplosiveAmmo;
        CurrentTime = 0f;
        killedEnemyCount = 0;
        if (SkillManager.instance.IsAlive())
        {
            SkillManager.instance.Clear();
        }

        if (ItemManager.instance.IsAlive())
        {
            ItemManager.instance.ClearAll();
        }
    }

    /// <summary>Credits one kill to the weapon in hand.</summary>
    public void AddKillStatistics()
    {
        foreach (var entry in Statistic)
        {
            if (ReferenceEquals(entry.Gun, primary))
            {
                entry.Count++;
                return;
            }
        }

        Statistic.Add(new statistics { Gun = primary, Count = 1 });
    }

    /// <summary>Removes the holder's object.</summary>
    public void destroyStatClass() => Destroy(SceneObject);

    public void LoadData()
    {
    }

    public void UpdateData()
    {
    }

    protected override void Awake()
    {
        if (dontDestroy)
        {
            // The first holder wins: a scene that brings its own copy keeps the running state.
            if (!Singleton.ClaimFirst(this))
            {
                return;
            }

            Log.Info("STATS CLASS DONT DESTOY ON LOAD SUCCESFULLY CREATED");
            NewGamePlus = World.Settings.GetInt("NewGamePlus") == 1;
        }
        else
        {
            Singleton.Publish(this);
        }

        if (WeaponsData is { } saved)
        {
            // No file yet is a first start with nothing owned, not a fault worth a warning.
            var catalog = World.GetService<WeaponCatalog>();
            if (SafeFile.Exists(WeaponData.FilePath(World.Paths)))
            {
                saved.Load(World.Paths, catalog);
            }

            Purchase.Recover(World, saved, catalog);
        }

        LeaveOutRefused();
    }

    protected override void Start()
    {
        m_Ammo = Ammo;
        m_Shell = ShellAmmo;
        m_EnergyAmmo = EnergyAmmo;
        m_Bolt = BoltAmmo;
        m_Explosive = ExplosiveAmmo;

        if (checkFirst && WeaponsData is not null)
        {
            if (Envantory.Count > 0)
            {
                // Only when missing: the saved inventory is read back at every launch.
                if (!WeaponsData.SavedEnvantory.Contains(Envantory[0]))
                {
                    WeaponsData.SavedEnvantory.Add(Envantory[0]);
                    WeaponsData.Save(World.Paths);
                }
            }
            else
            {
                Log.Warning($"{this}: checkFirst is set but no weapon is carried; nothing was added to the saved weapons.");
            }
        }

        if (load)
        {
            load = false;
            MaxHealth = PlayerData.MaxHealth;
            CurrentHealth = PlayerData.MaxHealth;
            TakeStartingWeapons();
        }
    }

    protected override void Update()
    {
        if (LevelGen.Current is { GameStarted: true })
        {
            CurrentTime += Time.DeltaTime;
        }
    }

    // Weapons whose content cannot be fired (reported at load) are never carried.
    private void LeaveOutRefused()
    {
        var catalog = World.GetService<WeaponCatalog>();
        Envantory.RemoveAll(catalog.IsRefused);
        NextLevelWeapons.RemoveAll(catalog.IsRefused);
        defaultWeapon = catalog.IsRefused(defaultWeapon) ? null : defaultWeapon;
        seconddefaultWeapon = catalog.IsRefused(seconddefaultWeapon) ? null : seconddefaultWeapon;
        secondary = catalog.IsRefused(secondary) ? null : secondary;
        if (catalog.IsRefused(primary))
        {
            primary = Envantory.Count > 0 ? Envantory[0] : null;
        }
    }

    // A cap below zero (bad data) stores 0 rather than failing.
    private static int Clamp(int value, int cap) => Math.Max(0, Math.Min(value, cap));

    // The two starting weapons, then every weapon owned for good that is not one of them.
    private void TakeStartingWeapons()
    {
        Envantory.Clear();
        if (defaultWeapon is not null)
        {
            Envantory.Add(defaultWeapon);
        }

        if (seconddefaultWeapon is not null)
        {
            Envantory.Add(seconddefaultWeapon);
        }

        if (WeaponsData is { } saved)
        {
            var catalog = World.GetService<WeaponCatalog>();
            foreach (var weapon in saved.SavedEnvantory)
            {
                if (weapon is not null && !Envantory.Contains(weapon) && !catalog.IsRefused(weapon))
                {
                    Envantory.Add(weapon);
                }
            }
        }

        primary = Envantory.Count > 0 ? Envantory[0] : null;
    }
}
