namespace Deepwake.Game;

/// <summary>
/// Where interstitial adverts come from: a network's client, or the local stand-in card. A provider is a component
/// on the advert manager's object. Its callbacks may come on any thread; the manager takes them to the main thread.
/// </summary>
public interface IInterstitialProvider
{
    /// <summary>True when an advert could be fetched now (the device's network reachability, for a network).</summary>
    bool NetworkReachable { get; }

    /// <summary>Starts the provider; <paramref name="completed"/> is called once it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>Fetches one interstitial for the unit; <paramref name="completed"/> gets the advert, or null and the error.</summary>
    void Load(string adUnitId, Action<IInterstitialAd?, string?> completed);
}

/// <summary>One loaded interstitial, as a provider hands it over.</summary>
public interface IInterstitialAd
{
    /// <summary>What the provider says about where the advert came from.</summary>
    string ResponseInfo { get; }

    event Action? Opened;

    event Action? Closed;

    event Action? ImpressionRecorded;

    event Action? Clicked;

    /// <summary>Showing failed, with the provider's message.</summary>
    event Action<string>? FailedToShow;

    /// <summary>The advert earned money: the currency code and the value in millionths.</summary>
    event Action<string, long>? Paid;

    bool CanShowAd();

    void Show();

    void Destroy();
}
