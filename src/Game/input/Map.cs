using System.Collections;
using Deepwake.Engine;
using Deepwake.Engine.Input;

namespace Deepwake.Game;

/// <summary>
/// The player's input actions "Map", built from the embedded description Map.json: the action map "Player"
/// with its twelve actions (the hub's mission list and task panel among them), the six control schemes, and the callback interface <see cref="IPlayerActions"/>.
/// Each user makes its own instance; an instance owns its asset and releases it when disposed (or, when made
/// for an owner component, when the owner's object is destroyed).
/// </summary>
public sealed class Map : IDisposable, IEnumerable<InputAction>
{
    private const string ResourceName = "Deepwake.Game.input.Map.json";

    // Parsed once per process and never enabled or attached; each instance gets a copy of its own.
    private static readonly Lazy<InputActionAsset> Prototype = new(() => InputActionAsset.FromJson(ReadDescription()));

    private readonly InputActionMap m_Player;
    private IPlayerActions? m_PlayerActionsCallbackInterface;
    private readonly InputAction m_Player_Movement;
    private readonly InputAction m_Player_Shot;
    private readonly InputAction m_Player_Mouse;
    private readonly InputAction m_Player_Dive;
    private readonly InputAction m_Player_İnteract;
    private readonly InputAction m_Player_Enter;
    private readonly InputAction m_Player_Pause;
    private readonly InputAction m_Player_WeaponPanel;
    private readonly InputAction m_Player_WeaponSwitch;
    private readonly InputAction m_Player_ItemUse;
    private readonly InputAction m_Player_Missions;
    private readonly InputAction m_Player_Tasks;

    private int m_KeyboardMouseSchemeIndex = -1;
    private int m_Xbox360SchemeIndex = -1;
    private int m_XboxControllerSchemeIndex = -1;
    private int m_JoystickSchemeIndex = -1;
    private int m_PlayStationDualShockSchemeIndex = -1;
    private int m_DualSenseSchemeIndex = -1;

    /// <summary>Builds the asset and attaches it to <paramref name="input"/>; nothing is enabled yet.</summary>
    public Map(InputService input)
    {
        ArgumentNullException.ThrowIfNull(input);
        asset = Prototype.Value.Clone();
        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_Movement = m_Player.FindAction("Movement", throwIfNotFound: true)!;
        m_Player_Shot = m_Player.FindAction("Shot", throwIfNotFound: true)!;
        m_Player_Mouse = m_Player.FindAction("Mouse", throwIfNotFound: true)!;
        m_Player_Dive = m_Player.FindAction("Dive", throwIfNotFound: true)!;
        m_Player_İnteract = m_Player.FindAction("İnteract", throwIfNotFound: true)!;
        m_Player_Enter = m_Player.FindAction("Enter", throwIfNotFound: true)!;
        m_Player_Pause = m_Player.FindAction("Pause", throwIfNotFound: true)!;
        m_Player_WeaponPanel = m_Player.FindAction("WeaponPanel", throwIfNotFound: true)!;
        m_Player_WeaponSwitch = m_Player.FindAction("WeaponSwitch", throwIfNotFound: true)!;
        m_Player_ItemUse = m_Player.FindAction("ItemUse", throwIfNotFound: true)!;
        m_Player_Missions = m_Player.FindAction("Missions", throwIfNotFound: true)!;
        m_Player_Tasks = m_Player.FindAction("Tasks", throwIfNotFound: true)!;
        input.Attach(asset);
    }

    /// <summary>Builds the asset on the owner's world input; it is released when the owner's object is destroyed.</summary>
    public Map(Component owner)
        : this((owner ?? throw new ArgumentNullException(nameof(owner))).World.Input)
    {
        Owner = owner;
        owner.SceneObject.AddComponent(new MapRelease(this, owner));
    }

    /// <summary>
    /// The bindings as authored, shared by every instance (they are copied with the same ids): what the key bindings
    /// list and override, never enabled or evaluated themselves.
    /// </summary>
    public static IReadOnlyList<InputBinding> AuthoredBindings => Prototype.Value.Bindings;

    /// <summary>The asset this instance built and owns.</summary>
    public InputActionAsset asset { get; }

