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

/// <summary>A prompt beside something to use: its label shows the glyph of the control used last.</summary>
public sealed class TalkPrompt : Component
{
    public Text? label;

    /// <summary>What each kind of control shows: the interaction key, the pad's button, the on-screen button.</summary>
    public string keyboard = "E";

    public string gamepad = "X";

    public string touch = "TAP";

    private PromptDevice? _device;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (label is null)
        {
            return;
        }

        var glyph = (_device ??= World.GetService<PromptDevice>()).Current() switch
        {
            PromptKind.Gamepad => gamepad,
            PromptKind.Touch => touch,
            _ => keyboard,
        };
        if (!ReferenceEquals(label.Value, glyph))
        {
            label.Value = glyph;
        }
    }
}
