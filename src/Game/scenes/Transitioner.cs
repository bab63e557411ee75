using System.Diagnostics;
using Deepwake.Engine;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// The run's scene-change driver: covers the screen with a grid of animated blocks, loads the next scene in the
/// background (held for an advert on every fourth gated load), and uncovers the new scene once it is active. It
/// outlives scene loads; copies placed in later scenes remove themselves. Everything it animates or waits for runs on
/// real time, so a change works while the game is paused. A request for a scene outside the build list is refused
/// with a warning and nothing moves; a load that fails uncovers the scene that stays.
/// </summary>
public sealed class Transitioner : Component
{
    public const int MinimumTransitionBlockWidth = 1;
    public const int MaximumTransitionBlockWidth = 60;
    public const float MinimumTransitionTime = 0.1f;
    public const float MaximumTransitionTime = 5f;

    /// <summary>The live driver of the world, or null.</summary>
    public static Transitioner? instance => Singleton.Of<Transitioner>();

    public bool dontDestroyOnLoad = true;

    /// <summary>After a load, uncover the screen without waiting for <see cref="FinishTransition"/>.</summary>
    public bool _automaticallyTransitionIn = true;

    public int _widthOfTransitionInBlocks = 9;

    /// <summary>The camera the grid hangs on; unset (or gone with its scene), the main camera.</summary>
    public Camera? _transitionCamera;

    /// <summary>One block: a <see cref="TransitionBlock"/> and a sprite renderer.</summary>
    public SceneObject? _transitionBlockPrefab;

    /// <summary>Replaces the block's sprite when set.</summary>
    public Sprite? _transitionBlockSprite;

    public Color _transitionBlockColor = Color.White;

    public float _transitionBlockAnimationTime = 1f;

    /// <summary>The orderer used when <see cref="_transitionOrderPrefabs"/> is empty.</summary>
    public SceneObject? _transitionOrderPrefab;

    /// <summary>Orderers taken at random, one per transition, for variety.</summary>
    public List<SceneObject> _transitionOrderPrefabs = new();

    /// <summary>Seconds over which the groups are started.</summary>
    public float _transitionTime = 1f;

    public int _skipEveryXBlockUpdates = 1;

    /// <summary>The advert manager, taken when the driver starts.</summary>
    public AdmobManager? Manager;

    /// <summary>The load held for an advert (or the last load started).</summary>
    public SceneLoadOperation? GlobalOP;

    /// <summary>The advert decision has been taken for the current load.</summary>
    public bool Showed;

    /// <summary>Advert-gated loads since the last advert.</summary>
    public int Count;

    private bool _canTransition = true;
    private bool _transitionInTriggered;
    private SceneObject? _transitionOrdererObject;
    private Sequence? _transitionIn;
    private bool _waitingForAdvert;
    private Action? _allow;
    private AdvertListener? _listener;
    private GameRandom _random = new(0);

    // The figures of the change under way, logged when its scene is uncovered.
    private long _changeStarted;
    private long _covered;
    private long _active;
    private double _longestFrame;
    private FrameStats? _frames;
    private string? _changeTo;

    /// <summary>Raised when a transition in has finished.</summary>
    public event Action? OnTransitionComplete;

    /// <summary>
    /// The live driver. When none is known it looks for one in the scene; when there is none it logs an error and
    /// gives null (callers that must not lose their request use <see cref="Go(int, bool, bool)"/>).
    /// </summary>
    public static Transitioner? Instance
    {
        get
        {
            if (instance is { } known)
            {
                return known;
            }

            if (World.Current?.FindObjectOfType<Transitioner>() is { } found)
            {
                return found;
            }

            Log.Error("No Transitioner was found in this scene. Make sure you place one in the scene.");
            return null;
        }
    }

    /// <summary>
    /// The safe way to ask for a scene change: through the driver when there is one, otherwise the scene is loaded
    /// directly, with a warning. An index outside the build list is refused either way, with a warning: false then.
    /// </summary>
    public static bool Go(int sceneNumber, bool waitUntilReady, bool ads)
    {
        if (World.Current is not { } world || !InBuildList(world, sceneNumber))
        {
            return false;
        }

        if (world.Singletons.Get<Transitioner>() is { } driver)
        {
            driver.Request(driver.ChangeScene(sceneNumber, ads), waitUntilReady, $"scene {sceneNumber}");
            return true;
        }

        Log.Warning($"No Transitioner in the scene: scene {sceneNumber} is loaded directly, uncovered.");
        world.Scenes.LoadScene(sceneNumber);
        return true;
    }

