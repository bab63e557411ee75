using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// Keyboard, mouse and gamepad play through the touch controls: the "Movement" and "Mouse" actions feed the
/// movement and aim sticks, the cursor follows the mouse pointer once the mouse moves (until the aim stick is
/// used), and "Dive", "WeaponPanel", "WeaponSwitch", "Pause", "İnteract" and "ItemUse" dive, toggle the weapon panel,
/// take the next weapon, toggle the pause panel, take what the diver stands at and use the carried item. While "Shot" is held (the left mouse button, a pad's right trigger) the weapon
/// in hand is fired every frame, so the weapon's own rate governs; a mouse press that began on the play screen's
/// controls is theirs and fires nothing. Play input does nothing while a panel holds the game, nor in the frame one
/// closes; while playing, keys and pads leave the UI's focus alone, so Space uses the item and submits nothing.
/// </summary>
public sealed class DesktopControls : Component
{
    private Map? _map;
    private OnScreenStick? _moveStick;
    private OnScreenStick? _aimStick;
    private movement? _player;
    private Cursor? _cursor;
    private MouseWhell? _wheel;
    private InteractButton? _interact;
    private UseItem? _useItem;
    private int _playerMiss;
    private int _cursorMiss;
    private int _wheelMiss;
    private int _interactMiss;
    private int _useItemMiss;
    // Play went on through the whole of the last frame: a press that closed a panel is not also a play press.
    private bool _wasPlaying;
    private EventSystem? _events;
    private RenderWorld? _render;
    private InputService? _input;
    // The cursor follows the mouse pointer rather than the aim stick.
    private bool _pointerAim;
    // The held left button was pressed over the play screen's controls.
    private bool _mouseOnUi;

    protected override void Awake()
    {
        _map = new Map(this);
        _map.Player.Enable();

        // The d-pad's press performs on release, when the action reads zero again: take the value the call brings.
        _map.Player.WeaponSwitch.Performed += OnWeaponSwitch;
    }

    protected override void Start()
    {
        var actions = _map!.Player;
        _moveStick = World.Find("MovementJoystick")?.GetComponent<OnScreenStick>();
        _aimStick = World.Find("GunJoystick")?.GetComponent<OnScreenStick>();
        if (_moveStick is not null)
        {
            _moveStick.FeedAction = actions.Movement;
        }

        if (_aimStick is not null)
        {
            _aimStick.FeedAction = actions.Mouse;
        }

        _events = World.GetService<EventSystem>();
        _render = World.GetService<RenderWorld>();
        _input = World.Input;
        _input.DeviceChanged += OnDeviceChange;
        UseFirstPad();
    }

    protected override void OnDisable()
    {
        if (_events is not null)
        {
            _events.NavigationEnabled = true;
        }
    }

    protected override void OnDestroy()
    {
        _map?.Player.WeaponSwitch.Performed -= OnWeaponSwitch;
        if (_input is not null)
        {
            _input.DeviceChanged -= OnDeviceChange;
        }
    }

    protected override void Update()
    {
        // The key being bound on the controls screen does nothing else until it is let go.
        if (_map is null || Keybindings.instance is { Capturing: true })
        {
            return;
        }

        var actions = _map.Player;
        var playing = Playing();
        var steady = playing && _wasPlaying;
        _wasPlaying = playing;
        if (_events is not null)
        {
            _events.NavigationEnabled = !playing;
            if (playing)
            {
                _events.SetSelected(null);
            }
        }
        // A conversation or the mission list takes its own keys: Esc and Tab open nothing over them.
        if (UIEditor.instance is { Talking: false, MissionsOpen: false } ui)
        {
            if (actions.Pause.WasPressedThisFrame())
            {
                ui.esc();
            }
            else if (actions.WeaponPanel.WasPressedThisFrame())
            {
                ui.TabMenu();
            }
        }

        if (playing && actions.Dive.WasPressedThisFrame() && Find(ref _player, ref _playerMiss) is { } player)
        {
            player.Dive();
        }

        if (steady && actions.İnteract.WasPressedThisFrame() && Find(ref _interact, ref _interactMiss) is { } interact)
        {
            interact.Press();
        }

        if (steady && actions.ItemUse.WasPressedThisFrame() && Find(ref _useItem, ref _useItemMiss) is { } useItem)
        {
            useItem.sUse();
        }

        Aim();
        Shoot(Playing());
    }

    private void OnWeaponSwitch(InputActionContext context)
    {
        if (Playing() && context.ReadFloat() != 0f && Find(ref _wheel, ref _wheelMiss) is { } wheel)
        {
            wheel.Whell();
        }
    }

    private void Shoot(bool playing)
    {
        var input = _input!;
        if (input.GetMouseButtonDown(0))
        {
            _mouseOnUi = _events!.IsPointerOverUi;
        }
        else if (!input.GetMouseButton(0))
        {
            _mouseOnUi = false;
        }

        if (playing && !_mouseOnUi && _map!.Player.Shot.IsPressed() && WeaponFunctions.instance is { } weapon)
        {
            weapon.Fire();
        }
    }

    private bool Playing() => Time.TimeScale > 0f && UIEditor.instance is not { HoldsGame: true };

    private void Aim()
    {
        var input = _input!;
        if (input.Mouse is null || Find(ref _cursor, ref _cursorMiss) is not { } cursor)
        {
            return;
        }

        if (input.MouseDelta != Vector2.Zero)
        {
            _pointerAim = true;
        }

        if (_aimStick is { IsHeld: true })
        {
            _pointerAim = false;
        }

        if (!_pointerAim || _events!.IsPointerOverUi || _render!.MainCamera is not { } camera)
        {
            return;
        }

        cursor.PointAt(camera.ScreenToWorld(input.MousePosition));
    }

    private T? Find<T>(ref T? found, ref int lastMiss)
        where T : Component
    {
        if (!found.IsAlive())
        {
            found = World.FindObjectOfType<T>(ref lastMiss);
        }

        return found;
    }

    private void OnDeviceChange(InputDevice device, InputDeviceChange change) => UseFirstPad();

    // Pads answer the generic pad's bindings too; keep one scheme so a stick drives each action once.
    private void UseFirstPad()
    {
        InputDevice? pad = null;
        var devices = _input!.Devices;
        for (var i = 0; i < devices.Count && pad is null; i++)
        {
            if (devices[i].IsGamepad)
            {
                pad = devices[i];
            }
        }

        _map!.UseSchemeOf(pad);
    }
}
