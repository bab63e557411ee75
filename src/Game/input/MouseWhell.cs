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
    private int _playerMiss;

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

        // Count on from the entry in hand: a weapon carried twice would otherwise send every switch back to its
        // first entry. Only when the hand no longer holds that entry's weapon (the weapon panel, a pickup) is it
        // looked for.
        var weapons = _holder.Envantory;
        var primary = _holder.primary;
        if (CurrentPage < 0 || CurrentPage >= weapons.Count || !ReferenceEquals(weapons[CurrentPage], primary))
        {
            var inHand = primary is null ? -1 : weapons.IndexOf(primary);
            if (inHand >= 0)
            {
                CurrentPage = inHand;
            }
        }

        CurrentPage = CurrentPage + 1 >= weapons.Count ? 0 : CurrentPage + 1;
        _holder.primary = weapons[CurrentPage];
        if (AudioManager.instance.IsAlive())
        {
            // At the player: the effects are positional, and the origin is out of earshot over most of a level.
            var player = World.FindWithTag("Player", ref _playerMiss);
            AudioManager.instance.PlayClip(clip, player.IsAlive() ? player.Transform.Position2D : Transform.Position2D, 1f, 1f);
        }

        WeaponFunctions.instance?.load();
    }

    protected override void Start()
    {
        _holder = StatsClass.holder;
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Whell);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(Whell);
}
