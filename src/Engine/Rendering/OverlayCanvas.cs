using System.Numerics;

namespace Deepwake.Engine;

/// <summary>Draws on the screen over the world every frame (the user interface, debug views).</summary>
public interface IOverlayRenderer
{
    /// <summary>Adds this frame's quads to <paramref name="canvas"/>.</summary>
    void DrawOverlay(OverlayCanvas canvas);
}

/// <summary>
/// The screen-space pass: quads in canvas pixels (y down, the same virtual resolution as the world),
/// drawn over the world in the order they are added.
/// </summary>
public sealed class OverlayCanvas
{
    private readonly World _world;
    private SpriteDraw[] _items = new SpriteDraw[256];
    private int _count;
    private Sprite? _white;

    internal OverlayCanvas(World world, int width, int height)
    {
        _world = world;
        Width = width;
        Height = height;
    }

    /// <summary>Canvas width in virtual pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<SpriteDraw> Items => _items.AsSpan(0, _count);

    /// <summary>Adds a quad: texel (0, 0) of <paramref name="source"/> at <paramref name="origin"/>, one texel along a row or column moving by the axes.</summary>
    public void DrawQuad(Texture texture, RectInt source, Vector2 origin, Vector2 axisX, Vector2 axisY, Color colour, Material? material = null)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        material ??= Material.Default;
        _items[_count++] = new SpriteDraw(texture, source, origin, axisX, axisY, colour * material.Tint, material);
    }

    /// <summary>Draws a sprite with its pivot at <paramref name="position"/>, each art pixel <paramref name="scale"/> canvas pixels.</summary>
    public void DrawSprite(Sprite sprite, Vector2 position, Color colour, float scale = 1f, bool flipX = false, Material? material = null)
    {
        var w = sprite.Rect.Width * scale;
        var left = -sprite.Pivot.X * w;
        var axisX = new Vector2(scale, 0f);
        if (flipX)
        {
            left = -left;
            axisX = -axisX;
        }

        var top = -(1f - sprite.Pivot.Y) * sprite.Rect.Height * scale;
        DrawQuad(sprite.Texture, sprite.Rect, position + new Vector2(left, top), axisX, new Vector2(0f, scale), colour, material);
    }

    /// <summary>Stretches a sprite over a rectangle of the canvas.</summary>
    public void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color colour, Material? material = null) =>
        DrawQuad(sprite.Texture, sprite.Rect, new Vector2(x, y), new Vector2(width / sprite.Rect.Width, 0f), new Vector2(0f, height / sprite.Rect.Height), colour, material);

    /// <summary>A filled rectangle.</summary>
    public void FillRect(float x, float y, float width, float height, Color colour)
    {
        _white ??= _world.GetService<SpriteLibrary>().White;
        DrawSprite(_white, x, y, width, height, colour);
    }

    /// <summary>Draws laid-out text with its top-left corner at <paramref name="topLeft"/>.</summary>
    public void DrawText(TextLayout layout, Vector2 topLeft, Color colour)
    {
        if (layout.Font is not { } font)
        {
            return;
        }

        var axisX = new Vector2(layout.Scale, 0f);
        var axisY = new Vector2(0f, layout.Scale);
        foreach (var glyph in layout.Glyphs)
        {
            DrawQuad(font.Texture, glyph.Source, topLeft + new Vector2(glyph.X, glyph.Y), axisX, axisY, colour);
        }
    }

    /// <summary>Adds quads already placed on the canvas (world layers drawn over the other overlays).</summary>
    internal void Add(ReadOnlySpan<SpriteDraw> draws)
    {
        if (_count + draws.Length > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + draws.Length));
        }

        draws.CopyTo(_items.AsSpan(_count));
        _count += draws.Length;
    }

    internal void Begin() => _count = 0;
}
