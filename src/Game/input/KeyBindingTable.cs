using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;

namespace Deepwake.Game;

/// <summary>
/// How the controls screen lists the bindings of the action map: its rows in order with their labels, the settings
/// keys they are kept under, the keys the game keeps for itself, and the screen's messages, each in every language
/// (written inline, read through the world's texts).
/// </summary>
[DataAsset]
public sealed class KeyBindingTable
{
    /// <summary>Rows in the order shown. Bindings no row names are listed after them, under their slot's name.</summary>
    public List<KeyBindingEntry> Rows = new();

    /// <summary>Before a keyboard slot's name, its settings key when the row names none.</summary>
    public string KeyPrefix = "";

    /// <summary>Before a pad slot's name, its settings key.</summary>
    public string PadPrefix = "";

    /// <summary>Names shown for controls, by path ("&lt;Mouse&gt;/scroll/y" has no key name; mouse buttons read better named).</summary>
    public Dictionary<string, LanguageText> Names = new();

    /// <summary>What prompts call an action (or a slot) on touch: the on-screen control that does it ("TAKE", "left stick").</summary>
    public Dictionary<string, LanguageText> TouchNames = new();

    /// <summary>Keys the game keeps for itself (the frame figures, the physics view, full screen, ...).</summary>
    public List<KeyCode> Reserved = new();

    /// <summary>Real seconds the screen waits for a press.</summary>
    public float ListenSeconds;

    /// <summary>A cell with nothing to bind on its device.</summary>
    public LanguageText? NoBinding;

    /// <summary>The cell waiting for a press.</summary>
    public LanguageText? Waiting;

    /// <summary>"{0}": the row's label.</summary>
    public LanguageText? Listening;

    /// <summary>"{0}": the row's label.</summary>
    public LanguageText? ListeningPad;

    /// <summary>"{0}": the control; "{1}": the row that has it.</summary>
    public LanguageText? Taken;

    /// <summary>"{0}": the key.</summary>
    public LanguageText? Kept;

    /// <summary>"{0}": the control; "{1}": the row's label.</summary>
    public LanguageText? Unusable;

    /// <summary>"{0}": the row's label; "{1}": its new control.</summary>
    public LanguageText? Saved;

    public LanguageText? ResetDone;

    public LanguageText? NoPad;

    public LanguageText? TimedOut;

    public LanguageText? Cancelled;
}

/// <summary>One row of the controls screen: a label and the slots of the keyboard and the pad it shows.</summary>
public sealed class KeyBindingEntry
{
    /// <summary>The row's label, in every language.</summary>
    public LanguageText? Label;

    /// <summary>The slot of both columns ("Movement.up", "Pause.2": an action, its composite part, its second binding).</summary>
    public string Slot = "";

    /// <summary>The keyboard column's slot when it is not <see cref="Slot"/>.</summary>
    public string? Keyboard;

    /// <summary>The pad column's slot when it is not <see cref="Slot"/>.</summary>
    public string? Pad;

    /// <summary>The settings key of the keyboard slot ("Up", "Shot"); written with its default on first use.</summary>
    public string? KeySetting;
}

/// <summary>The pictures of pad controls for each family of pads: the generic pad, the Xbox and the PlayStation layouts.</summary>
[DataAsset]
public sealed class PadGlyphs
{
    public List<PadGlyphFamily> Families = new();

    /// <summary>
    /// The family for a pad's layout: its own, else the nearest base layout's (a DualSense shows the DualShock's),
    /// else the first family; null when there is none.
    /// </summary>
    public PadGlyphFamily? FamilyOf(InputLayout? layout)
    {
        for (var l = layout; l is not null; l = l.Base)
        {
            foreach (var family in Families)
            {
                if (string.Equals(family.Layout, l.Name, StringComparison.OrdinalIgnoreCase))
                {
                    return family;
                }
            }
        }

        return Families.Count > 0 ? Families[0] : null;
    }

    /// <summary>The glyph of a control (its name on the generic pad) for a pad's layout, looked up along its base layouts.</summary>
    public PadGlyph? Find(InputLayout? layout, string control)
    {
        for (var l = layout ?? InputLayouts.Gamepad; l is not null; l = l.Base)
        {
            foreach (var family in Families)
            {
                if (string.Equals(family.Layout, l.Name, StringComparison.OrdinalIgnoreCase) && family.Glyphs.TryGetValue(control, out var glyph))
                {
                    return glyph;
                }
            }
        }

        return null;
    }
}

public sealed class PadGlyphFamily
{
    /// <summary>The layout the family is drawn for ("Gamepad", "XInputController", "DualShockGamepad").</summary>
    public string Layout = "";

    /// <summary>Shown over the pad column.</summary>
    public string Name = "";

    /// <summary>By the control's name on the generic pad ("buttonSouth", "leftStick/up").</summary>
    public Dictionary<string, PadGlyph> Glyphs = new();
}

/// <summary>One control's picture: a sprite, tinted, with a few letters over it, and the name messages use.</summary>
public sealed class PadGlyph
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    public string Text = "";

    public Color TextColor = Color.White;

    public string Name = "";
}
