using System.Numerics;

namespace Deepwake.Engine.Audio;

/// <summary>
/// How a positional sound fades and pans with its distance from the listener (the camera), on the plane of play.
/// </summary>
/// <param name="Blend">0 = plain 2D sound (no fading, no panning), 1 = fully positional; values between mix the two.</param>
/// <param name="MinDistance">Distance up to which the sound plays at full volume.</param>
/// <param name="MaxDistance">Distance at and beyond which it is silent; the volume falls linearly in between.</param>
/// <param name="PanWidth">Horizontal offset at which the sound is fully to one side.</param>
public readonly record struct SpatialSettings(float Blend, float MinDistance, float MaxDistance, float PanWidth)
{
    /// <summary>Fully positional, full volume within 4 units, silent from 28, fully to one side 14 units off-centre.</summary>
    public static SpatialSettings Default => new(1f, 4f, 28f, 14f);

    /// <summary>Not positional at all.</summary>
    public static SpatialSettings TwoD => new(0f, 4f, 28f, 14f);
}

/// <summary>Distance fading and panning of positional sounds.</summary>
public static class Spatial
{
    /// <summary>Linear roll-off: 1 up to <paramref name="minDistance"/>, 0 from <paramref name="maxDistance"/> on.</summary>
    public static float RollOff(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (distance >= maxDistance)
        {
            return 0f;
        }

        return 1f - (distance - minDistance) / (maxDistance - minDistance);
    }

    /// <summary>Pan in [-1, 1] (negative = left) from the horizontal offset of the source from the listener.</summary>
    public static float Pan(float offsetX, float panWidth) =>
        panWidth <= 0 ? MathF.Sign(offsetX) : Math.Clamp(offsetX / panWidth, -1f, 1f);

    /// <summary>Gain and pan of a sound at <paramref name="source"/> heard from <paramref name="listener"/>.</summary>
    public static (float Gain, float Pan) Evaluate(Vector2 source, Vector2 listener, in SpatialSettings settings)
    {
        var blend = Math.Clamp(settings.Blend, 0f, 1f);
        if (blend == 0)
        {
            return (1f, 0f);
        }

        var offset = source - listener;
        var rollOff = RollOff(offset.Length(), settings.MinDistance, settings.MaxDistance);
        return (1f + (rollOff - 1f) * blend, Pan(offset.X, settings.PanWidth) * blend);
    }

    /// <summary>Left and right gains of a pan in [-1, 1]: the centre plays at full level on both sides.</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (MathF.Min(1f, 1f - pan), MathF.Min(1f, 1f + pan));
    }
}
