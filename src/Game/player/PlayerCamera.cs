using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The level camera: follows the player, leads toward the aim cursor, glides there critically damped on physics
/// steps, and takes short directional shakes scaled by the "ScreenDarkSliderValue" setting.
/// </summary>
public sealed class PlayerCamera : Component
{
    /// <summary>Settings key of the shake strength; absent reads as 0, no shaking.</summary>
    public const string ShakeSetting = "ScreenDarkSliderValue";

    // A lead component beyond this is taken as a full lead: the lead becomes the unit vector.
    private const float FullLead = 0.9f;

    public static PlayerCamera? instance => Singleton.Of<PlayerCamera>();

    /// <summary>The followed player; found by the name "Player" when missing.</summary>
    public Transform? player;

    /// <summary>The aim cursor, found at start.</summary>
    public SceneObject? cursor;

    /// <summary>How far the camera leads toward the cursor, per unit of lead.</summary>
    public float cameraDist = 3.5f;

    /// <summary>Damping time of the glide, seconds.</summary>
    public float smoothTime = 0.2f;

    /// <summary>Cursor distance from the player at which the lead is full; nearer, it grows smoothly from zero.</summary>
    public float leadDistance = 4f;

    /// <summary>The camera's own z, kept.</summary>
    public float zStart;

    /// <summary>Where the camera glides to.</summary>
    public Vector3 target = new(0f, 0f, -10f);

    /// <summary>The lead vector.</summary>
    public Vector3 mousePos;

    /// <summary>The glide's velocity.</summary>
    public Vector3 refVel;

    public Vector3 shakeOffset;

    public float shakeMag;

    /// <summary>Game time at which the current shake ends.</summary>
    public double shakeTimeEnd;

    public Vector3 shakeVector;

    public bool shaking;

    /// <summary>Shake strength factor from the settings store.</summary>
    public float ScreenShake;

    private int _playerMiss;
    private int _cursorMiss;

    /// <summary>Starts a shake, replacing a running one: a constant push of <paramref name="magnitude"/> along <paramref name="direction"/> for <paramref name="length"/> seconds of game time.</summary>
    public void Shake(Vector3 direction, float magnitude, float length)
    {
        shakeVector = direction;
        shaking = true;
        shakeMag = magnitude;
        shakeTimeEnd = Time.Elapsed + length;
    }

    /// <summary>The lead for a cursor <paramref name="offset"/> from the player: zero on the player, the unit vector from <paramref name="fullAt"/> units on.</summary>
    public static Vector2 Lead(Vector2 offset, float fullAt)
    {
        var distance = offset.Length();
        if (distance < 1e-5f)
        {
            return Vector2.Zero;
        }

        var t = fullAt > 0f ? Mathx.Clamp01(distance / fullAt) : 1f;
        var lead = offset / distance * (t * t * (3f - (2f * t)));
        return MathF.Abs(lead.X) > FullLead || MathF.Abs(lead.Y) > FullLead ? Mathx.Normalize(lead) : lead;
    }

    protected override void Awake() => Singleton.Publish(this);

    protected override void Start()
    {
        cursor = World.FindObjectOfType<Cursor>()?.SceneObject;
        zStart = Transform.Position.Z;
        var start = player is { SceneObject.IsDestroyed: false } ? player.Position : Transform.Position;
        target = new Vector3(start.X, start.Y, zStart);
        ScreenShake = World.Settings.GetFloat(ShakeSetting);
    }

    protected override void Update()
    {
        if (player is null || player.SceneObject.IsDestroyed)
        {
            player = World.Find("Player", ref _playerMiss)?.Transform;
            return;
        }

        if (!cursor.IsAlive())
        {
            cursor = World.FindObjectOfType<Cursor>(ref _cursorMiss)?.SceneObject;
        }

        var at = player.Position;
        var lead = cursor.IsAlive() ? Lead(cursor.Transform.Position2D - new Vector2(at.X, at.Y), leadDistance) : Vector2.Zero;
        mousePos = new Vector3(lead, 0f);

        if (shaking && Time.Elapsed <= shakeTimeEnd)
        {
            shakeOffset = shakeVector * (shakeMag * ScreenShake);
        }
        else
        {
            shaking = false;
            shakeOffset = Vector3.Zero;
        }

        target = new Vector3(
            at.X + (mousePos.X * cameraDist) + shakeOffset.X,
            at.Y + (mousePos.Y * cameraDist) + shakeOffset.Y,
            zStart);
    }

    protected override void FixedUpdate()
    {
        var velocity = new Vector2(refVel.X, refVel.Y);
        var position = Mathx.SmoothDamp(Transform.Position2D, new Vector2(target.X, target.Y), ref velocity, smoothTime, Time.DeltaTime);
        refVel = new Vector3(velocity, 0f);
        Transform.Position = new Vector3(position, zStart);
    }
}