    /// <summary>The safe way to ask for a scene by name (see <see cref="Go(int, bool, bool)"/>).</summary>
    public static void Go(string sceneName, bool waitUntilReady)
    {
        if (instance is { } driver)
        {
            driver.TransitionToScene(sceneName, waitUntilReady);
            return;
        }

        if (World.Current is not { } world || !HasScene(world, sceneName))
        {
            return;
        }

        Log.Warning($"No Transitioner in the scene: scene '{sceneName}' is loaded directly, uncovered.");
        world.Scenes.LoadScene(sceneName);
    }

    /// <summary>True when no transition is running.</summary>
    public bool CanTransition() => _canTransition;

    /// <summary>Covers the screen, then loads the scene of this build index in the background, through the advert gate when <paramref name="ads"/>.</summary>
    public void TransitionToScene(int sceneNumber, bool waitUntilReady, bool ads)
    {
        if (!InBuildList(World, sceneNumber))
        {
            return;
        }

        Request(ChangeScene(sceneNumber, ads), waitUntilReady, $"scene {sceneNumber}");
    }

    /// <summary>Covers the screen, then loads the named scene at once (no advert gate).</summary>
    public void TransitionToScene(string sceneName, bool waitUntilReady)
    {
        if (!HasScene(World, sceneName))
        {
            return;
        }

        Request(ChangeScene(sceneName), waitUntilReady, $"scene '{sceneName}'");
    }

    /// <summary>Covers the screen without changing scene; the screen stays covered until a transition in.</summary>
    public void TransitionOutWithoutChangingScene()
    {
        if (_canTransition)
        {
            StartSequence(Transition(TransitionType.Out));
        }
    }

    /// <summary>Drops the current grid and uncovers the screen.</summary>
    public void TransitionInWithoutChangingScene()
    {
        DestroyGrid();
        StartTransitionIn();
    }

    /// <summary>Uncovers the screen; with <see cref="_automaticallyTransitionIn"/> off it waits for <see cref="FinishTransition"/>.</summary>
    public void StartTransation()
    {
        _transitionInTriggered = false;
        StartTransitionIn();
    }

    /// <summary>Releases a transition in that waits for it.</summary>
    public void FinishTransition() => _transitionInTriggered = true;

    /// <summary>Lets this driver's held load activate; without one, nothing happens.</summary>
    public void AllowScene()
    {
        _waitingForAdvert = false;
        if (GlobalOP is { IsDone: false } held)
        {
            held.AllowSceneActivation = true;
        }
    }

    /// <summary>Listens to the advert manager: a closed advert lets the held scene in and fetches the next one; a failed one lets it in.</summary>
    public void LoadListener()
    {
        // Made per copy: a copied component would otherwise share its template's registration.
        _listener ??= new AdvertListener(
            () =>
            {
                if (AdvertAnswered() && Manager.IsAlive())
                {
                    Manager.LoadInterstitialAd();
                }
            },
            () => AdvertAnswered());
        _listener.Listen(Manager);
    }

    /// <summary>Does nothing.</summary>
    public void ResetListener()
    {
    }

    /// <summary>Reloads <see cref="Count"/> from the store (0 is written when it has none).</summary>
    public void CountDown() => Count = AdvertGate.CountDown(World.Settings, Count);

