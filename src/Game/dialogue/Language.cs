using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The language choice of the settings screen: its dropdown lists the game's languages by their own names, and
/// picking one stores its identifier under "LanguagesDropdown" and moves every text of the game to it.
/// </summary>
public sealed class Language : Component
{
    /// <summary>The list of languages ("LanguagesDropdown" on the settings screen).</summary>
    public Dropdown? dropdown;

    /// <summary>Apply the stored language again when the component starts.</summary>
    public bool StartOnAwake;

    private Texts? _texts;

    /// <summary>Stores <paramref name="ıd"/> as the chosen language and applies it to every text.</summary>
    public void SaveAndLoad(int ıd) => (_texts ??= Texts.Of(World)).SetLanguage(ıd);

    protected override void Awake()
    {
        _texts = Texts.Of(World);
        if (dropdown is null)
        {
            return;
        }

        dropdown.Options.Clear();
        foreach (var language in _texts.Languages)
        {
            dropdown.Options.Add(language._Tex);
        }

        ShowChosen();
        dropdown.OnValueChanged.AddListener(OnChosen);
    }

    protected override void OnEnable() => ShowChosen();

    protected override void Start()
    {
        if (StartOnAwake && World.Settings.HasKey(Texts.LanguageKey))
        {
            SaveAndLoad(World.Settings.GetInt(Texts.LanguageKey));
        }
    }

    protected override void OnDestroy() => dropdown?.OnValueChanged.RemoveListener(OnChosen);

    private void ShowChosen()
    {
        if (dropdown is not null && _texts is not null)
        {
            dropdown.SetValueWithoutNotify(Math.Max(0, _texts.IndexOf(_texts.Current)));
        }
    }

    // The dropdown's place in the list is not the identifier: languages are listed in the set's order.
    private void OnChosen(int index)
    {
        if (_texts is not null && index >= 0 && index < _texts.Languages.Count)
        {
            SaveAndLoad(_texts.Languages[index]._LanguageID);
        }
    }
}
