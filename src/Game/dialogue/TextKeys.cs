namespace Deepwake.Game;

/// <summary>The keys of the texts code writes itself; each must be in <c>content/assets/texts/</c> (checked at load).</summary>
public static class TextKeys
{
    /// <summary>The ammunition box of a weapon that never runs dry.</summary>
    public const string Unlimited = "hud.unlimited";

    public const string KeyboardConnected = "device.keyboard";

    public const string GamepadConnected = "device.gamepad";

    /// <summary>A weapon stand's plate: how to buy, and why a purchase was refused.</summary>
    public const string StandHint = "stand.hint";

    public const string StandOwned = "stand.owned";

    public const string StandFull = "stand.full";

    public const string StandNoGold = "stand.nogold";

    public const string StandNoFish = "stand.nofish";

    public const string StandClosed = "stand.closed";

    /// <summary>The weapon-card dealer: a card not yet bought, and why a contract was refused.</summary>
    public const string DealerUnknown = "dealer.unknown";

    public const string DealerLastWeapon = "dealer.last";

    public const string DealerContractFull = "dealer.full";

    public const string DealerNothingHanded = "dealer.empty";

    public const string DealerNothingLeft = "dealer.nothing";
}
