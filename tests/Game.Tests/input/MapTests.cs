/*
 * Checks the input Map from device to callback: a test changes the state of a virtual input
 * source, ticks the world so that the change is read, and looks at what a Recorder was called
 * with. The helpers share the test's one source and one world. EnabledMap comes first, then
 * SetCallbacks, then the presses, because a recorder holds nothing that was raised before it was
 * registered. MapUser covers the other way to own a map, where a component makes it and the end of
 * its object releases it.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;

namespace Deepwake.Game.Tests.Input;

public sealed class MapTests : IDisposable
{
    private const string GenericPad = "Generic USB Gamepad";

    /// <summary>
    /// xunit builds a new instance of the class for each test case, so pads, held keys and ticks of
    /// one case do not reach the next.
    /// </summary>
    private readonly VirtualInputSource _source = new();
    private readonly World _world;

    public MapTests()
    {
        _world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, InputSource = _source });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_asset_has_the_player_map_with_twelve_actions_and_six_schemes()
    {
        using var map = new Map(_world.Input);

        Assert.Equal("Map", map.asset.Name);
        Assert.Equal(
            ["Movement", "Shot", "Mouse", "Dive", "İnteract", "Enter", "Pause", "WeaponPanel", "WeaponSwitch", "ItemUse", "Missions", "Tasks"],
            map.Select(a => a.Name));
        Assert.Equal(118, map.Bindings.Count);
        Assert.Equal(
            ["Keyboard & Mouse", "Xbox360", "XboxController", "Joystick", "PlayStation DualShock", "DualSense"],
            new[] { map.KeyboardMouseScheme, map.Xbox360Scheme, map.XboxControllerScheme, map.JoystickScheme, map.PlayStationDualShockScheme, map.DualSenseScheme }
                .Select(s => s.Name));
        // The lookup by path and the typed accessor must hand out the same objects, or enabling
        // and subscribing through one would not show through the other.
        Assert.Same(map.FindAction("Player/Enter"), map.Player.Enter);
        Assert.Same(map.asset.FindActionMap("Player"), map.Player.Get());
        // A new map starts switched off, which is why EnabledMap has to enable the Player actions
        // before anything is pressed.
        Assert.False(map.Player.enabled);
    }

    [Fact]
    public void Each_instance_owns_its_own_actions()
    {
        using var first = new Map(_world.Input);
        using var second = new Map(_world.Input);

        Assert.NotSame(first.Player.Enter, second.Player.Enter);
        // Both maps hold an action of the same name, so this passes only if Contains goes by the
        // instance and not by the name.
        Assert.False(first.Contains(second.Player.Enter));
    }

    [Fact]
    public void Every_callback_receives_its_own_action()
    {
        using var map = EnabledMap();
        var receiver = new Recorder();
        map.Player.SetCallbacks(receiver);

        PressAndReleaseEveryAction();

        Assert.NotEmpty(receiver.Log);
        Assert.All(receiver.Log, entry => Assert.Equal(entry.Method, "On" + entry.Action));
        Assert.Equal(12, receiver.Log.Select(e => e.Method).Distinct().Count());
    }

    [Fact]
    public void Setting_the_same_receiver_twice_registers_it_once()
    {
        var once = new Recorder();
        // The block disposes the first map before the second one is made, so the two recordings
        // come from separate maps that are not alive together.
        using (var map = EnabledMap())
        {
            map.Player.SetCallbacks(once);
            PressAndReleaseEveryAction();
        }

        var twice = new Recorder();
        using (var map = EnabledMap())
        {
            map.Player.SetCallbacks(twice);
            map.Player.SetCallbacks(twice);
            PressAndReleaseEveryAction();
        }

        Assert.NotEmpty(once.Log);
        // Entry is a record of plain values, so logs taken from two different maps can be compared
        // entry by entry. A receiver registered twice would show up here as doubled entries.
        Assert.Equal(once.Log, twice.Log);
    }

    [Fact]
    public void Setting_null_or_another_receiver_removes_the_earlier_one()
    {
        using var map = EnabledMap();
        var first = new Recorder();
        var second = new Recorder();

        map.Player.SetCallbacks(first);
        // The first receiver is removed in both ways, here by null and below by a successor, with
        // a full round of presses after each. One entry in its log means that one of the two ways
        // left it subscribed.
        map.Player.SetCallbacks(null);
        PressAndReleaseEveryAction();
        map.Player.SetCallbacks(first);
        map.Player.SetCallbacks(second);
        PressAndReleaseEveryAction();

        Assert.Empty(first.Log);
        Assert.NotEmpty(second.Log);
    }

    [Theory]
    [InlineData(GamepadButton.DpadRight, 1f)]
    [InlineData(GamepadButton.DpadLeft, -1f)]
    public void The_dpad_of_a_generic_pad_switches_weapons_on_release(GamepadButton button, float value)
    {
        _source.PlugGamepad(0, GenericPad);
        using var map = EnabledMap();
        var receiver = new Recorder();
        map.Player.SetCallbacks(receiver);

        _source.SetButton(0, button, true);
        _world.Tick(1d / 60d);
        // The frame with the button down may raise other phases, but not Performed; that has to
        // wait for the release in the next tick.
        Assert.DoesNotContain(receiver.Log, e => e.Phase == InputActionPhase.Performed);
        _source.SetButton(0, button, false);
        _world.Tick(1d / 60d);

        var performed = Assert.Single(receiver.Log, e => e.Phase == InputActionPhase.Performed);
        Assert.Equal("OnWeaponSwitch", performed.Method);
        Assert.Equal(value, performed.Value.X);
    }

    /// <summary>
    /// The name does not lead to the scheme that sounds closest: "Xbox 360 Controller" gets
    /// XboxController, and Xbox360 is what a pad with an unknown name gets. The flight stick is
    /// told apart by its kind as well as its name.
    /// </summary>
    [Theory]
    [InlineData("DualSense Wireless Controller", GamepadKind.Gamepad, "DualSense")]
    [InlineData("PS4 Controller", GamepadKind.Gamepad, "PlayStation DualShock")]
    [InlineData("Xbox 360 Controller", GamepadKind.Gamepad, "XboxController")]
    [InlineData(GenericPad, GamepadKind.Gamepad, "Xbox360")]
    [InlineData("Flight Stick", GamepadKind.Joystick, "Joystick")]
    public void A_pad_finds_the_scheme_written_for_it(string name, GamepadKind kind, string scheme)
    {
        _source.PlugGamepad(0, name, kind: kind);
        using var map = EnabledMap();

        Assert.Equal(scheme, map.SchemeFor(_world.Input.GetGamepadDevice(0)!)?.Name);
        Assert.Equal("Keyboard & Mouse", map.SchemeFor(_world.Input.Keyboard!)?.Name);
    }

    /// <summary>
    /// The number is how many OnMovement calls one stick move causes in a single tick while no
    /// scheme is chosen, 3 for the DualSense for instance. Once UseSchemeOf has set the mask, it
    /// must be 1 for all four pads.
    /// </summary>
    [Theory]
    [InlineData("DualSense Wireless Controller", 3)]
    [InlineData("PS4 Controller", 2)]
    [InlineData("Xbox 360 Controller", 2)]
    [InlineData(GenericPad, 1)]
    public void The_pads_scheme_makes_one_stick_move_perform_once(string name, int withoutMask)
    {
        _source.PlugGamepad(0, name);
        using var map = EnabledMap();
        var receiver = new Recorder();
        map.Player.SetCallbacks(receiver);

        _source.SetLeftStick(0, new Vector2(1f, 0f));
        _world.Tick(1d / 60d);
        var unmasked = receiver.Log.Count(e => e.Method == "OnMovement");
        // The stick goes back to the centre and the log is cleared after the tick, so the calls
        // for the return and for the change of mask are not counted with the second move.
        _source.SetLeftStick(0, Vector2.Zero);
        map.UseSchemeOf(_world.Input.GetGamepadDevice(0));
        _world.Tick(1d / 60d);
        receiver.Log.Clear();
        _source.SetLeftStick(0, new Vector2(0f, 1f));
        _world.Tick(1d / 60d);

        Assert.Equal(withoutMask, unmasked);
        var movement = Assert.Single(receiver.Log, e => e.Method == "OnMovement");
        Assert.Equal(new Vector2(0f, 1f), movement.Value);
        // The mask narrows the pad's bindings without shutting out the keyboard, so a player with
        // a pad can still use the keys.
        Assert.True(map.BindingMask!.Value.Matches(map.Bindings[1]), "the keyboard stays bound");
    }

    [Fact]
    public void A_map_made_for_a_component_goes_with_its_object()
    {
        var receiver = new Recorder();
        // The receiver is set in the initializer, before AddComponent gets the component, so Awake
        // finds it in place.
        var owner = _world.CreateObject("Panel").AddComponent(new MapUser { Receiver = receiver });
        _world.Tick(1d / 60d);
        var map = owner.Map!;

        owner.SceneObject.Destroy();
        _world.Tick(1d / 60d);
        // The reference taken before the destruction is still at hand, so the test can show that
        // the map is disposed, detached from its service and silent under a full round of presses.
        PressAndReleaseEveryAction();

        Assert.True(map.IsDisposed);
        Assert.Null(map.asset.Service);
        Assert.Empty(receiver.Log);
    }

    [Fact]
    public void A_copied_object_does_not_release_the_originals_map()
    {
        var receiver = new Recorder();
        var owner = _world.CreateObject("Panel").AddComponent(new MapUser { Receiver = receiver });
        _world.Tick(1d / 60d);
        var map = owner.Map!;

        // The copy is made and destroyed while the original lives on. If the copy's end released a
        // map it shares with the original, the map would be disposed here and the receiver would
        // stay empty.
        _world.Instantiate(owner.SceneObject).Destroy();
        _world.Tick(1d / 60d);
        PressAndReleaseEveryAction();

        Assert.False(map.IsDisposed);
        Assert.NotEmpty(receiver.Log);
    }

    /// <summary>
    /// Gives an enabled map that has already been through one tick, so nothing raised in that first
    /// tick reaches a receiver set afterwards. The caller owns the map and disposes it.
    /// </summary>
    private Map EnabledMap()
    {
        var map = new Map(_world.Input);
        map.Player.Enable();
        _world.Tick(1d / 60d);
        return map;
    }

    // One control of each action down in one frame, all up in the next.
    private void PressAndReleaseEveryAction()
    {
        // The right stick and the D-pad need a pad in slot 0. A pad the test plugged in itself is
        // kept, because its name decides the scheme.
        if (_world.Input.GetGamepadDevice(0) is null)
        {
            _source.PlugGamepad(0, GenericPad);
            _world.Tick(1d / 60d);
        }

        // Down and up need a tick each: with both in one frame the press would never be seen, and
        // the weapon switch performs only on release.
        SetAll(true);
        _world.Tick(1d / 60d);
        SetAll(false);
        _world.Tick(1d / 60d);
    }

    private void SetAll(bool down)
    {
        _source.SetKey(KeyCode.W, down);
        _source.SetMouseButton(MouseButton.Left, down);
        _source.SetRightStick(0, down ? new Vector2(1f, 0f) : Vector2.Zero);
        _source.SetMouseButton(MouseButton.Right, down);
        _source.SetKey(KeyCode.E, down);
        _source.SetKey(KeyCode.Z, down);
        _source.SetKey(KeyCode.Escape, down);
        _source.SetKey(KeyCode.Tab, down);
        _source.SetButton(0, GamepadButton.DpadRight, down);
        _source.SetKey(KeyCode.Space, down);
        _source.SetKey(KeyCode.L, down);
        _source.SetKey(KeyCode.M, down);
    }

    /// <summary>
    /// Holds copies of the values and not the context, so an entry can still be read and compared
    /// after the frame and the map are gone.
    /// </summary>
    private sealed record Entry(string Method, string Action, InputActionPhase Phase, Vector2 Value);

    private sealed class Recorder : IPlayerActions
    {
        public List<Entry> Log { get; } = [];

        public void OnMovement(InputActionContext context) => Add(nameof(OnMovement), context);

        public void OnShot(InputActionContext context) => Add(nameof(OnShot), context);

        public void OnMouse(InputActionContext context) => Add(nameof(OnMouse), context);

        public void OnDive(InputActionContext context) => Add(nameof(OnDive), context);

        public void Onİnteract(InputActionContext context) => Add(nameof(Onİnteract), context);

        public void OnEnter(InputActionContext context) => Add(nameof(OnEnter), context);

        public void OnPause(InputActionContext context) => Add(nameof(OnPause), context);

        public void OnWeaponPanel(InputActionContext context) => Add(nameof(OnWeaponPanel), context);

        public void OnWeaponSwitch(InputActionContext context) => Add(nameof(OnWeaponSwitch), context);

        public void OnItemUse(InputActionContext context) => Add(nameof(OnItemUse), context);

        public void OnMissions(InputActionContext context) => Add(nameof(OnMissions), context);

        public void OnTasks(InputActionContext context) => Add(nameof(OnTasks), context);

        private void Add(string method, InputActionContext context)
        {
            // Reads by the action's value type and stores a single float in X with Y at 0, so a
            // D-pad press to the left can be checked as X = -1.
            var value = context.Action.ValueType == InputControlType.Vector2 ? context.ReadVector2() : new Vector2(context.ReadFloat(), 0f);
            Log.Add(new Entry(method, context.Action.Name, context.Phase, value));
        }
    }

    private sealed class MapUser : Component
    {
        public IPlayerActions? Receiver;

        public Map? Map;

        protected override void Awake()
        {
            // The map is tied to this component, and nothing here disposes it; the destruction of
            // the object has to do that.
            Map = new Map(this);
            Map.Player.Enable();
            Map.Player.SetCallbacks(Receiver);
        }
    }
}
