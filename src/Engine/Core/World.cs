using System.Numerics;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Input;
using Deepwake.Engine.Services;

namespace Deepwake.Engine;

/// <summary>The points of a frame at which engine systems (input, physics, animation, audio, drawing) run.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame, before any component hook: input is read here.</summary>
    FrameStart,

    /// <summary>Inside each physics step, after the fixed updates: the simulation and its contact callbacks.</summary>
    PhysicsStep,

    /// <summary>After the updates and sequences: animation and tweens.</summary>
    Animate,

    /// <summary>After the late updates: audio mixing and other end-of-frame work.</summary>
    FrameEnd,

    /// <summary>Drawing, run by <see cref="World.Draw"/> once per displayed frame.</summary>
    Draw,
}

/// <summary>An engine system run by the world at one or more points of the frame.</summary>
public interface IFrameSystem
{
    /// <summary>Does the system's work for <paramref name="phase"/>.</summary>
    void Run(FramePhase phase);
}

/// <summary>A service created on first use, one per world.</summary>
public interface IWorldService<TSelf>
    where TSelf : class, IWorldService<TSelf>
{
    /// <summary>Makes the world's instance; called once, on first use.</summary>
    static abstract TSelf Create(World world);
}

/// <summary>Settings for a new <see cref="World"/>.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Where settings and save files live; null gives a fresh temporary folder removed with the world.</summary>
    public DataPaths? Paths { get; init; }

    /// <summary>Where input comes from; null gives a <see cref="VirtualInputSource"/> (headless runs, tests, bots).</summary>
    public IInputSource? InputSource { get; init; }

    /// <summary>Let exceptions from component hooks escape (tests), instead of logging them and going on.</summary>
    public bool RethrowExceptions { get; init; }
}

