using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// An ordinary enemy's common life, set by its <see cref="Enemy"/> asset: it registers as one kill of the level's
/// target, turns to face the player, leans with its movement and moves by its pattern (wander with pauses, wake on
/// approach, run and jump, stand for its gun, hide when far), hurts the player it touches, takes hits (sound, blood,
/// flash, push, frozen by ice) and dies once (the kill counted, a shake, drops, fragments, its body flung).
/// Its guns live on its children and call back into it to jump and dash.
/// </summary>
/// <remarks>
/// Taken from the pool, an enemy is a new one each time it is switched on: it registers again and starts afresh.
/// Where a dead body would be removed it is switched off instead, so it goes back to the pool.
/// </remarks>
public sealed class EnemyFuntion : Component, IDamage
{
    /// <summary>Seconds after the start before the enemy moves and leans.</summary>
    public const float StartDelay = 2f;

    /// <summary>A static enemy wakes when the player comes closer than this.</summary>
    public const float WakeDistance = 6f;

    /// <summary>A hider is down (cannot be hit) beyond this distance, and a jumper starts its run within it.</summary>
    public const float HideDistance = 15f;

    /// <summary>Upward speed of a jump its gun asks for.</summary>
    public const float GunJumpSpeed = 35f;

    /// <summary>Seconds a ghost's body lies before it goes.</summary>
    public const float GhostSeconds = 3f;

    // The sprite's sorting order once dead: drawn under the living.
    private const int DeadSortingOrder = 6;
    private const float HitFlashSeconds = 0.25f;
    private const float HitVolume = 0.6f;
    private const float JumpRunForce = 10f;
    private const float MovingSpeed = 0.3f;

    private static readonly int UpHash = Animator.StringToHash("Up");
    private static readonly int HitHash = Animator.StringToHash("hit");
    private static readonly int DeadHash = Animator.StringToHash("dead");
    private static readonly int IceHash = Animator.StringToHash("ice");
    private static readonly int JumpHash = Animator.StringToHash("jump");
    private static readonly int DownHash = Animator.StringToHash("down");
    private static readonly int MoveHash = Animator.StringToHash("move");

    /// <summary>The enemy's kind.</summary>
    public Enemy? enemy;

    /// <summary>The animator of the part that leans; the enemy's own (or its first in the children) when not authored.</summary>
    public Animator? animator;

    /// <summary>Runs once when the enemy dies.</summary>
    public AuthoredEvent OnDeathEvent = new();

    /// <summary>Runs when the enemy's gun makes it jump.</summary>
    public AuthoredEvent OnJumpEvent = new();

    /// <summary>Runs when the enemy's touch hurts the player.</summary>
    public AuthoredEvent OnTouchEvent = new();

    /// <summary>Largest lean of the body, degrees.</summary>
    public float _maxTilt = 0.1f;

    /// <summary>Lean speed, degrees per second.</summary>
    public float _tiltSpeed = 1f;

    /// <summary>The sprite's own material, shown again after a hit flash (the sprite's material at enable when not authored).</summary>
    public Material? original;

    /// <summary>A display of the enemy shown from its first hit; may be none.</summary>
    public SceneObject? Canvas;

    /// <summary>Range of a wandering pause, seconds.</summary>
    public float pMinWait;

    public float pMaxWait;

    /// <summary>Range of the number of direction changes between two pauses (upper bound excluded).</summary>
    public int sleepPatrolTimeMin;

    public int sleepPatrolTimeMax;

    /// <summary>The wandering direction (unit length), or the jumper's run.</summary>
    public Vector2 velocityVector;

    /// <summary>Seconds left before the next direction change.</summary>
    public float CurrentTimeDir;

    /// <summary>The player, found by its tag.</summary>
    public SceneObject? Player;

    /// <summary>The picture on the first child: it flashes and goes under the living when the enemy dies.</summary>
    public SpriteRenderer? SpriteRender;

    /// <summary>The enemy's own audio source; not otherwise used.</summary>
    public AudioSource? Source;

    /// <summary>Target lean angles (0, 0, lean).</summary>
    public Vector3 targetRotVector;

    /// <summary>The death sequence has started.</summary>
    public bool died;

    /// <summary>Facing is allowed; freezing clears it.</summary>
    public bool canTurn = true;

