/*
 * Pins down the numeric rules of Mathx with tables of inputs and results: zero vectors, stepping,
 * angles in degrees, wrapping, rounding and smoothing. The tests share no state. Where a function
 * has both a float and a vector form, the vector is laid along x so that both can be held to the
 * same number.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Physics;

public sealed class MathxTests
{
    /// <summary>
    /// A length of 1e-7 already counts as zero, so tiny vectors give zero instead of an arbitrary
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(1e-7f, 0f, 0f, 0f)]
    public void Normalize_returns_zero_for_a_zero_vector(float x, float y, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), Mathx.Normalize(new Vector2(x, y)), new Vector2Comparer(1e-6f));

    /// <summary>
    /// The second row uses a normal of length 2 and still expects a plain mirror image, so the
    /// normal is brought to unit length first. A zero normal returns the vector unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, -2f, 0f, -1f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 1f, 1f)]
    public void Reflect_mirrors_about_the_normal(float dx, float dy, float nx, float ny, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), Mathx.Reflect(new Vector2(dx, dy), new Vector2(nx, ny)), new Vector2Comparer(1e-6f));

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void Move_towards_never_overshoots(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Mathx.MoveTowards(current, target, step), 5);
        Assert.Equal(new Vector2(expected, 0f), Mathx.MoveTowards(new Vector2(current, 0f), new Vector2(target, 0f), step), new Vector2Comparer(1e-5f));
    }

    /// <summary>
    /// The result lies above -180 and up to 180. From 350 to 10 the difference of -340 becomes 20,
    /// and an exact half turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void Delta_angle_takes_the_short_way(float a, float b, float expected) => Assert.Equal(expected, Mathx.DeltaAngle(a, b), 4);

    /// <summary>
    /// The result is not wrapped to 0..360. From 350 towards 10 the short way is +20, so a step of
    /// 50 ends at 370, not 10.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 370f)]
    [InlineData(90f, 0f, 30f, 60f)]
    public void Rotate_towards_turns_the_short_way_by_at_most_the_step(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathx.RotateTowards(current, target, step), 4);

    /// <summary>
    /// Adds t times the short difference to a: 350 + 0.5 * 20 = 360, again not wrapped. A t of 2 is
    /// clamped to 1 and stops at 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void Lerp_angle_follows_the_shortest_arc(float a, float b, float t, float expected) => Assert.Equal(expected, Mathx.LerpAngle(a, b, t), 4);

    /// <summary>
    /// A falling range works as well: (2.5 - 10) / (0 - 10) = 0.75. An empty range, a equal to b,
    /// gives 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void Inverse_lerp_is_clamped(float a, float b, float v, float expected) => Assert.Equal(expected, Mathx.InverseLerp(a, b, v), 5);

    /// <summary>
    /// Halves are exact in a float, so plain equality is enough here.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.6f, 3f)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, float expected)
    {
        Assert.Equal(expected, Mathx.RoundHalfToEven(value));
        Assert.Equal((int)expected, Mathx.RoundToInt(value));
    }

    /// <summary>
    /// Repeat stays at or above 0 and below the length, so 3 with length 3 gives 0 and -0.5 with
    /// length 2 gives 1.5. PingPong has a period of twice the length: 6.5 with length 2 leaves 2.5,
    /// which is 0.5 past the turn and comes back to 1.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f, 1.5f)]
    [InlineData(6.5f, 2f, 0.5f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f, 0.5f)]
    [InlineData(3f, 3f, 0f, 3f)]
    [InlineData(4f, 3f, 1f, 2f)]
    public void Repeat_wraps_and_ping_pong_bounces(float t, float length, float repeat, float pingPong)
    {
        Assert.Equal(repeat, Mathx.Repeat(t, length), 5);
        Assert.Equal(pingPong, Mathx.PingPong(t, length), 5);
    }

    /// <summary>
    /// The tolerance grows with the size of the values. A gap of about 1e-4 passes at 1000, while
    /// 1e-10 next to zero does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-10f, false)]
    public void Approximately_allows_rounding_noise_only(float a, float b, bool expected) => Assert.Equal(expected, Mathx.Approximately(a, b));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    public void Clamp01_clamps(float value, float expected) => Assert.Equal(expected, Mathx.Clamp01(value));

    [Fact]
    public void Lerp_unclamped_extrapolates() => Assert.Equal(15f, Mathx.LerpUnclamped(0f, 10f, 1.5f));

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshoot_and_keeps_to_the_speed_limit()
    {
        // The velocities are passed by ref and carry the motion from one call to the next, so each
        // value being smoothed needs its own.
        float x = 0f, velocity = 0f;
        Vector2 p = Vector2.Zero, pv = Vector2.Zero;
        var maxStep = 0f;
        for (var i = 0; i < 200; i++)
        {
            var before = x;
            x = Mathx.SmoothDamp(x, 10f, ref velocity, 0.3f, 1f / 60f, maxSpeed: 20f);
            p = Mathx.SmoothDamp(p, new Vector2(10f, 0f), ref pv, 0.3f, 1f / 60f, maxSpeed: 20f);
            maxStep = MathF.Max(maxStep, x - before);
            Assert.True(x <= 10f && p.X <= 10f);
        }

        Assert.Equal(10f, x, 2);
        Assert.Equal(10f, p.X, 2);
        // The speed limit of 20 allows 20 / 60 = 0.333 units a frame. The small extra is for float
        // rounding.
        Assert.True(maxStep <= (20f / 60f) + 1e-3f, $"moved {maxStep} in one frame");
        Assert.Equal(x, p.X, 3);
    }
}
