namespace Deepwake.Engine.Animation;

/// <summary>A property of a transform or sprite renderer that a clip curve drives.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local rotation about the z axis, in degrees.</summary>
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    ColorR,
    ColorG,
    ColorB,

    /// <summary>Opacity of the sprite renderer.</summary>
    ColorA,
}

/// <summary>One picture of a clip, named for the sprite source; a duration of 0 lasts one frame at the clip's rate.</summary>
public readonly record struct SpriteFrame(string Sprite, float Duration = 0f);

/// <summary>A curve driving one property of the object at <paramref name="Path"/> ("" is the animator's own object).</summary>
public sealed record ClipCurve(string Path, ClipProperty Property, AnimationCurve Curve);

/// <summary>Switches the object at <paramref name="Path"/> on and off: each key holds until the next.</summary>
public sealed record ActiveTrack(string Path, IReadOnlyList<(float Time, bool Active)> Keys)
{
    /// <summary>The flag at clip time <paramref name="time"/> (the first key's before it).</summary>
    public bool ValueAt(float time)
    {
        var keys = Keys;
        var value = keys.Count > 0 && keys[0].Active;
        for (var i = 0; i < keys.Count && keys[i].Time <= time; i++)
        {
            value = keys[i].Active;
        }

        return value;
    }
}

/// <summary>The kind of argument an animation event passes.</summary>
public enum AnimationEventArgument
{
    None,
    Int,
    Float,
    String,
    Bool,
}

/// <summary>
/// At <see cref="Time"/> seconds into its clip, calls the public method <see cref="Function"/> of the
/// components on the animator's object, with the argument the method takes.
/// </summary>
public sealed record AnimationEvent(float Time, string Function)
{
    /// <summary>Which of the argument values the event passes.</summary>
    public AnimationEventArgument Argument { get; init; }

    /// <summary>The int argument.</summary>
    public int Int { get; init; }

    /// <summary>The float argument.</summary>
    public float Float { get; init; }

    /// <summary>The string argument.</summary>
    public string? String { get; init; }

    /// <summary>The bool argument.</summary>
    public bool Bool { get; init; }

    /// <summary>An event passing an int.</summary>
    public static AnimationEvent WithInt(float time, string function, int value) => new(time, function) { Argument = AnimationEventArgument.Int, Int = value };

    /// <summary>An event passing a float.</summary>
    public static AnimationEvent WithFloat(float time, string function, float value) => new(time, function) { Argument = AnimationEventArgument.Float, Float = value };

    /// <summary>An event passing a string.</summary>
    public static AnimationEvent WithString(float time, string function, string value) => new(time, function) { Argument = AnimationEventArgument.String, String = value };

    /// <summary>An event passing a bool.</summary>
    public static AnimationEvent WithBool(float time, string function, bool value) => new(time, function) { Argument = AnimationEventArgument.Bool, Bool = value };
}

