using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>What a stand or a dealer's card did when asked to sell.</summary>
public enum SaleResult
{
    /// <summary>The weapon changed hands.</summary>
    Sold,

    /// <summary>The weapon was already carried: its ammunition was topped up instead.</summary>
    ToppedUp,

    /// <summary>Already owned for good: nothing was spent.</summary>
    Owned,

    /// <summary>Its ammunition is full: nothing was spent.</summary>
    Full,

    /// <summary>The purse holds less than the price.</summary>
    TooPoor,

    /// <summary>The purchase could not be written down: nothing was spent.</summary>
    NotKept,

    /// <summary>No run state or purse in the scene.</summary>
    Closed,
}

/// <summary>The trade's sounds: a clip played once where the stand, card or panel is, at full volume and pitch.</summary>
internal static class TradeSound
{
    public static void Play(AudioClip? clip, System.Numerics.Vector2 at)
    {
        if (clip is not null && AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(clip, at, 1f, 1f);
        }
    }
}

/// <summary>
/// A weapon stand: one weapon on display with a name plate, sold for gold (owned for good, saved at once with the
/// spent gold) or for fish (for the run). A weapon already carried is sold again as ammunition for its own counter.
/// The interaction control (E, a pad's west button, the TAKE button) buys; the stand is used up by a sale.
/// </summary>
public sealed class Buygun : Component, Itakeable
{
    public enum MoneyType
    {
        Fish = 0,
        Gold = 1,
    }

    /// <summary>The currency of the stand.</summary>
    public MoneyType money = MoneyType.Gold;

    /// <summary>The name plate, shown while the player stands at the stand.</summary>
    public SceneObject? canvas;

    /// <summary>The weapon on sale.</summary>
    public Weapon? gun;

    /// <summary>The weapon's name on the plate.</summary>
    public Text? tex;

    /// <summary>The price on the plate ("owned" for a gold weapon already owned).</summary>
    public Text? price;

    /// <summary>The line under the price: how to buy, or why the last try did not.</summary>
    public Text? hint;

    /// <summary>Where the plate hangs.</summary>
    public Transform? nameTarget;

    /// <summary>The player stands at the stand.</summary>
    public bool inZone;

    public Color pink = Color.White;

    public Color red = Color.White;

    public Color blue = Color.White;

    public Color gold = Color.White;

    /// <summary>The price in the stand's currency; 0 asks the weapon's own price.</summary>
    public int Cost;

    /// <summary>The currency's picture beside the price, and the counter the weapon floats over, by currency.</summary>
    public Image? priceIcon;

    public SpriteRenderer? counter;

    public Sprite? goldIcon;

    public Sprite? fishIcon;

    public Sprite? goldCounter;

    public Sprite? fishCounter;

    /// <summary>Rounds a top-up adds, by ammunition kind (<c>NORMAL</c>, <c>SHELL</c>, <c>ENERGY</c>, <c>EXPLOSION</c>, <c>BOLT</c>).</summary>
    public int[] AmmoTopUp = [64, 16, 16, 8, 12];

    /// <summary>Played at the stand on a sale, and when a sale is refused.</summary>
    public AudioClip? soldClip;

    public AudioClip? refusedClip;

    /// <summary>Seconds a refusal stays on the plate before the hint comes back.</summary>
    public float NoticeSeconds = 1.6f;

    private readonly NumberTexts _numbers = new();
    private Texts? _texts;
    private int _language = -1;
    private float _noticeLeft;
    private string? _notice;

    /// <summary>The whole price: weapons are priced in whole coins and fish.</summary>
    public int Price => Cost > 0 ? Cost : gun is null ? 0 : (int)gun.Price;

    /// <summary>
    /// Sells <paramref name="weapon"/> for <paramref name="price"/> from the purse of <paramref name="currency"/>.
    /// For gold it joins the weapons owned for good, written at once together with the purse (<see cref="Purchase"/>);
    /// for fish it is carried for the run. Either way it goes into the hand. A weapon already carried, at a fish stand,
    /// is sold as a top-up of its own ammunition counter (<paramref name="topUps"/> by kind), up to its cap.
    /// </summary>
    public static SaleResult Sell(World world, Weapon weapon, MoneyType currency, int price, int[] topUps)
    {
        if (StatsClass.holder is not { } run || !run.IsAlive() || MoneyManager.instance is not { } purse || !purse.IsAlive())
        {
            return SaleResult.Closed;
        }

        if (currency == MoneyType.Gold)
        {
            if (run.WeaponsData is not { } saved)
            {
                return SaleResult.Closed;
            }

            if (saved.SavedEnvantory.Contains(weapon))
            {
                return SaleResult.Owned;
            }

            if (!purse.TryDebit(MoneyType.Gold, price, out var balance))
            {
                return SaleResult.TooPoor;
            }

            saved.SavedEnvantory.Add(weapon);
            if (!Purchase.Keep(world, saved, MoneyManager.GoldKey, balance))
            {
                saved.SavedEnvantory.RemoveAt(saved.SavedEnvantory.Count - 1);
                purse.Refund(MoneyType.Gold, price);
                return SaleResult.NotKept;
            }

            Carry(run, weapon);
            return SaleResult.Sold;
        }

        if (run.Envantory.Contains(weapon))
        {
            return TopUp(world, run, purse, weapon, price, topUps);
        }

        if (!purse.TryDebit(MoneyType.Fish, price, out _))
        {
            return SaleResult.TooPoor;
        }

        world.Settings.Save();
        Carry(run, weapon);
        return SaleResult.Sold;
    }

