/*
 * Pins down the arithmetic and the JSON form of animation curves. Curves are built from keys, by
 * the factory methods or by parsing, then evaluated at times whose values can be worked out by
 * hand. The JSON tests go through the curve's own parser and through the general serializer, and
 * expect malformed input to throw with a message that points at the fault.
 */
using System.Text.Json;
using Deepwake.Engine.Animation;

namespace Deepwake.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    // 0 at 0, 2 at 1, 1 at 3, flat tangents.
    private static AnimationCurve Hill() => new(new Keyframe(0f, 0f), new Keyframe(1f, 2f), new Keyframe(3f, 1f));

    /// <summary>
    /// With flat tangents the middle of a segment is the mean of its keys: (0 + 2) / 2 = 1 at 0.5,
    /// and (2 + 1) / 2 = 1.5 at 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(0.5f, 1f)] // flat Hermite ends meet halfway
    [InlineData(2f, 1.5f)]
    [InlineData(-5f, 0f)] // held before the first key
    [InlineData(10f, 1f)] // and after the last
    public void Evaluates_at_keys_between_and_clamped_outside(float time, float expected) =>
        Assert.Equal(expected, Hill().Evaluate(time), 5);

    [Fact]
    public void Keys_and_length_are_readable_for_the_is_it_used_rule()
    {
        // Two keys of equal value draw a flat line and count as unused; from three keys on the
        // values are not compared.
        static bool Used(AnimationCurve c) => c.Length >= 3 || (c.Length == 2 && c.Keys[0].Value != c.Keys[1].Value);

        Assert.Equal(3, Hill().Length);
        Assert.Equal(1f, Hill().Keys[2].Value);
        Assert.True(Used(Hill()));
        Assert.True(Used(AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        Assert.False(Used(AnimationCurve.Constant(0f, 1f, 4f)));
    }

    [Fact]
    public void Linear_is_straight_and_ease_in_out_is_a_smooth_step()
    {
        var linear = AnimationCurve.Linear(0f, 1f, 2f, 5f);
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        // The slope is (5 - 1) / (2 - 0) = 2, so half a second adds 1 to the starting 1.
        Assert.Equal(2f, linear.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(0.104f, ease.Evaluate(0.2f), 3); // 3t² - 2t³: slow start
    }

    [Fact]
    public void Smooth_tangents_follow_the_neighbours_and_infinite_tangents_step()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 2f));
        curve.SmoothAllTangents();
        // The slope between the neighbours: (2 - 0) / (2 - 0) = 1.
        Assert.Equal(1f, curve.Keys[1].InTangent, 5);
        Assert.Equal(1.5f, curve.Evaluate(1.5f), 5); // a straight line stays straight

        // The infinite out tangent holds 3 right up to the next key, whose own value applies from
        // its exact time on.
        var step = new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
    }

    [Fact]
    public void Json_form_round_trips_and_fills_in_tangents()
    {
        var curve = AnimationCurve.Parse("""{ "keys": [[0, 0], [1, 2], [3, 1, 0.5, -0.5]], "tangents": "linear" }""");
        // The straight slope to the next key: (2 - 0) / (1 - 0) = 2.
        Assert.Equal(2f, curve.Keys[0].OutTangent, 5);
        // Tangents written in a key win over the "linear" mode, which would give (1 - 2) / (3 - 1)
        // = -0.5 here.
        Assert.Equal(0.5f, curve.Keys[2].InTangent, 5);

        var again = AnimationCurve.Parse(curve.ToJson());
        // No tolerance is allowed: the text must carry enough digits to give back the same floats.
        Assert.Equal(curve.Keys.ToArray(), again.Keys.ToArray());

        // Any serializer context picks the converter up from the type.
        var holder = JsonSerializer.Deserialize<Holder>("""{ "Curve": [[0, 1], [1, 3]] }""")!;
        // A bare array of keys is accepted too, without the object around it; halfway between 1
        // and 3 is 2.
        Assert.Equal(2f, holder.Curve!.Evaluate(0.5f), 5);
    }

    [Theory]
    [InlineData("""{ "keys": [[1, 0], [0, 1]] }""", "must not go down")]
    [InlineData("""{ "keys": [[0]] }""", "keys[0]")]
    [InlineData("""{ "keys": [[0, 1]], "tangents": "wobbly" }""", "'wobbly'")]
    [InlineData("""{ "points": [] }""", "missing \"keys\"")]
    public void Bad_json_says_where_and_why(string json, string fragment)
    {
        var e = Assert.Throws<AnimationFormatException>(() => AnimationCurve.Parse(json));
        Assert.Contains(fragment, e.Message);
    }

    private sealed class Holder
    {
        /// <summary>
        /// The serializer matches names by case by default, so the JSON above has to spell "Curve"
        /// with a capital.
        /// </summary>
        public AnimationCurve? Curve { get; set; }
    }
}
