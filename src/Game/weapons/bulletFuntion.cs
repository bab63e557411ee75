using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// The player's projectile, melee swings, bubbles and lasers included. The firing code fills in <see cref="function"/>
/// and <see cref="bulletForce"/>, places it at the muzzle and switches it on; from then on it flies along its own right
/// at the bullet's curve of speed, hits what can be hit, stops at walls or glances off them, and switches itself off
/// at the end of its life, which returns it to the pool.
/// </summary>
/// <remarks>
/// Children by index: 1 and 2 take the bullet's animator controller, 2 is the glow shown for <see cref="Bullet.Bloom"/>,
/// 3 shows the enemy bullet a bubble has caught.
/// </remarks>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class bulletFuntion : Component
#pragma warning restore CS8981
{
    /// <summary>Damage and knockback of the instant laser ray, whatever the bullet says.</summary>
    public const float LaserDamage = 1f;
    public const float LaserKnockback = 777f;

    // How wide the laser ray hits, and how long a bubble holds what it caught before it bursts.
    private const float LaserSweepRadius = 1f;
    private const float BlupBurstAfter = 3f;
    private const float BlupExtraLife = 8f;
    private const float WallVolume = 0.12f;

    private static readonly int HitHash = Animator.StringToHash("hit");

    /// <summary>What this projectile is; written by the firing code before it is switched on.</summary>
    public Bullet? function;

    /// <summary>Speed at curve value 1; written by the firing code before it is switched on.</summary>
    public float bulletForce;

    /// <summary>Not read.</summary>
    public float knockback;

    /// <summary>Not read.</summary>
    public type BulletType = type.Normal;

    /// <summary>Own body; its velocity is set every physics step.</summary>
    public Rigidbody? _rigidbody2D;

    /// <summary>Played where the projectile meets a wall.</summary>
    public AudioClip? clip;

    /// <summary>Own collider, shaped at every launch.</summary>
    public BoxCollider? col;

    /// <summary>Game time of the launch.</summary>
    public double startTime;

    /// <summary>The line texture of a laser without controller is animated every frame.</summary>
    public bool LaserAnimation;

    public float fpsCounter;

    public int animstep;

    /// <summary>Own line renderer, drawing the laser ray.</summary>
    public LineRenderer? rend;

    /// <summary>A bubble holds a caught enemy bullet.</summary>
    public bool BlupClear;

    public float BlupTimer;

    /// <summary>Farthest a laser ray reaches when no wall stops it.</summary>
    public float laserRange = 30f;

    private Enable? _life;
    private Animator? _animator;
    private Animator? _child1;
    private Animator? _child2;
    private SceneObject? _glow;
    private SpriteRenderer? _caught;
    private int _tileMask;
    private int _enemyMask;
    private int _enemyBulletLayer = -1;
    private PhysicsWorld? _physics;
    private readonly List<RaycastHit> _hits = new();

    /// <summary>Behaviour tag carried by weapons and projectiles; nothing reads it.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
    public enum type
#pragma warning restore CS8981
    {
        Normal = 0,
        Bounce = 1,
        Sniper = 2,
        Slower = 3,
        Homing = 4,
    }

    /// <summary>The fire type in flight; plain when no bullet was given.</summary>
    public Bullet.type FireType => function?.fireType ?? Bullet.type.NORMAL;

    /// <summary>The object on the "Enemy bullet" layer is an enemy's shot: melee swings and bubbles take those.</summary>
    public bool IsEnemyBullet(SceneObject obj) => _enemyBulletLayer >= 0 && obj.Layer == _enemyBulletLayer;

    protected override void Awake()
    {
        _rigidbody2D = GetComponent<Rigidbody>();
        col ??= GetComponent<BoxCollider>();
        _life = GetComponent<Enable>();
        _animator = GetComponent<Animator>();
        rend ??= GetComponent<LineRenderer>();
        _child1 = ChildComponent<Animator>(1);
        _child2 = ChildComponent<Animator>(2);
        _glow = Transform.ChildCount > 2 ? Transform.GetChild(2).SceneObject : null;
        _caught = ChildComponent<SpriteRenderer>(3);
        _physics = World.GetService<PhysicsWorld>();
        var layers = _physics.Layers;
        _tileMask = layers.GetMask("Tile");
        _enemyMask = layers.GetMask("Enemy");
        _enemyBulletLayer = layers.NameToLayer("Enemy bullet");
    }

    protected override void OnEnable() => Launch();

    protected override void FixedUpdate()
    {
        if (_rigidbody2D is null || function is null)
        {
            return;
        }

        var curve = function.CurveAnimation;
        var release = function.ReleaseTime > 0f ? function.ReleaseTime : 1f;
        var factor = curve is null ? 1f : curve.Evaluate((float)((Time.Elapsed - startTime) / release));
        var right = Transform.Right;
        _rigidbody2D.Velocity = new Vector2(right.X, right.Y) * (bulletForce * factor);
    }

    protected override void Update()
    {
        if (LaserAnimation)
        {
            AnimateLaser();
        }

        if (BlupClear)
        {
            BlupTimer += Time.DeltaTime;
            if (BlupTimer > BlupBurstAfter)
            {
                Util.CreatePool(Util.m_ExplosionblupID, Transform.Position2D, Transform.EulerAngles);
                SceneObject.SetActive(false);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other) => Hit(other);

    // A ricocheting projectile is solid: walls turn it, anything else is hit as a trigger would be.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider is not { } other)
        {
            return;
        }

        if (other.SceneObject.CompareTag("Wall"))
        {
            Bounce(collision);
        }
        else
        {
            Hit(other);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.Collider is { } other && other.SceneObject.CompareTag("Wall"))
        {
            Bounce(collision);
        }
    }

    private void Launch()
    {
        var bullet = function;
        var fireType = FireType;
        if (_life is not null)
        {
            _life.timer = bullet?.ReleaseTime ?? _life.timer;
        }

        if (col is not null && bullet is not null)
        {
            col.Offset = bullet.ColliderOffset;
            col.Size = bullet.ColliderSize;
            col.IsTrigger = !bullet.wallBounce;
        }

        startTime = Time.Elapsed;
        fpsCounter = 0f;
        animstep = 0;

        // A copy that flew as a laser before is relaunched from scratch: no line, no texture animation.
        LaserAnimation = false;
        if (rend is not null)
        {
            rend.Enabled = false;
        }

        if (fireType == Bullet.type.BLUP)
        {
            if (_caught is not null)
            {
                _caught.Sprite = null;
            }

            BlupClear = false;
        }

        if (fireType == Bullet.type.LASER && bullet is not null)
        {
            if (bullet.Animatorr is null && rend is not null)
            {
                LaserAnimation = true;
                rend.Sprite = bullet.texture is { Count: > 0 } frames ? frames[0] : rend.Sprite;
            }

            FireLaser();
        }

        _glow?.SetActive(bullet?.Bloom ?? false);
        var controller = bullet?.Animatorr;
        if (controller is not null)
        {
            SetController(_animator, controller);
            SetController(_child2, controller);
            SetController(_child1, controller);
        }
        else if (_animator is not null)
        {
            _animator.Controller = null;
        }
    }

    // The instant ray: drawn to the first wall in front (or to its full range), an impact at its end when a wall
    // stopped it, and every enemy along it hit once.
    private void FireLaser()
    {
        var from = Transform.Position2D;
        var right = Transform.Right;
        rend?.Enabled = true;
        var stopped = LaserRay.Fire(_physics!, from, new Vector2(right.X, right.Y), laserRange, _tileMask, rend, LaserSweepRadius, _enemyMask,
            _hits, LaserDamage, SceneObject, LaserKnockback, out var end);
        if (stopped && function is not null)
        {
            Util.CreatePool(function.muzzleID, end, Transform.EulerAngles);
        }
    }

    private void AnimateLaser()
    {
        var frames = function?.texture;
        if (frames is null || frames.Count == 0 || rend is null)
        {
            return;
        }

        fpsCounter += Time.DeltaTime;
        var fps = function!.texturefps;
        if (fps <= 0f || fpsCounter < 1f / fps)
        {
            return;
        }

        animstep++;
        if (animstep < frames.Count)
        {
            rend.Sprite = frames[animstep];
            fpsCounter = 0f;
        }
        else if (function.AnimationLoop)
        {
            animstep = 0;
        }
    }

    private void Hit(Collider other)
    {
        var bullet = function;
        if (bullet is null || !SceneObject.ActiveSelf)
        {
            return;
        }

        var obj = other.SceneObject;
        var fireType = bullet.fireType;
        if (fireType == Bullet.type.MELEE && IsEnemyBullet(obj))
        {
            obj.SetActive(false);
        }

        if (fireType == Bullet.type.BLUP)
        {
            if (IsEnemyBullet(obj) && !BlupClear)
            {
                Catch(obj);
            }

            return;
        }

        if (obj.GetComponent<IDamage>() is { } target)
        {
            if (bullet.explode)
            {
                Util.CreatePool(Util.m_ExplosionID, Transform.Position2D, Transform.EulerAngles);
                SceneObject.SetActive(false);
            }

            if (!target.CanShoot)
            {
                return;
            }

            target.Damage(bullet.Damage, SceneObject, bullet.Knockback);
            Util.CreatePool(bullet.muzzleID, Transform.Position2D, Transform.EulerAngles);
            if (fireType is not (Bullet.type.FIRE or Bullet.type.MELEE))
            {
                SceneObject.SetActive(false);
            }

            return;
        }

        if (!obj.CompareTag("Wall") || fireType == Bullet.type.MELEE)
        {
            return;
        }

        var at = Transform.Position2D;
        if (clip is not null && AudioManager.instance.IsAlive())
        {
            AudioManager.instance.PlayClip(clip, at, WallVolume, World.Random.Range(0.7f, 1.1f));
        }

        if (bullet.explode)
        {
            Util.CreatePool(Util.m_ExplosionID, at, Transform.EulerAngles);
        }

        if (bullet.wallBounce)
        {
            return;
        }

        Util.CreatePool(bullet.muzzleID, at, Transform.EulerAngles);
        Util.CreatePool(Util.m_DustparticleID, at, Transform.EulerAngles);
        SceneObject.SetActive(false);
    }

    private void Catch(SceneObject enemyBullet)
    {
        BlupClear = true;
        if (_caught is not null)
        {
            _caught.Sprite = enemyBullet.GetComponentInChildren<SpriteRenderer>()?.Sprite;
            _caught.Transform.Rotation = enemyBullet.Transform.Rotation;
        }

        if (_life is not null)
        {
            _life.timer += BlupExtraLife;
        }

        BlupTimer = 0f;
        _animator?.SetTrigger(HitHash);
        enemyBullet.SetActive(false);
    }

    private void Bounce(Collision collision)
    {
        if (function is not { wallBounce: true } || collision.ContactCount == 0)
        {
            return;
        }

        var right = Transform.Right;
        if (!Ricochet.TryReflect(new Vector2(right.X, right.Y), collision.GetContact(0).Normal, out var heading))
        {
            return;
        }

        Transform.Rotation = Rotations.FromAngle(Ricochet.AngleOf(heading));
        Util.CreatePool(Util.m_DustparticleID, Transform.Position2D, Transform.EulerAngles);
    }

    private T? ChildComponent<T>(int index)
        where T : Component =>
        Transform.ChildCount > index ? Transform.GetChild(index).SceneObject.GetComponent<T>() : null;

    private static void SetController(Animator? animator, AnimatorController controller)
    {
        if (animator is not null && !ReferenceEquals(animator.Controller, controller))
        {
            animator.Controller = controller;
        }
    }
}
