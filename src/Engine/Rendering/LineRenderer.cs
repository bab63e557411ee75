using System.Numerics;

namespace Deepwake.Engine;

/// <summary>How a line's texture covers its length.</summary>
public enum LineTextureMode
{
    /// <summary>The texture once over the whole line.</summary>
    Stretch,

    /// <summary>The texture repeated every <see cref="LineRenderer.TileLength"/> world units.</summary>
    Tile,
}

/// <summary>
/// Draws a textured strip through a list of points (beams, lasers, sight lines, tails), with a width and a
/// colour that run from the start to the end. The texture's rows lie across the line, its top row on the
/// left of the direction of travel, and it wraps along the line, so <see cref="TextureOffset"/> scrolls it.
/// Segments are drawn as quads without joins or caps.
/// </summary>
public sealed class LineRenderer : Renderer
{
    // Width and colour are held within about one canvas pixel and one step of 1/16 per piece.
    private const int MaxPiecesPerSegment = 32;

    // A tile length far too short for the line would make a quad per texel; it is lengthened to this many repeats.
    private const float MaxRepeats = 1024f;

    private Vector2[] _points = new Vector2[2];
    private int _count;
    private Sprite? _white;

    /// <summary>True: the points are world positions. False: they are in the object's space and move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Number of points; new points start at (0, 0).</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length)
            {
                Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            }

            if (value > _count)
            {
                Array.Clear(_points, _count, value - _count);
            }

