using System.Numerics;

namespace Deepwake.Engine.Tweens;

/// <summary>The settings of a punch or a shake, and its offset from the start at a point of its pass.</summary>
internal struct Oscillation
{
    public Vector4 Amount;
    public int Vibrato;
    public float Elasticity;
    public float Randomness;
    public bool FadeOut;
    public uint Seed;

    public readonly Vector4 Punch(float progress)
    {
        if (progress >= 1f)
        {
            return Vector4.Zero;
        }

        var wave = MathF.Sin(progress * Math.Max(1, Vibrato) * MathF.PI);
        if (wave < 0f)
        {
            wave *= Elasticity;
        }

        return Amount * (wave * (1f - progress));
    }

    public readonly Vector4 Shake(float progress)
    {
        var steps = Math.Max(1, Vibrato);
        var x = progress * steps;
        var k = (int)x;
        return Vector4.Lerp(ShakePoint(k, steps), ShakePoint(k + 1, steps), x - k);
    }

    private static float Hash01(uint seed, int k)
    {
        var h = seed ^ ((uint)k * 0x9E3779B9u);
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h / 4294967296f;
    }

    // Each shake point swings roughly opposite the previous one, by up to the randomness either way.
    private readonly Vector4 ShakePoint(int k, int steps)
    {
        if (k <= 0 || k >= steps)
        {
            return Vector4.Zero;
        }

        var degrees = (Hash01(Seed, -1) * 360f) + (k * 180f) + (((Hash01(Seed, k) * 2f) - 1f) * Randomness);
        var radians = degrees * Mathx.Deg2Rad;
        var size = FadeOut ? 1f - ((float)k / steps) : 1f;
        return new Vector4(MathF.Cos(radians) * Amount.X * size, MathF.Sin(radians) * Amount.Y * size, 0f, 0f);
    }
}
