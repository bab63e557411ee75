using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>What becomes of a held load this frame.</summary>
public enum HeldLoad
{
    /// <summary>Not loaded to the point of activation yet, or decided before.</summary>
    NotReady,

    /// <summary>No advert this time: let it in.</summary>
    Activate,

    /// <summary>The advert's turn: show it, and let its answer (closed or failed) let the load in.</summary>
    WaitForAdvert,
}

/// <summary>
/// The rule both scene loaders apply to a load held for an advert: every such load counts in "ADCount", which
/// survives restarts, and every fourth shows an advert, when the network is there and adverts are not switched off.
/// </summary>
public static class AdvertGate
{
    public const string CountKey = "ADCount";
    public const string RemoveAdKey = "RemoveAd";

    /// <summary>The load that reaches this count shows an advert.</summary>
    public const int Every = 4;

    /// <summary>The stored count, or <paramref name="count"/> as it is when there is none (0 is written then).</summary>
    public static int CountDown(SettingsStore settings, int count)
    {
        if (!settings.HasKey(CountKey))
        {
            settings.SetInt(CountKey, 0);
            return count;
        }

        return settings.GetInt(CountKey);
    }

    /// <summary>
    /// Once a held load is ready (progress 0.9) and not yet decided: marks it decided, counts it, and says whether it
    /// is the advert's turn (the stored count goes back to 0; the caller shows it) or the load may activate at once.
    /// </summary>
    public static HeldLoad Decide(World world, SceneLoadOperation load, ref bool decided, ref int count, AdmobManager? manager)
    {
        if (load.Progress < 0.9f || decided)
        {
            return HeldLoad.NotReady;
        }

        decided = true;
        count++;
        if (manager.IsAlive() && manager.NetworkReachable && !AdmobManager.AdvertsOff(world) && count >= Every)
        {
            world.Settings.SetInt(CountKey, 0);
            return HeldLoad.WaitForAdvert;
        }

        world.Settings.SetInt(CountKey, count);
        return HeldLoad.Activate;
    }

    /// <summary>A loader's frame of its held load: as <see cref="Decide"/> says, let it in, or mark it waiting and show the advert.</summary>
    public static void Step(World world, SceneLoadOperation load, ref bool decided, ref int count, ref bool waiting, AdmobManager? manager, Action allow)
    {
        switch (Decide(world, load, ref decided, ref count, manager))
        {
            case HeldLoad.Activate:
                allow();
                break;
            case HeldLoad.WaitForAdvert:
                // Marked first: a show that fails at once answers straight away.
                waiting = true;
                manager!.ShowInterstitialAd();
                break;
        }
    }
}

/// <summary>A scene loader's registration with the advert manager: registering again, or going, removes only its own.</summary>
internal sealed class AdvertListener(Action closed, Action failed)
{
    private AdmobManager? _manager;

    public void Listen(AdmobManager? manager)
    {
        Unlisten();
        if (!manager.IsAlive())
        {
            return;
        }

        manager.OnAdClosedEvent.AddListener(closed);
        manager.OnAdFailedToShowEvent.AddListener(failed);
        _manager = manager;
    }

    public void Unlisten()
    {
        if (_manager.IsAlive())
        {
            _manager.OnAdClosedEvent.RemoveListener(closed);
            _manager.OnAdFailedToShowEvent.RemoveListener(failed);
        }

        _manager = null;
    }
}