    /// <summary>The thrown body of a falling or jumping kind.</summary>
    public FakeHeightObject? fake;

    /// <summary>The level manager.</summary>
    public Manager? manager;

    /// <summary>Moving and leaning are on (some seconds after the start).</summary>
    public bool waituntilstart;

    /// <summary>Direction changes left before the next pause.</summary>
    public int s;

    /// <summary>Seconds left of the current pause.</summary>
    public float sleepTime;

    /// <summary>A static enemy has woken.</summary>
    public bool Wake;

    /// <summary>A jumper has landed its jump.</summary>
    public bool Jumped;

    /// <summary>A jumper has started its run at the player.</summary>
    public bool StartRun;

    /// <summary>Carried.</summary>
    public bool hit;

    /// <summary>Carried.</summary>
    public Collider? col;

    /// <summary>Carried.</summary>
    public bool sleeping;

    /// <summary>Carried.</summary>
    public bool goSlider;

    /// <summary>Reset by every hit; nothing reads it.</summary>
    public float damageTimeCounter;

    private Rigidbody? _body;
    private int _playerMiss;
    private int _aliveOrder = int.MinValue;
    private bool _started;
    private bool _moving;
    private double _activeAt = double.PositiveInfinity;

    // A dash asked for with a delay, in real time.
    private bool _dashPending;
    private double _dashAt;
    private float _dashForce;

    // A dead body that leaves the level: switched off at the end of the frame, or at a time.
    private bool _offAtFrameEnd;
    private double _offAt = double.PositiveInfinity;

    public float health { get; set; }

    public bool CanShoot { get; set; } = true;

    public bool Frindlyfire { get; set; }

    /// <summary>The enemy's movement pattern (wandering without an asset).</summary>
    public Enemy.type Pattern => enemy?.EnemyType ?? Enemy.type.Patrol;

    /// <summary>Applies one hit: wakes a sleeper, freezes on ice, sound, blood, flash, push away from the player, and death once.</summary>
    public void Damage(float damage, SceneObject? bullet, float KnockBackForce)
    {
        damageTimeCounter = 0f;
        if (Canvas is not null && !Canvas.ActiveSelf)
        {
            Canvas.SetActive(true);
        }

        if (Pattern == Enemy.type.Static && !Wake)
        {
            Wake = true;
            animator?.SetTrigger(UpHash);
        }

        if (bullet is not null && IsIce(bullet))
        {
            Freeze();
        }

        var at = Transform.Position2D;
        Play(enemy?.clip, at, HitVolume, World.Random.Range(0.9f, 1.2f));
        Util.CreatePool(Util.m_BloodParticle, at, Vector3.Zero);
        health -= damage;
        var away = Mathx.Normalize(at - PlayerPosition(at));
        if (SpriteRender is not null && enemy?.FlashMaterial is { } flash && FlashDamage.intance is { } flasher)
        {
            flasher.Flash(SpriteRender, original ?? Material.Default, flash, HitFlashSeconds);
        }

        animator?.SetTrigger(HitHash);
        var push = away * (KnockBackForce * Time.FixedDeltaTime);
        if (health <= 0f && !died)
        {
            _body?.AddImpulse(push * (enemy?.VerticalVelocity ?? 1f));
            Play(enemy?.Deadclip, at, HitVolume, 1f);
            Die();
        }
        else
        {
            _body?.AddImpulse(push);
        }
    }

    /// <summary>Wandering: pauses, straight legs of the kind's length, a force along the leg.</summary>
    public void Patrol()
    {
        var dt = Time.FixedDeltaTime;
        if (sleepTime > 0f)
        {
            sleepTime -= dt;
            velocityVector = Vector2.Zero;
            return;
        }

        CurrentTimeDir -= dt;
        if (CurrentTimeDir <= 0f)
        {
            ChangeDirection();
        }

        _body?.AddForce(velocityVector * (enemy?.speed ?? 1f), Space.Self);
    }

    /// <summary>A static enemy wakes when the player comes near, and wanders once awake.</summary>
    public void WakeUp()
    {
        if (!Wake && Player is not null && Vector2.Distance(Player.Transform.Position2D, Transform.Position2D) < WakeDistance)
        {
            animator?.SetTrigger(UpHash);
            Wake = true;
            CanShoot = true;
        }

        if (Wake)
        {
            Patrol();
        }
    }

