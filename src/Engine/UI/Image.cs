using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> is shown.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie slice sweeping a full turn around the centre.</summary>
    Radial360,
}

/// <summary>Where a horizontal fill starts.</summary>
public enum OriginHorizontal
{
    Left,
    Right,
}

/// <summary>Where a vertical fill starts.</summary>
public enum OriginVertical
{
    Bottom,
    Top,
}

/// <summary>Where a radial fill starts sweeping.</summary>
public enum Origin360
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// A sprite (or a plain colour when it has none) drawn into its rectangle: stretched, fitted with its aspect
/// kept, or filled part-way horizontally, vertically or radially (cool-down dials, health bars). Edges are
/// snapped to whole canvas pixels so pixel art stays crisp, and fills cut along the picture's own pixels.
/// Animation clips show their frames and colour curves on it like on a sprite renderer.
/// </summary>
public sealed class Image : Graphic, ISpriteTarget
{
    private float _fillAmount = 1f;

    // The radial fill's angle of every texel centre, and the geometry it was worked out for.
    private float[] _texelAngles = [];
    private (int Columns, int Rows, float Width, float Height, int Origin, bool Clockwise) _texelAnglesFor;

    /// <summary>The picture; null draws a solid rectangle in the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a widget's sprite-swap look).</summary>
    public Sprite? OverrideSprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Start of the fill: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Shown share of a filled image, 0 … 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite being drawn.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's pixels (one sprite pixel per canvas pixel).</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } sprite)
        {
            RectTransform.SetSize(new Vector2(sprite.Rect.Width, sprite.Rect.Height));
        }
    }

    /// <summary>The whole-pixel rectangle the image is drawn into (before any fill).</summary>
    public UiRect DrawRect
    {
        get
        {
            var rect = RectTransform.Rect;
            if (PreserveAspect && ActiveSprite is { Rect: { Width: > 0, Height: > 0 } spriteRect } && rect is { Width: > 0, Height: > 0 })
            {
                var aspect = (float)spriteRect.Width / spriteRect.Height;
                var fitted = rect.Width / rect.Height > aspect
                    ? new Vector2(rect.Height * aspect, rect.Height)
                    : new Vector2(rect.Width, rect.Width / aspect);
                var min = rect.Center - (fitted * 0.5f);
                rect = new UiRect(min.X, min.Y, fitted.X, fitted.Y);
            }

            var x0 = MathF.Round(rect.X);
            var y0 = MathF.Round(rect.Y);
            return new UiRect(x0, y0, MathF.Round(rect.Right) - x0, MathF.Round(rect.Bottom) - y0);
        }
    }

    public override void Populate(UiDrawList list)
    {
        var color = DrawColor;
        var dest = DrawRect;
        if (color.A <= 0f || dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }

        var sprite = ActiveSprite;
        var texture = sprite?.Texture;
        if (Type == ImageType.Simple || _fillAmount >= 1f)
        {
            list.Add(texture, sprite?.Rect ?? new RectInt(0, 0, 1, 1), dest, color);
            return;
        }

        if (_fillAmount <= 0f)
        {
            return;
        }

        // Fills are resolved on the art's own pixels, so their edges follow the pixel grid of the picture
        // (canvas pixels for a plain box), and every quad shows whole texels.
        var grid = sprite?.Rect ?? new RectInt(0, 0, (int)dest.Width, (int)dest.Height);
        if (grid.Width <= 0 || grid.Height <= 0)
        {
            return;
        }

        var cell = new Vector2(dest.Width / grid.Width, dest.Height / grid.Height);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                FillHorizontal(list, texture, grid, dest, cell, color);
                break;
            case FillMethod.Vertical:
                FillVertical(list, texture, grid, dest, cell, color);
                break;
            case FillMethod.Radial360:
                FillRadial(list, texture, grid, dest, cell, color);
                break;
        }
    }

    private void FillHorizontal(UiDrawList list, Texture? texture, RectInt grid, UiRect dest, Vector2 cell, Color color)
    {
        var columns = (int)MathF.Round(grid.Width * _fillAmount);
        if (columns <= 0)
        {
            return;
        }

        var skipped = FillOrigin == (int)OriginHorizontal.Right ? grid.Width - columns : 0;
        list.Add(texture, grid with { X = grid.X + skipped, Width = columns }, dest with { X = dest.X + (skipped * cell.X), Width = columns * cell.X }, color);
    }

    // Texture rows run top to bottom, like canvas rows.
    private void FillVertical(UiDrawList list, Texture? texture, RectInt grid, UiRect dest, Vector2 cell, Color color)
    {
        var rows = (int)MathF.Round(grid.Height * _fillAmount);
        if (rows <= 0)
        {
            return;
        }

        var skipped = FillOrigin == (int)OriginVertical.Top ? 0 : grid.Height - rows;
        list.Add(texture, grid with { Y = grid.Y + skipped, Height = rows }, dest with { Y = dest.Y + (skipped * cell.Y), Height = rows * cell.Y }, color);
    }

    // The pie slice takes the texels whose centres it covers: each row gives runs of texels, one quad a run.
    private void FillRadial(UiDrawList list, Texture? texture, RectInt grid, UiRect dest, Vector2 cell, Color color)
    {
        var angles = TexelAngles(grid, dest, cell);
        var sweep = _fillAmount * MathF.Tau;
        for (var row = 0; row < grid.Height; row++)
        {
            var runStart = -1;
            for (var column = 0; column <= grid.Width; column++)
            {
                var inside = column < grid.Width && angles[(row * grid.Width) + column] < sweep;
                if (inside && runStart < 0)
                {
                    runStart = column;
                }
                else if (!inside && runStart >= 0)
                {
                    var length = column - runStart;
                    list.Add(
                        texture,
                        new RectInt(grid.X + runStart, grid.Y + row, length, 1),
                        new UiRect(dest.X + (runStart * cell.X), dest.Y + (row * cell.Y), length * cell.X, cell.Y),
                        color);
                    runStart = -1;
                }
            }
        }
    }

    // How far round from the fill's start each texel centre lies, 0 … 2π in the fill's direction. It depends
    // only on the geometry, so it is worked out again only when that changes, not as the amount moves.
    // Angles grow clockwise on screen because canvas y points down.
    private float[] TexelAngles(RectInt grid, UiRect dest, Vector2 cell)
    {
        var geometry = (grid.Width, grid.Height, dest.Width, dest.Height, FillOrigin, FillClockwise);
        if (geometry == _texelAnglesFor && _texelAngles.Length == grid.Width * grid.Height)
        {
            return _texelAngles;
        }

        var start = (Origin360)FillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => -MathF.PI / 2f,
            Origin360.Left => MathF.PI,
            _ => MathF.PI / 2f,
        };
        var half = new Vector2(dest.Width, dest.Height) * 0.5f;
        var angles = new float[grid.Width * grid.Height];
        for (var row = 0; row < grid.Height; row++)
        {
            var dy = ((row + 0.5f) * cell.Y) - half.Y;
            for (var column = 0; column < grid.Width; column++)
            {
                var angle = MathF.Atan2(dy, ((column + 0.5f) * cell.X) - half.X) - start;
                if (!FillClockwise)
                {
                    angle = -angle;
                }

                angle %= MathF.Tau;
                if (angle < 0f)
                {
                    angle += MathF.Tau;
                }

                angles[(row * grid.Width) + column] = angle;
            }
        }

        _texelAngles = angles;
        _texelAnglesFor = geometry;
        return angles;
    }
}
