using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Patterns;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// The Kraken, the last boss: a body in the middle of its arena that cannot be hurt, arms that sink and rise again
/// under the diver, and a bullet-pattern emitter on the body. The fight begins when the diver touches the body (its
/// rise ends in <see cref="Finish"/>) and ends when every arm is dead. The first win rolls the credits and unlocks new
/// game plus; a later win counts the body's kill and the level clears with its portal at the body.
/// </summary>
public sealed class KrakenBoss : Component
{
    /// <summary>The settings key of new game plus: 1 once the Kraken has been beaten.</summary>
    public const string NewGamePlusKey = "NewGamePlus";

    private static readonly int HitHash = Animator.StringToHash("hit");
    private static readonly int DownHash = Animator.StringToHash("down");
    private static readonly int ShotHash = Animator.StringToHash("shot");
    private static readonly int DeadHash = Animator.StringToHash("dead");
    private const string IdleState = "idle";

    /// <summary>The arms, in the order they are moved.</summary>
    public List<SceneObject> Arms = new();

    /// <summary>Index of the next arm to move.</summary>
    public int count;

    /// <summary>Pause at the start of every arm move, scaled seconds.</summary>
    public float Timer = 3f;

    /// <summary>Arms destroyed so far.</summary>
    public int DeadArmCount;

    /// <summary>The player, looked up each frame while unset.</summary>
    public SceneObject? Player;

    /// <summary>The marker shown where an arm is about to rise ("hit").</summary>
    public SceneObject? Alert;

    /// <summary>The body's bullet-pattern emitter.</summary>
    public ShotController? Shot;

    /// <summary>The death sequence has started.</summary>
    public bool dead;

    /// <summary>Death sound.</summary>
    public AudioClip? clip;

    /// <summary>Build index of the credits scene.</summary>
    public int CreditSceneIndex = -1;

    /// <summary>The screen-closing animation ("CloseAnimation", trigger "hit"); may be absent.</summary>
    public SceneObject? CloseAnim;

    /// <summary>The player has touched the body.</summary>
    public bool Startke;

    /// <summary>The head's animator: "shot" before each burst of the emitter, "down" when an arm dies, "dead".</summary>
    public Animator? head;

    /// <summary>Real seconds the entry banner holds.</summary>
    public float BannerHold = 2f;

    /// <summary>An arm's move: sinking, under the floor, the marker's warning (scaled seconds).</summary>
    public float DownSeconds = 1f;

    public float SubmergedSeconds = 0.7f;

    public float AlertSeconds = 0.6f;

    /// <summary>How long after the rise the marked spot still counts as dangerous.</summary>
    public float RiseGraceSeconds = 0.3f;

    /// <summary>The emitter's rhythm: the head's warning, then a burst, then a rest (scaled seconds).</summary>
    public float ShotTellSeconds = 0.8f;

    public float ShotRestSeconds = 1.5f;

    /// <summary>Scaled seconds from the start of the fight to the emitter's first warning: room to back off the body.</summary>
    public float FirstShotSeconds = 2f;

    /// <summary>From the last arm's death to the hand-off, then (first win) to the credits, or (later wins) to the end.</summary>
    public float DeathSeconds = 6f;

    public float CreditSeconds = 8f;

    public float ClearSeconds = 0.1f;

    public float DeathVolume = 2f;

    /// <summary>Sounds of the rise, the marker, and the emitter's warning.</summary>
    public AudioClip? riseClip;

    public AudioClip? alertClip;

    public AudioClip? shotClip;

    private Animator? _anim;
    private int _playerMiss;
    private bool _ended;
    private bool _started;

    /// <summary>The arm cycle and the emitter are running.</summary>
    public bool Fighting => _started && !dead;

    /// <summary>The fight was given up as a clear because the scene lacks a part of it.</summary>
    public bool EndedAsClear => _ended;

    /// <summary>Arms that are neither dead nor gone.</summary>
    public int LiveArmCount
    {
        get
        {
            var live = 0;
            for (var i = 0; i < Arms.Count; i++)
            {
                if (LiveArm(Arms[i]) is not null)
                {
                    live++;
                }
            }

            return live;
        }
    }

