namespace Deepwake.Engine;

/// <summary>
/// Looks sprites up by name. The sprite library registers one as a world service
/// (<c>world.SetService&lt;ISpriteSource&gt;(library)</c>); animation clips name their frames and find them here.
/// </summary>
public interface ISpriteSource
{
    /// <summary>The sprite called <paramref name="name"/>, or null when there is none.</summary>
    Sprite? Find(string name);
}

/// <summary>A sprite source over a dictionary: for tests, tools and small hand-built sets.</summary>
public sealed class DictionarySpriteSource : ISpriteSource
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>Number of sprites held.</summary>
    public int Count => _sprites.Count;

    /// <summary>Adds or replaces a sprite under its own name.</summary>
    public DictionarySpriteSource Add(Sprite sprite) => Add(sprite.Name, sprite);

    /// <summary>Adds or replaces a sprite under <paramref name="name"/>.</summary>
    public DictionarySpriteSource Add(string name, Sprite sprite)
    {
        _sprites[name] = sprite;
        return this;
    }

    /// <inheritdoc />
    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);
}

/// <summary>
/// A component other than <see cref="SpriteRenderer"/> that shows a tinted sprite (a UI image). Animation
/// clips show their frames and colour curves on it when the object has no sprite renderer.
/// </summary>
public interface ISpriteTarget
{
    /// <summary>The sprite shown.</summary>
    Sprite? Sprite { get; set; }

    /// <summary>The tint it is shown with.</summary>
    Color Color { get; set; }
}
