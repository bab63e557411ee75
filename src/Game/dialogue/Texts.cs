using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The player-facing texts of a world in the chosen language: every label, name and message a player reads comes
/// from here. Authored labels name a text by key (<see cref="Text.Key"/>, resolved through this service), authored
/// fields hold a <see cref="LanguageText"/>, and code asks <see cref="Get(string)"/> with a key of
/// <see cref="TextKeys"/>. The language is the identifier kept under "LanguagesDropdown"; changing it
/// (<see cref="SetLanguage"/>) moves every keyed label to the new words the next time it is drawn, and tells
/// <see cref="Changed"/> listeners, which rewrite what they wrote themselves.
/// </summary>
public sealed class Texts : IWorldService<Texts>, ITextSource
{
    /// <summary>The settings key of the chosen language's identifier.</summary>
    public const string LanguageKey = "LanguagesDropdown";

    /// <summary>Weapon names are the texts "weapon." followed by the weapon's id.</summary>
    public const string WeaponPrefix = "weapon.";

    private static readonly LanguageList English = new() { _LanguageID = 0, _Tex = "English" };

    private readonly Dictionary<string, LanguageText> _byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<Weapon, LanguageText> _weaponNames = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<(LanguageText Text, int Amount), string> _plus = new();
    private readonly List<LanguageList> _languages = [English];
    private SettingsStore? _settings;

    private Texts()
    {
    }

    /// <summary>Raised after the language changed, with its identifier.</summary>
    public event Action<int>? Changed;

    /// <summary>The chosen language's identifier.</summary>
    public int Current { get; private set; }

    /// <summary>The first language, whose words stand in for a missing version.</summary>
    public int Default => _languages[0]._LanguageID;

    /// <summary>Moves on with every change of language.</summary>
    public int Version { get; private set; }

    /// <summary>The languages offered, in order: each one's identifier and its own name.</summary>
    public IReadOnlyList<LanguageList> Languages => _languages;

    /// <summary>Number of texts by key.</summary>
    public int Count => _byKey.Count;

    public static Texts Create(World world)
    {
        var texts = new Texts();
        world.SetService<ITextSource>(texts);
        return texts;
    }

    public static Texts Of(World world) => world.GetService<Texts>();

    /// <summary>
    /// Takes the texts and languages the content loaded and the stored choice: a stored identifier that is not one
    /// of the languages is reported once and the first language is used.
    /// </summary>
    public void Load(AssetDatabase assets, SettingsStore settings)
    {
        _settings = settings;
        _byKey.Clear();
        _weaponNames.Clear();
        foreach (var text in assets.All<LanguageText>())
        {
            if (assets.IdOf(text) is { } key)
            {
                _byKey[key] = text;
            }
        }

        foreach (var weapon in assets.All<Weapon>())
        {
            if (assets.IdOf(weapon) is { } id && _byKey.TryGetValue(WeaponPrefix + id, out var name))
            {
                _weaponNames[weapon] = name;
            }
        }

        _languages.Clear();
        if (assets.TryGet<LanguageSet>(LanguageSet.DefaultId, out var set))
        {
            foreach (var language in set.Languages)
            {
                if (language is not null && IndexOf(language._LanguageID) < 0)
                {
                    _languages.Add(language);
                }
            }
        }

        if (_languages.Count == 0)
        {
            _languages.Add(English);
        }

        var chosen = Default;
        if (settings.HasKey(LanguageKey))
        {
            var stored = settings.GetInt(LanguageKey, int.MinValue);
            if (IndexOf(stored) >= 0)
            {
                chosen = stored;
            }
            else
            {
                Log.Warning($"Setting \"{LanguageKey}\" names no language the game has; {_languages[0]._Tex} is shown.");
            }
        }

        Current = chosen;
        Version++;
        _plus.Clear();
    }

    /// <summary>Where the language of <paramref name="languageId"/> stands in <see cref="Languages"/>, or -1.</summary>
    public int IndexOf(int languageId)
    {
        for (var i = 0; i < _languages.Count; i++)
        {
            if (_languages[i]._LanguageID == languageId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Chooses a language, keeps the choice in the settings store and moves every text to it. An identifier the
    /// game has no language for changes nothing.
    /// </summary>
    public bool SetLanguage(int languageId)
    {
        if (IndexOf(languageId) < 0)
        {
            Log.Warning($"There is no language {languageId}; the texts stay as they are.");
            return false;
        }

        if (_settings is { } settings && (!settings.HasKey(LanguageKey) || settings.GetInt(LanguageKey, int.MinValue) != languageId))
        {
            settings.SetInt(LanguageKey, languageId);
            settings.Save();
        }

        if (languageId == Current)
        {
            return true;
        }

        Current = languageId;
        Version++;
        _plus.Clear();
        Changed?.Invoke(languageId);
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the chosen language; an unknown key (reported at load) shows itself.</summary>
    public string Get(string key) => _byKey.TryGetValue(key, out var text) ? Get(text) : Unknown(key);

    /// <summary>The text in the chosen language, or the default language's where it has none.</summary>
    public string Get(LanguageText? text) => text?.Pick(Current, Default) ?? "";

    /// <summary>The authored text when there is one, else the text of <paramref name="key"/>.</summary>
    public string Get(LanguageText? text, string key) => text is null ? Get(key) : Get(text);

    /// <summary>
    /// An amount and a text's words, "+32 Ammo", in the chosen language: built once per language, as notices are
    /// shown in steady play. <paramref name="text"/> is the authored text; without one, the text of <paramref name="key"/>.
    /// </summary>
    public string Plus(int amount, LanguageText? text, string key)
    {
        if ((text ?? _byKey.GetValueOrDefault(key)) is not { } words)
        {
            return Unknown(key);
        }

        if (!_plus.TryGetValue((words, amount), out var composed))
        {
            composed = $"+{amount} {Get(words)}";
            _plus[(words, amount)] = composed;
        }

        return composed;
    }

    /// <summary>True when a text has that key.</summary>
    public bool Has(string key) => _byKey.ContainsKey(key);

    /// <summary>The weapon's name in the chosen language (its developer name when it has no text).</summary>
    public string NameOf(Weapon? weapon) =>
        weapon is null ? "" : _weaponNames.TryGetValue(weapon, out var name) ? Get(name) : weapon.weaponName;

    string ITextSource.Find(string key) => Get(key);

    private string Unknown(string key)
    {
        if (_missing.Add(key))
        {
            Log.Warning($"No text has the key '{Log.Shorten(key)}'; the key is shown.");
        }

        return key;
    }
}
