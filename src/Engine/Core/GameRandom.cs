using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// The run's seedable random source: PCG32 (XSH-RR, 64-bit state), so a seed gives the same numbers on
/// every platform and .NET version. Integer ranges exclude the upper bound, float ranges include both
/// bounds, <see cref="Value"/> lies in [0, 1]. Allocation-free; not thread-safe (main thread only).
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    // The reference generator's demo stream; any odd increment works, this one is well known.
    private const ulong Stream = 54UL;

    private ulong _state;
    private ulong _increment;

    /// <summary>Creates a source with the given seed.</summary>
    public GameRandom(int seed) => Reseed(seed);

    /// <summary>Creates a source with a seed taken from the system's entropy.</summary>
    public GameRandom()
        : this(NewSeed())
    {
    }

    /// <summary>The seed the sequence was last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>A uniformly random float in [0, 1], both ends included.</summary>
    public float Value => ToUnit(NextUInt());

    /// <summary>A fresh seed from the system's entropy, for runs started without one.</summary>
    public static int NewSeed() => Random.Shared.Next(int.MinValue, int.MaxValue);

    // The top 24 bits over 2^24 - 1: evenly spaced floats from exactly 0 to exactly 1.
    internal static float ToUnit(uint bits) => (bits >> 8) / 16777215f;

    // Exact at both ends (t = 0 gives min, t = 1 gives max); the clamp keeps rounding inside the bounds.
    internal static float Lerp(float min, float max, float t) =>
        Math.Clamp(min * (1f - t) + max * t, MathF.Min(min, max), MathF.Max(min, max));

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        // pcg32_srandom(initstate = seed, initseq = Stream)
        _state = 0;
        _increment = (Stream << 1) | 1;
        NextUInt();
        _state += unchecked((ulong)(long)seed);
        NextUInt();
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + _increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    /// <summary>A uniformly random integer in [min, max); returns <paramref name="min"/> when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)((long)max - min);
        // Lemire's multiply-shift with rejection: unbiased for every span.
        var product = (ulong)NextUInt() * span;
        if ((uint)product < span)
        {
            var threshold = (0u - span) % span;
            while ((uint)product < threshold)
            {
                product = (ulong)NextUInt() * span;
            }
        }
        return (int)(min + (long)(product >> 32));
    }

    /// <summary>
    /// A uniformly random float between <paramref name="min"/> and <paramref name="max"/>, both included.
    /// It interpolates from min to max, so min &gt; max works and gives a value in [max, min].
    /// </summary>
    public float Range(float min, float max) => Lerp(min, max, Value);

    /// <summary>True with probability <paramref name="probability"/> (always draws one number).</summary>
    public bool Chance(float probability) => Value < probability || probability >= 1f;

    /// <summary>A uniformly random point inside the unit circle (boundary included).</summary>
    public Vector2 InsideUnitCircle()
    {
        // Rejection sampling with plain float arithmetic: no trigonometry, whose results differ between platforms.
        while (true)
        {
            var x = Range(-1f, 1f);
            var y = Range(-1f, 1f);
            if (x * x + y * y <= 1f)
            {
                return new Vector2(x, y);
            }
        }
    }

    /// <summary>A uniformly random point on the unit circle (a direction of length 1).</summary>
    public Vector2 OnUnitCircle()
    {
        while (true)
        {
            var x = Range(-1f, 1f);
            var y = Range(-1f, 1f);
            var lengthSquared = x * x + y * y;
            // Points near the centre lose precision when normalised.
            if (lengthSquared <= 1f && lengthSquared > 1e-4f)
            {
                var length = MathF.Sqrt(lengthSquared);
                return new Vector2(x / length, y / length);
            }
        }
    }
}
