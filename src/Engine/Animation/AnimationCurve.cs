using System.Text.Json.Serialization;

namespace Deepwake.Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A float of float: keys joined by cubic Hermite segments, held at the first and last value outside the
/// keys. An infinite tangent makes a segment hold its left value (a step).
/// </summary>
[JsonConverter(typeof(AnimationCurveJsonConverter))]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>A curve through <paramref name="keys"/>, sorted by time (keys at the same time keep their order: a jump).</summary>
    public AnimationCurve(params ReadOnlySpan<Keyframe> keys) => _keys = StableSort.Copy(keys, static k => k.Time);

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>Number of keys.</summary>
    public int Length => _keys.Length;

    /// <summary>The key at <paramref name="index"/> in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value from <paramref name="t0"/> to <paramref name="t1"/>.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>The curve's value at <paramref name="time"/>; the end values hold outside the keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // The last key at or before the time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Segment(keys[lo], keys[hi], time);
    }

    /// <summary>Adds a key in time order and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < _keys.Length && _keys[index].Time <= key.Time)
        {
            index++;
        }

        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Sets both tangents of one key to the mean slope towards its neighbours (the one slope at an end).</summary>
    public void SmoothTangents(int index)
    {
        var keys = _keys;
        if (keys.Length < 2)
        {
            return;
        }

        var k = keys[index];
        float slope;
        if (index == 0)
        {
            slope = Slope(k, keys[1]);
        }
        else if (index == keys.Length - 1)
        {
            slope = Slope(keys[index - 1], k);
        }
        else
        {
            slope = (Slope(keys[index - 1], k) + Slope(k, keys[index + 1])) * 0.5f;
        }

        keys[index] = k with { InTangent = slope, OutTangent = slope };
    }

    /// <summary>Smooths every key (see <see cref="SmoothTangents"/>).</summary>
    public void SmoothAllTangents()
    {
        // Slopes come from values only, so the order of smoothing does not matter.
        for (var i = 0; i < _keys.Length; i++)
        {
            SmoothTangents(i);
        }
    }

    /// <summary>Makes every segment a straight line between its keys.</summary>
    public void LinearTangents()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            LinearTangents(i);
        }
    }

    /// <summary>Points the tangents of one key straight at its neighbours.</summary>
    internal void LinearTangents(int index)
    {
        var keys = _keys;
        float? left = index > 0 ? Slope(keys[index - 1], keys[index]) : null;
        float? right = index < keys.Length - 1 ? Slope(keys[index], keys[index + 1]) : null;
        keys[index] = keys[index] with { InTangent = left ?? right ?? 0f, OutTangent = right ?? left ?? 0f };
    }

    /// <summary>Sets every tangent to 0: each segment eases in and out.</summary>
    public void FlattenTangents()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i] = _keys[i] with { InTangent = 0f, OutTangent = 0f };
        }
    }

    /// <summary>Reads a curve from its JSON form (see <see cref="AnimationCurveJsonConverter"/>).</summary>
    public static AnimationCurve Parse(string json) => AnimationJson.ParseCurve(json);

    /// <summary>The JSON form: <c>{"keys":[[time, value, inTangent, outTangent], ...]}</c>.</summary>
    public string ToJson() => AnimationJson.WriteCurve(this);

    public override string ToString() => $"AnimationCurve({_keys.Length} keys, {StartTime}..{EndTime})";

    private static float Slope(Keyframe a, Keyframe b) => b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }
}
