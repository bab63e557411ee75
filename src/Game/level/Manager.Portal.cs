using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// The level's start and end: once the level has started, the weapons carried through the last portal are dropped
/// beside the player and the level's name card shows a few seconds later; when the level is clear the exit portal
/// (the whale's mouth, pool id <see cref="Util.m_Whaleportal"/>) rises where the last enemy fell, leading to
/// <see cref="Nextlevel"/>. The manager also plays the level's music.
/// </summary>
public sealed partial class Manager
{
    /// <summary>The level's name card, shown <see cref="NameCardSeconds"/> after the level starts.</summary>
    public SceneObject? nameca;

    /// <summary>The name card's sequence has started.</summary>
    public bool cardopen;

    /// <summary>The weapon pickup dropped for each carried weapon.</summary>
    public PickMe? PrefabDrop;

    /// <summary>The level's music.</summary>
    public MusicTrack? LevelMusic;

    /// <summary>Seconds from the clear to the portal's rise.</summary>
    public float PortalSeconds = 2.2f;

    /// <summary>Seconds from the level's start to its name card.</summary>
    public float NameCardSeconds = 3f;

    /// <summary>Largest push, on each axis, given to each carried weapon dropped.</summary>
    public float DropForce = 400f;

    /// <summary>Where the portal of a level with no kill rises: this far from the player, on the floor.</summary>
    public float NoKillPortalDistance = 5f;

    // The carried weapons have been dropped.
    private bool PreviusLevelGun;

    /// <summary>The exit portal, once it has risen.</summary>
    public Portal? ExitPortal { get; private set; }

    protected override void Start()
    {
        if (LevelMusic is not null && MusicManager.instance is { } music && music.IsAlive())
        {
            music.ChangeMusic(LevelMusic);
        }
    }

    protected override void LateUpdate()
    {
        if (LevelGen.instance is not { GameStarted: true })
        {
            return;
        }

        if (!PreviusLevelGun && Player.IsAlive())
        {
            PreviusLevelGun = true;
            DropCarriedWeapons(Player.Transform.Position2D);
        }

        if (!cardopen)
        {
            cardopen = true;
            StartSequence(NameCard());
        }
    }

    partial void LevelCleared() => StartSequence(RisePortal());

    // Each carried weapon as a pickup at the player's feet, pushed a random way; then the list is empty.
    private void DropCarriedWeapons(Vector2 at)
    {
        if (StatsClass.holder is not { } run || run.NextLevelWeapons.Count == 0)
        {
            return;
        }

        var random = World.Random;
        foreach (var weapon in run.NextLevelWeapons)
        {
            if (PrefabDrop is null)
            {
                break;
            }

            var drop = World.Instantiate(PrefabDrop.SceneObject);
            drop.Transform.Position2D = at;
            if (drop.GetComponent<PickMe>() is { } pickup)
            {
                pickup.gun = weapon;
                pickup.Load();
            }

            drop.GetComponent<Rigidbody>()?.AddForce(new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f)) * DropForce);
        }

        run.NextLevelWeapons.Clear();
    }

    private IEnumerator<Wait> NameCard()
    {
        yield return Wait.Seconds(NameCardSeconds);
        nameca?.SetActive(true);
    }

    private IEnumerator<Wait> RisePortal()
    {
        // A level cleared without a kill has no fallen enemy to rise from: the portal comes at once, near the player.
        var noKill = CurrentKillCount == 0;
        if (!noKill)
        {
            yield return Wait.Seconds(PortalSeconds);
        }

        if (Final && FirstEnding)
        {
            World.Find("Credit")?.SetActive(true);
            yield break;
        }

        var at = noKill ? NoKillPortalPoint() : LastKill;
        if (ObjectPool.instance is not { } pool || !pool.IsAlive() || pool.GetPooledObject(Util.m_Whaleportal) is not { } portal)
        {
            Log.Warning($"The level is clear but the pool has no portal (id {Util.m_Whaleportal}): the way on is shut.");
            yield break;
        }

        portal.Transform.Position = new Vector3(at, 0f);
        ExitPortal = portal.GetComponentInChildren<Portal>(includeInactive: true);
        if (ExitPortal is not null)
        {
            ExitPortal.LevelIndex = Nextlevel;
        }

        portal.SetActive(true);
    }

    // The spawn point nearest to the player that is at least the set distance away; the player's place without one.
    private Vector2 NoKillPortalPoint()
    {
        // The clear can come in the frame the player appears, before the manager has looked for it.
        if (!Player.IsAlive())
        {
            Player = World.FindWithTag("Player");
        }

        var at = Player.IsAlive() ? Player.Transform.Position2D : LastKill;
        if (LevelGen.instance is not { } level)
        {
            return at;
        }

        var best = at;
        var bestDistance = float.PositiveInfinity;
        var least = NoKillPortalDistance * NoKillPortalDistance;
        foreach (var point in level.FloorsSpawn)
        {
            var d = Vector2.DistanceSquared(point, at);
            if (d >= least && d < bestDistance)
            {
                best = point;
                bestDistance = d;
            }
        }

        return best;
    }
}