    /// <summary>The component whose object's destruction releases this instance, or null when released by hand.</summary>
    public Component? Owner { get; }

    /// <summary>True once disposed: the asset is detached and its actions disabled.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The action map "Player" and its actions.</summary>
    public PlayerActions Player => new(this);

    /// <summary>Keeps only bindings of these groups (and ungrouped ones); null keeps all.</summary>
    public InputBindingMask? BindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    /// <summary>Limits the bindings to these devices; null uses every connected device.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<InputControlScheme> ControlSchemes => asset.ControlSchemes;

    /// <summary>Every binding of the asset, in order.</summary>
    public IReadOnlyList<InputBinding> Bindings => asset.Bindings;

    public InputControlScheme KeyboardMouseScheme => Scheme(ref m_KeyboardMouseSchemeIndex, "Keyboard & Mouse");

    public InputControlScheme Xbox360Scheme => Scheme(ref m_Xbox360SchemeIndex, "Xbox360");

    public InputControlScheme XboxControllerScheme => Scheme(ref m_XboxControllerSchemeIndex, "XboxController");

    public InputControlScheme JoystickScheme => Scheme(ref m_JoystickSchemeIndex, "Joystick");

    public InputControlScheme PlayStationDualShockScheme => Scheme(ref m_PlayStationDualShockSchemeIndex, "PlayStation DualShock");

    public InputControlScheme DualSenseScheme => Scheme(ref m_DualSenseSchemeIndex, "DualSense");

    /// <summary>Detaches the asset from its input service (its actions are canceled and disabled).</summary>
    public void Dispose()
    {
        IsDisposed = true;
        asset.Dispose();
    }

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.Actions.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    /// <summary>The action named "Player/Action" or "Action", or with this id; null (or a throw when asked) if none.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) =>
        asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>The first binding with this id or name, or null.</summary>
    public InputBinding? FindBinding(string nameOrId) => asset.FindBinding(nameOrId);

    /// <summary>
    /// The control scheme written for a device, by its most specific layout: a DualSense pad is "DualSense"
    /// (though it also answers DualShock and generic-pad bindings), an XInput pad "XboxController", a plain pad
    /// "Xbox360" (whose group binds the generic pad), keyboard and mouse "Keyboard &amp; Mouse"; null for others.
    /// </summary>
    public InputControlScheme? SchemeFor(InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var layout = device.Layout;
        if (layout.IsA(InputLayouts.DualSenseGamepadHID))
        {
            return DualSenseScheme;
        }

        if (layout.IsA(InputLayouts.DualShockGamepad))
        {
            return PlayStationDualShockScheme;
        }

        if (layout.IsA(InputLayouts.XInputController))
        {
            return XboxControllerScheme;
        }

        if (layout.IsA(InputLayouts.Gamepad))
        {
            return Xbox360Scheme;
        }

        if (layout.IsA(InputLayouts.Joystick))
        {
            return JoystickScheme;
        }

        return layout.IsA(InputLayouts.Keyboard) || layout.IsA(InputLayouts.Mouse) ? KeyboardMouseScheme : null;
    }

    /// <summary>
    /// Keeps the keyboard and mouse bindings, the bindings of the pad's own scheme and the ungrouped ones. Every pad
    /// answers the generic-pad bindings too, so without a mask a PlayStation or Xbox pad drives each action through
    /// two or three bindings at once. A null pad (or a device with no scheme) keeps every binding.
    /// </summary>
    public void UseSchemeOf(InputDevice? pad)
    {
        var scheme = pad is null ? null : SchemeFor(pad);
        if (scheme is null)
        {
            BindingMask = null;
            return;
        }

        var keyboard = KeyboardMouseScheme.BindingGroup;
        BindingMask = new InputBindingMask(scheme == KeyboardMouseScheme ? keyboard : keyboard + ";" + scheme.BindingGroup);
    }

    private InputControlScheme Scheme(ref int index, string name)
    {
        if (index == -1)
        {
            index = asset.FindControlSchemeIndex(name);
            if (index == -1)
            {
                throw new InvalidOperationException($"Input actions \"{asset.Name}\" have no control scheme \"{name}\".");
            }
        }

        return asset.ControlSchemes[index];
    }

