using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// Collects the quads of one frame's world pass. Renderers add their quads in local space; the builder
/// places them on the canvas through the main camera, drops those outside the view, and sorts the rest
/// by sorting layer, then order, then the order in which they were added (renderers in the order they
/// were enabled, quads of one renderer in their own order).
/// </summary>
public sealed class DrawListBuilder
{
    // A sort key is the layer (8 bits), the order (16 bits) and the position the quad was added at (40 bits).
    private const int OrderShift = 40;
    private const int LayerShift = 56;
    private const ulong IndexMask = (1UL << OrderShift) - 1;

    // Counts, then starts, for each value of the three key bytes above the position.
    private readonly int[] _buckets = new int[3 * 256];
    private SpriteDraw[] _items = new SpriteDraw[256];
    private SpriteDraw[] _sorted = new SpriteDraw[256];
    private ulong[] _keys = new ulong[256];
    private ulong[] _spareKeys = new ulong[256];
    private int _count;
    private ulong _prefix;
    private int _layer;
    private Material _material = Material.Default;
    private Color _tint = Color.White;
    private Matrix3x2 _view = Matrix3x2.Identity;
    private Vector2 _canvas;
    private bool _snap;

    /// <summary>Quads kept this frame (after culling).</summary>
    public int Count => _count;

    /// <summary>Quads dropped by culling this frame.</summary>
    public int Culled { get; private set; }

    /// <summary>World to canvas pixels for the frame's camera.</summary>
    public Matrix3x2 View => _view;

    /// <summary>Size of the frame's canvas in pixels.</summary>
    public Vector2 CanvasSize => _canvas;

    /// <summary>The sorted quads of the last <see cref="Sort"/>.</summary>
    public ReadOnlySpan<SpriteDraw> Sorted => _sorted.AsSpan(0, _count);

    /// <summary>Starts a frame seen through <paramref name="view"/> on a canvas of the given size.</summary>
    public void Begin(Matrix3x2 view, int canvasWidth, int canvasHeight, bool pixelSnap)
    {
        _view = view;
        _canvas = new Vector2(canvasWidth, canvasHeight);
        _snap = pixelSnap;
        _count = 0;
        Culled = 0;
    }

    /// <summary>Sets the sort position and material for the quads that follow (the pipeline does it per renderer).</summary>
    internal void SetRenderer(int layerIndex, int sortingOrder, Material material)
    {
        _layer = layerIndex;
        SetOrder(sortingOrder);
        _material = material;
        _tint = material.Tint;
    }

