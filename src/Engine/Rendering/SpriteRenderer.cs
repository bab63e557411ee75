namespace Deepwake.Engine;

/// <summary>Draws a sprite at its object's transform, tinted, flipped and sorted.</summary>
public class SpriteRenderer : Component
{
    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture; alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Name of the sorting layer; layers draw in the order of the world's sorting-layer table.</summary>
    public string SortingLayer { get; set; } = "Default";

    /// <summary>Order within the sorting layer; higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material; swap it for <see cref="Material.Flash"/> to flash.</summary>
    public Material Material { get; set; } = Material.Default;
}
