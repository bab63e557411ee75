using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The mission list of the hub: one <see cref="MissionButton"/> a mission of <see cref="data"/>, copied from
/// <see cref="template"/> into <see cref="container"/> once, each showing what the mission store holds (the panel's
/// <see cref="DataSve"/> reads the files again every time it opens). The "Missions" action (L, a pad's north button, as
/// bound) or the touch button open and close it; Esc, a pad's east button or the pause control close it. While it is open play input rests.
/// </summary>
public sealed class MissionList : Component
{
    public MissionsData? data;

    /// <summary>The panel, shown while the list is open.</summary>
    public SceneObject? panel;

    /// <summary>A mission button, copied once for each mission.</summary>
    public SceneObject? template;

    public Transform? container;

    /// <summary>The touch button that opens and closes it.</summary>
    public Button? toggleButton;

    public Button? closeButton;

    /// <summary>Pixels between two rows.</summary>
    public float rowHeight = 24f;

    private readonly List<MissionButton> _buttons = new();
    private Map? _map;

    public bool IsOpen => panel is { ActiveSelf: true };

    public IReadOnlyList<MissionButton> Buttons => _buttons;

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (panel is null || UIEditor.instance is { HoldsGame: true })
        {
            return;
        }

        Build();
        // The store is read as the panel shows, then each button shows what it read.
        panel.SetActive(true);
        UIEditor.instance?.MissionsOpen = true;
        foreach (var button in _buttons)
        {
            button.Refresh();
        }

        var events = World.GetService<EventSystem>();
        events.SetSelected(First());
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        panel!.SetActive(false);
        UIEditor.instance?.MissionsOpen = false;
    }

    protected override void Awake()
    {
        _map = new Map(this);
        _map.Player.Missions.Enable();
        _map.Player.Pause.Enable();
        toggleButton?.OnClick.AddListener(Toggle);
        closeButton?.OnClick.AddListener(Close);
        panel?.SetActive(false);
        template?.SetActive(false);
    }

    // The hub is where missions start: one left unfinished (the diver died, or came back another way) is over, so the
    // dive gate and the tasks, which start levels of their own, count for no mission.
    protected override void Start() => MissionProgress.Abandon();

    protected override void OnDestroy()
    {
        toggleButton?.OnClick.RemoveListener(Toggle);
        closeButton?.OnClick.RemoveListener(Close);
    }

    protected override void OnDisable() => Close();

    // After the play controls' update, so the Esc that closes the list opens no pause panel in the same frame.
    protected override void LateUpdate()
    {
        // The key being bound on the controls screen does nothing else until it is let go.
        if (_map is null || Keybindings.instance is { Capturing: true })
        {
            return;
        }

        var input = World.Input;
        var actions = _map.Player;
        var pressed = actions.Missions.WasPressedThisFrame();
        // Esc and a pad's east button close it as they close every screen, and so does the pause control as bound.
        if (IsOpen && (pressed || actions.Pause.WasPressedThisFrame() || input.GetKeyDown(KeyCode.Escape) || PadDown(input, GamepadButton.East)))
        {
            Close();
        }
        else if (!IsOpen && pressed)
        {
            Open();
        }
    }

    internal static bool PadDown(InputService input, GamepadButton button)
    {
        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            if (input.GetGamepadButtonDown(slot, button))
            {
                return true;
            }
        }

        return false;
    }

    private void Build()
    {
        if (_buttons.Count > 0 || data is null || template is null || container is null)
        {
            return;
        }

        foreach (var mission in data.MissionDatas)
        {
            if (mission is null)
            {
                continue;
            }

            var copy = World.Instantiate(template, container);
            copy.SetActive(true);
            if (copy.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = rect.AnchoredPosition.Y + (_buttons.Count * rowHeight) };
            }

            var button = copy.GetComponent<MissionButton>()!;
            button.mission = mission;
            _buttons.Add(button);
        }
    }

    private Selectable? First()
    {
        foreach (var button in _buttons)
        {
            if (button.button is { } b && b.IsInteractable())
            {
                return b;
            }
        }

        return closeButton;
    }
}
