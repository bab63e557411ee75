namespace Deepwake.Engine;

/// <summary>How a drawn picture combines with what is behind it.</summary>
public enum BlendMode
{
    Alpha,
    Additive,
}

/// <summary>How a renderer draws its picture: normal, as a flat-colour silhouette (hit flash), or additive.</summary>
public sealed class Material
{
    public Material(string name, BlendMode blend = BlendMode.Alpha, bool silhouette = false, Color? tint = null)
    {
        Name = name;
        Blend = blend;
        Silhouette = silhouette;
        Tint = tint ?? Color.White;
    }

    /// <summary>The default material of sprite renderers.</summary>
    public static Material Default { get; } = new("Default");

    /// <summary>A white silhouette of the sprite: the usual hit flash.</summary>
    public static Material Flash { get; } = new("Flash", silhouette: true);

    /// <summary>Adds light instead of covering: glows, sparks, lasers.</summary>
    public static Material Additive { get; } = new("Additive", BlendMode.Additive);

    public string Name { get; }

    public BlendMode Blend { get; }

    /// <summary>Draws every visible pixel in <see cref="Tint"/> times the renderer colour, ignoring the picture's colours.</summary>
    public bool Silhouette { get; }

    public Color Tint { get; }

    public override string ToString() => Name;
}
