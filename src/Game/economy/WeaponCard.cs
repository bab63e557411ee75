using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// One card of the weapon-card dealer: dealt face up by its rarity with its price and the weapon hidden; pressing it
/// buys the weapon for gold, owned for good, and turns the card to show it.
/// </summary>
public sealed class WeaponCard : Component
{
    public Shopping? shopping;

    public Weapon? weapon;

    /// <summary>The card's face (its rarity's picture).</summary>
    public Image? face;

    /// <summary>The weapon's picture, shown once the card is bought.</summary>
    public Image? picture;

    public Text? title;

    public Text? price;

    public Button? button;

    /// <summary>The card has been bought and shows its weapon.</summary>
    public bool Revealed;

    private readonly NumberTexts _numbers = new();

    /// <summary>Lays the card down for <paramref name="dealt"/>, its face <paramref name="faceSprite"/> (none keeps the authored one).</summary>
    public void Deal(Weapon dealt, Sprite? faceSprite)
    {
        weapon = dealt;
        Revealed = false;
        if (face is not null && faceSprite is not null)
        {
            face.Sprite = faceSprite;
        }

        picture?.Enabled = false;
        title?.Key = TextKeys.DealerUnknown;
        price?.Value = _numbers.Of((int)dealt.Price);
    }

    /// <summary>Turns the card to show its weapon, owned.</summary>
    public void Reveal()
    {
        Revealed = true;
        if (weapon is null)
        {
            return;
        }

        if (picture is not null)
        {
            picture.Sprite = weapon.FullSprite;
            picture.Enabled = weapon.FullSprite is not null;
        }

        title?.Value = Texts.Of(World).NameOf(weapon);
        price?.Key = TextKeys.StandOwned;
    }

    /// <summary>Bound to the card's button.</summary>
    public void Buy() => shopping?.BuyCard(this);

    protected override void Awake() => button?.OnClick.AddListener(Buy);

    protected override void OnDestroy() => button?.OnClick.RemoveListener(Buy);
}