            _count = value;
        }
    }

    /// <summary>Width at the first point, in world units.</summary>
    public float StartWidth { get; set; } = 0.25f;

    /// <summary>Width at the last point, in world units.</summary>
    public float EndWidth { get; set; } = 0.25f;

    /// <summary>Colour at the first point (multiplied with <see cref="Renderer.Color"/>).</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>The picture along the line; it may be swapped at any time. Null draws a plain strip.</summary>
    public Sprite? Sprite { get; set; }

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>World units covered by one repeat in <see cref="LineTextureMode.Tile"/> mode; 0 uses the sprite's own width.</summary>
    public float TileLength { get; set; }

    /// <summary>Added to the texture position along the line, in whole textures; raising it moves the picture toward the start.</summary>
    public float TextureOffset { get; set; }

    /// <summary>One point, in world or local space as <see cref="UseWorldSpace"/> says.</summary>
    public Vector2 GetPosition(int index) => _points[CheckIndex(index)];

    /// <summary>Moves one point, in world or local space as <see cref="UseWorldSpace"/> says.</summary>
    public void SetPosition(int index, Vector2 position) => _points[CheckIndex(index)] = position;

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Sets the same width at both ends.</summary>
    public void SetWidth(float width) => StartWidth = EndWidth = width;

    protected internal override void Collect(DrawListBuilder builder)
    {
        if (_count < 2 || Color.A <= 0f)
        {
            return;
        }

        var sprite = Sprite ?? (_white ??= World.GetService<SpriteLibrary>().White);
        var localToWorld = LocalToWorld2D();
        var length = 0f;
        for (var i = 1; i < _count; i++)
        {
            length += Vector2.Distance(Point(i - 1, localToWorld), Point(i, localToWorld));
        }

        if (!(length > 0f) || !float.IsFinite(length))
        {
            return;
        }

        var repeat = TextureMode == LineTextureMode.Stretch ? length : TileLength > 0f ? TileLength : sprite.Size.X;
        repeat = MathF.Max(repeat, length / MaxRepeats);
        var line = new LineGeometry(builder, sprite, sprite.Rect.Width / (double)repeat, TextureOffset * (double)sprite.Rect.Width);
        var canvasPerUnit = new Vector2(builder.View.M11, builder.View.M12).Length();
        var along = 0f;
        for (var i = 1; i < _count; i++)
        {
            var from = Point(i - 1, localToWorld);
            var to = Point(i, localToWorld);
            var segment = Vector2.Distance(from, to);
            if (!(segment > 0f))
            {
                continue;
            }

            // Pieces short enough that the width and colour barely change across one.
            var t0 = along / length;
            var t1 = (along + segment) / length;
            var widthStep = MathF.Abs(Width(t1) - Width(t0)) * canvasPerUnit;
            var colourStep = Difference(ColourAt(t0), ColourAt(t1)) * 16f;
            var pieces = (int)Math.Clamp(MathF.Ceiling(MathF.Max(widthStep, colourStep)), 1f, MaxPiecesPerSegment);
            var direction = (to - from) / segment;
            for (var p = 0; p < pieces; p++)
            {
                var start = segment * p / pieces;
                var end = segment * (p + 1) / pieces;
                var middle = (along + ((start + end) * 0.5f)) / length;
                line.Add(from + (direction * start), direction, along + start, along + end, Width(middle), ColourAt(middle) * Color);
            }

            along += segment;
        }
    }

    private static float Difference(Color a, Color b) =>
        MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Max(MathF.Abs(a.B - b.B), MathF.Abs(a.A - b.A)));

    private Vector2 Point(int index, in Matrix3x2 localToWorld) =>
        UseWorldSpace ? _points[index] : Vector2.Transform(_points[index], localToWorld);

    private float Width(float t) => StartWidth + ((EndWidth - StartWidth) * t);

    private Color ColourAt(float t) => Color.Lerp(StartColor, EndColor, t);

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        }

        return index;
    }

    /// <summary>Cuts stretches of the line into quads at the texture's wrap points and texel borders.</summary>
    private readonly ref struct LineGeometry(DrawListBuilder builder, Sprite sprite, double texelsPerUnit, double offset)
    {
        private readonly int _width = sprite.Rect.Width;

        /// <summary>Adds the stretch from <paramref name="from"/> to <paramref name="to"/> along the line, starting at the world point <paramref name="at"/>.</summary>
        public void Add(Vector2 at, Vector2 direction, float from, float to, float width, Color colour)
        {
            var u = (from * texelsPerUnit) + offset;
            var end = (to * texelsPerUnit) + offset;
            var first = u;
            var normal = new Vector2(-direction.Y, direction.X);
            var top = at + (normal * (width * 0.5f));
            var across = -normal * (width / sprite.Rect.Height);
            while (end - u > 1e-6)
            {
                // One wrap of the texture at a time: [a, b) in texels of this repeat.
                var wrap = Math.Floor(u / _width) * _width;
                var a = u - wrap;
                var b = Math.Min(end - wrap, _width);
                var whole = Math.Floor(b);
                var head = Math.Floor(a);
                if (a > head)
                {
                    var stop = Math.Min(head + 1d, b);
                    Piece(top, direction, across, first, wrap, a, stop, (int)head, 1, colour);
                    a = stop;
                }

                if (whole > a)
                {
                    Piece(top, direction, across, first, wrap, a, whole, (int)a, (int)(whole - a), colour);
                    a = whole;
                }

                if (b > a)
                {
                    Piece(top, direction, across, first, wrap, a, b, (int)a, 1, colour);
                }

                var next = wrap + b;
                if (next <= u)
                {
                    break;
                }

                u = next;
            }
        }

        // Texels [column, column + columns) of the sprite drawn over [a, b) of this repeat; a partial texel is
        // its one colour squeezed into the part that shows, which is what point sampling would give.
        private void Piece(Vector2 top, Vector2 direction, Vector2 across, double first, double wrap, double a, double b, int column, int columns, Color colour)
        {
            if (b - a < 1e-4)
            {
                return;
            }

            var start = (float)((wrap + a - first) / texelsPerUnit);
            var along = (float)((b - a) / texelsPerUnit / columns);
            var rect = sprite.Rect;
            var source = new RectInt(rect.X + Math.Clamp(column, 0, _width - 1), rect.Y, columns, rect.Height);
            builder.AddQuad(sprite.Texture, source, top + (direction * start), direction * along, across, Matrix3x2.Identity, colour, pixelSnap: false);
        }
    }
}
