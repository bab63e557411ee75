namespace Deepwake.Engine.UI;

/// <summary>One character's picture: a texture region drawn at an offset from the pen position.</summary>
/// <remarks>A null texture draws the region's size as a solid block.</remarks>
public readonly record struct UiGlyph(Texture? Texture, RectInt Source, int OffsetX, int OffsetY);

/// <summary>The font a text label measures and draws with, in canvas pixels.</summary>
public interface IUiFont
{
    /// <summary>Distance from one line's top to the next line's top.</summary>
    int LineHeight { get; }

    /// <summary>How far the pen moves after <paramref name="c"/>.</summary>
    int Advance(char c);

    /// <summary>The picture of <paramref name="c"/>; false for characters that draw nothing (spaces, unknown).</summary>
    bool TryGetGlyph(char c, out UiGlyph glyph);
}

/// <summary>
/// A stand-in font until the pixel font is wired in: every character is 6 pixels wide, lines are 8 pixels,
/// and visible characters draw as 5 × 7 blocks.
/// </summary>
public sealed class BlockFont : IUiFont
{
    public static readonly BlockFont Instance = new();

    public int LineHeight => 8;

    public int Advance(char c) => 6;

    public bool TryGetGlyph(char c, out UiGlyph glyph)
    {
        glyph = new UiGlyph(null, new RectInt(0, 0, 5, 7), 0, 0);
        return !char.IsWhiteSpace(c);
    }
}
