using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>The kind of control a player used last: what a prompt shows the glyph of.</summary>
public enum PromptKind
{
    Keyboard,
    Gamepad,
    Touch,
}

/// <summary>
/// Which kind of control was used last (keys and the mouse on the world, a pad, a finger or the mouse on the on-screen
/// controls), worked out at most once a frame when a prompt asks; it allocates nothing.
/// </summary>
public sealed class PromptDevice : IWorldService<PromptDevice>
{
    private readonly World _world;
    private long _frame = -1;
    private uint _padButtons;

    private PromptDevice(World world) => _world = world;

    public PromptKind Last { get; private set; } = PromptKind.Keyboard;

    public static PromptDevice Create(World world) => new(world);

    /// <summary>The kind used last, as of this frame.</summary>
    public PromptKind Current()
    {
        var input = _world.Input;
        if (input.Frame == _frame)
        {
            return Last;
        }

        _frame = input.Frame;
        uint pads = 0;
        var stick = false;
        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            var pad = input.GetGamepadState(slot);
            pads |= pad.Buttons;
            stick |= pad.LeftStick.LengthSquared() > 0.25f || pad.RightStick.LengthSquared() > 0.25f;
        }

        var padPressed = (pads & ~_padButtons) != 0;
        _padButtons = pads;
        if (padPressed || stick)
        {
            Last = PromptKind.Gamepad;
        }
        else if (TouchBegan(input) || (input.GetMouseButtonDown(0) && _world.GetService<EventSystem>().IsPointerOverUi))
        {
            Last = PromptKind.Touch;
        }
        else if (input.AnyKeyDown || input.MouseDelta.LengthSquared() > 4f)
        {
            Last = PromptKind.Keyboard;
        }

        return Last;
    }

    private static bool TouchBegan(InputService input)
    {
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// A prompt beside something to use: it shows the control of <see cref="action"/> for the kind of control used last, as
/// bound now (the key's name, the pad's button glyph for the connected family of pads), or the on-screen button's word
/// for touch. It is written again only when the kind or the bindings change.
/// </summary>
public sealed class TalkPrompt : Component
{
    public Text? label;

    /// <summary>The pad button's picture.</summary>
    public Image? glyph;

    /// <summary>The action whose control is shown.</summary>
    public string action = "İnteract";

    /// <summary>What shows where the bindings have nothing to say.</summary>
    public string keyboard = "E";

    public string gamepad = "X";

    /// <summary>The on-screen button's word.</summary>
    public string touch = "TAKE";

    public Color textColor = new(1f, 0.79f, 0.36f, 1f);

    private PromptDevice? _device;
    private PromptKind? _shown;
    private Keybindings? _bindings;

    protected override void OnEnable()
    {
        _shown = null;
        Refresh();
    }

    protected override void OnDisable() => Unhook();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var kind = (_device ??= World.GetService<PromptDevice>()).Current();
        if (kind == _shown)
        {
            return;
        }

        _shown = kind;
        Hook();
        var row = Row();
        var text = kind switch
        {
            PromptKind.Touch => touch,
            PromptKind.Gamepad => gamepad,
            _ => row?.Keyboard is { } key && _bindings is { } keys ? keys.KeyName(key) : keyboard,
        };
        var color = textColor;
        Sprite? picture = null;
        var tint = Color.White;
        if (kind == PromptKind.Gamepad && row?.Pad is { } pad && _bindings is { } bindings)
        {
            var padGlyph = bindings.Glyph(pad, bindings.PadFamily());
            picture = padGlyph.Sprite;
            tint = padGlyph.Color;
            text = padGlyph.Text.Length > 0 || picture is not null ? padGlyph.Text : text;
            color = picture is null ? color : padGlyph.TextColor;
        }

        if (glyph is not null)
        {
            glyph.SceneObject.SetActive(picture is not null);
            glyph.Sprite = picture;
            glyph.Color = tint;
            if (picture is not null)
            {
                glyph.SetNativeSize();
            }
        }

        if (label is not null)
        {
            label.Value = text;
            label.Color = color;
        }
    }

    private KeyBindingRow? Row()
    {
        if (_bindings is null)
        {
            return null;
        }

        foreach (var row in _bindings.Rows)
        {
            if (row.Keyboard?.Id == action || row.Pad?.Id == action)
            {
                return row;
            }
        }

        return null;
    }

    // A rebinding shows at once.
    private void Hook()
    {
        if (_bindings is null && Keybindings.instance is { } bindings)
        {
            _bindings = bindings;
            bindings.Changed += Rebound;
        }
    }

    private void Unhook()
    {
        _bindings?.Changed -= Rebound;
        _bindings = null;
    }

    private void Rebound() => _shown = null;
}
