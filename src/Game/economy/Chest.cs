using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// A chest of the level: it opens when the diver touches it, or by itself once the level is clear. An ammunition chest
/// gives a health kit or an ammunition box; a weapon chest first gives weapons the diver does not carry yet, drawn from
/// the level's list (<see cref="ChestManager"/>), then the same kit or box.
/// </summary>
public sealed class Chest : Component
{
    private static readonly int OpenHash = Animator.StringToHash("open");

    public SceneObject? clickESprite;

    /// <summary>Not opened yet.</summary>
    public bool canOpenChest = true;

    /// <summary>The floor weapon made for each weapon given.</summary>
    public SceneObject? drop;

    /// <summary>Weapons to give; one more is drawn for every drawn weapon the diver already carries.</summary>
    public int dropCount = 1;

    /// <summary>Where the drops are placed.</summary>
    public Transform? point;

    /// <summary>An ammunition chest: no weapons.</summary>
    public bool Ammo;

    /// <summary>The opening sound of a weapon chest.</summary>
    public AudioClip? clip;

    /// <summary>The chance of a health kit rather than an ammunition box.</summary>
    public float medkitChance = 0.45f;

    /// <summary>Weapons given side by side are this far apart.</summary>
    public float dropSpacing = 1.2f;

    /// <summary>The chest's animator: "open".</summary>
    public Animator? anim;

    private int _authoredDropCount;

    /// <summary>Opens the chest if it is still closed.</summary>
    public void Open()
    {
        if (!canOpenChest)
        {
            return;
        }

        canOpenChest = false;
        if (!Ammo)
        {
            GiveWeapons();
        }

        GiveKitOrBox();
    }

    protected override void Awake()
    {
        _authoredDropCount = dropCount;
        anim ??= GetComponentInChildren<Animator>();
    }

    // A pooled chest placed again is closed again.
    protected override void OnEnable()
    {
        canOpenChest = true;
        dropCount = _authoredDropCount;
    }

    protected override void Update()
    {
        if (canOpenChest && Manager.instance is { LevelClear: true })
        {
            Open();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (canOpenChest && other.SceneObject.CompareTag("Player"))
        {
            Open();
        }
    }

    private Vector2 DropPoint => (point ?? Transform).Position2D;

    private void GiveKitOrBox()
    {
        anim?.SetTrigger(OpenHash);
        Util.CreatePool(World.Random.Value < medkitChance ? Util.m_MedKit : Util.m_AmmoKit, DropPoint, Vector3.Zero);
    }

    // Draws over the whole list, and stops when it is empty.
    private void GiveWeapons()
    {
        if (AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(clip, Transform.Position2D, 0.5f, 1f);
        }

        var weapons = ChestManager.instance?.m_list;
        var carried = StatsClass.holder?.Envantory;
        var given = 0;
        for (var i = 0; i < dropCount && weapons is { Count: > 0 }; i++)
        {
            var index = World.Random.Range(0, weapons.Count);
            var weapon = weapons[index];
            weapons.RemoveAt(index);
            if (carried is not null && carried.Contains(weapon))
            {
                dropCount++;
                continue;
            }

            if (drop is not null)
            {
                // Side by side: the first at the point, then left and right of it in turn.
                var side = (given + 1) / 2 * (given % 2 == 0 ? 1f : -1f);
                var copy = Instantiate(drop, new Vector3(DropPoint + new Vector2(side * dropSpacing, 0f), 0f), Quaternion.Identity);
                if (copy.GetComponent<PickMe>() is { } pickup)
                {
                    pickup.gun = weapon;
                    pickup.Load();
                }
            }

            given++;
        }
    }
}