    /// <summary>A hider wanders, and is down and cannot be hit while the player is farther than <see cref="HideDistance"/>.</summary>
    public void Hider()
    {
        Patrol();
        if (Player is null)
        {
            return;
        }

        var far = Vector2.Distance(Player.Transform.Position2D, Transform.Position2D) > HideDistance;
        CanShoot = !far;
        animator?.SetBool(DownHash, far);
    }

    /// <summary>A jumper runs at a near player until it has jumped at a border wall, and wanders after landing.</summary>
    public void Jumper()
    {
        if (!Jumped && Player is not null)
        {
            var toPlayer = Player.Transform.Position2D - Transform.Position2D;
            if (toPlayer.Length() < HideDistance)
            {
                velocityVector = toPlayer;
                StartRun = true;
            }
        }

        if (StartRun && !Jumped)
        {
            _body?.AddForce(velocityVector * ((enemy?.speed ?? 1f) * JumpRunForce * Time.FixedDeltaTime), Space.Self);
        }

        if (Jumped)
        {
            Patrol();
        }
    }

    /// <summary>The gun's jump: a pause in the wandering, the jump event, and the body thrown straight up.</summary>
    public void Jump()
    {
        GoSleep(1.8f, 2f);
        OnJumpEvent.Invoke();
        var body = fake ?? GetComponent<FakeHeightObject>();
        if (body is not null)
        {
            Launch(body, GunJumpSpeed);
        }
    }

    /// <summary>A dash at the player: the wandering stops, then after <paramref name="delay"/> ms of real time the body is pushed.</summary>
    public void Dash(float DashForce, float waittime, int delay)
    {
        Stop(waittime);
        if (delay <= 0)
        {
            DashNow(DashForce);
            return;
        }

        _dashPending = true;
        _dashForce = DashForce;
        _dashAt = Time.UnscaledElapsed + (delay / 1000.0);
    }

    /// <summary>Clears the wandering direction when <paramref name="time"/> outlasts this frame.</summary>
    public void Stop(float time)
    {
        if (time - Time.DeltaTime > 0f)
        {
            velocityVector = Vector2.Zero;
        }
    }

    /// <summary>Marks a jump as landed (bound in content to the landing).</summary>
    public void jumped() => Jumped = true;

    /// <summary>Sets whether the enemy can be hit (bound in content).</summary>
    public void CanShootable(bool o) => CanShoot = o;

    /// <summary>
    /// The thrown body came down: a dead enemy's body bursts into its corpse, a living one has landed its jump. Bound
    /// in content to the landing of its <see cref="FakeHeightObject"/>.
    /// </summary>
    public void Landed()
    {
        if (died)
        {
            (fake ?? GetComponent<FakeHeightObject>())?.Blow();
        }
        else
        {
            jumped();
        }
    }

    /// <summary>Frozen by ice for good: no wandering, no turning, no aiming or firing; it can still be hit and die.</summary>
    public void Freeze()
    {
        animator?.SetTrigger(IceHash);
        GoSleep(888f, 999f);
        if (GetComponentInChildren<pivotke>() is { } pivot)
        {
            pivot.autoaim = false;
        }

        if (GetComponentInChildren<gun>() is { } weapon)
        {
            weapon.freeze = true;
        }

        canTurn = false;
    }

    protected override void Awake()
    {
        manager = Manager.instance;
        _body = GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        Source = GetComponent<AudioSource>();
        if (Transform.ChildCount > 0 && SpriteRender is null)
        {
            SpriteRender = Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
            _aliveOrder = SpriteRender?.SortingOrder ?? _aliveOrder;
        }

        original ??= SpriteRender?.Material;
        if (enemy is { } kind && (kind.DeadType == Enemy.Deadtype.Fall || kind.EnemyType == Enemy.type.Jumper))
        {
            fake = GetComponent<FakeHeightObject>();
        }

        if (fake is not null)
        {
            // It stands on the ground: the first landing is a real one.
            fake.isGrounded = true;
        }

        Frindlyfire = enemy?.Firendlyfire ?? false;
        Player = World.FindWithTag("Player", ref _playerMiss);
        health = enemy?.Health ?? 1;
        if (_started)
        {
            Begin();
        }
    }

