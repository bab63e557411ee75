using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>One language's version of a text.</summary>
public sealed class LanguageList
{
    /// <summary>The language: the value kept under "LanguagesDropdown" while it is chosen.</summary>
    public int _LanguageID;

    /// <summary>The text in that language.</summary>
    public string _Tex = "";
}

/// <summary>
/// A player-facing text with one version per language. The texts of the game are assets of this type
/// (<c>content/assets/texts/</c>, by key); items and skills also carry their own inline.
/// </summary>
[DataAsset]
public sealed class LanguageText
{
    /// <summary>The versions, one per language; by convention the first is English.</summary>
    public List<LanguageList> Languages = new();

    /// <summary>A text of one version, in the default language: words made in code (tests, tools).</summary>
    public static LanguageText Single(string words) => new() { Languages = [new LanguageList { _LanguageID = 0, _Tex = words }] };

    /// <summary>
    /// The version of <paramref name="languageId"/> (the last when several claim it); with none there, or an empty
    /// one, the version of <paramref name="fallbackId"/>, then the first entry: a label never goes blank while any
    /// version exists.
    /// </summary>
    public string Pick(int languageId, int fallbackId = 0)
    {
        if (Find(languageId) is { } chosen)
        {
            return chosen;
        }

        if (Find(fallbackId) is { } fallback)
        {
            return fallback;
        }

        for (var i = 0; i < Languages.Count; i++)
        {
            if (Languages[i] is { _Tex.Length: > 0 } entry)
            {
                return entry._Tex;
            }
        }

        return "";
    }

    /// <summary>The non-empty version of <paramref name="languageId"/>, or null.</summary>
    public string? Find(int languageId)
    {
        for (var i = Languages.Count - 1; i >= 0; i--)
        {
            if (Languages[i] is { _Tex.Length: > 0 } entry && entry._LanguageID == languageId)
            {
                return entry._Tex;
            }
        }

        return null;
    }
}

/// <summary>The languages the game offers, in the order the settings list them; the first is the default.</summary>
[DataAsset]
public sealed class LanguageSet
{
    /// <summary>Id of the game's set.</summary>
    public const string DefaultId = "languages";

    /// <summary>Each language's identifier and its name in its own words ("English", "Türkçe").</summary>
    public List<LanguageList> Languages = new();
}
