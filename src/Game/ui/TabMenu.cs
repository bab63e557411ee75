using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The weapon carousel of the tab panel: its slots show the weapons around the one in the middle, the mouse
/// wheel (or a press on a side slot) turns it, and Space (or a press on the middle slot) takes the middle weapon
/// into the hand. It runs while the game stands still. With no weapons to offer the slots are hidden.
/// </summary>
public sealed class TabMenu : Component
{
    /// <summary>The carousel's slots, left to right; a button on a slot's object makes it pressable.</summary>
    public List<Image> gunsSprites = new();

    /// <summary>The carousel's frame, hidden with the slots when there is nothing to offer.</summary>
    public SceneObject? strip;

    /// <summary>The weapons offered.</summary>
    public List<Weapon> Guns = new();

    /// <summary>Offer the run's carried weapons, taken again each time the panel opens, instead of the authored list.</summary>
    public bool carriedWeapons = true;

    /// <summary>The weapon panel's page on the same panel, kept on the middle weapon.</summary>
    public TopView? pages;

    /// <summary>Last wheel value read.</summary>
    public float mScrollWhell;

    /// <summary>Index in <see cref="Guns"/> of the weapon in the middle.</summary>
    public int WeaponNumber;

    private readonly List<(Button Button, Action Pressed)> _slotButtons = new();

    /// <summary>Index of the middle slot.</summary>
    public int Middle => gunsSprites.Count / 2;

    /// <summary>Takes the middle weapon into the hand and closes the tab panel.</summary>
    public void GetWeapon()
    {
        if (Guns.Count == 0)
        {
            return;
        }

        if (StatsClass.holder is { } holder)
        {
            holder.primary = Guns[Wrap(WeaponNumber)];
        }

        if (UIEditor.instance is { isOpen: true } ui)
        {
            ui.TabMenu();
        }
    }

    /// <summary>Moves the middle <paramref name="steps"/> weapons on (negative: back), wrapping round.</summary>
    public void Turn(int steps)
    {
        if (Guns.Count == 0)
        {
            return;
        }

        WeaponNumber = Wrap(WeaponNumber + steps);
        Fill();
        pages?.ShowPageAt(WeaponNumber);
    }

    /// <summary>Shows in each slot, left to right, the weapons around <see cref="WeaponNumber"/>; hides the slots when there are none.</summary>
    public void Fill()
    {
        var count = Guns.Count;
        strip?.SetActive(count > 0);
        for (var i = 0; i < gunsSprites.Count; i++)
        {
            gunsSprites[i]?.SceneObject.SetActive(count > 0);
        }

        if (count == 0)
        {
            return;
        }

        WeaponNumber = Wrap(WeaponNumber);
        var a = Wrap(WeaponNumber - Middle);
        for (var i = 0; i < gunsSprites.Count; i++)
        {
            if (gunsSprites[i] is { } slot)
            {
                slot.Sprite = Guns[a].sprite;
                if (slot.Sprite is not null)
                {
                    slot.SetNativeSize();
                }
            }

            Log.Debug($"carousel slot {i}: weapon {a}");
            a = Wrap(a + 1);
        }
    }

    protected override void Awake()
    {
        for (var i = 0; i < gunsSprites.Count; i++)
        {
            if (gunsSprites[i]?.GetComponent<Button>() is not { } button)
            {
                continue;
            }

            var offset = i - Middle;
            Action pressed = () => Press(offset);
            button.OnClick.AddListener(pressed);
            _slotButtons.Add((button, pressed));
        }
    }

    protected override void Start() => Fill();

    protected override void OnEnable()
    {
        if (carriedWeapons && StatsClass.holder is { } holder)
        {
            Guns.Clear();
            Guns.AddRange(holder.Envantory);
            var inHand = holder.primary is { } primary ? Guns.IndexOf(primary) : -1;
            WeaponNumber = inHand >= 0 ? inHand : 0;
        }

        Fill();
    }

    protected override void OnDestroy()
    {
        foreach (var (button, pressed) in _slotButtons)
        {
            button.OnClick.RemoveListener(pressed);
        }
    }

    protected override void Update()
    {
        if (pages is not null && carriedWeapons && Guns.Count > 0 && Wrap(pages.CurrentPage) != WeaponNumber)
        {
            WeaponNumber = Wrap(pages.CurrentPage);
            Fill();
        }

        mScrollWhell = World.Input.MouseScrollDelta.Y;
        if (mScrollWhell > 0f)
        {
            Turn(1);
        }
        else if (mScrollWhell < 0f)
        {
            Turn(-1);
        }

        if (World.Input.GetKeyDown(KeyCode.Space))
        {
            GetWeapon();
        }
    }

    private void Press(int offset)
    {
        if (offset == 0)
        {
            GetWeapon();
        }
        else
        {
            Turn(offset);
        }
    }

    // A true modulo: any index, negative ones too, lands inside the list.
    private int Wrap(int index) => Guns.Count == 0 ? 0 : ((index % Guns.Count) + Guns.Count) % Guns.Count;
}
