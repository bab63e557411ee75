namespace Deepwake.Engine.UI;

/// <summary>
/// Where labels with a <see cref="Text.Key"/> find their words: a world service the game sets
/// (<c>world.SetService&lt;ITextSource&gt;(source)</c>). A label asks again only when <see cref="Version"/> has moved
/// on, so a change of language costs one look-up per label, made the next time it is laid out.
/// </summary>
public interface ITextSource
{
    /// <summary>Moves on whenever the texts change (a new language).</summary>
    int Version { get; }

    /// <summary>The text of <paramref name="key"/> now; never null, and something a player can read for an unknown key.</summary>
    string Find(string key);
}
