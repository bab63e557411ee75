using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The plain gated loader: loads a scene in the background, without blocks, and holds it back behind an advert on
/// every fourth gated load, as the transition driver does. It stops listening to the advert manager when it goes.
/// </summary>
public sealed class Sceneloader : Component
{
    // The authored pause before the held load is looked at.
    private const float FirstLook = 0.4f;

    public static Sceneloader? instance => Singleton.Of<Sceneloader>();

    public AdmobManager? Manager;

    /// <summary>The held load.</summary>
    public SceneLoadOperation? GlobalOP;

    /// <summary>The advert decision has been taken for the current load.</summary>
    public bool Showed;

    /// <summary>Advert-gated loads since the last advert.</summary>
    public int Count;

    private AdvertListener? _listener;
    private bool _waitingForAdvert;
    private Action? _allow;

    /// <summary>Starts the gated background load of a build index (bound to a control or an animation in content).</summary>
    public void loadsc(int ındex)
    {
        if (!World.GetService<Scenes.SceneList>().Contains(ındex))
        {
            Log.Warning($"There is no scene {ındex}: {World.GetService<Scenes.SceneList>().Describe()}. Staying in \"{World.Scenes.ActiveScene.Name}\".");
            return;
        }

        StartSequence(loadScene(ındex));
    }

    /// <summary>The gated load of <paramref name="sceneındex"/>.</summary>
    public IEnumerator<Wait> loadScene(int sceneındex)
    {
        var op = World.Scenes.LoadSceneAsync(sceneındex);
        op.AllowSceneActivation = false;
        GlobalOP = op;
        yield return Wait.RealSeconds(FirstLook);
        while (!op.IsDone)
        {
            AdvertGate.Step(World, op, ref Showed, ref Count, ref _waitingForAdvert, Manager, _allow ??= AllowScene);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Lets this loader's held load activate; without one, nothing happens.</summary>
    public void AllowScene()
    {
        _waitingForAdvert = false;
        Showed = false;
        if (GlobalOP is { IsDone: false } held)
        {
            held.AllowSceneActivation = true;
        }
    }

    /// <summary>Listens to the advert manager: a closed or failed advert lets the held scene in.</summary>
    public void LoadListener()
    {
        _listener ??= new AdvertListener(AdvertAnswered, AdvertAnswered);
        _listener.Listen(Manager);
    }

    protected override void Awake() => Singleton.Publish(this);

    protected override void Start()
    {
        Manager = AdmobManager.instance;
        LoadListener();
        if (Manager.IsAlive())
        {
            Manager.LoadInterstitialAd();
        }

        Count = AdvertGate.CountDown(World.Settings, Count);
    }

    protected override void OnDestroy() => _listener?.Unlisten();

    private void AdvertAnswered()
    {
        if (_waitingForAdvert)
        {
            AllowScene();
        }
    }
}