    /// <summary>Builds the grid of a transition; null after warnings.</summary>
    public TransitionOrderBase? MakeTransitionOrderer(TransitionType type)
    {
        if (_transitionBlockPrefab is null)
        {
            Log.Warning("A transition block prefab hasn't been added to the transitioner. Please add one in the inspector.");
            return null;
        }

        var orderPrefab = _transitionOrderPrefabs.Count > 0 ? _transitionOrderPrefabs[_random.Range(0, _transitionOrderPrefabs.Count)] : _transitionOrderPrefab;
        if (orderPrefab is null)
        {
            Log.Warning("A transition block order hasn't been added to the transitioner. Please add one in the inspector.");
            return null;
        }

        var setup = GetComponent<TransitionSetup>() ?? (TransitionSetup)SceneObject.AddComponent(new TransitionSetup());
        setup.Random = _random;
        var camera = _transitionCamera.IsAlive() ? _transitionCamera : null;
        if (camera is null)
        {
            Log.Debug("camera yok mq");
            camera = World.GetService<RenderWorld>().MainCamera;
            Log.Debug($"camera buldum {camera}");
        }

        _transitionOrdererObject = camera is null
            ? null
            : setup.SetUpTransition(
                type,
                Math.Clamp(_widthOfTransitionInBlocks, MinimumTransitionBlockWidth, MaximumTransitionBlockWidth),
                Math.Clamp(_transitionBlockAnimationTime, MinimumTransitionTime, MaximumTransitionTime),
                _transitionBlockSprite,
                _transitionBlockColor,
                _transitionBlockPrefab,
                orderPrefab,
                _skipEveryXBlockUpdates,
                camera);
        if (_transitionOrdererObject is null)
        {
            Log.Warning("Unable to set up the transitioner. Make sure all the inspector values are set and that the blocks and orderer are not null or empty.");
            return null;
        }

        return _transitionOrdererObject.GetComponent<TransitionOrderBase>();
    }

    protected override void Awake()
    {
        if (!Singleton.ClaimFirst(this, survive: dontDestroyOnLoad))
        {
            return;
        }

        // Its own random source, so covering a scene never shifts the run's seeded numbers.
        _random = new GameRandom(World.Random.Seed ^ 0x5EED7);
    }

    protected override void OnEnable() => World.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        _frames = World.GetService<FrameStats>();
        Manager = AdmobManager.instance;
        LoadListener();
        if (Manager.IsAlive())
        {
            Manager.LoadInterstitialAd();
        }