    protected override void Start()
    {
        _started = true;
        Begin();
    }

    // A switched-off enemy has left the level: it is no longer listed, nor a target the arrow may point at.
    protected override void OnDisable()
    {
        if (manager.IsAlive())
        {
            manager.allenemies.Remove(this);
            manager.Forget(SceneObject);
        }
    }

    protected override void Update()
    {
        if (_dashPending && Time.UnscaledElapsed >= _dashAt)
        {
            _dashPending = false;
            DashNow(_dashForce);
        }

        if (died && Time.Elapsed >= _offAt)
        {
            SceneObject.SetActive(false);
            return;
        }

        if (!Player.IsAlive())
        {
            Player = World.FindWithTag("Player", ref _playerMiss);
            return;
        }

        if ((Pattern != Enemy.type.Static || Wake) && canTurn)
        {
            Face(Player.Transform.Position.X);
        }
    }

    protected override void LateUpdate()
    {
        if (_offAtFrameEnd)
        {
            _offAtFrameEnd = false;
            SceneObject.SetActive(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (died)
        {
            return;
        }

        if (!waituntilstart)
        {
            if (Time.Elapsed < _activeAt)
            {
                return;
            }

            waituntilstart = true;
        }

        if (Player is { IsDestroyed: true })
        {
            Player = null;
        }

        Lean();
        switch (Pattern)
        {
            case Enemy.type.Patrol:
                Patrol();
                break;
            case Enemy.type.Hider:
                Hider();
                break;
            case Enemy.type.Static:
                WakeUp();
                break;
            case Enemy.type.Jumper:
                Jumper();
                break;
        }

        ShowMoving();
    }

    // The body turns off walls it runs into.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject is { } other && other.CompareTag("Wall") && collision.ContactCount > 0)
        {
            var toWall = Mathx.Normalize(other.Transform.Position2D - Transform.Position2D);
            velocityVector = Mathx.Reflect(toWall, collision.GetContact(0).Normal);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (!died && enemy is { TouchDamage: true } && obj.CompareTag("Player") && PlayerHurt.TryHurt(obj, SceneObject))
        {
            OnTouchEvent.Invoke();
        }

        if (Pattern == Enemy.type.Jumper && StartRun && !Jumped && fake is { isGrounded: true } body
            && obj.GetComponent<SpriteEdgeCheck>() is { Border: true })
        {
            Launch(body, enemy?.VerticalVelocity ?? 0f);
            animator?.SetTrigger(JumpHash);
        }
    }

    // An ice projectile freezes what it hits.
    private static bool IsIce(SceneObject bullet) => bullet.GetComponent<bulletFuntion>() is { function.fireType: Bullet.type.iCE };

    private static void Launch(FakeHeightObject body, float upward)
    {
        body.groundVelocity = Vector2.Zero;
        body.isGrounded = false;
        body.verticalVelocity = upward;
        body.lastIntialVerticalVelocity = upward;
    }

    private static void Play(AudioClip[]? clips, Vector2 at, float volume, float pitch)
    {
        if (clips is { Length: > 0 } && AudioManager.instance is { } audio)
        {
            audio.PlayClip(clips[audio.World.Random.Range(0, clips.Length)], at, volume, pitch);
        }
    }

    // The start of a life: every enemy is one kill of the level's target; ordinary ones are listed too.
    private void Begin()
    {
        died = false;
        CanShoot = true;
        canTurn = true;
        Wake = false;
        Jumped = false;
        StartRun = false;
        waituntilstart = false;
        sleepTime = 0f;
        s = 0;
        CurrentTimeDir = 0f;
        velocityVector = Vector2.Zero;
        _dashPending = false;
        _offAtFrameEnd = false;
        _offAt = double.PositiveInfinity;
        _activeAt = Time.Elapsed + StartDelay;
        if (SpriteRender is not null && _aliveOrder != int.MinValue)
        {
            SpriteRender.SortingOrder = _aliveOrder;
        }

        manager ??= Manager.instance;
        if (!manager.IsAlive())
        {
            return;
        }

        if (enemy is not { Commander: true })
        {
            manager.allenemies.Add(this);
        }

        manager.TargetKıll(SceneObject);
    }

    // The death sequence, once.
    private void Die()
    {
        died = true;
        if (StatsClass.holder is { } run)
        {
            run.AddKillStatistics();
        }

        var at = Transform.Position2D;
        var toPlayer = PlayerPosition(at) - at;
        if (PlayerCamera.instance is { } camera && enemy is { } kind)
        {
            camera.Shake(new Vector3(toPlayer, 0f), kind._DeadShakeMag, kind._DeadShakeLengt);
        }

        OnDeathEvent.Invoke();
        if (SpriteRender is not null)
        {
            SpriteRender.SortingOrder = DeadSortingOrder;
        }

        CanShoot = false;
        animator?.SetTrigger(DeadHash);
        animator?.SetBool(MoveHash, false);
        if (manager.IsAlive())
        {
            manager.allenemies.Remove(this);
            manager.PlusKill(SceneObject);
        }

        if (enemy?.Explosion == true)
        {
            Util.CreatePool(Util.m_ExplosionID, at, Vector3.Zero);
        }

        if (enemy?.Commander == true && Manager.instance is { } level)
        {
            level.ClearLevel();
        }

        GetComponent<EnemyDrop>()?.Drop();
        if (GetComponent<Fragmentation>() is { } fragments)
        {
            fragments.Frag(enemy?.Head, enemy?.Decay, enemy?._Bodys, enemy?.GroundVelocity ?? 0f, enemy?.VerticalVelocity ?? 0f, toPlayer, false);
            _offAtFrameEnd = true;
        }

        GetComponent<Blow>()?.Blowing();
        if (GetComponent<Ghost>() is not null)
        {
            _offAt = Time.Elapsed + GhostSeconds;
        }
        else if (fake is not null && enemy is { } thrown)
        {
            fake.Initialize(Mathx.Normalize(toPlayer) * thrown.GroundVelocity, thrown.VerticalVelocity);
        }
    }

    private void DashNow(float force)
    {
        var at = Transform.Position2D;
        _body?.AddImpulse(Mathx.Normalize(PlayerPosition(at) - at) * (force * Time.FixedDeltaTime));
    }

    private void ChangeDirection()
    {
        var random = World.Random;
        if (s <= 0)
        {
            s = random.Range(sleepPatrolTimeMin, sleepPatrolTimeMax);
        }

        s--;
        if (s <= 0)
        {
            GoSleep(pMinWait, pMaxWait);
        }

        var angle = random.Range(0f, 360f) * Mathx.Deg2Rad;
        velocityVector = Mathx.Normalize(new Vector2(-MathF.Sin(angle), MathF.Cos(angle)));
        CurrentTimeDir = enemy?.ChangeDir ?? 1f;
    }

    private void GoSleep(float min, float max) => sleepTime = World.Random.Range(min, max);

    // The scale moves toward facing the player a little each frame, so the sprite turns over a few frames.
    private void Face(float playerX)
    {
        var t = Mathx.Clamp01((enemy?.Turn ?? 12f) * Time.FrameDeltaTime);
        var side = playerX >= Transform.Position.X ? 1f : -1f;
        var scale = Transform.LocalScale;
        var flat = Vector2.Lerp(new Vector2(scale.X, scale.Y), new Vector2(side, 1f), t);
        Transform.LocalScale = new Vector3(flat, scale.Z);
    }

    // The leaning part turns toward +max tilt moving right and -max moving left, upright when still.
    private void Lean()
    {
        var tilt = Mathx.LerpUnclamped(_maxTilt, -_maxTilt, Mathx.InverseLerp(1f, -1f, velocityVector.X));
        targetRotVector = new Vector3(0f, 0f, tilt);
        if (animator is null)
        {
            return;
        }

        var part = animator.Transform;
        part.LocalRotation = Rotations.FromAngle(Mathx.RotateTowards(part.LocalEulerAngles.Z, tilt, _tiltSpeed * Time.FixedDeltaTime));
    }

    // The move frames show while the body is under way.
    private void ShowMoving()
    {
        var moving = _body is not null && _body.Velocity.LengthSquared() > MovingSpeed * MovingSpeed;
        if (moving != _moving)
        {
            _moving = moving;
            animator?.SetBool(MoveHash, moving);
        }
    }

    private Vector2 PlayerPosition(Vector2 otherwise) => Player.IsAlive() ? Player.Transform.Position2D : otherwise;
}
