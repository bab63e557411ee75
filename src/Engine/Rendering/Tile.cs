namespace Deepwake.Engine;

/// <summary>
/// What a tilemap cell shows: one sprite, or a looping sequence of sprites at a frame rate (water), with a
/// colour multiplied into the tilemap's tint. Tiles are shared assets; many cells point at one tile.
/// </summary>
public sealed class Tile
{
    private readonly Sprite[] _frames;

    /// <summary>A still tile.</summary>
    public Tile(string name, Sprite sprite, Color? color = null)
        : this(name, [sprite], 0f, color)
    {
    }

    /// <summary>A tile that plays <paramref name="frames"/> in a loop, <paramref name="frameRate"/> frames a second.</summary>
    public Tile(string name, IReadOnlyList<Sprite> frames, float frameRate, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0)
        {
            throw new ArgumentException($"Tile '{name}' needs at least one sprite.", nameof(frames));
        }

        if (!(frameRate >= 0f && float.IsFinite(frameRate)))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"Tile '{name}': the frame rate must be 0 or more.");
        }

        Name = name;
        _frames = new Sprite[frames.Count];
        for (var i = 0; i < _frames.Length; i++)
        {
            _frames[i] = frames[i] ?? throw new ArgumentException($"Tile '{name}': frame {i} is null.", nameof(frames));
            LargestSide = MathF.Max(LargestSide, MathF.Max(_frames[i].Size.X, _frames[i].Size.Y));
        }

        FrameRate = frameRate;
        Color = color ?? Color.White;
    }

    public string Name { get; }

    /// <summary>The first (or only) picture.</summary>
    public Sprite Sprite => _frames[0];

    /// <summary>The pictures in playing order.</summary>
    public ReadOnlySpan<Sprite> Frames => _frames;

    /// <summary>Frames a second of an animated tile; 0 holds the first frame.</summary>
    public float FrameRate { get; }

    public bool IsAnimated => _frames.Length > 1 && FrameRate > 0f;

    /// <summary>Multiplied with the tilemap's colour.</summary>
    public Color Color { get; }

    /// <summary>Largest width or height among the frames, in world units.</summary>
    internal float LargestSide { get; }

    /// <summary>The picture shown at <paramref name="time"/> seconds of the tilemap's clock.</summary>
    public Sprite SpriteAt(double time)
    {
        if (!IsAnimated)
        {
            return _frames[0];
        }

        var frame = Math.Floor(time * FrameRate) % _frames.Length;
        if (frame < 0d)
        {
            frame += _frames.Length;
        }

        return double.IsFinite(frame) ? _frames[(int)frame] : _frames[0];
    }

    public override string ToString() => Name;
}
