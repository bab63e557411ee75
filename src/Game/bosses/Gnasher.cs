using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Patterns;

namespace Deepwake.Game;

/// <summary>
/// Old Gnasher, the great shark of the trench, brought in by the level's <see cref="BossTransition"/>: it swims above
/// the rocks to the diver and circles it, now and then spitting a ring of shots (its mouth opens first), and every
/// few seconds stops, bares its teeth and charges where the diver stood. Its hide counts hits, not damage: each hit
/// takes one of <see cref="heal"/> and a notch of the boss bar. Its death counts the level's last kill where it fell.
/// </summary>
public sealed class Gnasher : Component, IDamage
{
    private static readonly int ChargeHash = Animator.StringToHash("charge");

    /// <summary>Hits it takes.</summary>
    public float heal = 40f;

    public Animator? anim;

    public SpriteRenderer? rend;

    public Material? flash;

    public ShotController? Shot;

    /// <summary>Units a second while it swims, and the radius it circles the diver at.</summary>
    public float Speed = 7f;

    public float OrbitRadius = 7f;

    /// <summary>Degrees a second round the diver.</summary>
    public float OrbitDegrees = 40f;

    /// <summary>Scaled seconds between charges, of the warning before one, and of the charge.</summary>
    public float ChargeEvery = 5f;

    public float TellSeconds = 0.8f;

    public float ChargeSeconds = 0.7f;

    public float ChargeSpeed = 22f;

    /// <summary>Scaled seconds between rings of shots, and of the open mouth before one.</summary>
    public float VolleyEvery = 3.5f;

    public float VolleyTell = 0.5f;

    public float FlashSeconds = 0.1f;

    /// <summary>Seconds from death to the object's removal.</summary>
    public float RemoveSeconds = 1.2f;

    public AudioClip? hitClip;

    public AudioClip? tellClip;

    public AudioClip? deathClip;

    /// <summary>Raised at each hit (the boss bar's notch).</summary>
    public AuthoredEvent OnHitEvent = new();

    /// <summary>Raised once at death.</summary>
    public AuthoredEvent OnDeathEvent = new();

    private Material? _normal;
    private SceneObject? _player;
    private int _playerMiss;
    private float _angle;
    private double _nextCharge;
    private double _nextVolley;
    private double _stateEnds;
    private Vector2 _chargeWay;
    private State _state;

    private enum State
    {
        Swim,
        Tell,
        Charge,
        Mouth,
    }

    public float health { get; set; }

    public bool CanShoot { get; set; } = true;

    public bool Frindlyfire { get; set; }

    public bool died { get; private set; }

    public void Damage(float damage, SceneObject? bullet, float KnockBackForce)
    {
        if (died)
        {
            return;
        }

        health -= 1f;
        OnHitEvent.Invoke();
        Play(hitClip, 0.8f);
        if (rend is not null && flash is not null && FlashDamage.intance is { } flasher && flasher.IsAlive())
        {
            flasher.Flash(rend, _normal ?? Material.Default, flash, FlashSeconds);
        }

        if (health > 0f)
        {
            return;
        }

        died = true;
        CanShoot = false;
        Shot?.StopShotRoutine();
        Play(deathClip, 1.2f);
        OnDeathEvent.Invoke();
        if (Manager.instance is { } manager)
        {
            manager.Forget(SceneObject);
            manager.LastKill = Transform.Position2D;
            manager.PlusKill();
        }

        // Its death event hides the body and bursts; the object goes once the burst is over.
        Destroy(SceneObject, RemoveSeconds);
    }

    protected override void Awake()
    {
        health = heal;
        anim ??= GetComponentInChildren<Animator>();
        rend ??= GetComponentInChildren<SpriteRenderer>();
        _normal = rend?.Material;
    }

    protected override void Start()
    {
        Manager.instance?.Track(SceneObject);
        _nextCharge = Time.Elapsed + ChargeEvery;
        _nextVolley = Time.Elapsed + VolleyEvery;
    }

    protected override void Update()
    {
        if (died)
        {
            return;
        }

        if (!_player.IsAlive())
        {
            _player = World.FindWithTag("Player", ref _playerMiss);
            if (_player is null)
            {
                return;
            }
        }

        var now = Time.Elapsed;
        var at = Transform.Position2D;
        var target = _player.Transform.Position2D;
        var dt = Time.DeltaTime;
        switch (_state)
        {
            case State.Swim:
                Swim(at, target, dt);
                if (now >= _nextCharge && Vector2.Distance(at, target) < OrbitRadius * 1.6f)
                {
                    Begin(State.Tell, TellSeconds);
                    anim?.SetBool(ChargeHash, true);
                    Play(tellClip, 1f);
                }
                else if (now >= _nextVolley && Shot is not null)
                {
                    Begin(State.Mouth, VolleyTell);
                    anim?.SetBool(ChargeHash, true);
                }

                break;
            case State.Tell:
                Face(target.X - at.X);
                if (now >= _stateEnds)
                {
                    _chargeWay = Mathx.Normalize(target - at);
                    Begin(State.Charge, ChargeSeconds);
                }

                break;
            case State.Charge:
                Transform.Position2D = at + (_chargeWay * (ChargeSpeed * dt));
                if (now >= _stateEnds)
                {
                    anim?.SetBool(ChargeHash, false);
                    _nextCharge = now + ChargeEvery;
                    _angle = MathF.Atan2(at.Y - target.Y, at.X - target.X);
                    _state = State.Swim;
                }

                break;
            case State.Mouth:
                Swim(at, target, dt);
                if (now >= _stateEnds)
                {
                    anim?.SetBool(ChargeHash, false);
                    Shot?.StartShotRoutine();
                    _nextVolley = now + VolleyEvery;
                    _state = State.Swim;
                }

                break;
        }
    }

    // Touching the diver bites it, unless it cannot be hit just now.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!died)
        {
            PlayerHurt.TryHurt(other.SceneObject, SceneObject);
        }
    }

    protected override void OnTriggerStay(Collider other) => OnTriggerEnter(other);

    // Toward the diver until the circle, then round it.
    private void Swim(Vector2 at, Vector2 target, float dt)
    {
        var away = at - target;
        var distance = away.Length();
        Vector2 goal;
        if (distance > OrbitRadius * 1.3f)
        {
            goal = target;
            _angle = MathF.Atan2(away.Y, away.X);
        }
        else
        {
            _angle += OrbitDegrees * Mathx.Deg2Rad * dt;
            goal = target + (new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * OrbitRadius);
        }

        var step = goal - at;
        var length = step.Length();
        var move = Speed * dt;
        var next = length <= move ? goal : at + (step / length * move);
        Face(next.X - at.X);
        Transform.Position2D = next;
    }

    private void Face(float dx)
    {
        if (MathF.Abs(dx) > 1e-3f)
        {
            var scale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(dx > 0f ? 1f : -1f, scale.Y, scale.Z == 0f ? 1f : scale.Z);
        }
    }

    private void Begin(State state, float seconds)
    {
        _state = state;
        _stateEnds = Time.Elapsed + seconds;
    }

    private void Play(AudioClip? sound, float volume) => AudioManager.instance?.PlayClip(sound, Transform.Position2D, volume, 1f);
}
