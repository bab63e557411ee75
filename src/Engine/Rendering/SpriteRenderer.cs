namespace Deepwake.Engine;

/// <summary>Draws a sprite at its object's transform, tinted, flipped and sorted.</summary>
public class SpriteRenderer : Renderer
{
    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Mirrors the picture about its pivot, left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture about its pivot, top to bottom.</summary>
    public bool FlipY { get; set; }

    protected internal override void Collect(DrawListBuilder builder)
    {
        if (Sprite is { } sprite && Color.A > 0f)
        {
            builder.AddSprite(sprite, LocalToWorld2D(), FlipX, FlipY, Color);
        }
    }
}
