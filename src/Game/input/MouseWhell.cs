using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>Next weapon: takes the carried weapon after the one in hand (or after the current page) into the hand, wrapping round.</summary>
public sealed class MouseWhell : Component
{
    /// <summary>Index into the carried weapons of the last weapon taken.</summary>
    public int CurrentPage;

    /// <summary>Played on every switch.</summary>
    public AudioClip? clip;

    /// <summary>The on-screen button that switches; the button on this object when not authored.</summary>
    public Button? button;

    private StatsClass? _holder;

    /// <summary>Takes the next carried weapon into the hand; with none carried nothing happens.</summary>
    public void Whell()
    {
        if (!_holder.IsAlive())
        {
            _holder = StatsClass.holder;
        }

        if (!_holder.IsAlive() || _holder.Envantory.Count == 0)
        {
            return;
        }

        // Count on from the weapon in hand when it was taken some other way (the weapon panel, a pickup).
        var weapons = _holder.Envantory;
        var inHand = _holder.primary is { } primary ? weapons.IndexOf(primary) : -1;
        if (inHand >= 0)
        {
            CurrentPage = inHand;
        }

        CurrentPage = CurrentPage + 1 >= weapons.Count ? 0 : CurrentPage + 1;
        _holder.primary = weapons[CurrentPage];
        if (AudioManager.instance.IsAlive())
        {
            AudioManager.instance.PlayClip(clip, Vector2.Zero, 1f, 1f);
        }
    }

    protected override void Start()
    {
        _holder = StatsClass.holder;
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Whell);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(Whell);
}
