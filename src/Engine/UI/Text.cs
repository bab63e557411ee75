namespace Deepwake.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label in a pixel font: lines break at newlines and, with wrapping on, between words at the
/// rectangle's width. The block of lines is placed in the rectangle by <see cref="Alignment"/>, lines are
/// aligned within it the same way, and every glyph lands on a whole canvas pixel. The layout is redone only
/// when something it depends on changes, so steady labels cost nothing. A label given a <see cref="Key"/> shows
/// the world's text of that key (<see cref="ITextSource"/>) and follows it when it changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private FontLibrary? _fonts;
    private string? _laidOutText;
    private PixelFont? _laidOutFont;
    private TextOptions _laidOutOptions;
    private string _value = "";
    private string? _key;
    private ITextSource? _source;
    private int _sourceVersion;

    /// <summary>The text shown. Setting it drops the <see cref="Key"/>: the caller owns the words from then on.</summary>
    public string Value
    {
        get
        {
            Resolve();
            return _value;
        }

        set
        {
            _value = value ?? "";
            _key = null;
        }
    }

    /// <summary>The key of the world's text to show, or null when <see cref="Value"/> is written directly.</summary>
    public string? Key
    {
        get => _key;
        set
        {
            _key = value;
            _source = null;
        }
    }

    /// <summary>The font; null uses the font library's default.</summary>
    public PixelFont? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Extra font pixels between lines.</summary>
    public int LineSpacing { get; set; }

    /// <summary>Canvas pixels per font pixel (a whole number).</summary>
    public int Scale { get; set; } = 1;

    /// <summary>
    /// How many characters of <see cref="Value"/> are drawn, from the start. The whole text is laid out, so a line typed
    /// out a letter at a time keeps its wrapping and costs no new string or layout per letter.
    /// </summary>
    public int VisibleCharacters { get; set; } = int.MaxValue;

    /// <summary>Labels let the pointer through unless asked otherwise.</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>The font in use.</summary>
    public PixelFont ActiveFont => Font ?? (_fonts ??= World.GetService<FontLibrary>()).Default;

    /// <summary>The glyphs and lines for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Width and height of the text without wrapping, in canvas pixels.</summary>
    public (int Width, int Height) PreferredSize => ActiveFont.Measure(Value, Options(maxWidth: 0));

    public override void Populate(UiDrawList list)
    {
        var color = DrawColor;
        if (color.A <= 0f || Value.Length == 0)
        {
            return;
        }

        EnsureLayout();
        if (_layout.Font is not { } font)
        {
            return;
        }

        var rect = RectTransform.Rect;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = MathF.Round(rect.X + ((rect.Width - _layout.Width) * column * 0.5f));
        var y = MathF.Round(rect.Y + ((rect.Height - _layout.Height) * row * 0.5f));
        var scale = _layout.Scale;
        var visible = VisibleCharacters;
        foreach (var glyph in _layout.Glyphs)
        {
            if (glyph.CharIndex >= visible)
            {
                break;
            }

            var s = glyph.Source;
            list.Add(font.Texture, s, new UiRect(x + glyph.X, y + glyph.Y, s.Width * scale, s.Height * scale), color);
        }
    }

    // Looks the key up again when the source's texts have changed since the last look.
    private void Resolve()
    {
        if (_key is not { } key)
        {
            return;
        }

        if (_source is null)
        {
            if (World.FindService<ITextSource>() is not { } source)
            {
                // No texts in this world (engine tests, tools): the key itself is what can be shown.
                _value = key;
                return;
            }

            _source = source;
            _sourceVersion = source.Version - 1;
        }

        if (_sourceVersion != _source.Version)
        {
            _sourceVersion = _source.Version;
            _value = _source.Find(key);
        }
    }

    private TextOptions Options(int maxWidth)
    {
        var alignment = ((int)Alignment % 3) switch
        {
            1 => TextAlignment.Center,
            2 => TextAlignment.Right,
            _ => TextAlignment.Left,
        };
        return new TextOptions(alignment, maxWidth, LineSpacing, Scale);
    }

    private void EnsureLayout()
    {
        var font = ActiveFont;
        var options = Options(Wrap ? Math.Max(1, (int)RectTransform.Rect.Width) : 0);
        if (ReferenceEquals(_laidOutText, Value) && _laidOutFont == font && _laidOutOptions == options)
        {
            return;
        }

        _laidOutText = Value;
        _laidOutFont = font;
        _laidOutOptions = options;
        font.Layout(Value, options, _layout);
    }
}
