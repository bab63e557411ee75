using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// The home menu: Play (the tutorial on a first start while the tutorial switch asks for it and there is a tutorial
/// scene, else the hub), Options (the game's settings screen, over the menu until Back, Esc or a pad's east button), Credits
/// and Quit. Keys, pads, the mouse and touch all work it; the focus starts on Play.
/// </summary>
public sealed class HomeMenu : Component
{
    public Button? play;

    public Button? options;

    public Button? credits;

    public Button? quit;

    /// <summary>The options panel (a dimmed screen over the menu), hidden until Options.</summary>
    public SceneObject? optionsPanel;

    /// <summary>The settings screen's template, copied into <see cref="optionsPanel"/> when the menu starts.</summary>
    public SceneObject? settingsPanel;

    /// <summary>Prefix of the tutorial switch's settings key.</summary>
    public string switchTag = "Tutorials";

    private SettingsScreen? _settings;

    /// <summary>True while the tutorial switch asks for the tutorial (it does until the tutorial writes "false").</summary>
    public bool TutorialWanted => World.Settings.GetString(switchTag + Toggle.TagKeySuffix, "true") != "false";

    /// <summary>The scene Play leads to: the tutorial while it is wanted and exists, else the hub.</summary>
    public int PlayTarget()
    {
        var tutorial = World.GetService<SceneList>().IndexOf(SceneRole.Tutorial);
        return TutorialWanted && tutorial >= 0 ? tutorial : GameScenes.Hub;
    }

    public void Play() => Transitioner.Go(PlayTarget(), waitUntilReady: false, ads: false);

    public void OpenOptions()
    {
        if (optionsPanel is null || _settings is null)
        {
            Log.Warning("The home menu has no settings screen to open.");
            return;
        }

        optionsPanel.SetActive(true);
        _settings.Open();
    }

    /// <summary>Closes the settings screen (its Back, Esc or a pad's east button) and puts the focus back on Options.</summary>
    public void CloseOptions()
    {
        if (optionsPanel is not { ActiveSelf: true })
        {
            return;
        }

        if (_settings is { SceneObject.ActiveSelf: true } settings)
        {
            // Its closing comes back here through its closed event.
            settings.Close();
            return;
        }

        optionsPanel.SetActive(false);
        World.GetService<EventSystem>().SetSelected(options);
    }

    public void Credits()
    {
        var index = World.GetService<SceneList>().IndexOf(SceneRole.Credits);
        if (index < 0)
        {
            Log.Warning("The build list has no credits scene.");
            return;
        }

        Transitioner.Go(index, waitUntilReady: false, ads: false);
    }

    public void Quit() => World.RequestQuit();

    protected override void Start()
    {
        play?.OnClick.AddListener(Play);
        options?.OnClick.AddListener(OpenOptions);
        credits?.OnClick.AddListener(Credits);
        quit?.OnClick.AddListener(Quit);
        if (optionsPanel is not null)
        {
            _settings = SettingsScreen.Place(settingsPanel, optionsPanel.Transform);
            _settings?.OnClosed.AddListener(CloseOptions);
            optionsPanel.SetActive(false);
        }

        var events = World.GetService<EventSystem>();
        events.FirstSelected = play;
        events.SetSelected(play);
    }

    protected override void Update()
    {
        if (optionsPanel is { ActiveSelf: true } && Keybindings.instance is not { Capturing: true } && Cancelled(World.Input))
        {
            CloseOptions();
        }
    }

    private static bool Cancelled(InputService input)
    {
        if (input.GetKeyDown(KeyCode.Escape))
        {
            return true;
        }

        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            if (input.GetGamepadButtonDown(slot, GamepadButton.East))
            {
                return true;
            }
        }

        return false;
    }
}
