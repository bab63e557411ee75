using Deepwake.Engine.Content;

namespace Deepwake.Engine.Patterns;

/// <summary>Where a pattern's volleys point before their offsets.</summary>
public enum PatternAim
{
    /// <summary>Along the shot controller's right as drawn (mirrored while a parent faces left).</summary>
    Forward,

    /// <summary>At the controller's target at the moment of each volley.</summary>
    AtTarget,
}

/// <summary>
/// A bullet pattern (a data asset): volleys of bullets fanned or ringed about an aim, each bullet flying along its own
/// right at a speed that may change, turning as it goes, for a lifetime.
/// </summary>
[DataAsset]
public sealed class BulletPattern
{
    /// <summary>The bullet's template.</summary>
    public SceneObject? Bullet;

    /// <summary>Volleys in one run of the routine.</summary>
    public int Volleys = 1;

    /// <summary>Seconds between two volleys.</summary>
    public float VolleyInterval = 0.1f;

    /// <summary>Bullets in one volley.</summary>
    public int Count = 1;

    /// <summary>Degrees between the outer bullets of a volley; 360 or more spreads them evenly round a ring.</summary>
    public float Spread;

    /// <summary>Degrees added to the aim.</summary>
    public float Offset;

    /// <summary>Degrees the aim turns further with each volley (spirals).</summary>
    public float Spin;

    /// <summary>Up to this many degrees either way are added to each bullet at random.</summary>
    public float Jitter;

    public PatternAim Aim = PatternAim.Forward;

    /// <summary>Starting speed, units per second.</summary>
    public float Speed = 8f;

    /// <summary>Speed added to each later bullet of a volley, so a volley strings out into a line.</summary>
    public float SpeedStep;

    /// <summary>Change of speed, units per second squared; the speed stays within <see cref="MinSpeed"/> and <see cref="MaxSpeed"/>.</summary>
    public float Acceleration;

    public float MinSpeed;

    public float MaxSpeed = 1000f;

    /// <summary>Degrees per second each bullet turns as it flies.</summary>
    public float Turn;

    /// <summary>Seconds a bullet flies before it goes back to its pool.</summary>
    public float Lifetime = 3f;

    /// <summary>The degrees of bullet <paramref name="index"/> of a volley from the volley's aim.</summary>
    public float AngleOf(int index)
    {
        if (Count <= 1)
        {
            return 0f;
        }

        return Spread >= 360f ? index * (360f / Count) : (-Spread / 2f) + (index * (Spread / (Count - 1)));
    }
}
