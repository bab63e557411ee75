using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The pause panel: the carried weapons, the settings screen with its three tabs, and the ways on: continue,
/// back to the hub, back to the home menu. It is opened and closed through <see cref="UIEditor.esc"/>.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>Build index of the home menu.</summary>
    public const int MenuScene = 0;

    /// <summary>Build index of the hub.</summary>
    public const int HubScene = 1;

    /// <summary>One weapon tile; its first child carries the picture.</summary>
    public SceneObject? WeaponsButton;

    /// <summary>Holds the weapon tiles.</summary>
    public Transform? Parentt;

    /// <summary>The play screen, hidden when the player leaves the level; the panels' holder when not authored.</summary>
    public SceneObject? mainPanel;

    /// <summary>The settings screen; copied from <see cref="SettingsTemplate"/> when not authored.</summary>
    public SceneObject? SettingsPanel;

    /// <summary>The settings tabs: general, audio, controls; the settings screen's own when not authored.</summary>
    public List<SceneObject> PanelsinSettings = new();

    /// <summary>The settings screen prefab, copied under <see cref="SettingsParent"/> (this panel when not set).</summary>
    public SceneObject? SettingsTemplate;

    public Transform? SettingsParent;

    public Button? continueButton;

    public Button? settingsButton;

    public Button? hubButton;

    public Button? menuButton;

    /// <summary>Lays out one tile per carried weapon.</summary>
    public void WeaponPanel()
    {
        if (StatsClass.holder is { } holder)
        {
            WeaponTiles.Fill(Parentt, WeaponsButton, holder.Envantory);
        }
    }

    /// <summary>Closes the pause panel through the panel toggle, so the next pause opens it again.</summary>
    public void Contine()
    {
        if (UIEditor.instance is { isEcs: true } ui)
        {
            ui.esc();
        }
        else
        {
            SceneObject.SetActive(false);
            Time.TimeScale = 1f;
        }

        Log.Info("Game Contýne");
    }

    public void ReturnMenu() => Leave(MenuScene);

    public void ReturnHub() => Leave(HubScene);

    /// <summary>Shows the settings screen on its first tab, or hides it when shown.</summary>
    public void Settings()
    {
        if (SettingsPanel is null)
        {
            return;
        }

        if (SettingsPanel.ActiveSelf)
        {
            SettingsPanel.SetActive(false);
            return;
        }

        ShowTab(-1);
        SettingsPanel.SetActive(true);
        ShowTab(0);
    }

    public void OpenGeneral() => ShowTab(0);

    public void OpenAudio() => ShowTab(1);

    public void OpenControl() => ShowTab(2);

    protected override void Awake()
    {
        mainPanel ??= UIEditor.instance?.SceneObject;
        if (SettingsPanel is null && SettingsScreen.Place(SettingsTemplate, SettingsParent ?? Transform) is { } screen)
        {
            SettingsPanel = screen.SceneObject;
            if (PanelsinSettings.Count == 0)
            {
                PanelsinSettings.AddRange(screen.Tabs);
            }
        }

        continueButton?.OnClick.AddListener(Contine);
        settingsButton?.OnClick.AddListener(Settings);
        hubButton?.OnClick.AddListener(ReturnHub);
        menuButton?.OnClick.AddListener(ReturnMenu);
    }

    protected override void OnEnable() => SettingsPanel?.SetActive(false);

    protected override void OnDestroy()
    {
        continueButton?.OnClick.RemoveListener(Contine);
        settingsButton?.OnClick.RemoveListener(Settings);
        hubButton?.OnClick.RemoveListener(ReturnHub);
        menuButton?.OnClick.RemoveListener(ReturnMenu);
    }

    private void ShowTab(int index)
    {
        for (var i = 0; i < PanelsinSettings.Count; i++)
        {
            PanelsinSettings[i]?.SetActive(i == index);
        }
    }

    // Time runs again whatever it was; the run starts over from the scene reached (a refused change leaves the level as it was).
    private void Leave(int scene)
    {
        if (UIEditor.instance is { isEcs: true } ui)
        {
            ui.esc();
        }

        SceneObject.SetActive(false);
        Time.TimeScale = 1f;
        if (!Transitioner.Go(scene, waitUntilReady: true, ads: true))
        {
            return;
        }

        mainPanel?.SetActive(false);
        StatsClass.holder?.Restart();
    }
}
