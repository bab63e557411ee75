using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The player's body: walks by force with the movement stick, faces and tilts toward the aim cursor, and dives:
/// a timed dash under the floor, steered by turning, that cannot be hit and leaves a burst of bubbles.
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class movement : Component
#pragma warning restore CS8981
{
    /// <summary>Pool id of a dive bubble.</summary>
    public const int BubbleID = 31;

    private const int BubbleCount = 10;
    private const float BubbleInterval = 0.075f;
    private const float DashSurfaceWait = 0.15f;
    private const float SurfaceWait = 0.36f;

    private static readonly int DiveHash = Animator.StringToHash("dive");
    private static readonly int WalkHash = Animator.StringToHash("walk");
    private static readonly int HitHash = Animator.StringToHash("hit");

#pragma warning disable CS8981 // The lower-case name is the game's own.
    public enum stats
#pragma warning restore CS8981
    {
        Idle = 0,
        Walking = 1,
        Running = 2,
        Diving = 3,
    }

    /// <summary>Movement force factor.</summary>
    public float speed = 35f;

    /// <summary>The movement force is this many times stronger with the "Speed" skill.</summary>
    public float speedSkill = 1.25f;

    /// <summary>Set: the player is frozen (no facing, no movement, no dive steering).</summary>
    public bool canmove;

    /// <summary>Rate of the facing flip (scale interpolation factor per second).</summary>
    public float turnSpeed = 15f;

    /// <summary>Largest sideways tilt of the sprite, degrees.</summary>
    public float _maxTilt = 0.1f;

    /// <summary>Tilt rotation speed, degrees per second.</summary>
    public float _tiltSpeed = 1f;

    /// <summary>Length of a dive, seconds.</summary>
    public float diveTime = 5f;

    /// <summary>Dive speed factor.</summary>
    public float underWaterSpeed = 10f;

    /// <summary>Dive steering rate.</summary>
    public float underWaterRotationSpeed = 5f;

    /// <summary>Played when a dive starts.</summary>
    public AudioClip? clip;

    /// <summary>Wake particles: on while the stick is off centre.</summary>
    public ParticleEmitter? par;

    public AuthoredEvent OnDive = new();

    public AuthoredEvent OffDive = new();

    /// <summary>The sprite that faces and tilts; the first one in the children when not authored.</summary>
    public SpriteRenderer? sprite;

    /// <summary>The body's animator; the first one in the children when not authored.</summary>
    public Animator? anim;

    /// <summary>Under water: the player cannot be hit.</summary>
    public bool isDiving;

    public bool canDive = true;

    /// <summary>Seconds left in the dive.</summary>
    public float divingTimer;

    public stats playerStat;

    private Cursor? _cursor;
    private OnScreenStick? _joystick;
    private OnScreenButton? _diveButton;
    private Rigidbody? _body;
    private int _cursorMiss;

    /// <summary>The movement stick's input, zero without a stick.</summary>
    public Vector2 StickInput => _joystick is { } stick ? stick.Input : Vector2.Zero;

    /// <summary>Starts a dive if one may start.</summary>
    public void Dive()
    {
        if (!canDive)
        {
            return;
        }

        isDiving = true;
        canDive = false;
        playerStat = stats.Diving;
        if (AudioManager.instance.IsAlive())
        {
            AudioManager.instance.PlayClip(clip, Transform.Position2D, 1f, 1f);
        }

        divingTimer = diveTime;
        OnDive.Invoke();

        anim?.SetBool(DiveHash, true);
        SpawnPar();

        if (World.Find("HealthPanel")?.GetComponent<Animator>() is { } health)
        {
            health.SetTrigger(HitHash);
        }

        if (sprite is not null)
        {
            var body = sprite.Transform;
            body.LocalScale = new Vector3(1f, 1f, body.LocalScale.Z);
        }

        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, euler.Y, StickAngle());
    }

    /// <summary>The bubble burst: ten bubbles at the player, 75 ms of real time apart.</summary>
    public void SpawnPar() => StartSequence(Bubbles());

    protected override void Start()
    {
        _cursor = World.FindObjectOfType<Cursor>();
        anim ??= GetComponentInChildren<Animator>();
        sprite ??= anim?.GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        _body = GetComponent<Rigidbody>();
        _joystick = World.Find("MovementJoystick")?.GetComponent<OnScreenStick>();
        _diveButton = World.Find("DiveButton")?.GetComponent<OnScreenButton>();
        _diveButton?.OnClick.AddListener(Dive);
    }

    protected override void OnDestroy() => _diveButton?.OnClick.RemoveListener(Dive);

    protected override void Update()
    {
        if (canmove)
        {
            return;
        }

        if (!isDiving)
        {
            Face();
            return;
        }

        divingTimer -= Time.DeltaTime;
        if (divingTimer <= 0f)
        {
            EndDive();
            return;
        }

        var euler = Transform.EulerAngles;
        var target = Rotations.FromEuler(euler.X, euler.Y, StickAngle());
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, Mathx.Clamp01(Time.DeltaTime * underWaterRotationSpeed));
        if (_body is not null)
        {
            var right = Transform.Right;
            _body.Velocity = Mathx.Normalize(new Vector2(right.X, right.Y)) * (underWaterSpeed * Time.FixedDeltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (isDiving || canmove)
        {
            return;
        }

        var input = StickInput;
        var moving = input.X != 0f || input.Y != 0f;
        if (par is not null)
        {
            if (moving)
            {
                par.Play();
            }
            else
            {
                par.Stop();
            }
        }

        playerStat = moving ? stats.Walking : stats.Idle;
        anim?.SetBool(WalkHash, moving);

        var direction = Mathx.Normalize(input);
        if (sprite is not null)
        {
            var tilt = Mathx.LerpUnclamped(_maxTilt, -_maxTilt, Mathx.InverseLerp(-1f, 1f, direction.X));
            var body = sprite.Transform;
            var angle = Mathx.RotateTowards(body.LocalEulerAngles.Z, tilt, _tiltSpeed * Time.DeltaTime);
            body.LocalRotation = Rotations.FromAngle(angle);
        }

        var skills = SkillManager.instance;
        var force = skills.IsAlive() && skills.MoSpeed ? speed * speedSkill : speed;
        _body?.AddForce(direction * (force * Time.DeltaTime), Space.Self);
    }

    // Faces the sprite toward the cursor: right when level with it or left of it.
    private void Face()
    {
        if (_cursor is null || _cursor.IsDestroyed)
        {
            _cursor = World.FindObjectOfType<Cursor>(ref _cursorMiss);
            if (_cursor is null)
            {
                return;
            }
        }

        if (sprite is null)
        {
            return;
        }

        var dx = _cursor.Transform.Position.X - Transform.Position.X;
        var side = dx >= 0f ? 1f : -1f;
        var body = sprite.Transform;
        var scale = body.LocalScale;
        var t = Mathx.Clamp01(turnSpeed * Time.DeltaTime);
        var flat = Vector2.Lerp(new Vector2(scale.X, scale.Y), new Vector2(side, 1f), t);
        body.LocalScale = new Vector3(flat, scale.Z);
    }

    private void EndDive()
    {
        OffDive.Invoke();
        Log.Info("SUDAN ÇIK");
        anim?.SetBool(DiveHash, false);
        isDiving = false;
        playerStat = stats.Idle;
        par?.Stop();
        Transform.Rotation = Quaternion.Identity;
        StartSequence(Surfacing());
    }

    private IEnumerator<Wait> Surfacing()
    {
        var skills = SkillManager.instance;
        yield return Wait.Seconds(skills.IsAlive() && skills.MoDash ? DashSurfaceWait : SurfaceWait);
        canDive = true;
    }

    private IEnumerator<Wait> Bubbles()
    {
        for (var i = 0; i < BubbleCount; i++)
        {
            Util.CreatePool(BubbleID, Transform.Position2D, Vector3.Zero);
            yield return Wait.RealSeconds(BubbleInterval);
        }
    }

    private float StickAngle()
    {
        var input = StickInput;
        return MathF.Atan2(input.Y, input.X) * Mathx.Rad2Deg;
    }
}