    private static string ReadDescription()
    {
        using var stream = typeof(Map).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The embedded input actions {ResourceName} are missing from the game.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The action map "Player": one getter per action, enabling, and the callback receiver.</summary>
    public readonly struct PlayerActions
    {
        private readonly Map m_Wrapper;

        public PlayerActions(Map wrapper)
        {
            m_Wrapper = wrapper;
        }

        public InputAction Movement => m_Wrapper.m_Player_Movement;

        public InputAction Shot => m_Wrapper.m_Player_Shot;

        public InputAction Mouse => m_Wrapper.m_Player_Mouse;

        public InputAction Dive => m_Wrapper.m_Player_Dive;

        public InputAction İnteract => m_Wrapper.m_Player_İnteract;

        public InputAction Enter => m_Wrapper.m_Player_Enter;

        public InputAction Pause => m_Wrapper.m_Player_Pause;

        public InputAction WeaponPanel => m_Wrapper.m_Player_WeaponPanel;

        public InputAction WeaponSwitch => m_Wrapper.m_Player_WeaponSwitch;

        public InputAction ItemUse => m_Wrapper.m_Player_ItemUse;

        /// <summary>Opens and closes the hub's mission list.</summary>
        public InputAction Missions => m_Wrapper.m_Player_Missions;

        /// <summary>Shows and hides the hub's task panel.</summary>
        public InputAction Tasks => m_Wrapper.m_Player_Tasks;

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        public InputActionMap Get() => m_Wrapper.m_Player;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Replaces the receiver of the started, performed and canceled callbacks of the ten actions; null removes it.</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            if (m_Wrapper.m_PlayerActionsCallbackInterface is { } old)
            {
                Wire(old, subscribe: false);
            }

            m_Wrapper.m_PlayerActionsCallbackInterface = instance;
            if (instance is not null)
            {
                Wire(instance, subscribe: true);
            }
        }

        private void Wire(IPlayerActions receiver, bool subscribe)
        {
            Wire(Movement, receiver.OnMovement, subscribe);
            Wire(Shot, receiver.OnShot, subscribe);
            Wire(Mouse, receiver.OnMouse, subscribe);
            Wire(Dive, receiver.OnDive, subscribe);
            Wire(İnteract, receiver.Onİnteract, subscribe);
            Wire(Enter, receiver.OnEnter, subscribe);
            Wire(Pause, receiver.OnPause, subscribe);
            Wire(WeaponPanel, receiver.OnWeaponPanel, subscribe);
            Wire(WeaponSwitch, receiver.OnWeaponSwitch, subscribe);
            Wire(ItemUse, receiver.OnItemUse, subscribe);
            Wire(Missions, receiver.OnMissions, subscribe);
            Wire(Tasks, receiver.OnTasks, subscribe);
        }

        private static void Wire(InputAction action, Action<InputActionContext> callback, bool subscribe)
        {
            if (subscribe)
            {
                action.Started += callback;
                action.Performed += callback;
                action.Canceled += callback;
            }
            else
            {
                action.Started -= callback;
                action.Performed -= callback;
                action.Canceled -= callback;
            }
        }
    }

    /// <summary>Releases a map when its owner's object is destroyed.</summary>
    private sealed class MapRelease(Map map, Component owner) : Component
    {
        private readonly Map _map = map;
        private readonly Component _owner = owner;

        protected override void OnDestroy()
        {
            // A copy of the object carries a copy of this component, pointing at the copied owner: the map is not its own.
            if (ReferenceEquals(_map.Owner, _owner))
            {
                _map.Dispose();
            }
        }
    }
}

/// <summary>Receives the callbacks of the "Player" actions, one method per action in the map's order.</summary>
public interface IPlayerActions
{
    void OnMovement(InputActionContext context);

    void OnShot(InputActionContext context);

    void OnMouse(InputActionContext context);

    void OnDive(InputActionContext context);

    void Onİnteract(InputActionContext context);

    void OnEnter(InputActionContext context);

    void OnPause(InputActionContext context);

    void OnWeaponPanel(InputActionContext context);

    void OnWeaponSwitch(InputActionContext context);

    void OnItemUse(InputActionContext context);

    void OnMissions(InputActionContext context);

    void OnTasks(InputActionContext context);
}