/// <summary>
/// A clip: sprite frames at a frame rate, curves over transform and colour, active flags of children and
/// events. A shared asset: build or change it before animators play it.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Frames per second of a clip that sets none.</summary>
    public const float DefaultFrameRate = 12f;

    private readonly List<SpriteFrame> _frames = new();
    private readonly List<ClipCurve> _curves = new();
    private readonly List<ActiveTrack> _active = new();
    private readonly List<AnimationEvent> _events = new();
    private float _frameRate = DefaultFrameRate;
    private string _spritePath = "";
    private float? _length;
    private float[] _frameEnds = [];
    private float _computedLength;
    private int _computedVersion = -1;

    /// <summary>An empty clip called <paramref name="name"/>.</summary>
    public AnimationClip(string name) => Name = name;

    /// <summary>Name the clip is found by.</summary>
    public string Name { get; }

    /// <summary>Frames per second of frames without their own duration.</summary>
    public float FrameRate
    {
        get => _frameRate;
        set
        {
            _frameRate = value > 0f && float.IsFinite(value) ? value : DefaultFrameRate;
            Version++;
        }
    }

    /// <summary>Whether the clip starts again after its end; otherwise it holds its last pose.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Path of the object whose sprite renderer shows the frames ("" is the animator's own object).</summary>
    public string SpritePath
    {
        get => _spritePath;
        set
        {
            _spritePath = value;
            Version++;
        }
    }

    /// <summary>Seconds of one pass: as set, or the end of the last frame, key or event.</summary>
    public float Length
    {
        get
        {
            Refresh();
            return _length ?? _computedLength;
        }
        set
        {
            _length = value > 0f && float.IsFinite(value) ? value : null;
            Version++;
        }
    }

    /// <summary>The sprite frames in play order.</summary>
    public IReadOnlyList<SpriteFrame> Frames => _frames;

    /// <summary>The property curves.</summary>
    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>The on/off tracks of child objects.</summary>
    public IReadOnlyList<ActiveTrack> ActiveTracks => _active;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Grows with every change, so bound animators know to bind again.</summary>
    public int Version { get; private set; }

    /// <summary>Adds frames of one frame each at the clip's rate.</summary>
    public AnimationClip AddFrames(params ReadOnlySpan<string> sprites)
    {
        foreach (var sprite in sprites)
        {
            _frames.Add(new SpriteFrame(sprite));
        }

        Version++;
        return this;
    }

    /// <summary>Adds one frame; <paramref name="duration"/> in seconds, 0 for one frame at the clip's rate.</summary>
    public AnimationClip AddFrame(string sprite, float duration = 0f)
    {
        _frames.Add(new SpriteFrame(sprite, Math.Max(0f, duration)));
        Version++;
        return this;
    }

    /// <summary>Adds a curve driving <paramref name="property"/> of the object at <paramref name="path"/>.</summary>
    public AnimationClip AddCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        _curves.Add(new ClipCurve(path, property, curve));
        Version++;
        return this;
    }

    /// <summary>Adds an on/off track for the object at <paramref name="path"/> (keys in any order; of keys at the same time the last holds).</summary>
    public AnimationClip AddActiveTrack(string path, params ReadOnlySpan<(float Time, bool Active)> keys)
    {
        _active.Add(new ActiveTrack(path, StableSort.Copy(keys, static k => k.Time)));
        Version++;
        return this;
    }

    /// <summary>Adds an event, kept in time order.</summary>
    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > animationEvent.Time)
        {
            index--;
        }

        _events.Insert(index, animationEvent);
        Version++;
        return this;
    }

    /// <summary>Index of the frame shown at <paramref name="clipTime"/> seconds into one pass, or -1 without frames.</summary>
    public int FrameAt(float clipTime)
    {
        Refresh();
        var ends = _frameEnds;
        if (ends.Length == 0)
        {
            return -1;
        }

        int lo = 0, hi = ends.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (clipTime < ends[mid])
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    public override string ToString() => Name;

    /// <summary>Computes the frame timings now (binding does this, so playing never allocates).</summary>
    internal void Refresh()
    {
        if (_computedVersion == Version)
        {
            return;
        }

        if (_frameEnds.Length != _frames.Count)
        {
            _frameEnds = new float[_frames.Count];
        }

        var end = 0f;
        for (var i = 0; i < _frames.Count; i++)
        {
            var d = _frames[i].Duration;
            end += d > 0f ? d : 1f / _frameRate;
            _frameEnds[i] = end;
        }

        foreach (var curve in _curves)
        {
            end = Math.Max(end, curve.Curve.EndTime);
        }

        foreach (var track in _active)
        {
            if (track.Keys.Count > 0)
            {
                end = Math.Max(end, track.Keys[^1].Time);
            }
        }

        foreach (var e in _events)
        {
            end = Math.Max(end, e.Time);
        }

        _computedLength = end;
        _computedVersion = Version;
    }
}
