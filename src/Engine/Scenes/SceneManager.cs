namespace Deepwake.Engine;

/// <summary>A background scene load: progress climbs to 0.9 and waits there until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        SceneName = name;
    }

    /// <summary>Build index of the scene being loaded (-1 when none matched).</summary>
    public int BuildIndex { get; }

    /// <summary>Name of the scene being loaded (empty when none matched).</summary>
    public string SceneName { get; }

    /// <summary>0 when asked for, 0.9 when loaded and waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is active (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>False holds the loaded scene back (progress 0.9) until it is set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True when no scene with that index or name is registered.</summary>
    public bool Failed { get; internal set; }

    /// <summary>Raised once when the operation is done.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int RequestFrame { get; init; }

    // When it was asked for, for the activation's log line.
    internal long RequestedAt { get; } = System.Diagnostics.Stopwatch.GetTimestamp();

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// The registry of scene builders by build index and name, and scene loading. A load replaces the active
/// scene: its objects go, survivors stay, the builder makes the new scene's objects, and only then are
/// they woken (created and enabled hooks) and <see cref="SceneLoaded"/> raised; their starts follow.
/// Loads asked for during a frame happen at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, Entry> _byIndex = new();
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private bool _loading;

    internal SceneManager(World world)
    {
        _world = world;
        Survivors = new Scene("DontDestroyOnLoad", -1) { IsLive = true };
        ActiveScene = new Scene("Untitled", -1) { IsLive = true };
    }

    /// <summary>The scene that new objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Number of registered scenes.</summary>
    public int Count => _byIndex.Count;

    /// <summary>Raised after a loaded scene's objects have been created and enabled, before their starts.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers the builder of a scene. The builder creates the scene's objects through the world.</summary>
    public void Register(int buildIndex, string name, Action<World> build)
    {
        if (_byIndex.ContainsKey(buildIndex) || _byName.ContainsKey(name))
        {
            throw new InvalidOperationException($"Scene {buildIndex} '{name}' is registered twice.");
        }

        var entry = new Entry(buildIndex, name, build);
        _byIndex.Add(buildIndex, entry);
        _byName.Add(name, entry);
    }

    /// <summary>True when a scene has this build index.</summary>
    public bool Contains(int buildIndex) => _byIndex.ContainsKey(buildIndex);

    /// <summary>True when a scene has this name.</summary>
    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The registered name of a build index, or null.</summary>
    public string? NameOf(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>Replaces the active scene, at once outside a frame or at the end of the current frame.</summary>
    public void LoadScene(int buildIndex) => Load(Find(buildIndex));

    /// <summary>Replaces the active scene with the one of this name, like <see cref="LoadScene(int)"/>.</summary>
    public void LoadScene(string name) => Load(Find(name));

    /// <summary>Starts a background load; hold it with <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Queue(Find(buildIndex));

    /// <summary>Starts a background load of the scene of this name.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Queue(Find(name));

    internal void RunPendingLoads()
    {
        // Background loads run one at a time, in the order asked: each reaches 0.9 a frame after it was
        // asked for and activates at the end of the first frame in which it is allowed.
        while (_pending.Count > 0)
        {
            var op = _pending[0];
            if (op.Failed)
            {
                _pending.RemoveAt(0);
                op.Finish();
                continue;
            }

            if (op.RequestFrame >= _world.Time.FrameCount)
            {
                return;
            }

            op.Progress = Math.Max(op.Progress, 0.9f);
            if (!op.AllowSceneActivation)
            {
                return;
            }

            _pending.RemoveAt(0);
            LoadNow(_byIndex[op.BuildIndex], op.RequestedAt);
            op.Finish();
        }
    }

    internal void UnloadAll()
    {
        _pending.Clear();
        Unload(ActiveScene);
        Unload(Survivors);
    }

    private void Load(Entry? entry)
    {
        if (entry is null)
        {
            return;
        }

        if (_world.InFrame)
        {
            var op = new SceneLoadOperation(entry.Value.BuildIndex, entry.Value.Name) { RequestFrame = _world.Time.FrameCount - 1 };
            _pending.Insert(0, op);
        }
        else
        {
            LoadNow(entry.Value, System.Diagnostics.Stopwatch.GetTimestamp());
        }
    }

    private SceneLoadOperation Queue(Entry? entry)
    {
        var op = entry is { } e
            ? new SceneLoadOperation(e.BuildIndex, e.Name) { RequestFrame = _world.Time.FrameCount }
            : new SceneLoadOperation(-1, string.Empty) { Failed = true, RequestFrame = _world.Time.FrameCount };
        _pending.Add(op);
        return op;
    }

    private Entry? Find(int buildIndex)
    {
        if (_byIndex.TryGetValue(buildIndex, out var entry))
        {
            return entry;
        }

        Log.Error($"Scene {buildIndex} couldn't be loaded: no scene has that build index.");
        return null;
    }

    private Entry? Find(string name)
    {
        if (_byName.TryGetValue(name, out var entry))
        {
            return entry;
        }

        Log.Error($"Scene '{name}' couldn't be loaded: no scene has that name.");
        return null;
    }

    // A load run from outside a frame is the world's turn on the thread too, so builders and hooks see it as current.
    private void LoadNow(Entry entry, long requestedAt)
    {
        var outer = _world.BeginTurn();
        try
        {
            BuildAndWake(entry, requestedAt);
        }
        finally
        {
            World.EndTurn(outer);
        }
    }

    private void BuildAndWake(Entry entry, long requestedAt)
    {
        if (_loading)
        {
            throw new InvalidOperationException($"Scene '{entry.Name}' was asked to load while another scene was being built.");
        }

        _loading = true;
        try
        {
            Unload(ActiveScene);
            var scene = new Scene(entry.Name, entry.BuildIndex);
            ActiveScene = scene;
            try
            {
                entry.Build(_world);
            }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                // Like a failing hook: reported, and the game goes on with what was built.
                Log.Error($"Scene '{entry.Name}' failed while it was built: {e}");
            }

            scene.IsLive = true;
            var roots = _world.RentTransformList();
            roots.AddRange(scene.Roots);
            foreach (var root in roots)
            {
                root.SceneObject.RefreshActive();
            }

            _world.ReturnTransformList(roots);
        }
        finally
        {
            _loading = false;
        }

        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(requestedAt).TotalMilliseconds;
        Log.Info(FormattableString.Invariant($"Scene {entry.BuildIndex} \"{entry.Name}\" active after {ms:0} ms"));
        SceneLoaded?.Invoke(ActiveScene);
    }

    private void Unload(Scene scene)
    {
        var roots = _world.RentTransformList();
        roots.AddRange(scene.Roots);
        foreach (var root in roots)
        {
            _world.DestroyNow(root.SceneObject);
        }

        _world.ReturnTransformList(roots);
        scene.IsLive = false;
        scene.IsLoaded = false;
    }

    private readonly record struct Entry(int BuildIndex, string Name, Action<World> Build);
}
