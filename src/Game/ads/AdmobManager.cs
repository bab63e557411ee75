using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The run's advert manager: keeps one interstitial loaded from its provider (a component on the same object), shows
/// it when a scene loader asks, and turns the provider's answers into log lines and the authored event lists. Every
/// answer is taken to the main thread first. A show always ends in exactly one of <see cref="OnAdClosedEvent"/> or
/// <see cref="OnAdFailedToShowEvent"/>: an advert that cannot be shown within <see cref="ShowTimeout"/> seconds, or
/// one that never reports closing within <see cref="ShownTimeout"/>, counts as failed to show, so a scene held for
/// an advert always goes on.
/// </summary>
public sealed class AdmobManager : Component
{
    public static AdmobManager? instance => Singleton.Of<AdmobManager>();

    /// <summary>The advert unit of the interstitial.</summary>
    public string _adUnitId = "";

    /// <summary>Set once an interstitial has loaded.</summary>
    public bool intersitial;

    /// <summary>Real seconds a show may wait for an advert it can show.</summary>
    public float ShowTimeout = 4f;

    /// <summary>Real seconds an advert on screen may take to report that it closed.</summary>
    public float ShownTimeout = 60f;

    /// <summary>"RemoveAd" when the store has none: 1 on desktop, where adverts are off until switched on.</summary>
    public int RemoveAdDefault = 1;

    public AuthoredEvent OnAdLoadedEvent = new();

    public AuthoredEvent OnAdFailedToLoadEvent = new();

    public AuthoredEvent OnAdOpeningEvent = new();

    public AuthoredEvent OnAdFailedToShowEvent = new();

    public AuthoredEvent OnAdClosedEvent = new();

    private IInterstitialProvider? _provider;
    private IInterstitialAd? _interstitialAd;
    private bool _initialized;
    private bool _showPending;
    private bool _adOnScreen;
    private int _loadRequest;
    private Sequence? _show;

    /// <summary>Set when the provider reported that it is ready.</summary>
    public bool Initialized { get; private set; }

    /// <summary>True from a show request until its closed or failed-to-show answer.</summary>
    public bool ShowPending => _showPending;

    /// <summary>The provider's view of the network.</summary>
    public bool NetworkReachable => _provider?.NetworkReachable ?? false;

    /// <summary>True when adverts are switched off ("RemoveAd" is 1, or absent on a platform where they start off).</summary>
    public static bool AdvertsOff(World world) => world.Settings.GetInt(AdvertGate.RemoveAdKey, world.Singletons.Get<AdmobManager>()?.RemoveAdDefault ?? 1) == 1;

    /// <summary>Starts the provider and loads an interstitial (done once, when the manager first starts or is used).</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _provider = GetComponent<IInterstitialProvider>();
        if (_provider is null)
        {
            Log.Warning("The advert manager has no provider: no advert is ever shown.");
            return;
        }

        var world = World;
        _provider.Initialize(() => world.Post(() => Initialized = true));
        LoadInterstitialAd();
    }

    /// <summary>Discards the held interstitial and asks for a new one.</summary>
    public void LoadInterstitialAd()
    {
        Initialize();
        DiscardAd();
        if (_provider is null)
        {
            return;
        }

        Log.Info("Loading the interstitial ad.");
        var request = ++_loadRequest;
        var world = World;
        _provider.Load(_adUnitId, (ad, error) => world.Post(() => OnLoaded(request, ad, error)));
    }

    /// <summary>Shows the interstitial as soon as one can be shown; the answer comes as closed or failed to show.</summary>
    public void ShowInterstitialAd()
    {
        Initialize();
        if (_showPending)
        {
            return;
        }

        _showPending = true;
        _show = StartSequence(Showintersitial());
    }

    /// <summary>Loads a new interstitial and shows it as soon as it can.</summary>
    public void LoadandInterstitialShowAd()
    {
        LoadInterstitialAd();
        ShowInterstitialAd();
    }

    protected override void Awake()
    {
        // A copy in a later scene goes, and does nothing else.
        Singleton.ClaimFirst(this);
    }

    protected override void Start()
    {
        Initialize();
    }

    protected override void OnDestroy()
    {
        DiscardAd();
        if (_showPending)
        {
            _showPending = false;
            OnAdFailedToShowEvent.Invoke();
        }
    }

    private IEnumerator<Wait> Showintersitial()
    {
        var deadline = Time.UnscaledElapsed + ShowTimeout;
        while (_interstitialAd is null || !_interstitialAd.CanShowAd())
        {
            if (Time.UnscaledElapsed >= deadline)
            {
                _show = null;
                FailShow("no advert could be shown in time");
                yield break;
            }

            yield return Wait.NextFrame;
        }

        _adOnScreen = true;
        _interstitialAd.Show();
        deadline = Time.UnscaledElapsed + ShownTimeout;
        while (_showPending)
        {
            if (Time.UnscaledElapsed >= deadline)
            {
                _show = null;
                FailShow("the advert never reported closing");
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }

    private void OnLoaded(int request, IInterstitialAd? ad, string? error)
    {
        if (IsDestroyed || request != _loadRequest)
        {
            // An answer to a request since replaced: not ours to keep.
            ad?.Destroy();
            return;
        }

        if (ad is null)
        {
            OnAdFailedToLoadEvent.Invoke();
            Log.Error("interstitial ad failed to load an ad with error : " + (error ?? "no advert"));
            if (_showPending)
            {
                // No advert is coming for the waiting show.
                FailShow("no advert loaded");
            }

            return;
        }

        Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
        _interstitialAd = ad;
        intersitial = true;
        OnAdLoadedEvent.Invoke();
        var world = World;
        ad.Opened += () => world.Post(() => OnOpened(ad));
        ad.Closed += () => world.Post(() => OnClosed(ad));
        ad.ImpressionRecorded += () => world.Post(() => Log.Info("Interstitial ad recorded an impression."));
        ad.Clicked += () => world.Post(() => Log.Info("Interstitial ad recorded a click."));
        ad.FailedToShow += message => world.Post(() => OnFailedToShow(ad, message));
        ad.Paid += (currency, value) => world.Post(() => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", "Interstitial ad received a paid event.", currency, value)));
    }

    private void OnOpened(IInterstitialAd ad)
    {
        if (ReferenceEquals(ad, _interstitialAd))
        {
            Log.Info("Interstitial ad opening.");
            OnAdOpeningEvent.Invoke();
        }
    }

    private void OnClosed(IInterstitialAd ad)
    {
        if (!ReferenceEquals(ad, _interstitialAd) || !_showPending)
        {
            return;
        }

        Log.Info("Interstitial ad closed.");
        EndShow();
        OnAdClosedEvent.Invoke();
    }

    private void OnFailedToShow(IInterstitialAd ad, string message)
    {
        if (ReferenceEquals(ad, _interstitialAd) && _showPending)
        {
            FailShow(message);
        }
    }

    private void FailShow(string message)
    {
        Log.Warning("Interstitial ad failed to show with error: " + message);
        EndShow();
        OnAdFailedToShowEvent.Invoke();
    }

    private void EndShow()
    {
        _showPending = false;
        _adOnScreen = false;
        if (_show is { IsRunning: true } show)
        {
            _show = null;
            show.Stop();
        }
    }

    private void DiscardAd()
    {
        var onScreen = _adOnScreen && _showPending;
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        if (onScreen)
        {
            // The advert on screen went without closing: the scene waiting for it goes on.
            FailShow("the advert was replaced while on screen");
        }
    }
}