/// <summary>
/// The running game: objects and their components, the frame loop, time, sequences, scenes and services.
/// Everything runs on the thread that calls <see cref="Tick"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly SlotList<SceneObject> _objects = new(static (o, s) => o.RegistrySlot = s, static o => o.RegistrySlot);
    private readonly List<(FramePhase Phase, int Order, IFrameSystem System)> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly MainThreadContext _context;
    private readonly string? _temporaryFolder;
    private SettingsStore? _settings;

    /// <summary>Creates an empty world with its time, scenes, input and audio.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        RethrowExceptions = options.RethrowExceptions;
        if (options.Paths is { } paths)
        {
            Paths = paths;
        }
        else
        {
            _temporaryFolder = Path.Combine(Path.GetTempPath(), "deepwake-" + Guid.NewGuid().ToString("N"));
            Paths = new DataPaths(Path.Combine(_temporaryFolder, "config"), Path.Combine(_temporaryFolder, "data"));
        }

        Time = new Time();
        Sequences = new SequenceRunner(Time);
        Delays = new DelayScheduler(Time);
        _context = new MainThreadContext(Delays);
        Scenes = new SceneManager(this);
        Input = new InputService(options.InputSource ?? new VirtualInputSource());
        AddSystem(FramePhase.FrameStart, new InputStep(Input), order: int.MinValue);
        Audio = new AudioMixer();
        AddSystem(FramePhase.FrameEnd, new AudioStep(Audio, Time), order: int.MaxValue);
        BecomeCurrentIfIdle();
    }

    /// <summary>Game and real time of this world.</summary>
    public Time Time { get; }

    /// <summary>The run's one seedable random source.</summary>
    public GameRandom Random { get; }

    /// <summary>Registered scenes and scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Devices, key polling and input actions, read at the start of every frame.</summary>
    public InputService Input { get; }

    /// <summary>The sound mixer; silent until a host gives it a device (<see cref="AudioMixer.ReplaceOutput"/>).</summary>
    public AudioMixer Audio { get; }

    /// <summary>The folders of settings and save files.</summary>
    public DataPaths Paths { get; }

    /// <summary>The persistent key/value settings store, loaded on first use.</summary>
    public SettingsStore Settings => _settings ??= new SettingsStore(Paths.ConfigFolder);

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the host closes the game when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Objects registered in the world (scene objects, not templates), holes excluded.</summary>
    public int ObjectCount => _objects.Count;

    /// <summary>Timed sequences running now.</summary>
    public int RunningSequenceCount => Sequences.Count;

    internal SequenceRunner Sequences { get; }

    /// <summary>Hook exceptions escape instead of being logged (engine systems that call hooks follow it).</summary>
    internal bool RethrowExceptions { get; }

    internal DelayScheduler Delays { get; }

    // Services and systems.

    /// <summary>The world's instance of a service, created on first use.</summary>
    public T GetService<T>()
        where T : class, IWorldService<T>
    {
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var created = T.Create(this);
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>The service if it has been created, else null.</summary>
    public T? FindService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers an already built service (for example a backend's input source or audio output).</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    /// <summary>Runs <paramref name="system"/> at <paramref name="phase"/>; lower orders run first.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system, int order = 0)
    {
        var index = _systems.Count;
        while (index > 0 && (_systems[index - 1].Phase > phase || (_systems[index - 1].Phase == phase && _systems[index - 1].Order > order)))
        {
            index--;
        }

        _systems.Insert(index, (phase, order, system));
    }

    /// <summary>Stops running <paramref name="system"/> at every phase.</summary>
    public void RemoveSystem(IFrameSystem system) => _systems.RemoveAll(s => s.System == system);

    // Objects.

    /// <summary>Creates an empty object at the root of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, parent is null ? Scenes.ActiveScene : null, isTemplate: false);
        if (parent is not null)
        {
            parent.AttachChildUnchecked(obj.Transform);
        }

        obj.RefreshActive();
        return obj;
    }

    /// <summary>Creates a template root: kept out of every scene, its components dormant, copied with <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, null, isTemplate: true);

    /// <summary>Copies an object tree into the active scene; references inside it point at the copies.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCloner.CloneDormant(this, original);
        Place(copy, parent);
        return copy;
    }

    /// <summary>Copies an object tree and places the copy at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.CloneDormant(this, original);
        Attach(copy, parent);

        // Placed before it wakes, so its first hooks see where it stands.
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.RefreshActive();
        return copy;
    }

    /// <summary>Keeps an object (its root, with all its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (!root.IsTemplate && !root.IsDestroyed)
        {
            root.SetScene(Scenes.Survivors);
        }
    }

    /// <summary>The first active object with this name; "Parent/Child" paths are followed from a root.</summary>
    public SceneObject? Find(string name)
    {
        var slash = name.IndexOf('/');
        var first = slash < 0 ? name : name[..slash];
        for (var i = 0; i < _objects.SlotCount; i++)
        {
            var o = _objects.At(i);
            if (o is null || !o.ActiveInHierarchy || o.Name != first || (slash >= 0 && o.Transform.Parent is not null))
            {
                continue;
            }

            if (slash < 0)
            {
                return o;
            }

            var found = o.Transform.Find(name[(slash + 1)..]);
            if (found is { SceneObject.ActiveInHierarchy: true })
            {
                return found.SceneObject;
            }
        }

        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _objects.SlotCount; i++)
        {
            var o = _objects.At(i);
            if (o is { ActiveInHierarchy: true } && o.CompareTag(tag))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Appends every active object with this tag.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        for (var i = 0; i < _objects.SlotCount; i++)
        {
            var o = _objects.At(i);
            if (o is { ActiveInHierarchy: true } && o.CompareTag(tag))
            {
                results.Add(o);
            }
        }
    }

    /// <summary>The first component of a type (or interface) on an active object, or on any object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < _objects.SlotCount; i++)
        {
            var o = _objects.At(i);
            if (o is not null && (includeInactive || o.ActiveInHierarchy) && o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of a type (or interface) on active objects, or on all objects.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < _objects.SlotCount; i++)
        {
            var o = _objects.At(i);
            if (o is not null && (includeInactive || o.ActiveInHierarchy))
            {
                o.GetComponents(results);
            }
        }
    }

    // Threads and time.

    /// <summary>Queues work from any thread; it runs on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => Delays.Post(action);

    /// <summary>An awaitable real-time pause with no owner (it resumes unless the world is disposed).</summary>
    public Delay Delay(int milliseconds) => new(Delays, null, milliseconds);

    /// <summary>Asks the host to close the game (see <see cref="QuitRequested"/>).</summary>
    public void RequestQuit() => QuitRequested = true;

    // The frame.

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        var outer = BeginTurn();
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Delays.RunPosted();
            RunSystems(FramePhase.FrameStart);
            StartPending();
            RunFixedSteps();
            RunHooks(_updates, HookMask.Update);
            Sequences.RunFrame();
            Delays.RunDue();
            RunSystems(FramePhase.Animate);
            RunHooks(_lateUpdates, HookMask.LateUpdate);
            RunSystems(FramePhase.FrameEnd);
            Scenes.RunPendingLoads();
            RunDestroyQueue();
        }
        finally
        {
            InFrame = false;
            EndTurn(outer);
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Runs the drawing systems once.</summary>
    public void Draw()
    {
        var outer = BeginTurn();
        try
        {
            RunSystems(FramePhase.Draw);
        }
        finally
        {
            EndTurn(outer);
        }
    }

    /// <summary>Tells every component that the application is quitting.</summary>
    public void Quit()
    {
        var outer = BeginTurn();
        try
        {
            RunHooks(_quitters, HookMask.ApplicationQuit);
        }
        finally
        {
            EndTurn(outer);
        }
    }

    /// <summary>Destroys every object (their disable and destroy hooks run) and stops all waiting work.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        var outer = BeginTurn();
        try
        {
            DestroyEverything();
        }
        finally
        {
            LeaveThread(outer);
        }
    }

    private void DestroyEverything()
    {
        Scenes.UnloadAll();
        var all = new List<SceneObject>();
        _objects.CopyTo(all);
        foreach (var o in all)
        {
            if (o.Transform.Parent is null)
            {
                DestroyNow(o);
            }
        }

        Delays.Clear();
        _destroyQueue.Clear();
        Audio.Output.Dispose();
        foreach (var service in _services.Values)
        {
            (service as IDisposable)?.Dispose();
        }

        IsDisposed = true;
        DeleteTemporaryFolder();
    }

    /// <summary>Puts a dormant copy at its place in the active scene and wakes it.</summary>
    internal void Place(SceneObject copy, Transform? parent)
    {
        Attach(copy, parent);
        copy.RefreshActive();
    }

    private void Attach(SceneObject copy, Transform? parent)
    {
        if (parent is null)
        {
            copy.BecomeRoot(Scenes.ActiveScene);
        }
        else
        {
            parent.AttachChildUnchecked(copy.Transform);
        }
    }

    private void DeleteTemporaryFolder()
    {
        if (_temporaryFolder is null || !Directory.Exists(_temporaryFolder))
        {
            return;
        }

        try
        {
            Directory.Delete(_temporaryFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open or locked elsewhere; the system's temporary folder is cleaned in time anyway.
        }
    }

    // Each step: fixed updates, the physics systems, then sequences waiting a step; components enabled in a step start before the next.
    private void RunFixedSteps()
    {
        var steps = 0;
        while (Time.TryTakeFixedStep(steps))
        {
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunHooks(_fixedUpdates, HookMask.FixedUpdate);
                RunSystems(FramePhase.PhysicsStep);
                Sequences.RunFixedStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }

            StartPending();
        }
    }

    private void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var (p, _, system) = _systems[i];
            if (p != phase)
            {
                continue;
            }

            try
            {
                system.Run(phase);
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Log.Error($"{system.GetType().Name} failed in {phase}: {e}");
            }
        }
    }

    private sealed class InputStep(InputService input) : IFrameSystem
    {
        public void Run(FramePhase phase) => input.Update();
    }

    private sealed class AudioStep(AudioMixer mixer, Time time) : IFrameSystem
    {
        public void Run(FramePhase phase) => mixer.Update(time.UnscaledDeltaTime);
    }
}
