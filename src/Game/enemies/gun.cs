using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Patterns;

namespace Deepwake.Game;

/// <summary>
/// An enemy's attack trigger, on a child of the enemy. Every frame it looks along its barrel (the way the enemy
/// faces); when the sight meets the player (or, for a friendly-fire gun, another enemy) and the gun is ready it
/// attacks by its kind: a melee dash, a charged sniper shot whose aiming line blinks faster and faster, a jump, a
/// shot that follows a warning after a delay, or an instant shot. What the attack shows and throws is bound in
/// content to its events; it is unready for its cooldown after each attack.
/// </summary>
/// <remarks>
/// The waits run on timers in the frame, not on sequences, so a level of armed enemies allocates nothing as it fights.
/// </remarks>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class gun : Component
#pragma warning restore CS8981
{
    /// <summary>The attack kinds, as an enemy asset names them.</summary>
    public static readonly string[] Kinds = ["melee", "sniper", "jump", "delay", "instant"];

    // The charge: the first wait, how much each blink shortens the next, and how many waits.
    private const float ChargeFirstWait = 0.2f;
    private const float ChargeStep = 0.02f;
    private const int ChargeBlinks = 10;

    // A thrown object's upward speed, a whole number drawn from this range (upper bound excluded).
    private const int ThrowUpMin = 19;
    private const int ThrowUpMax = 23;
    private const float ThrowSpread = 1f;
    private const float SoundVolume = 0.5f;

    // Delayed shots waiting at once: a delay longer than the cooldown lets the next warning come before the shot.
    private const int MaxWaitingShots = 4;

    // A ray of the sight's length cannot meet a player whose position is this much farther away (the player's body is
    // smaller), so a gun that only looks for the player casts no ray then: most of a level's guns are far from it.
    private const float SightMargin = 3f;

    private static readonly int ThrowHash = Animator.StringToHash("throw");

    /// <summary>Seconds the gun stays unready after an attack.</summary>
    public float cooldown;

    /// <summary>Length of the sight ray.</summary>
    public float distance;

    /// <summary>Not consulted.</summary>
    public SceneObject? pivot;

    /// <summary>Not consulted.</summary>
    public AudioSource? src;

    /// <summary>The enemy's root: the sign of its horizontal scale tells which way it faces. Found at start.</summary>
    public Transform? Parent;

    /// <summary>Played by <see cref="PlaySound"/>.</summary>
    public AudioClip? gunSounds;

    /// <summary>Push of a melee dash.</summary>
    public float dashForce;

    /// <summary>Attack kind: melee dash; the gun's trigger also hurts the player.</summary>
    public bool melee;

    /// <summary>Attack kind: jump.</summary>
    public bool jump;

    /// <summary>Layers the sight ray can hit (see <see cref="SightLayers"/>).</summary>
    public int layerMask;

    /// <summary>The layers of <see cref="layerMask"/> by name, read when the gun wakes (content names them).</summary>
    public string[] SightLayers = [];

    /// <summary>The gun's own renderer; not otherwise used.</summary>
    public SpriteRenderer? sp;

    /// <summary>The gun is ready to attack. Set again whenever the gun is enabled.</summary>
    public bool cool = true;

    /// <summary>Set by freezing: the gun never attacks again.</summary>
    public bool freeze;

    /// <summary>Attack kind: charged shot.</summary>
    public bool Sniper;

    /// <summary>Attack kind: delayed shot.</summary>
    public bool delay;

    /// <summary>The gun also attacks objects tagged "Enemy".</summary>
    public bool frindlyfire;

    /// <summary>Seconds between the warning and the shot of a delayed shot.</summary>
    public float DelayTime;

    /// <summary>The enemy among the gun's ancestors (for melee and jump guns).</summary>
    public EnemyFuntion? enemy;

    /// <summary>The shot itself.</summary>
    public AuthoredEvent OnShotEvent = new();

    /// <summary>Runs when a melee dash is launched.</summary>
    public AuthoredEvent OnDashEvent = new();

    /// <summary>The warning of a delayed shot.</summary>
    public AuthoredEvent OnDelayEvent = new();

    /// <summary>The player, found by its tag.</summary>
    public SceneObject? Player;

    /// <summary>Where the sight last met its target.</summary>
    public Vector2 hitpoint;

    /// <summary>Where thrown objects start.</summary>
    public Transform? firepoint;

    /// <summary>Seconds from the throw animation to the release.</summary>
    public float ThrowDelay = 0.55f;

    /// <summary>Pool id of the thrown object.</summary>
    public int ThrowID = 76;

    /// <summary>The sniper's aiming line, shown while it charges.</summary>
    public LineRenderer? rend;

    /// <summary>The two looks the aiming line blinks between.</summary>
    public Material? red;

    public Material? white;

    private PhysicsWorld? _physics;
    private int _playerMiss;
    private int _tileMask;
    private bool _hasHitpoint;

    // The cooldown: the gun is ready again at this time.
    private double _coolAt = double.PositiveInfinity;

    // A melee dash waits one frame after it is asked for.
    private bool _dashNextFrame;
    private int _dashFrame;

    // The sniper's charge: the blink count, the current wait and when it ends; a rest after the shot.
    private bool _charging;
    private int _blink;
    private float _blinkWait;
    private double _blinkAt;
    private bool _red;

    // Delayed shots: when each waiting one fires.
    private readonly double[] _shotsAt = new double[MaxWaitingShots];
    private int _waitingShots;

    // A throw between its animation and its release.
    private bool _throwing;
    private double _releaseAt;

    /// <summary>The attack kind the flags give: the first of melee, sniper, jump and delay set, else an instant shot.</summary>
    public string Kind => melee ? "melee" : Sniper ? "sniper" : jump ? "jump" : delay ? "delay" : "instant";

    /// <summary>Whether the sight met its target at least once, so <see cref="hitpoint"/> means something.</summary>
    public bool HasHitpoint => _hasHitpoint;

    /// <summary>The sniper's charge is under way.</summary>
    public bool Charging => _charging;

    /// <summary>Sets the attack kind by its name (see <see cref="Kinds"/>); false for a name that is not one.</summary>
    public bool SetKind(string kind)
    {
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            return false;
        }

        melee = kind == "melee";
        Sniper = kind == "sniper";
        jump = kind == "jump";
        delay = kind == "delay";
        return true;
    }

    /// <summary>The shot: its event, then the cooldown.</summary>
    public void Shot()
    {
        OnShotEvent.Invoke();
        Fire();
    }

    /// <summary>The jump attack: the enemy jumps, then the cooldown.</summary>
    public void Jumper()
    {
        enemy?.Jump();
        Fire();
    }

    /// <summary>Throws one object of <see cref="ThrowID"/> at the player after the throw animation.</summary>
    public void Fake3dThrow()
    {
        (enemy?.animator ?? GetComponentInParent<Animator>())?.SetTrigger(ThrowHash);
        _throwing = true;
        _releaseAt = Time.Elapsed + ThrowDelay;
    }

    /// <summary>The gun's sound at the gun.</summary>
    public void PlaySound()
    {
        if (gunSounds is not null && AudioManager.instance is { } audio)
        {
            audio.PlayClip(gunSounds, Transform.Position2D, SoundVolume, World.Random.Range(0.9f, 1.2f));
        }
    }

    /// <summary>Starts the shot routine of the shot controller on the gun's object after <paramref name="timer"/> seconds.</summary>
    public void ShootDelay(float timer)
    {
        if (GetComponent<ShotController>() is { } shooter)
        {
            shooter.StartShotRoutine(timer);
        }
    }

    /// <summary>Does nothing.</summary>
    public void Sound(AudioClip clip)
    {
    }

    /// <summary>Does nothing.</summary>
    public void Sfx()
    {
    }

    protected override void Awake()
    {
        _physics = World.GetService<PhysicsWorld>();
        var layers = _physics.Layers;
        if (SightLayers is { Length: > 0 })
        {
            layerMask = layers.GetMask(SightLayers);
        }

        _tileMask = layers.GetMask("Tile");
    }

    protected override void OnEnable()
    {
        cool = true;
        _coolAt = double.PositiveInfinity;
        _dashNextFrame = false;
        _charging = false;
        _waitingShots = 0;
        _throwing = false;
        if (rend is not null)
        {
            rend.Enabled = false;
        }
    }

    protected override void Start()
    {
        Parent = Transform;
        while (Parent.Parent is { } up)
        {
            Parent = up;
        }

        sp = GetComponent<SpriteRenderer>();
        enemy ??= GetComponentInParent<EnemyFuntion>();

        if (enemy?.enemy is { Gun: { Length: > 0 } kind })
        {
            SetKind(kind);
        }

        if (Sniper)
        {
            rend ??= GetComponent<LineRenderer>();
        }
    }

    protected override void Update()
    {
        RunTimers();
        if (!Player.IsAlive())
        {
            Player = World.FindWithTag("Player", ref _playerMiss);
        }

        if (freeze || distance <= 0f || _physics is null)
        {
            return;
        }

        var from = Transform.Position2D;
        if (!frindlyfire && (!Player.IsAlive() || Vector2.DistanceSquared(Player.Transform.Position2D, from) > (distance + SightMargin) * (distance + SightMargin)))
        {
            return;
        }

        var aim = Aim();
        if (!_physics.Raycast(from, aim, out var seen, distance, layerMask, QueryOptions.SkipStartInside))
        {
            return;
        }

        var target = seen.SceneObject;
        if (!target.CompareTag("Player") && !(frindlyfire && target.CompareTag("Enemy")))
        {
            return;
        }

        // Every sight of the target is remembered: a smash marches toward the last one.
        hitpoint = seen.Point;
        _hasHitpoint = true;
        if (!cool || freeze)
        {
            return;
        }

        if (melee)
        {
            cool = false;
            _coolAt = double.PositiveInfinity;
            _dashNextFrame = true;
            _dashFrame = Time.FrameCount;
        }
        else if (Sniper)
        {
            Charge();
        }
        else if (jump)
        {
            Jumper();
        }
        else if (delay)
        {
            Delay();
        }
        else
        {
            Shot();
        }
    }

    // A melee gun's trigger hurts the player it touches.
    protected override void OnTriggerEnter(Collider other)
    {
        if (melee && other.SceneObject.CompareTag("Player"))
        {
            PlayerHurt.TryHurt(other.SceneObject, SceneObject);
        }
    }

    // The barrel's way as drawn: mirrored while the enemy faces left, so an aimed gun looks where it points.
    private Vector2 Aim() => Headings.DrawnRight(Transform);

    // The cooldown: unready now, ready again after it.
    private void Fire()
    {
        cool = false;
        _coolAt = Time.Elapsed + cooldown;
    }

    // The warning now, the cooldown from the warning, the shot after the delay.
    private void Delay()
    {
        OnDelayEvent.Invoke();
        Fire();
        if (_waitingShots < MaxWaitingShots)
        {
            _shotsAt[_waitingShots++] = Time.Elapsed + DelayTime;
        }
    }

    private void Charge()
    {
        cool = false;
        _coolAt = double.PositiveInfinity;
        _charging = true;
        _blink = 0;
        _blinkWait = ChargeFirstWait;
        _red = false;
        _blinkAt = Time.Elapsed + _blinkWait;
        ShowLine(white);
    }

    private void RunTimers()
    {
        var now = Time.Elapsed;
        if (!cool && now >= _coolAt)
        {
            cool = true;
            _coolAt = double.PositiveInfinity;
        }

        if (_dashNextFrame && Time.FrameCount > _dashFrame)
        {
            _dashNextFrame = false;
            enemy?.Dash(dashForce, 1f, 0);
            OnDashEvent.Invoke();
            _coolAt = now + cooldown;
        }

        if (_charging)
        {
            Blink(now);
        }

        for (var i = _waitingShots - 1; i >= 0; i--)
        {
            if (now >= _shotsAt[i])
            {
                _shotsAt[i] = _shotsAt[--_waitingShots];
                OnShotEvent.Invoke();
            }
        }

        if (_throwing && now >= _releaseAt)
        {
            _throwing = false;
            Throw();
        }
    }

    // The aiming line blinks white, red, white, ... each wait shorter than the last, then the shot.
    private void Blink(double now)
    {
        if (now < _blinkAt)
        {
            TraceLine();
            return;
        }

        _blinkWait -= ChargeStep;
        _blink++;
        if (_blink < ChargeBlinks)
        {
            _red = !_red;
            ShowLine(_red ? red : white);
            // From when the last wait was due, so the charge lasts its time whatever the frame rate.
            _blinkAt += _blinkWait;
            return;
        }

        _charging = false;
        if (rend is not null)
        {
            rend.Enabled = false;
        }

        // The shot's cooldown is what makes the gun ready again.
        Shot();
    }

    private void ShowLine(Material? look)
    {
        if (rend is null)
        {
            return;
        }

        rend.Enabled = true;
        if (look is not null)
        {
            rend.Material = look;
        }

        TraceLine();
    }

    // The aiming line runs along the barrel to the first wall, so the player sees where the shot will go.
    private void TraceLine()
    {
        if (rend is null || _physics is null)
        {
            return;
        }

        var from = Transform.Position2D;
        var aim = Aim();
        var end = _physics.Raycast(from, aim, out var wall, PhysicsWorld.UnlimitedDistance, _tileMask) ? wall.Point : from + (aim * distance);
        rend.UseWorldSpace = true;
        rend.PositionCount = 2;
        rend.SetPosition(0, from);
        rend.SetPosition(1, end);
    }

    private void Throw()
    {
        var from = firepoint is not null ? firepoint.Position2D : Transform.Position2D;
        if (ObjectPool.instance?.GetPooledObject(ThrowID) is not { } thrown)
        {
            return;
        }

        thrown.Transform.Position2D = from;
        var random = World.Random;
        var d = (Player.IsAlive() ? Player.Transform.Position2D : from) - from;
        var ground = new Vector2(random.Range(d.X - ThrowSpread, d.X + ThrowSpread), random.Range(d.Y - ThrowSpread, d.Y + ThrowSpread));
        thrown.GetComponent<FakeHeightObject>()?.Initialize(ground, random.Range(ThrowUpMin, ThrowUpMax));
        thrown.SetActive(true);
    }
}
