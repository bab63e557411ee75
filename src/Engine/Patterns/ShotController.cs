using System.Numerics;

namespace Deepwake.Engine.Patterns;

/// <summary>
/// Fires a <see cref="BulletPattern"/> from its object: <see cref="StartShotRoutine"/> runs the pattern's volleys one
/// after another (again and again while <see cref="Loop"/> is set) until they are done or
/// <see cref="StopShotRoutine"/> is called. The bullets come from and fly with the world's <see cref="PatternBullets"/>.
/// </summary>
public sealed class ShotController : Component
{
    /// <summary>The pattern fired.</summary>
    public BulletPattern? Pattern;

    /// <summary>Where bullets start; the controller's own object when none.</summary>
    public Transform? Muzzle;

    /// <summary>What an aimed pattern aims at; the object tagged <see cref="TargetTag"/> when none.</summary>
    public Transform? Target;

    public string TargetTag = "Player";

    /// <summary>Run the pattern again as soon as it ends, until stopped.</summary>
    public bool Loop;

    private PatternBullets? _bullets;
    private int _targetMiss;
    private bool _shooting;
    private int _volley;
    private double _nextAt;

    /// <summary>A routine is under way (or waiting for its first volley).</summary>
    public bool IsShooting => _shooting;

    /// <summary>Starts the routine from its first volley, <paramref name="delay"/> seconds from now; a routine under way starts over.</summary>
    public void StartShotRoutine(float delay = 0f)
    {
        _shooting = true;
        _volley = 0;
        _nextAt = Time.Elapsed + Math.Max(0f, delay);
        if (delay <= 0f)
        {
            Run();
        }
    }

    /// <summary>Stops the routine; bullets already out fly on.</summary>
    public void StopShotRoutine() => _shooting = false;

    protected override void Awake() => _bullets = World.GetService<PatternBullets>();

    protected override void OnDisable() => _shooting = false;

    protected override void Update()
    {
        if (_shooting)
        {
            Run();
        }
    }

    // Fires every volley that is due.
    private void Run()
    {
        if (Pattern is not { Bullet: { } template } p || _bullets is null)
        {
            _shooting = false;
            return;
        }

        var now = Time.Elapsed;
        while (_shooting && now >= _nextAt)
        {
            Volley(p, template, _volley);
            _volley++;
            if (_volley >= Math.Max(1, p.Volleys))
            {
                _volley = 0;
                _shooting = Loop;
            }

            _nextAt += Math.Max(p.VolleyInterval, 0.001f);
        }
    }

    private void Volley(BulletPattern p, SceneObject template, int volley)
    {
        var from = (Muzzle ?? Transform).Position2D;
        var aim = AimDegrees(p, from) + p.Offset + (p.Spin * volley);
        var random = World.Random;
        var count = Math.Max(1, p.Count);
        for (var i = 0; i < count; i++)
        {
            var degrees = aim + p.AngleOf(i);
            if (p.Jitter > 0f)
            {
                degrees += random.Range(-p.Jitter, p.Jitter);
            }

            var motion = new BulletMotion(p.Speed + (p.SpeedStep * i), p.Acceleration, p.MinSpeed, p.MaxSpeed, p.Turn, p.Lifetime);
            _bullets!.Spawn(template, from, degrees, motion);
        }
    }

    private float AimDegrees(BulletPattern p, Vector2 from)
    {
        if (p.Aim == PatternAim.AtTarget)
        {
            if ((Target is null || Target.SceneObject.IsDestroyed) && TargetTag.Length > 0)
            {
                Target = World.FindWithTag(TargetTag, ref _targetMiss)?.Transform;
            }

            if (Target is { SceneObject.IsDestroyed: false } target)
            {
                var d = target.Position2D - from;
                if (d.LengthSquared() > 1e-8f)
                {
                    return MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
                }
            }
        }

        var right = Headings.DrawnRight(Transform);
        return MathF.Atan2(right.Y, right.X) * Mathx.Rad2Deg;
    }
}