    /// <summary>Buys the weapon on display: the interaction control's press while the diver stands here.</summary>
    public void Interact()
    {
        if (gun is null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var result = Sell(World, gun, money, Price, AmmoTopUp);
        if (result is SaleResult.Sold or SaleResult.ToppedUp)
        {
            Play(soldClip);
            SceneObject.SetActive(false);
            return;
        }

        Play(refusedClip);
        _notice = result switch
        {
            SaleResult.Owned => TextKeys.StandOwned,
            SaleResult.Full => TextKeys.StandFull,
            SaleResult.TooPoor => money == MoneyType.Gold ? TextKeys.StandNoGold : TextKeys.StandNoFish,
            _ => TextKeys.StandClosed,
        };
        _noticeLeft = NoticeSeconds;
        WritePlate();
    }

    /// <summary>Dresses the stand for its weapon and currency: the weapon's picture on it and its reflection, the counter and the price's icon.</summary>
    public void ShowWeapon()
    {
        var picture = gun?.FullSprite;
        if (GetComponent<SpriteRenderer>() is { } own)
        {
            own.Sprite = picture;
        }

        if (Transform.ChildCount > 1 && Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>() is { } second)
        {
            second.Sprite = picture;
        }

        var isGold = money == MoneyType.Gold;
        counter?.Sprite = isGold ? goldCounter : fishCounter;
        priceIcon?.Sprite = isGold ? goldIcon : fishIcon;
    }

    protected override void OnEnable()
    {
        ShowWeapon();
        canvas?.SetActive(inZone);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        inZone = true;
        _noticeLeft = 0f;
        canvas?.SetActive(true);
        WritePlate();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            inZone = false;
            canvas?.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!inZone)
        {
            return;
        }

        var language = (_texts ??= Texts.Of(World)).Version;
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.UnscaledDeltaTime;
            if (_noticeLeft <= 0f)
            {
                WritePlate();
            }
        }
        else if (language != _language)
        {
            WritePlate();
        }
    }

    private static void Carry(StatsClass run, Weapon weapon)
    {
        if (!run.Envantory.Contains(weapon))
        {
            run.Envantory.Add(weapon);
        }

        run.primary = weapon;
        WeaponFunctions.instance?.load();
    }

    private static SaleResult TopUp(World world, StatsClass run, MoneyManager purse, Weapon weapon, int price, int[] topUps)
    {
        if (weapon.bullet is not { } bullet)
        {
            return SaleResult.Full;
        }

        var counter = AmmoTable.FilledBy(bullet.bulletType);
        var kind = (int)bullet.bulletType;
        var rounds = kind >= 0 && kind < topUps.Length ? topUps[kind] : 0;
        var count = AmmoTable.Count(run, counter);
        if (rounds <= 0 || count >= AmmoTable.Cap(run.PlayerData, counter))
        {
            return SaleResult.Full;
        }

        if (!purse.TryDebit(MoneyType.Fish, price, out _))
        {
            return SaleResult.TooPoor;
        }

        world.Settings.Save();
        AmmoTable.Add(run, counter, rounds); // through the counter's clamping property: never past its cap
        WeaponFunctions.instance?.updateBulletText((int)bullet.fireType);
        return SaleResult.ToppedUp;
    }

    private void WritePlate()
    {
        var texts = _texts ??= Texts.Of(World);
        _language = texts.Version;
        if (tex is not null && gun is not null)
        {
            tex.Value = texts.NameOf(gun);
            tex.Color = gun.RareType switch
            {
                Weapon.asd.pink => pink,
                Weapon.asd.red => red,
                Weapon.asd.blue => blue,
                Weapon.asd.gold => gold,
                _ => tex.Color,
            };
        }

        var owned = money == MoneyType.Gold && gun is not null && StatsClass.holder?.WeaponsData?.SavedEnvantory.Contains(gun) == true;
        if (price is not null)
        {
            if (owned)
            {
                price.Key = TextKeys.StandOwned;
            }
            else
            {
                price.Value = _numbers.Of(Price);
            }
        }

        if (hint is not null)
        {
            hint.Key = _noticeLeft > 0f && _notice is not null ? _notice : TextKeys.StandHint;
        }
    }

    private void Play(AudioClip? clip) => TradeSound.Play(clip, Transform.Position2D);
}
