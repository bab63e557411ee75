using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The prompt beside someone to talk to: the control of <see cref="action"/> on the device last used, as bound now
/// (<see cref="ControlLabels"/>): the key's name, the pad's button glyph with its letters, the on-screen button's name.
/// It is written again only when a binding or the device changes.
/// </summary>
public sealed class TalkPrompt : Component
{
    public Text? label;

    /// <summary>The pad button's picture, shown on a pad.</summary>
    public Image? glyph;

    /// <summary>The action whose control is shown.</summary>
    public string action = "İnteract";

    /// <summary>The letters' colour off a pad.</summary>
    public Color textColor = new(1f, 0.79f, 0.36f, 1f);

    private int _version = -1;

    protected override void OnEnable()
    {
        _version = -1;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (Keybindings.instance is not { } bindings)
        {
            return;
        }

        var labels = bindings.Labels;
        if (labels.Version == _version)
        {
            return;
        }

        _version = labels.Version;
        var padGlyph = labels.Glyph(action);
        var picture = padGlyph?.Sprite;
        if (glyph is not null)
        {
            glyph.SceneObject.SetActive(picture is not null);
            glyph.Sprite = picture;
            glyph.Color = padGlyph?.Color ?? Color.White;
            if (picture is not null)
            {
                glyph.SetNativeSize();
            }
        }

        if (label is not null)
        {
            label.Value = picture is null ? labels.Of(action) : padGlyph!.Text;
            label.Color = picture is null ? textColor : padGlyph!.TextColor;
        }
    }
}
