using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// A behaviour attached to a scene object. The world calls the hooks a subclass overrides: created
/// (<see cref="Awake"/>), <see cref="OnEnable"/>, <see cref="Start"/> (once, before the first update),
/// <see cref="Update"/>, <see cref="FixedUpdate"/>, <see cref="LateUpdate"/>, <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/>, <see cref="OnApplicationQuit"/>, and the trigger and collision hooks.
/// Only hooks that a type overrides are ever called, so empty hooks cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<Sequence>? _sequences;

    // Slots in the world's update lists; -1 when not listed.
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int QuitSlot = -1;

    // The world singleton slot this component holds; -1 when it holds none.
    internal int SingletonSlot = -1;

    internal bool Awoken;
    internal bool Started;
    internal bool PendingStart;

    /// <summary>True between a call of <see cref="OnEnable"/> and the matching <see cref="OnDisable"/>.</summary>
    internal bool Live;

    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>The transform of the object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the object lives in.</summary>
    public World World => SceneObject.World;

    /// <summary>Convenience access to the world's time.</summary>
    public Time Time => SceneObject.World.Time;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no per-frame hooks; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is { ActiveInHierarchy: true } owner)
            {
                if (value)
                {
                    owner.World.EnableComponent(this);
                }
                else
                {
                    owner.World.DisableComponent(this);
                }
            }
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    internal HookMask Hooks { get; private set; }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Hooks = HookMasks.Of(GetType());
    }

    // Hooks, overridden by subclasses; the engine calls them through the Run* methods below.

    /// <summary>Called once when the component first becomes part of an active object.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the first update after the component was enabled.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>Called on every physics step (0.02 s of scaled game time).</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    // Entry points for the engine.

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnApplicationQuit() => OnApplicationQuit();

    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    // Look-ups on the owner.

    /// <summary>The first live component of a type (or interface) on the same object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first live component of a type (or interface) on the same object, if there is one.</summary>
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>The first match on the object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first match on the object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    // Sequences.

    /// <summary>
    /// Starts a timed sequence owned by this component and runs it up to its first wait. It stops when
    /// it ends, when stopped, or when the object is deactivated or destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine)
    {
        var owner = SceneObject;
        if (!owner.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Sequence not started: '{owner.Name}' is inactive.");
            return Sequence.NotStarted(this, routine);
        }

        var sequence = new Sequence(this, routine);
        (_sequences ??= new List<Sequence>()).Add(sequence);
        owner.World.Sequences.Start(sequence);
        return sequence;
    }

    /// <summary>Stops one sequence of this component; a null or finished sequence is ignored.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this)
        {
            sequence.Stop();
        }
    }

    /// <summary>Stops every sequence this component runs.</summary>
    public void StopAllSequences()
    {
        if (_sequences is null)
        {
            return;
        }

        for (var i = _sequences.Count - 1; i >= 0; i--)
        {
            if (i < _sequences.Count)
            {
                _sequences[i].Stop();
            }
        }
    }

    internal void ForgetSequence(Sequence sequence) => _sequences?.Remove(sequence);

    /// <summary>
    /// An awaitable pause of <paramref name="milliseconds"/> of real time that resumes on the main thread at
    /// a frame boundary. If this component's object is destroyed first, the awaiting code never resumes.
    /// </summary>
    public Delay Delay(int milliseconds) => new(World.Delays, this, milliseconds);

    // Object helpers, as components usually call them.

    /// <summary>Destroys an object at the end of the frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(SceneObject target, float delaySeconds = 0f) => target.Destroy(delaySeconds);

    /// <summary>Copies a template (or any object) into the active scene.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => World.Instantiate(template, parent);

    /// <summary>Copies a template into the active scene at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        if (SingletonSlot >= 0)
        {
            World.Singletons.Release(this);
        }
    }

    /// <summary>Shallow copy for templates; the world resets the bookkeeping and remaps references.</summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy._sequences = null;
        copy.UpdateSlot = copy.FixedUpdateSlot = copy.LateUpdateSlot = copy.QuitSlot = copy.SingletonSlot = -1;
        copy.Awoken = copy.Started = copy.PendingStart = copy.Live = false;
        copy.IsDestroyed = false;
        return copy;
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
