using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>A short notice of the play screen ("+32 Ammo", "Max Ammo"): its text is written and its animator's "hit" pops it.</summary>
public sealed class HudNotice : Component
{
    private static readonly int HitHash = Animator.StringToHash("hit");

    /// <summary>The notice's text; the first in its children when not authored.</summary>
    public Text? text;

    /// <summary>Its animator; the one on its object when not authored.</summary>
    public Animator? anim;

    /// <summary>Shows <paramref name="message"/>.</summary>
    public void Show(string message)
    {
        text ??= GetComponentInChildren<Text>();
        if (text is not null)
        {
            text.Value = message;
        }

        (anim ??= GetComponent<Animator>())?.SetTrigger(HitHash);
    }
}
