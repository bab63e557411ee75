using System.Numerics;

namespace Deepwake.Engine;

/// <summary>Where an emitter starts its particles and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's position in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a circle of <see cref="ParticleEmitter.ShapeRadius"/>, outward from its centre.</summary>
    Circle,

    /// <summary>Along the emitter's right axis, spread up to <see cref="ParticleEmitter.ConeAngle"/> either side, from a base of <see cref="ParticleEmitter.ShapeRadius"/>.</summary>
    Cone,
}

/// <summary>Which space live particles move in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>They move with the emitter (a trail that follows it).</summary>
    Local,

    /// <summary>They stay where they were emitted when the emitter moves (wakes, smoke).</summary>
    World,
}

/// <summary>A value drawn at random between two bounds for each particle (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value at <paramref name="t"/> of the way from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float Lerp(float t) => Min + ((Max - Min) * t);

    internal float Pick(GameRandom random) => Min == Max ? Min : Lerp(random.Value);
}

/// <summary>A colour drawn at random between two colours for each particle (equal colours: a constant).</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    internal Color Pick(GameRandom random) => Min == Max ? Min : Color.LerpUnclamped(Min, Max, random.Value);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the emitter.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One key of a <see cref="ColorGradient"/>.</summary>
public readonly record struct ColorKey(float Time, Color Color);

/// <summary>Colours at times from 0 to 1, blended linearly between keys and held beyond the first and last.</summary>
public sealed class ColorGradient
{
    private readonly ColorKey[] _keys;

    /// <summary>A gradient through <paramref name="keys"/> (sorted by time; keys at one time keep their order).</summary>
    public ColorGradient(params ReadOnlySpan<ColorKey> keys) => _keys = StableSort.Copy(keys, static k => k.Time);

    public ReadOnlySpan<ColorKey> Keys => _keys;

    /// <summary>From one colour to another.</summary>
    public static ColorGradient Between(Color start, Color end) => new(new ColorKey(0f, start), new ColorKey(1f, end));

    /// <summary>The colour at <paramref name="time"/> (white when there are no keys).</summary>
    public Color Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return Color.White;
        }

        if (!(time > keys[0].Time))
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                return Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / (b.Time - a.Time));
            }
        }

        return keys[^1].Color;
    }
}

/// <summary>One live particle, in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Size at emission (a scale of the sprite's own size).</summary>
    public float Size;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Colour at emission.</summary>
    public Color Color;

    /// <summary>Age over lifetime: 0 at emission, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0f ? Age / Lifetime : 1f;
}
