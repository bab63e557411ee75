/*
 * Checks Easing.Evaluate, which turns a progress t into eased progress, at its exact ends, at
 * known points between them and, for two curves, beyond the end. AllEases takes its rows from the
 * enum, so a new Ease value is covered by the end-point test without a change here.
 */
using Deepwake.Engine.Tweens;

namespace Deepwake.Engine.Tests.Tweens;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is held at the nearer end: -3 gives 0 and 7 gives 1.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
    }

    /// <summary>
    /// The values come from the usual formulas: OutQuart at 0.5 is 1 - 0.5^4 = 0.9375, InExpo is
    /// 2^-5 = 0.03125, and InOutCubic at 0.25 is 4 * 0.25^3 = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    public void Mid_values_follow_the_curve(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_eases_pass_the_end_on_the_way(Ease ease)
    {
        var peak = 0f;
        // Sampling stops short of t = 1, where the value is exactly 1, so a peak above 1 must come
        // from the way there.
        for (var t = 0f; t < 1f; t += 0.01f)
        {
            peak = Math.Max(peak, Easing.Evaluate(ease, t));
        }

        Assert.True(peak > 1f);
    }
}
