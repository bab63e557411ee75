using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Input;
using Deepwake.Engine.Patterns;

namespace Deepwake.Game;

/// <summary>
/// A simple hand-held gun: each shot flashes at the muzzle, shakes the camera, sends one bullet off with a little
/// spread and kicks its holder back; the next may follow after <see cref="FireRate"/> seconds. It fires while the
/// legacy "Fire1" button is held, or when content calls <see cref="Fire"/> (an enemy's gun).
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class maingun : Component
#pragma warning restore CS8981
{
    /// <summary>The legacy fire button: the left mouse button or left control.</summary>
    public const string Fire1 = "Fire1";

    private const float RecoilForce = 1.2f;
    private const int SpreadDegrees = 12;
    private const float FlashSeconds = 0.05f;
    private const float BulletSeconds = 5f;
    private const float RestSeconds = 0.01f;

    private static readonly int HitHash = Animator.StringToHash("hit");

    /// <summary>Where the bullets start, turned the way they fly.</summary>
    public Transform? firepoint;

    /// <summary>The bullet's template.</summary>
    public SceneObject? bullett;

    /// <summary>The muzzle flash's template.</summary>
    public SceneObject? flash;

    /// <summary>Seconds between shots.</summary>
    public float FireRate;

    /// <summary>The camera that shakes, found at start.</summary>
    public PlayerCamera? Cam;

    /// <summary>Strength of a shot's shake.</summary>
    public float Shake;

    /// <summary>Length of a shot's shake, seconds.</summary>
    public float magnitude;

    /// <summary>The body that kicks back at each shot.</summary>
    public Rigidbody? body;

    /// <summary>A shot is under way.</summary>
    public bool ates;

    /// <summary>The push given to each bullet.</summary>
    public float bulletforce = 20f;

    /// <summary>The button that fires it; empty: only content fires it.</summary>
    public string Button = Fire1;

    private Animator? _animator;
    private SceneObject? _flash;
    private double _flashOffAt = double.PositiveInfinity;
    private double _readyAt = double.PositiveInfinity;

    /// <summary>One shot and its kick, unless one is under way.</summary>
    public void Fire()
    {
        if (ates)
        {
            return;
        }

        ates = true;
        Shoot();
        var right = Headings.DrawnRight(Transform);
        body?.AddImpulse(right * -RecoilForce);
    }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        Cam = PlayerCamera.instance;
        // Its one flash is made now, not at the first shot.
        if (flash is not null)
        {
            _flash = Instantiate(flash);
            _flash.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        ates = false;
        _readyAt = double.PositiveInfinity;
    }

    protected override void OnDisable()
    {
        if (_flash.IsAlive())
        {
            _flash.SetActive(false);
        }
    }

    protected override void Update()
    {
        var now = Time.Elapsed;
        if (now >= _flashOffAt)
        {
            _flashOffAt = double.PositiveInfinity;
            _flash?.SetActive(false);
        }

        if (ates && now >= _readyAt)
        {
            ates = false;
            _readyAt = double.PositiveInfinity;
        }

        if (Button == Fire1 && !ates && (World.Input.GetMouseButton(0) || World.Input.GetKey(KeyCode.LeftControl)))
        {
            Fire();
        }
    }

    private void Shoot()
    {
        _animator?.SetTrigger(HitHash);
        var muzzle = firepoint ?? Transform;
        if (_flash.IsAlive())
        {
            _flash.Transform.SetPositionAndRotation(muzzle.Position, muzzle.Rotation);
            _flash.SetActive(true);
            _flashOffAt = Time.Elapsed + FlashSeconds;
        }

        if (Cam.IsAlive())
        {
            Cam.Shake(Mathx.Normalize(Transform.Position - muzzle.Position), Shake, magnitude);
        }

        if (bullett is not null)
        {
            // The muzzle turns by the spread for this one bullet and back.
            var before = muzzle.EulerAngles;
            muzzle.Rotate(new Vector3(0f, 0f, muzzle.Rotation.Z + World.Random.Range(-SpreadDegrees, SpreadDegrees)));
            var right = Headings.DrawnRight(muzzle);
            var mass = bullett.GetComponent<Rigidbody>()?.Mass ?? 1f;
            var motion = new BulletMotion(bulletforce / Math.Max(mass, 1e-4f), 0f, 0f, float.MaxValue, 0f, BulletSeconds);
            World.GetService<PatternBullets>().Spawn(bullett, muzzle.Position2D, MathF.Atan2(right.Y, right.X) * Mathx.Rad2Deg, motion);
            muzzle.EulerAngles = before;
        }

        _readyAt = Time.Elapsed + FireRate + RestSeconds;
    }
}