    /// <summary>Changes the order within the renderer's layer for the quads that follow (renderers of several parts).</summary>
    internal void SetOrder(int sortingOrder)
    {
        var order = (ulong)(Math.Clamp(sortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
        _prefix = ((ulong)(byte)_layer << LayerShift) | (order << OrderShift);
    }

    /// <summary>
    /// Adds a quad of <paramref name="source"/> in <paramref name="texture"/>: its top-left texel corner at
    /// <paramref name="origin"/>, and one texel along a row or down a column moving by <paramref name="axisX"/>
    /// or <paramref name="axisY"/>, all in local units carried into the world by <paramref name="localToWorld"/>.
    /// Unrotated quads snap to whole canvas pixels on pixel-perfect cameras unless <paramref name="pixelSnap"/>
    /// is false (pieces that must meet seamlessly, such as the parts of a line).
    /// </summary>
    public void AddQuad(Texture texture, RectInt source, Vector2 origin, Vector2 axisX, Vector2 axisY, in Matrix3x2 localToWorld, Color colour, bool pixelSnap = true)
    {
        var toCanvas = localToWorld * _view;
        var o = Vector2.Transform(origin, toCanvas);
        var ax = Vector2.TransformNormal(axisX, toCanvas);
        var ay = Vector2.TransformNormal(axisY, toCanvas);

        // Cull against the canvas with the quad's bounding box.
        var dx = ax * source.Width;
        var dy = ay * source.Height;
        var min = Vector2.Min(Vector2.Min(o, o + dx), Vector2.Min(o + dy, o + dx + dy));
        var max = Vector2.Max(Vector2.Max(o, o + dx), Vector2.Max(o + dy, o + dx + dy));
        if (max.X <= 0f || max.Y <= 0f || min.X >= _canvas.X || min.Y >= _canvas.Y)
        {
            Culled++;
            return;
        }

        // Unrotated quads land on whole pixels so the art stays crisp.
        if (_snap && pixelSnap && ax.Y == 0f && ay.X == 0f)
        {
            o = new Vector2(MathF.Round(o.X), MathF.Round(o.Y));
        }

        if (_count == _items.Length)
        {
            Grow();
        }

        _items[_count] = new SpriteDraw(texture, source, o, ax, ay, colour * _tint, _material);
        _keys[_count] = _prefix | (uint)_count;
        _count++;
    }

    /// <summary>Adds a sprite at its pivot, optionally flipped about the pivot.</summary>
    public void AddSprite(Sprite sprite, in Matrix3x2 localToWorld, bool flipX, bool flipY, Color colour)
    {
        var texel = 1f / sprite.PixelsPerUnit;
        var size = sprite.Size;
        var left = -sprite.Pivot.X * size.X;
        var top = (1f - sprite.Pivot.Y) * size.Y;
        var axisX = new Vector2(texel, 0f);
        var axisY = new Vector2(0f, -texel);
        if (flipX)
        {
            left = -left;
            axisX = -axisX;
        }

        if (flipY)
        {
            top = -top;
            axisY = -axisY;
        }

        AddQuad(sprite.Texture, sprite.Rect, new Vector2(left, top), axisX, axisY, localToWorld, colour);
    }

    /// <summary>Sorts the kept quads back to front into <see cref="Sorted"/>.</summary>
    public void Sort()
    {
        // Keys are added in order of their position (the low bits), so a stable sort on the layer and order
        // bytes alone puts them in full key order: a byte at a time, skipping bytes every key shares.
        var count = _count;
        if (count == 0)
        {
            return;
        }

        var keys = _keys;
        var spare = _spareKeys;
        var buckets = _buckets;
        Array.Clear(buckets);
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            buckets[(int)(key >> OrderShift) & 0xFF]++;
            buckets[256 + ((int)(key >> (OrderShift + 8)) & 0xFF)]++;
            buckets[512 + (int)(key >> LayerShift)]++;
        }

        for (var pass = 0; pass < 3; pass++)
        {
            var shift = OrderShift + (pass * 8);
            var starts = buckets.AsSpan(pass * 256, 256);
            if (starts[(int)(keys[0] >> shift) & 0xFF] == count)
            {
                continue;
            }

            var start = 0;
            for (var b = 0; b < starts.Length; b++)
            {
                var size = starts[b];
                starts[b] = start;
                start += size;
            }

            for (var i = 0; i < count; i++)
            {
                var key = keys[i];
                spare[starts[(int)(key >> shift) & 0xFF]++] = key;
            }

            (keys, spare) = (spare, keys);
        }

        (_keys, _spareKeys) = (keys, spare);
        for (var i = 0; i < count; i++)
        {
            _sorted[i] = _items[(int)(keys[i] & IndexMask)];
        }
    }

    /// <summary>How many of the sorted quads lie on layers before <paramref name="layerIndex"/> (they come first).</summary>
    public int CountBelowLayer(int layerIndex)
    {
        // Sorted keys rise with the layer in their top byte: find the first at or past it.
        if (layerIndex >= 256)
        {
            return _count;
        }

        var limit = (ulong)Math.Max(0, layerIndex) << LayerShift;
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_keys[mid] < limit)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void Grow()
    {
        var size = _items.Length * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        _spareKeys = new ulong[size];
        _sorted = new SpriteDraw[size];
    }
}
