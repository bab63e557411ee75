namespace Deepwake.Game;

/// <summary>The keys of the texts code writes itself; each must be in <c>content/assets/texts/</c> (checked at load).</summary>
public static class TextKeys
{
    /// <summary>The ammunition box of a weapon that never runs dry.</summary>
    public const string Unlimited = "hud.unlimited";

    /// <summary>What an ammunition box adds, counter by counter, and the notice when all are full.</summary>
    public const string AmmoNormal = "ammo.normal";

    public const string AmmoShell = "ammo.shell";

    public const string AmmoEnergy = "ammo.energy";

    public const string AmmoBolt = "ammo.bolt";

    public const string AmmoExplosive = "ammo.explosive";

    public const string AmmoFull = "ammo.full";

    /// <summary>A health kit taken at full health.</summary>
    public const string MaxHealth = "notice.maxhealth";

    public const string KeyboardConnected = "device.keyboard";

    public const string GamepadConnected = "device.gamepad";

    /// <summary>A weapon stand's plate: how to buy, and why a purchase was refused.</summary>
    public const string StandHint = "stand.hint";

    public const string StandOwned = "stand.owned";

    public const string StandFull = "stand.full";

    public const string StandNoGold = "stand.nogold";

    public const string StandNoFish = "stand.nofish";

    public const string StandClosed = "stand.closed";

    /// <summary>The skill-card shop's plate (closed until the level is clear, open, sold out) and its refusal.</summary>
    public const string ShopClosed = "shop.closed";

    public const string ShopPrompt = "shop.prompt";

    public const string ShopSoldOut = "shop.soldout";

    public const string ShopNoPearls = "shop.nopearls";

    /// <summary>The weapon-card dealer: a card not yet bought, and why a contract was refused.</summary>
    public const string DealerUnknown = "dealer.unknown";

    public const string DealerLastWeapon = "dealer.last";

    public const string DealerContractFull = "dealer.full";

    public const string DealerNothingHanded = "dealer.empty";

    public const string DealerNothingLeft = "dealer.nothing";
}
