using System.Globalization;
using Deepwake.Engine;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The purses: gold and fish, kept in the settings store ("gold", "fish") for good, and the run's money for skill
/// cards (<see cref="StatsClass.Money"/>). The only code that changes the stored amounts: stands and dealers spend
/// through it and it refuses to go below nothing. The play screen shows all three, the stored ones counting towards
/// each change.
/// </summary>
public sealed class MoneyManager : Component
{
    /// <summary>The settings key of the gold.</summary>
    public const string GoldKey = "gold";

    /// <summary>The settings key of the fish.</summary>
    public const string FishKey = "fish";

    /// <summary>The scene's purse.</summary>
    public static MoneyManager? instance => Singleton.Of<MoneyManager>();

    /// <summary>The fish shown, counting towards <see cref="newMoneyFlaot"/>.</summary>
    public float money;

    /// <summary>The gold shown, counting towards <see cref="newGoldFloat"/>.</summary>
    public float gold;

    /// <summary>The fish on the play screen.</summary>
    public Text? moneyText;

    /// <summary>The gold on the play screen.</summary>
    public Text? goldText;

    /// <summary>The run's money on the play screen.</summary>
    public Text? runMoneyText;

    /// <summary>Raised when the purse starts (<see cref="changeMoney"/>) and after a change of the stored gold (<see cref="changeGold"/>).</summary>
    public bool changeMoney;

    public bool changeGold;

    /// <summary>The stored amounts after the latest change: what the shown ones count towards.</summary>
    public float newMoneyFlaot;

    public float newGoldFloat;

    /// <summary>Seconds the shown amounts take to reach a new one.</summary>
    public float CountSeconds = 0.6f;

    private readonly NumberTexts _numbers = new();
    private int _shownGold = -1;
    private int _shownFish = -1;
    private int _shownRun = int.MinValue;
    private float _goldFrom;
    private float _fishFrom;
    private float _goldTime = float.MaxValue;
    private float _fishTime = float.MaxValue;

    /// <summary>The stored gold.</summary>
    public int Gold => World.Settings.GetInt(GoldKey);

    /// <summary>The stored fish.</summary>
    public int Fish => World.Settings.GetInt(FishKey);

    /// <summary>What the stand of <paramref name="currency"/> can spend.</summary>
    public int Balance(Buygun.MoneyType currency) => currency == Buygun.MoneyType.Gold ? Gold : Fish;

    /// <summary>Adds <paramref name="i"/> gold and keeps it.</summary>
    public void addGold(int i) => Change(GoldKey, i);

    /// <summary>Spends <paramref name="i"/> gold and keeps the rest; refused (false) when the purse holds less.</summary>
    public bool deleteGold(int i) => Change(GoldKey, -i);

    /// <summary>Adds <paramref name="i"/> fish and keeps them.</summary>
    public void addFish(int i) => Change(FishKey, i);

    /// <summary>Spends <paramref name="i"/> fish and keeps the rest; refused (false) when the purse holds fewer.</summary>
    public bool deleteFish(int i) => Change(FishKey, -i);

    /// <summary>Writes the whole gold shown into its text.</summary>
    public void updateGold() => Show(goldText, (int)gold, ref _shownGold);

    /// <summary>
    /// Takes <paramref name="price"/> from the purse of <paramref name="currency"/> in memory only, for a purchase
    /// that keeps it with the rest of what it changes (<see cref="Purchase"/>); false when the purse holds less.
    /// </summary>
    public bool TryDebit(Buygun.MoneyType currency, int price, out int balance)
    {
        var key = KeyOf(currency);
        balance = World.Settings.GetInt(key);
        if (price < 0 || price > balance)
        {
            return false;
        }

        balance -= price;
        World.Settings.SetInt(key, balance);
        Follow(key, balance);
        return true;
    }

    /// <summary>Gives back what <see cref="TryDebit"/> took when the purchase could not be kept.</summary>
    public void Refund(Buygun.MoneyType currency, int price)
    {
        var key = KeyOf(currency);
        var balance = World.Settings.GetInt(key) + price;
        World.Settings.SetInt(key, balance);
        Follow(key, balance);
    }

