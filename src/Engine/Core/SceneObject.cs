using System.Diagnostics.CodeAnalysis;

namespace Deepwake.Engine;

/// <summary>
/// A node of the scene graph: a name, tag, layer, transform, components and an active flag. An object is
/// active in the hierarchy when it and all its ancestors are active and it lives in a loaded scene; a
/// template (kept out of every scene) never is, so its components stay dormant until it is copied.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private Scene? _scene;
    private bool _activeSelf = true;
    private string _name;
    private string _tag = Untagged;

    internal SceneObject(World world, string name, Scene? scene, bool isTemplate)
    {
        World = world;
        _name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        if (!isTemplate)
        {
            world.Register(this);
            world.FindablesChanged();
        }

        if (scene is not null)
        {
            _scene = scene;
            scene.Roots.Add(Transform);
        }
    }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }

    /// <summary>The object's name, as <see cref="World.Find"/> and paths see it.</summary>
    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            World.FindablesChanged();
        }
    }

    /// <summary>A label that look-ups by tag match exactly.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            World.FindablesChanged();
        }
    }

    /// <summary>Layer index, 0 to 31, as named in the world's layer table.</summary>
    public int Layer { get; set; }

    /// <summary>The object's placement and its place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>True for a template object and its children: kept out of every scene, copied at run time.</summary>
    public bool IsTemplate { get; }

    /// <summary>The scene this object belongs to (null for templates).</summary>
    public Scene? Scene => Transform.Root.SceneObject._scene;

    /// <summary>True once the object has been destroyed; it then reads as absent everywhere.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True once <see cref="Destroy"/> has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, under active parents, in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    internal int RegistrySlot = -1;

    internal List<Component> Components => _components;

    /// <summary>Number of components attached.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>The component at <paramref name="index"/>, in the order they were added.</summary>
    public Component GetComponentAt(int index) => _components[index];

    /// <summary>True when the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; hooks of it and its children run at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Adds a component; on an active object it is created and enabled at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (for example with its fields configured).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        World.FindablesChanged();
        if (ActiveInHierarchy)
        {
            World.ActivateComponent(component);
        }

        return component;
    }

    /// <summary>Removes and destroys one component at the end of the frame.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.SceneObject == this && !component.IsDestroyed)
        {
            World.QueueDestroy(component);
        }
    }

    /// <summary>The first live component of a type (or interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first live component of a type (or interface), if there is one.</summary>
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends every matching component of this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every match on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            GetComponents(results);
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Every match on this object and its descendants, depth first, in a new list.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The first match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (includeInactive || o.ActiveInHierarchy || o.IsTemplate)
            {
                var found = o.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Creates a child object (a template child when this is a template).</summary>
    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(World, name, null, IsTemplate);
        Transform.AttachChildUnchecked(child.Transform);
        child.RefreshActive();
        return child;
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after a delay in scaled seconds.</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (!IsDestroyed)
        {
            World.QueueDestroy(this, delaySeconds);
        }
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyImmediate() => World.DestroyNow(this);

    public override string ToString() => Name;

    // Scene membership, kept on the root object only.

    internal void SetScene(Scene? scene)
    {
        if (_scene == scene)
        {
            return;
        }

        _scene?.Roots.Remove(Transform);
        _scene = scene;
        scene?.Roots.Add(Transform);
        RefreshActive();
    }

    internal List<Transform>? RootList() => _scene?.Roots;

    internal int RootIndex() => _scene?.Roots.IndexOf(Transform) ?? -1;

    internal void LeaveRoots()
    {
        _scene?.Roots.Remove(Transform);
        _scene = null;
    }

    internal void BecomeRoot(Scene? scene)
    {
        _scene = scene;
        scene?.Roots.Add(Transform);
    }

    internal void OnParentChanged()
    {
        World.FindablesChanged();
        RefreshActive();
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Recomputes activity from the parent and runs enable/disable hooks where it changed.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool shouldBeActive;
        if (IsDestroyed || !_activeSelf)
        {
            shouldBeActive = false;
        }
        else if (parent is null)
        {
            shouldBeActive = _scene is { IsLive: true };
        }
        else
        {
            shouldBeActive = parent.SceneObject.ActiveInHierarchy;
        }

        if (shouldBeActive == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = shouldBeActive;
        var world = World;
        if (shouldBeActive)
        {
            world.FindablesChanged();
        }

        var snapshot = world.RentComponentList();
        snapshot.AddRange(_components);
        foreach (var component in snapshot)
        {
            if (component.IsDestroyed || component.SceneObject != this || ActiveInHierarchy != shouldBeActive)
            {
                continue;
            }

            if (shouldBeActive)
            {
                world.ActivateComponent(component);
            }
            else
            {
                world.DeactivateComponent(component);
            }
        }

        world.ReturnComponentList(snapshot);

        var children = world.RentTransformList();
        children.AddRange(Transform.Children);
        foreach (var child in children)
        {
            if (child.Parent == Transform)
            {
                child.SceneObject.RefreshActive();
            }
        }

        world.ReturnTransformList(children);
    }
}