    /// <summary>The rise is over (its last animation event): the banner, then the arm cycle and the emitter.</summary>
    public void Finish()
    {
        if (_started || dead || _ended)
        {
            return;
        }

        _started = true;
        StartSequence(Banner());
        if (Problem() is { } problem)
        {
            EndAsClear(problem);
            return;
        }

        // The arms come up around the body, and the head wakes.
        foreach (var arm in Arms)
        {
            if (arm.IsAlive() && !arm.ActiveSelf)
            {
                arm.SetActive(true);
            }
        }

        head?.Play(IdleState);
        StartSequence(Pattern());
        if (_anim is not null)
        {
            _anim.Enabled = false;
        }

        StartSequence(Volleys());
        Manager.instance?.Forget(SceneObject);
        foreach (var arm in Arms)
        {
            if (arm.IsAlive())
            {
                Manager.instance?.Track(arm);
            }
        }
    }

    /// <summary>Counts one arm's death.</summary>
    public void ArmDied(KrakenArm arm)
    {
        DeadArmCount++;
        Manager.instance?.Forget(arm.SceneObject);
        if (LiveArmCount > 0)
        {
            head?.SetTrigger(DownHash);
        }
    }

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        CloseAnim = World.Find("CloseAnimation");
    }

    protected override void Start()
    {
        if (Manager.instance is { } manager)
        {
            manager.TargetKıll();
            // The way in for whoever looks for what is left to fight: the body, until it wakes.
            manager.Track(SceneObject);
        }
    }

    protected override void Update()
    {
        if (!Player.IsAlive())
        {
            Player = World.FindWithTag("Player", ref _playerMiss);
        }

        if (!dead && !_ended && _started && Arms.Count > 0 && (DeadArmCount >= Arms.Count || LiveArmCount == 0))
        {
            dead = true;
            StartSequence(Death());
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Startke || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        Startke = true;
        Play(riseClip, 1f);
        if (_anim is { Controller: not null })
        {
            _anim.SetTrigger(HitHash);
        }
        else
        {
            // Without its rise the fight starts at once.
            Finish();
        }
    }

    // What the fight cannot go without, or null.
    private string? Problem()
    {
        var missing = new List<string>(2);
        var arms = 0;
        foreach (var arm in Arms)
        {
            if (arm.IsAlive() && arm.GetComponent<KrakenArm>() is not null)
            {
                arms++;
            }
        }

        if (arms == 0)
        {
            missing.Add("arms");
        }

        if (Shot is null || Shot.Pattern is null)
        {
            missing.Add("emitter with a pattern");
        }

        return missing.Count == 0 ? null : string.Join(" and ", missing);
    }

    // A fight that cannot be fought is a clear: the portal comes at the body, so the player is never trapped.
    private void EndAsClear(string missing)
    {
        _ended = true;
        Log.Error($"'{Name}' has no {missing}; the fight ends as a clear.");
        if (Manager.instance is { } manager)
        {
            manager.Forget(SceneObject);
            manager.LastKill = Transform.Position2D;
            manager.PlusKill();
        }
    }

    private bool CreditsKnown =>
        World.FindService<SceneList>() is not { } list || (list.At(CreditSceneIndex) is { Role: SceneRole.Credits });

    private IEnumerator<Wait> Banner()
    {
        var card = BossBanner.Show(World);
        yield return Wait.RealSeconds(BannerHold);
        BossBanner.Restore(World);
        BossBanner.Hide(card);
    }

    // Each move: the arm sinks, stays under, the marker shows where the diver is, and the arm rises there. Dead arms
    // are passed over; the cycle ends when none is left.
    private IEnumerator<Wait> Pattern()
    {
        while (!dead)
        {
            if (LiveArmCount == 0)
            {
                yield break;
            }

            if (count >= Arms.Count)
            {
                count = 0;
            }

            var obj = Arms[count];
            if (LiveArm(obj) is not { } arm)
            {
                count++;
                continue;
            }

            yield return Wait.Seconds(Timer);
            if (LiveArm(obj) is null)
            {
                continue;
            }

            obj.GetComponentInChildren<Animator>()?.SetTrigger(DownHash);
            arm.CanShoot = false;
            yield return Wait.Seconds(DownSeconds);
            if (LiveArm(obj) is null)
            {
                continue;
            }

            obj.SetActive(false);
            yield return Wait.Seconds(SubmergedSeconds);
            var p = Player.IsAlive() ? Player.Transform.Position2D : obj.Transform.Position2D;
            if (Alert is not null)
            {
                Alert.Transform.Position = new Vector3(p, 0f);
                Alert.SetActive(true);
                Alert.GetComponentInChildren<Animator>()?.SetTrigger(HitHash);
                Alert.GetComponent<DangerMark>()?.Warn(AlertSeconds + RiseGraceSeconds);
                Play(alertClip, 1f, p);
            }

            yield return Wait.Seconds(AlertSeconds);
            if (LiveArm(obj) is null || dead)
            {
                continue;
            }

            arm.CanShoot = true;
            var s = Player.IsAlive() && p.X > Player.Transform.Position.X ? 1f : -1f;
            // Depth keeps its 1: a flat scale would fold the arm's transform.
            obj.Transform.LocalScale = new Vector3(s, 1f, 1f);
            obj.Transform.Position = new Vector3(p, 0f);
            obj.SetActive(true);
            count++;
        }
    }

    // The emitter's rhythm: the head warns, a burst of the pattern, a rest.
    private IEnumerator<Wait> Volleys()
    {
        yield return Wait.Seconds(FirstShotSeconds);
        while (!dead && Shot is not null)
        {
            head?.SetTrigger(ShotHash);
            Play(shotClip, 0.9f);
            yield return Wait.Seconds(ShotTellSeconds);
            if (dead)
            {
                yield break;
            }

            Shot.StartShotRoutine();
            while (Shot.IsShooting && !dead)
            {
                yield return Wait.NextFrame;
            }

            yield return Wait.Seconds(ShotRestSeconds);
        }
    }

    private IEnumerator<Wait> Death()
    {
        Play(clip, DeathVolume);
        head?.SetTrigger(DeadHash);
        Shot?.StopShotRoutine();
        World.FindService<PatternBullets>()?.ReleaseAll();
        Alert?.SetActive(false);
        var settings = World.Settings;
        var firstWin = settings.GetInt(NewGamePlusKey) == 0;
        if (firstWin && CreditsKnown)
        {
            // The run is over here: its clock stops, and nothing waits on a clear.
            if (LevelGen.instance is { } level)
            {
                level.GameStarted = false;
            }

            settings.SetInt(NewGamePlusKey, 1);
            if (StatsClass.holder is { } run && run.IsAlive())
            {
                run.NewGamePlus = true;
            }
        }

        yield return Wait.Seconds(DeathSeconds);
        if (!firstWin || !CreditsKnown)
        {
            if (firstWin)
            {
                Log.Error($"'{Name}': scene {CreditSceneIndex} is not the credits; the fight ends as a clear.");
            }

            if (Manager.instance is { } manager)
            {
                manager.LastKill = Transform.Position2D;
                settings.SetInt(NewGamePlusKey, 1);
                manager.ad = true;
                manager.PlusKill();
            }

            yield return Wait.Seconds(ClearSeconds);
            yield break;
        }

        CloseAnim?.GetComponent<Animator>()?.SetTrigger(HitHash);
        yield return Wait.Seconds(CreditSeconds);
        Log.Info($"The Kraken is beaten: the credits (scene {CreditSceneIndex}).");
        World.Scenes.LoadScene(CreditSceneIndex);
    }

    private static KrakenArm? LiveArm(SceneObject? obj) =>
        obj.IsAlive() && obj.GetComponent<KrakenArm>() is { died: false } arm ? arm : null;

    private void Play(AudioClip? sound, float volume, Vector2? at = null) =>
        AudioManager.instance?.PlayClip(sound, at ?? Transform.Position2D, volume, 1f);
}
