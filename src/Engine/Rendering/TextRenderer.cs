using System.Numerics;

namespace Deepwake.Engine;

/// <summary>Draws a text in the world with a pixel font, at its object's transform.</summary>
public sealed class TextRenderer : Renderer
{
    private readonly TextLayout _layout = new();
    private string _text = string.Empty;
    private PixelFont? _font;
    private TextOptions _options = new(Scale: 1);
    private bool _dirty = true;

    public string Text
    {
        get => _text;
        set => Change(ref _text, value ?? string.Empty);
    }

    /// <summary>The font; null uses the default font of the world's <see cref="FontLibrary"/>.</summary>
    public PixelFont? Font
    {
        get => _font;
        set => Change(ref _font, value);
    }

    public TextAlignment Alignment
    {
        get => _options.Alignment;
        set => ChangeOptions(_options with { Alignment = value });
    }

    /// <summary>Wrapping width in font pixels times <see cref="Scale"/>; 0 keeps each line whole.</summary>
    public int MaxWidth
    {
        get => _options.MaxWidth;
        set => ChangeOptions(_options with { MaxWidth = Math.Max(0, value) });
    }

    /// <summary>Extra font pixels between lines.</summary>
    public int LineSpacing
    {
        get => _options.LineSpacing;
        set => ChangeOptions(_options with { LineSpacing = value });
    }

    /// <summary>Whole-number size factor.</summary>
    public int Scale
    {
        get => _options.EffectiveScale;
        set => ChangeOptions(_options with { Scale = Math.Max(1, value) });
    }

    /// <summary>The point of the text box at the object's position, as fractions from the bottom-left (default the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Font pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = Sprite.DefaultPixelsPerUnit;

    /// <summary>The current layout (laid out again only when the text or its options change).</summary>
    public TextLayout Layout
    {
        get
        {
            Refresh();
            return _layout;
        }
    }

    protected internal override void Collect(DrawListBuilder builder)
    {
        if (_text.Length == 0 || Color.A <= 0f)
        {
            return;
        }

        Refresh();
        var font = _layout.Font!;
        var unit = 1f / PixelsPerUnit;
        var left = -Pivot.X * _layout.Width * unit;
        var top = (1f - Pivot.Y) * _layout.Height * unit;
        var axisX = new Vector2(_layout.Scale * unit, 0f);
        var axisY = new Vector2(0f, -_layout.Scale * unit);
        var world = LocalToWorld2D();
        foreach (var glyph in _layout.Glyphs)
        {
            builder.AddQuad(font.Texture, glyph.Source, new Vector2(left + (glyph.X * unit), top - (glyph.Y * unit)), axisX, axisY, world, Color);
        }
    }

    private void Refresh()
    {
        if (!_dirty && _layout.Font is not null)
        {
            return;
        }

        var font = _font ?? World.GetService<FontLibrary>().Default;
        font.Layout(_text, _options, _layout);
        _dirty = false;
    }

    private void ChangeOptions(TextOptions options)
    {
        if (options != _options)
        {
            _options = options;
            _dirty = true;
        }
    }

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