        CountDown();
    }

    protected override void OnDestroy() => _listener?.Unlisten();

    protected override void Update()
    {
        // The frame figures time each frame from its start to the next one's, drawing included.
        if (_changeTo is not null && _frames is not null)
        {
            _longestFrame = Math.Max(_longestFrame, _frames.LastMs);
        }
    }

    private static bool InBuildList(World world, int sceneNumber)
    {
        var list = world.GetService<SceneList>();
        if (list.Contains(sceneNumber) && world.Scenes.Contains(sceneNumber))
        {
            return true;
        }

        Log.Warning($"There is no scene {sceneNumber}: {list.Describe()}. Staying in \"{world.Scenes.ActiveScene.Name}\".");
        return false;
    }

    private static bool HasScene(World world, string sceneName)
    {
        if (world.Scenes.Contains(sceneName))
        {
            return true;
        }

        Log.Warning($"There is no scene '{sceneName}': {world.GetService<SceneList>().Describe()}. Staying in \"{world.Scenes.ActiveScene.Name}\".");
        return false;
    }

    private void Request(IEnumerator<Wait> change, bool waitUntilReady, string what)
    {
        if (_canTransition)
        {
            StartSequence(change);
        }
        else if (waitUntilReady)
        {
            StartSequence(WhenReady(change));
        }
        else
        {
            Log.Debug($"A transition is running: the change to {what} is dropped.");
        }
    }

    private IEnumerator<Wait> WhenReady(IEnumerator<Wait> change)
    {
        while (!_canTransition)
        {
            yield return Wait.NextFrame;
        }

        yield return Wait.For(StartSequence(change));
    }

    private IEnumerator<Wait> ChangeScene(int sceneNumber, bool ads)
    {
        BeginTiming($"scene {sceneNumber} \"{World.Scenes.NameOf(sceneNumber)}\"");
        var cover = Transition(TransitionType.Out);
        while (cover.MoveNext())
        {
            yield return cover.Current;
        }

        _covered = Stopwatch.GetTimestamp();
        StartSequence(LoadSceneAsync(sceneNumber, ads));
    }

    private IEnumerator<Wait> ChangeScene(string sceneName)
    {
        BeginTiming($"scene \"{sceneName}\"");
        var cover = Transition(TransitionType.Out);
        while (cover.MoveNext())
        {
            yield return cover.Current;
        }

        _covered = Stopwatch.GetTimestamp();
        World.Scenes.LoadScene(sceneName);
    }

    private void BeginTiming(string to)
    {
        _changeTo = to;
        _changeStarted = Stopwatch.GetTimestamp();
        _covered = _active = 0;
        _longestFrame = 0;
    }

    // How long the covering, the load and the uncovering took, and the longest frame among them.
    private void LogTiming()
    {
        if (_changeTo is null || _covered == 0 || _active == 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        Log.Info(FormattableString.Invariant(
            $"Change to {_changeTo}: covered in {Stopwatch.GetElapsedTime(_changeStarted, _covered).TotalMilliseconds:0} ms, active {Stopwatch.GetElapsedTime(_covered, _active).TotalMilliseconds:0} ms later, uncovered {Stopwatch.GetElapsedTime(_active, now).TotalMilliseconds:0} ms after that; longest frame {_longestFrame:0} ms"));
        _changeTo = null;
    }

    private IEnumerator<Wait> LoadSceneAsync(int sceneId, bool ads)
    {
        var op = World.Scenes.LoadSceneAsync(sceneId);
        GlobalOP = op;
        op.AllowSceneActivation = !ads;
        while (!op.IsDone)
        {
            if (ads)
            {
                AdvertGate.Step(World, op, ref Showed, ref Count, ref _waitingForAdvert, Manager, _allow ??= AllowScene);
            }

            yield return Wait.NextFrame;
        }

        if (op.Failed)
        {
            // Nothing new came: uncover the scene that stays.
            Showed = false;
            StartTransitionIn();
            yield break;
        }

        if (ads)
        {
            Log.Debug("sahne yüklendi reklamlı");
            Showed = false;
            CountDown();
        }
        else
        {
            Log.Debug("sahne yüklendi reklamsız");
        }
    }

    // One transition: the grid is built, its groups start over the transition time, and the last blocks finish.
    private IEnumerator<Wait> Transition(TransitionType type)
    {
        _canTransition = false;
        var orderer = MakeTransitionOrderer(type);
        if (orderer is null)
        {
            Log.Error("Unable to set up transition properly please fix any warnings");
            yield break;
        }

        yield return Wait.NextFrame;
        if (orderer.IsAlive())
        {
            orderer.SetPercent(0f);
        }

        if (type == TransitionType.In && !_automaticallyTransitionIn)
        {
            while (!_transitionInTriggered)
            {
                yield return Wait.NextFrame;
            }
        }

        var length = Math.Clamp(_transitionTime, MinimumTransitionTime, MaximumTransitionTime);
        var timer = 0f;
        while (timer < length)
        {
            if (orderer.IsAlive())
            {
                orderer.SetPercent(timer / length);
            }

            timer += Time.UnscaledDeltaTime;
            yield return Wait.NextFrame;
        }

        if (orderer.IsAlive())
        {
            orderer.SetPercent(1f);
        }

        yield return Wait.RealSeconds(Math.Clamp(_transitionBlockAnimationTime, MinimumTransitionTime, MaximumTransitionTime));
    }

    private IEnumerator<Wait> ActualTransitionIn()
    {
        // Run inline, so stopping the uncovering stops its transition too.
        var uncover = Transition(TransitionType.In);
        while (uncover.MoveNext())
        {
            yield return uncover.Current;
        }

        DestroyGrid();
        _transitionIn = null;
        _canTransition = true;
        LogTiming();
        OnTransitionComplete?.Invoke();
    }

    private void StartTransitionIn()
    {
        // A newer uncovering replaces one still running, and no older grid stays behind.
        StopSequence(_transitionIn);
        DestroyGrid();
        _transitionIn = StartSequence(ActualTransitionIn());
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!ReferenceEquals(instance, this))
        {
            SceneObject.Destroy();
            return;
        }

        _transitionInTriggered = false;
        if (_changeTo is not null && _active == 0)
        {
            _active = Stopwatch.GetTimestamp();
        }

        Log.Debug("SCENE LOADED TRANS " + scene.Name);
        StartTransitionIn();
    }

    private bool AdvertAnswered()
    {
        if (!_waitingForAdvert)
        {
            return false;
        }

        AllowScene();
        return true;
    }

    private void DestroyGrid()
    {
        if (_transitionOrdererObject.IsAlive())
        {
            _transitionOrdererObject.Destroy();
        }

        _transitionOrdererObject = null;
    }
}
