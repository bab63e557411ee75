using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// One of the Kraken's arms, the part that can be hurt. Each time it rises it cracks the floor and starts lashing
/// ("shot" every few seconds: a coil, then a sweep); it hurts the diver it touches, diving or not. At no health it
/// bursts in ink, wilts ("dead"), tells the body and goes a second later.
/// </summary>
public sealed class KrakenArm : Component, IDamage
{
    private static readonly int ShotHash = Animator.StringToHash("shot");
    private static readonly int DeadHash = Animator.StringToHash("dead");

    /// <summary>The body that counts dead arms.</summary>
    public KrakenBoss? Boss;

    public Animator? anim;

    public SpriteRenderer? rend;

    /// <summary>The damage flash's material; <see cref="org"/> is the arm's own, put back after each flash.</summary>
    public Material? flash;

    public Material? org;

    /// <summary>Starting health.</summary>
    public float heal = 30f;

    /// <summary>Where the crack of the floor shows as the arm rises.</summary>
    public Transform? part;

    /// <summary>The pieces the arm breaks into; the first is its tip.</summary>
    public Sprite[] ArmPartsprite = [];

    /// <summary>The player, looked up each frame while unset.</summary>
    public SceneObject? player;

    /// <summary>The crack of the floor, copied (from the pool when it holds it) each time the arm rises.</summary>
    public SceneObject? Crakee;

    public AudioClip? hit;

    public AudioClip? ded;

    /// <summary>Played as it rises.</summary>
    public AudioClip? riseClip;

    /// <summary>Scaled seconds between two lashes.</summary>
    public float AttackSeconds = 4f;

    public float FlashSeconds = 0.12f;

    /// <summary>Seconds from death to the arm's removal.</summary>
    public float RemoveSeconds = 1f;

    /// <summary>Pool id of the burst where a shot lands.</summary>
    public int HitEffectID = Util.m_BloodParticle;

    /// <summary>How the pieces fly at death.</summary>
    public float PieceGroundVelocity = 1111f;

    public float PieceVerticalVelocity = 33f;

    /// <summary>The reach of the sweep, warned while the arm coils for it.</summary>
    public DangerMark? sweepMark;

    /// <summary>Scaled seconds the sweep's reach is warned, from the coil.</summary>
    public float SweepWarnSeconds = 1.05f;

    /// <summary>Raised once at death (the boss's health bar takes a notch).</summary>
    public AuthoredEvent OnDeadEvent = new();

    private int _playerMiss;
    private Sequence? _firstLoop;
    private bool _activatedOnce;

    public float health { get; set; }

    public bool CanShoot { get; set; } = true;

    public bool Frindlyfire { get; set; }

    /// <summary>The arm has died.</summary>
    public bool died { get; private set; }

    /// <summary>Sets <see cref="CanShoot"/> (for animation events).</summary>
    public void canshotable(bool value) => CanShoot = value;

    /// <summary>Cracks the floor where the arm comes up.</summary>
    public void Crake()
    {
        if (Crakee is null)
        {
            return;
        }

        var at = (part ?? Transform).Position;
        SceneObject crack;
        if (ObjectPool.instance is { } pool && pool.IsAlive() && pool.TryGetPooledCopy(Crakee, out var copy) && copy is not null)
        {
            crack = copy;
        }
        else
        {
            crack = World.Instantiate(Crakee);
            Destroy(crack, 2f);
        }

        crack.Transform.Position = new Vector3(at.X, at.Y, 0f);
        crack.Transform.Rotation = Quaternion.Identity;
        crack.SetActive(true);
    }

    public void Damage(float damage, SceneObject? bullet, float KnockBackForce)
    {
        if (died)
        {
            return;
        }

        health -= damage;
        var random = World.Random;
        Util.CreatePool(HitEffectID, bullet.IsAlive() ? bullet.Transform.Position2D : Transform.Position2D, Vector3.Zero);
        if (rend is not null && flash is not null && FlashDamage.intance is { } flasher && flasher.IsAlive())
        {
            flasher.Flash(rend, org ?? Material.Default, flash, FlashSeconds);
        }

        Play(hit, random.Range(0.8f, 1.2f), random.Range(0.8f, 1.2f));
        if (health > 0f)
        {
            return;
        }

        died = true;
        Play(ded, random.Range(0.8f, 1.2f), random.Range(0.8f, 1.2f));
        var away = (player.IsAlive() ? player.Transform.Position2D : Transform.Position2D) - Transform.Position2D;
        GetComponent<Fragmentation>()?.Frag(ArmPartsprite.Length > 0 ? ArmPartsprite[0] : null, null, ArmPartsprite, PieceGroundVelocity, PieceVerticalVelocity, away, false);
        CanShoot = false;
        anim?.SetTrigger(DeadHash);
        Boss?.ArmDied(this);
        OnDeadEvent.Invoke();
        Destroy(SceneObject, RemoveSeconds);
    }

    protected override void Awake()
    {
        health = heal;
        anim ??= GetComponentInChildren<Animator>();
        rend ??= GetComponentInChildren<SpriteRenderer>();
        org = rend?.Material;
    }

    protected override void OnEnable()
    {
        if (died)
        {
            return;
        }

        Crake();
        Play(riseClip, 1f, 1f);
        var loop = StartSequence(Lash());
        if (!_activatedOnce)
        {
            _activatedOnce = true;
            _firstLoop = loop;
        }
    }

    protected override void Start()
    {
        // Until the arm first sinks, this loop lashes beside the one its first rise started.
        if (_firstLoop is not null)
        {
            StartSequence(Lash());
        }
    }

    protected override void Update()
    {
        if (!player.IsAlive())
        {
            player = World.FindWithTag("Player", ref _playerMiss);
        }
    }

    // Contact hurts whether the diver can be hit now or not: an arm rising under a diving player still catches it.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!died && other.SceneObject.CompareTag("Player") && other.SceneObject.GetComponent<IPlayerHealth>() is { } health)
        {
            health.GetDamage(SceneObject);
        }
    }

    private IEnumerator<Wait> Lash()
    {
        while (!died)
        {
            yield return Wait.Seconds(AttackSeconds);
            if (!died)
            {
                anim?.SetTrigger(ShotHash);
                sweepMark?.Warn(SweepWarnSeconds);
            }
        }
    }

    private void Play(AudioClip? sound, float volume, float pitch) =>
        AudioManager.instance?.PlayClip(sound, Transform.Position2D, volume, pitch);
}
