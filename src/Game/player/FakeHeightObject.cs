using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// A third dimension for a flat world: the object's body slides on the ground with a ground velocity while its
/// picture (the body node) rises and falls under gravity above a shadow that stays on the ground. When the picture
/// comes down to the shadow the object has landed and its ground-hit event runs, which usually calls one of the
/// reactions below (bounce, slow down, stick, burst, explode).
/// </summary>
public sealed class FakeHeightObject : Component
{
    /// <summary>Carried.</summary>
    public const float MAX_RADIUS = 7f;

    // The spin of an airborne picture, degrees per second, and the shake of Destroy.
    private const float SpinSpeed = 100f;
    private const float DestroyShake = 4f;
    private const float DestroyShakeLength = 0.023f;
    private const float BlowVolume = 0.15f;

    /// <summary>Factor from the ground velocity to the body's velocity (per frame time).</summary>
    public float force = 1f;

    /// <summary>Carried.</summary>
    public Vector2 groundDispenseVelocity;

    /// <summary>Range (x to y) of the starting upward speed of a throw at enable.</summary>
    public Vector2 verticalDispenseVelocity;

    /// <summary>Runs when the picture lands on its shadow.</summary>
    public AuthoredEvent onGroundHitEvent = new();

    /// <summary>Start a straight-up throw every time the object is enabled.</summary>
    public bool PlayOnAwake;

    /// <summary>Carried.</summary>
    public Transform? trnsObject;

    /// <summary>The picture's node, moved up and down.</summary>
    public Transform? trnsBody;

    /// <summary>The shadow's node: the ground level.</summary>
    public Transform? trnsShadow;

    /// <summary>Vertical acceleration, units per second squared.</summary>
    public float gravity = -10f;

    public Vector2 groundVelocity;

    /// <summary>Current upward speed.</summary>
    public float verticalVelocity;

    /// <summary>The last starting upward speed: each bounce starts from a part of it.</summary>
    public float lastIntialVerticalVelocity;

    /// <summary>Pool id of the burst of <see cref="Blow"/>.</summary>
    public int BlowID = 49;

    /// <summary>Turn picture and shadow to a random angle when enabled.</summary>
    public bool randomRot;

    /// <summary>Spin the picture while airborne.</summary>
    public bool Rotation;

    public bool isGrounded;

    /// <summary>Sounds of <see cref="Blow"/>, one at random.</summary>
    [SharedOnCopy]
    public AudioClip[] clipss = [];

    private Rigidbody? _body;
    private PlayerCamera? _camera;

    /// <summary>Throws the object: airborne with this ground velocity and upward speed.</summary>
    public void Initialize(Vector2 groundVelocity, float verticalVelocity)
    {
        isGrounded = false;
        this.groundVelocity = groundVelocity;
        this.verticalVelocity = verticalVelocity;
        lastIntialVerticalVelocity = verticalVelocity;
    }

    /// <summary>Throws it again with the last starting speed divided by <paramref name="divisionFactor"/>.</summary>
    public void Bounce(float divisionFactor)
    {
        isGrounded = false;
        lastIntialVerticalVelocity /= divisionFactor;
        verticalVelocity = lastIntialVerticalVelocity;
    }

    public void SlowDownGroundVelocity(float divisionFactor) => groundVelocity /= divisionFactor;

    /// <summary>Stops the ground motion, the body's slide included (a landed object is no longer driven).</summary>
    public void Stick()
    {
        groundVelocity = Vector2.Zero;
        if (_body is not null)
        {
            _body.Velocity = Vector2.Zero;
        }
    }

    /// <summary>Bursts into a corpse that wears the picture of the first child, with a burst effect and a sound.</summary>
    public void Blow()
    {
        var at = Transform.Position2D;
        Util.CreatePool(BlowID, at, Vector3.Zero);
        if (Util.CreatePoolReturn(Util.m_Corpes, at, Vector3.Zero) is { } corpse
            && corpse.GetComponent<SpriteRenderer>() is { } look
            && Transform.ChildCount > 0
            && Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() is { } picture)
        {
            look.Sprite = picture.Sprite;
        }

        if (clipss is { Length: > 0 } && AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(clipss[World.Random.Range(0, clipss.Length)], at, BlowVolume, 1f);
        }

        SceneObject.SetActive(false);
    }

    /// <summary>Places an object of the pool id here.</summary>
    public void SpawnObj(int ıd) => Util.CreatePool(ıd, Transform.Position2D, Vector3.Zero);

    /// <summary>Explodes here and goes back to the pool.</summary>
    public void Explosion()
    {
        Util.CreatePool(Util.m_ExplosionID, Transform.Position2D, Vector3.Zero);
        SceneObject.SetActive(false);
    }

    /// <summary>A small shake along the object's right, then back to the pool at once (the time is not used).</summary>
    public void Destroy(float timeToDestruction)
    {
        if (_camera.IsAlive())
        {
            _camera.Shake(Transform.Right, DestroyShake, DestroyShakeLength);
        }

        SceneObject.SetActive(false);
    }

    /// <summary>Back to the pool.</summary>
    public void enableobj() => SceneObject.SetActive(false);

    public void diablecollision(CircleCollider col) => col.Enabled = false;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        _camera = PlayerCamera.instance;
        if (randomRot)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, World.Random.Range(0, 360) * Mathx.Deg2Rad);
            if (trnsBody is not null)
            {
                trnsBody.Rotation = turn;
            }

            if (trnsShadow is not null)
            {
                trnsShadow.Rotation = turn;
            }
        }

        if (PlayOnAwake)
        {
            Initialize(Vector2.Zero, World.Random.Range(verticalDispenseVelocity.X, verticalDispenseVelocity.Y));
        }
    }

    protected override void Update()
    {
        Fly(Time.FrameDeltaTime);
        if (!isGrounded && trnsBody is not null && trnsShadow is not null && trnsBody.Position.Y < trnsShadow.Position.Y)
        {
            trnsBody.Position = trnsShadow.Position;
            isGrounded = true;
            onGroundHitEvent.Invoke();
        }
    }

    protected override void OnCollisionEnter(Collision collision) => HitWall(collision.SceneObject);

    protected override void OnTriggerEnter(Collider other) => HitWall(other.SceneObject);

    // An airborne object rebounds off walls.
    private void HitWall(SceneObject? other)
    {
        if (isGrounded || other is null || !other.CompareTag("Wall"))
        {
            return;
        }

        groundVelocity = -groundVelocity;
        Fly(Time.FrameDeltaTime);
    }

    private void Fly(float dt)
    {
        if (isGrounded)
        {
            return;
        }

        verticalVelocity += gravity * dt;
        if (trnsBody is not null)
        {
            trnsBody.Position += new Vector3(0f, verticalVelocity * dt, 0f);
            if (Rotation)
            {
                trnsBody.Rotate(new Vector3(0f, 0f, SpinSpeed * dt));
            }
        }

        if (_body is not null)
        {
            _body.Velocity = groundVelocity * force * dt;
        }
    }
}
