using System.Text;
using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// A text naming controls that follows the bindings, the device last used and the language: the template is a text
/// (by key, "prompt.take"), whose "{action}" marks ("{İnteract} take", "{Movement.left}") are replaced by
/// <see cref="ControlLabels.Of"/>. A pad and touch may have templates of their own (a pad aims with a stick, not the
/// mouse); absent ones fall back to <see cref="Template"/>. The text is rebuilt only when a label may have changed.
/// </summary>
public sealed class ControlPrompt : Component
{
    /// <summary>The text for the keyboard and mouse, and for any device without its own.</summary>
    public LanguageText? Template;

    public LanguageText? PadTemplate;

    public LanguageText? TouchTemplate;

    /// <summary>The text written; the first on the object when not set.</summary>
    public Text? Target;

    private readonly StringBuilder _text = new(64);
    private int _version = -1;

    /// <summary>Writes the text again now if a binding or the device changed since it was last written.</summary>
    public void Refresh()
    {
        if (Keybindings.instance is not { } bindings || (Target ??= GetComponent<Text>()) is not { } target)
        {
            return;
        }

        // The labels' version moves with the language too (control names are texts).
        var labels = bindings.Labels;
        if (labels.Version == _version)
        {
            return;
        }

        _version = labels.Version;
        var template = labels.Device switch
        {
            ControlDevice.Pad when PadTemplate is not null => PadTemplate,
            ControlDevice.Touch when TouchTemplate is not null => TouchTemplate,
            _ => Template,
        };
        target.Value = Fill(_text, Texts.Of(World).Get(template), labels);
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>The template with each "{action}" mark replaced by its label, built in <paramref name="text"/>.</summary>
    internal static string Fill(StringBuilder text, string template, ControlLabels labels)
    {
        text.Clear();
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            var close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                text.Append(template, i, template.Length - i);
                break;
            }

            text.Append(template, i, open - i);
            text.Append(labels.Of(template.Substring(open + 1, close - open - 1)));
            i = close + 1;
        }

        return text.ToString();
    }
}
