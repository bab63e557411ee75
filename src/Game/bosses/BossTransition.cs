using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;

namespace Deepwake.Game;

/// <summary>
/// A boss for an ordinary generated level: it holds one kill target of the level from the start, so the level cannot
/// clear before the boss dies, and once only that target is left it raises <see cref="onBossCallBackEvent"/> (authored
/// to call <see cref="CamTrans"/>): the boss comes in some way off from the player, the camera shows it, its banner
/// plays, and the camera goes back to the player. The boss's own death counts the kill.
/// </summary>
public sealed class BossTransition : Component
{
    /// <summary>The level manager, found when created.</summary>
    public Manager? manager;

    /// <summary>The player camera, found when created.</summary>
    public PlayerCamera? Cam;

    /// <summary>The player, looked up each frame while unset.</summary>
    public SceneObject? Player;

    /// <summary>Not used.</summary>
    public Animator? anim;

    /// <summary>Raised once, when only the boss is left to kill.</summary>
    public AuthoredEvent onBossCallBackEvent = new();

    /// <summary>Not raised by the code.</summary>
    public AuthoredEvent onBossFinishEvent = new();

    /// <summary>The boss to spawn.</summary>
    public SceneObject? boss;

    /// <summary>Not used.</summary>
    public SceneObject? SpawnPoint;

    public SceneObject? Camtarget;

    /// <summary>The event has been raised.</summary>
    public bool Called;

    /// <summary>Not used.</summary>
    public int[] da = [];

    /// <summary>How far from the player the boss comes in.</summary>
    public float SpawnDistance = 35f;

    /// <summary>Scaled seconds the camera shows the boss before its banner.</summary>
    public float ShowSeconds = 0.5f;

    /// <summary>Real seconds the banner holds.</summary>
    public float BannerHold = 1.5f;

    /// <summary>Scaled seconds before the banner is hidden, and after.</summary>
    public float HideSeconds = 0.5f;

    public float AfterSeconds = 0.5f;

    private int _playerMiss;
    private bool _targeted;

    /// <summary>The boss spawned, once it has come.</summary>
    public SceneObject? Spawned { get; private set; }

    /// <summary>Starts the boss's entrance; <paramref name="timer"/> is not used.</summary>
    public void CamTrans(int timer) => StartSequence(sda());

    /// <summary>The player's position moved <see cref="SpawnDistance"/> right, left, up or down, at random.</summary>
    public Vector2 RandomBossSpawnPoint()
    {
        var at = Player.IsAlive() ? Player.Transform.Position2D : Transform.Position2D;
        var r = World.Random.Value;
        var d = SpawnDistance;
        return at + (r < 0.25f ? new Vector2(d, 0f) : r < 0.5f ? new Vector2(-d, 0f) : r < 0.75f ? new Vector2(0f, d) : new Vector2(0f, -d));
    }

    protected override void Awake()
    {
        manager = Manager.instance;
        Cam = PlayerCamera.instance;
    }

    protected override void Start()
    {
        // The scene's manager may wake after this component; the target is held either way before the level starts.
        manager ??= Manager.instance;
        Cam ??= PlayerCamera.instance;
        if (manager is null)
        {
            Log.Warning($"'{Name}': the level has no manager, so its boss is never called.");
            return;
        }

        manager.TargetKıll();
        _targeted = true;
    }

    protected override void Update()
    {
        if (!Player.IsAlive())
        {
            Player = World.FindWithTag("Player", ref _playerMiss);
        }

        // Only once the level exists: before that the targets are still being counted in.
        if (Called || !_targeted || manager is null || LevelGen.instance is not { GameStarted: true })
        {
            return;
        }

        if (manager.TargetKillCount == manager.CurrentKillCount + 1)
        {
            Called = true;
            onBossCallBackEvent.Invoke();
        }
    }

    private IEnumerator<Wait> sda()
    {
        if (boss is null)
        {
            Log.Error($"'{Name}' has no boss to spawn; the level is cleared instead.");
            manager?.PlusKill();
            yield break;
        }

        var at = RandomBossSpawnPoint();
        Spawned = World.Instantiate(boss);
        Spawned.Transform.Position = new Vector3(at, 0f);
        Spawned.Transform.Rotation = Quaternion.Identity;
        Spawned.SetActive(true);
        Cam ??= PlayerCamera.instance;
        if (Cam is not null)
        {
            Cam.player = Spawned.Transform;
        }

        yield return Wait.Seconds(ShowSeconds);
        var card = BossBanner.Show(World);
        yield return Wait.RealSeconds(BannerHold);
        BossBanner.Restore(World);
        yield return Wait.Seconds(HideSeconds);
        BossBanner.Hide(card);
        yield return Wait.Seconds(AfterSeconds);
        if (Cam is not null && Player.IsAlive())
        {
            Cam.player = Player.Transform;
        }
    }
}
