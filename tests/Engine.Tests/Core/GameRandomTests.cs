/*
 * Checks GameRandom in three ways: against a known PCG32 sequence, against exact values of its
 * static helpers ToUnit and Lerp, and by drawing thousands of numbers and testing their bounds or
 * counts. The seeds are fixed, so even the statistical tests give the same result on each run.
 * Changing the generator, or how many numbers a draw consumes, can therefore shift the counts
 * without any range being wrong.
 */
namespace Deepwake.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void Matches_the_reference_pcg32_sequence()
    {
        // pcg32_srandom(42, 54): the published output of the reference generator.
        var random = new GameRandom(42);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        foreach (var value in expected)
        {
            Assert.Equal(value, random.NextUInt());
        }
    }

    [Fact]
    public void Same_seed_gives_same_sequence_and_reseed_restarts_it()
    {
        var a = new GameRandom(-123);
        var b = new GameRandom(-123);
        var first = Draw(a);
        Assert.Equal(first, Draw(b));

        a.Reseed(-123);
        Assert.Equal(-123, a.Seed);
        Assert.Equal(first, Draw(a));
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());

        // Mixes different kinds of draw, so both generators must also consume their numbers in
        // step.
        static float[] Draw(GameRandom r) => [r.Value, r.Range(0f, 10f), r.Range(0, 100), r.InsideUnitCircle().X, r.OnUnitCircle().Y];
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Int_range_excludes_max_and_gives_min_when_empty(int min, int max)
    {
        var random = new GameRandom(7);
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, max);
            // An empty or reversed range gives min: (5, 5) and (5, 3) both yield 5.
            if (max <= min)
            {
                Assert.Equal(min, value);
            }
            else
            {
                // Since max is greater than min here, max - 1 cannot overflow. The row from
                // int.MinValue to int.MaxValue has a span too wide for an int.
                Assert.InRange(value, min, max - 1);
            }
        }
    }

    [Fact]
    public void Int_range_reaches_every_value_evenly()
    {
        var random = new GameRandom(3);
        var counts = new int[6];
        for (var i = 0; i < 60_000; i++)
        {
            counts[random.Range(0, 6)]++;
        }

        foreach (var count in counts)
        {
            // 60,000 draws over six values average 10,000 each, and the margin of 1,000 is about
            // eleven standard deviations.
            Assert.InRange(count, 9_000, 11_000);
        }
    }

    /// <summary>
    /// The expected values follow from taking the top 24 bits and dividing by 16777215: 0x80000000
    /// gives 8388608, and uint.MaxValue gives 16777215, hence exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(uint.MaxValue, 1f)]
    [InlineData(0x80000000u, 8388608f / 16777215f)]
    public void Value_spans_zero_to_one_inclusive(uint bits, float expected) =>
        Assert.Equal(expected, GameRandom.ToUnit(bits));

    /// <summary>
    /// Compared without tolerance, since the ends must be hit exactly. Swapped bounds run
    /// downwards: from 3 to -1 at 0.5 is 3 - 4 * 0.5 = 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f, 0f, 0.1f)]
    [InlineData(0.1f, 0.3f, 1f, 0.3f)]
    [InlineData(3f, -1f, 0f, 3f)]
    [InlineData(3f, -1f, 1f, -1f)]
    [InlineData(3f, -1f, 0.5f, 1f)]
    [InlineData(2.5f, 2.5f, 0.7f, 2.5f)]
    public void Float_range_is_exact_at_both_ends_and_lerps_when_swapped(float min, float max, float t, float expected) =>
        Assert.Equal(expected, GameRandom.Lerp(min, max, t));

    [Theory]
    [InlineData(-2f, 5f)]
    [InlineData(5f, -2f)]
    [InlineData(0.1f, 0.1000001f)]
    public void Float_range_stays_within_bounds(float min, float max)
    {
        var random = new GameRandom(11);
        for (var i = 0; i < 5000; i++)
        {
            // Min and Max put swapped bounds in order for the check, as InRange needs the lower
            // one first.
            Assert.InRange(random.Range(min, max), MathF.Min(min, max), MathF.Max(min, max));
        }
    }

    [Fact]
    public void Circle_points_lie_inside_and_on_the_unit_circle()
    {
        var random = new GameRandom(5);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(random.InsideUnitCircle().LengthSquared(), 0f, 1f);
            Assert.InRange(random.OnUnitCircle().Length(), 0.99999f, 1.00001f);
        }
    }

    /// <summary>
    /// At 0.25 about 2,500 of the 10,000 draws should hit, give or take 200. Probabilities of 0 and
    /// below must not hit once, and 1 must hit each time.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(-1f, 0, 0)]
    [InlineData(1f, 10_000, 10_000)]
    [InlineData(0.25f, 2_300, 2_700)]
    public void Chance_matches_its_probability(float probability, int low, int high)
    {
        var random = new GameRandom(9);
        var hits = 0;
        for (var i = 0; i < 10_000; i++)
        {
            if (random.Chance(probability))
            {
                hits++;
            }
        }
        Assert.InRange(hits, low, high);
    }

    [Fact]
    public void Drawing_numbers_allocates_nothing()
    {
        var random = new GameRandom(1);
        // A first run gets one-time costs such as compilation out of the way before allocations
        // are measured.
        Draw(random, 100);
        Assert.Equal(0, Allocations.Steady(() => Draw(random, 10_000)));

        static void Draw(GameRandom random, int times)
        {
            for (var i = 0; i < times; i++)
            {
                random.Range(0, 10);
                random.Range(0f, 1f);
                random.Chance(0.5f);
                random.InsideUnitCircle();
                random.OnUnitCircle();
                random.Reseed(i);
            }
        }
    }
}
