using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// An arrow near the edge of the screen pointing toward the last enemy, shown when one kill is left and that enemy is
/// off screen. It points at the nearest living enemy registered with the level, never at a corpse, and hides when
/// none is left.
/// </summary>
public sealed class EnemyArrow : Component
{
    // The arrow sits this far from the centre toward the edge (0.8 of the half screen), and the top counts as on screen
    // up to 1.1 of the height.
    private const float Ring = 0.8f;
    private const float TopBound = 1.1f;

    /// <summary>Degrees to which the arrow's angles are rounded.</summary>
    public int rotationRounding = 5;

    /// <summary>The enemy pointed at.</summary>
    public SceneObject? Last;

    private Renderer? _renderer;
    private Manager? _manager;
    private Camera? _camera;
    private int _cameraMiss;

    /// <summary>The rotation whose Euler angles are each snapped to the nearest multiple of <paramref name="angle"/> (halves to even).</summary>
    public static Quaternion RoundRotation(Quaternion rotation, int angle)
    {
        if (angle == 0)
        {
            return rotation;
        }

        var e = Rotations.ToEuler(rotation);
        return Rotations.FromEuler(Snap(e.X, angle), Snap(e.Y, angle), Snap(e.Z, angle));
    }

    /// <summary>Places the arrow on the ring toward <see cref="Last"/> and turns it to point there; hides it while the enemy is on screen.</summary>
    public void UpdatePosition()
    {
        if (!Last.IsAlive() || Camera() is not { } camera)
        {
            Show(false);
            return;
        }

        var enemyAt = Last.Transform.Position2D;
        var v = ViewportOf(camera, enemyAt);
        if (v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= TopBound)
        {
            Show(false);
            return;
        }

        Show(true);
        var a = (v - new Vector2(0.5f)) * 2f;
        var edge = MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Y));
        a = (a / edge * Ring * 0.5f) + new Vector2(0.5f);
        var at = camera.ViewportToWorld(new Vector2(a.X, 1f - a.Y));
        Transform.Position = new Vector3(at, 0f);
        var toEnemy = enemyAt - at;
        var degrees = (MathF.Atan2(toEnemy.Y, toEnemy.X) * Mathx.Rad2Deg) - 90f;
        Transform.Rotation = RoundRotation(Rotations.FromAngle(degrees), rotationRounding);
    }

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        _manager = Manager.instance;
        Show(false);
    }

    protected override void LateUpdate()
    {
        _manager ??= Manager.instance;
        if (_manager is not { } level || level.TargetKillCount != level.CurrentKillCount + 1)
        {
            Show(false);
            return;
        }

        var camera = Camera();
        Last = level.NearestLivingTarget(camera is not null ? camera.Transform.Position2D : Transform.Position2D);
        UpdatePosition();
    }

    private static float Snap(float degrees, int angle) => MathF.Round(degrees / angle, MidpointRounding.ToEven) * angle;

    // Viewport coordinates with y up: (0, 0) the bottom left of the view, (1, 1) the top right.
    private static Vector2 ViewportOf(Camera camera, Vector2 world)
    {
        var v = camera.WorldToViewport(world);
        return new Vector2(v.X, 1f - v.Y);
    }

    private Camera? Camera()
    {
        if (!_camera.IsAlive())
        {
            _camera = World.FindObjectOfType<Camera>(ref _cameraMiss);
        }

        return _camera;
    }

    private void Show(bool shown)
    {
        if (_renderer is not null && _renderer.Enabled != shown)
        {
            _renderer.Enabled = shown;
        }
    }
}