    /// <summary>
    /// The stored purse of <paramref name="key"/>, made sound: absent, it opens with <paramref name="opening"/>;
    /// negative or not a whole number, it is reset to 0 with one warning. Saves the store when it wrote to it.
    /// </summary>
    public static int ReadPurse(SettingsStore settings, string key, int opening)
    {
        if (!settings.HasKey(key))
        {
            settings.SetInt(key, Math.Max(0, opening));
            settings.Save();
            return settings.GetInt(key);
        }

        var value = settings.GetInt(key, int.MinValue);
        if (value >= 0)
        {
            return value;
        }

        var what = value == int.MinValue ? "is not a whole number" : $"is negative ({value})";
        Log.Warning($"Setting \"{key}\" {what}; the purse is reset to 0.");
        settings.SetInt(key, 0);
        settings.Save();
        return 0;
    }

    protected override void Awake() => Singleton.Publish(this);

    protected override void Start()
    {
        var stats = StatsClass.holder.IsAlive() ? StatsClass.holder.PlayerData : null;
        changeMoney = true;
        newGoldFloat = gold = ReadPurse(World.Settings, GoldKey, stats?.Gold ?? 0);
        newMoneyFlaot = money = ReadPurse(World.Settings, FishKey, stats?.Fish ?? 0);
        updateGold();
        Show(moneyText, (int)money, ref _shownFish);
        ShowRunMoney();
    }

    protected override void Update()
    {
        gold = Count(_goldFrom, newGoldFloat, ref _goldTime);
        money = Count(_fishFrom, newMoneyFlaot, ref _fishTime);
        updateGold();
        Show(moneyText, (int)money, ref _shownFish);
        ShowRunMoney();
    }

    private bool Change(string key, int amount)
    {
        var settings = World.Settings;
        var balance = settings.GetInt(key);
        if (balance + (long)amount < 0)
        {
            return false;
        }

        balance = (int)Math.Min(int.MaxValue, balance + (long)amount);
        settings.SetInt(key, balance);
        settings.Save();
        Purchase.Settle(World, StatsClass.holder.IsAlive() ? StatsClass.holder.WeaponsData : null);
        Follow(key, balance);
        return true;
    }

    private static string KeyOf(Buygun.MoneyType currency) => currency == Buygun.MoneyType.Gold ? GoldKey : FishKey;

    // The shown amount counts from where it stands now to the new one.
    private void Follow(string key, int balance)
    {
        if (key == GoldKey)
        {
            _goldFrom = gold;
            _goldTime = 0f;
            newGoldFloat = balance;
            changeGold = true;
        }
        else
        {
            _fishFrom = money;
            _fishTime = 0f;
            newMoneyFlaot = balance;
        }
    }

    private float Count(float from, float to, ref float time)
    {
        if (time >= CountSeconds)
        {
            return to;
        }

        time += Time.UnscaledDeltaTime;
        var t = Math.Clamp(time / Math.Max(0.0001f, CountSeconds), 0f, 1f);
        return from + ((to - from) * t);
    }

    private void ShowRunMoney()
    {
        if (StatsClass.holder is { } run && run.IsAlive())
        {
            Show(runMoneyText, run.Money, ref _shownRun);
        }
    }

    // Texts change only when the whole number does.
    private void Show(Text? text, int value, ref int shown)
    {
        if (text is null || value == shown)
        {
            return;
        }

        shown = value;
        text.Value = _numbers.Of(value);
    }
}

/// <summary>Decimal texts of whole numbers, made once each, so counters redrawn often allocate nothing after warming up.</summary>
internal sealed class NumberTexts
{
    private const int Cached = 4096;
    private string?[] _texts = new string?[64];

    public string Of(int value)
    {
        if (value < 0 || value >= Cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        if (value >= _texts.Length)
        {
            Array.Resize(ref _texts, Math.Min(Cached, Math.Max(value + 1, _texts.Length * 2)));
        }

        return _texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
