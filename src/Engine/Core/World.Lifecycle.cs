/*
 * Carries components from their first awake to their destroy hook and keeps the lists that the
 * frame loop runs. Activation awakens a component once and enables it if its object is active;
 * enabling queues it for its start hook, and once started it joins the update lists its hook mask
 * names. Disabling takes it off those lists again. Delayed destruction waits in a queue that Tick
 * empties last, after pending scene loads. Hooks may re-enter these methods, so flags such as
 * Live, Started and PendingStart are set before a hook runs and read again after it.
 */
namespace Deepwake.Engine;

// The component lifecycle: awake, enable, start, the per-frame hook lists, disable and destroy, and the
// destroy queue. Objects and components call in here; the frame runs the lists.
public sealed partial class World
{
    /// <summary>
    /// The two delegates write and read the component's position in a field of its own for this
    /// list, so one component can sit in several lists at once.
    /// </summary>
    private readonly SlotList<Component> _updates = new(static (c, s) => c.UpdateSlot = s, static c => c.UpdateSlot);
    private readonly SlotList<Component> _fixedUpdates = new(static (c, s) => c.FixedUpdateSlot = s, static c => c.FixedUpdateSlot);
    private readonly SlotList<Component> _lateUpdates = new(static (c, s) => c.LateUpdateSlot = s, static c => c.LateUpdateSlot);
    private readonly SlotList<Component> _quitters = new(static (c, s) => c.QuitSlot = s, static c => c.QuitSlot);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _starting = new();
    private readonly List<DestroyEntry> _destroyQueue = new();
    private readonly List<DestroyEntry> _destroyDue = new();
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly Stack<List<Transform>> _transformLists = new();

    internal void Register(SceneObject obj) => _objects.Add(obj);

    internal void ActivateComponent(Component component)
    {
        if (!component.Awoken)
        {
            component.Awoken = true;
            if (component.Hooks.Has(HookMask.ApplicationQuit))
            {
                _quitters.Add(component);
            }

            // Awoken is already set, so a nested activation cannot awaken it twice. The hook may
            // also disable or destroy the component, which is why the state is tested afterwards.
            InvokeSafely(component, static c => c.RunAwake());
        }

        if (component.Enabled && !component.IsDestroyed && component.SceneObject.ActiveInHierarchy)
        {
            EnableComponent(component);
        }
    }

    internal void DeactivateComponent(Component component)
    {
        DisableComponent(component);
        // DisableComponent does not stop sequences itself; they end here, on deactivation or
        // destruction.
        component.StopAllSequences();
    }

    internal void EnableComponent(Component component)
    {
        if (component.Live || !component.Awoken)
        {
            return;
        }

        component.Live = true;
        InvokeSafely(component, static c => c.RunOnEnable());
        // The enable hook may have disabled the component again; going on would queue or subscribe
        // one that is no longer live.
        if (!component.Live)
        {
            return;
        }

        if (component.Started)
        {
            Subscribe(component);
        }
        else if (!component.PendingStart)
        {
            component.PendingStart = true;
            _startQueue.Add(component);
        }
    }

    internal void DisableComponent(Component component)
    {
        if (!component.Live)
        {
            return;
        }

        component.Live = false;
        Unsubscribe(component);
        InvokeSafely(component, static c => c.RunOnDisable());
    }

    internal void QueueDestroy(SceneObject obj, float delaySeconds)
    {
        // Set at once, even when the delay puts the destruction many frames away. A negative delay
        // counts as 0: at 10 s elapsed, -1 gives a due time of 10 and 2.5 gives 12.5.
        obj.IsDestroyPending = true;
        _destroyQueue.Add(new DestroyEntry(obj, null, Time.Elapsed + Math.Max(0f, delaySeconds)));
    }

    internal void QueueDestroy(Component component) =>
        _destroyQueue.Add(new DestroyEntry(null, component, Time.Elapsed));

    /// <summary>Destroys an object tree now: disable hooks, then destroy hooks, then it leaves the world.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Marked before any hook runs, so a hook that destroys the same object again returns at
        // the check above.
        obj.MarkDestroyed();
        obj.RefreshActive();
        var subtree = RentTransformList();
        CollectSubtree(obj.Transform, subtree);
        foreach (var t in subtree)
        {
            var o = t.SceneObject;
            o.MarkDestroyed();
            var components = o.Components;
            // Count is read on each pass, so a component appended by a destroy hook is reached
            // too.
            for (var i = 0; i < components.Count; i++)
            {
                DestroyComponentNow(components[i]);
            }

            if (!o.IsTemplate)
            {
                _objects.Remove(o);
            }
        }

        ReturnTransformList(subtree);
        // Just the top of the tree is unlinked; its descendants stay attached to their destroyed
        // parents.
        if (obj.Transform.Parent is null)
        {
            obj.LeaveRoots();
        }
        else
        {
            obj.Transform.DetachFromParentUnchecked();
        }
    }

    /// <summary>
    /// A pool rather than one shared list, because a hook can start another destruction while the
    /// outer one is still walking its list. Each rented list must be returned, which clears it and
    /// so drops its references.
    /// </summary>
    internal List<Component> RentComponentList() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();

    internal void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    internal List<Transform> RentTransformList() => _transformLists.Count > 0 ? _transformLists.Pop() : new List<Transform>();

    internal void ReturnTransformList(List<Transform> list)
    {
        list.Clear();
        _transformLists.Push(list);
    }

    /// <summary>
    /// Depth first with parents ahead of children, so a parent's destroy hooks run before those of
    /// its children.
    /// </summary>
    private static void CollectSubtree(Transform root, List<Transform> into)
    {
        into.Add(root);
        for (var i = 0; i < root.ChildCount; i++)
        {
            CollectSubtree(root.GetChild(i), into);
        }
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // Deactivated before it is marked, so the disable hook still sees a component that is not
        // destroyed.
        DeactivateComponent(component);
        component.MarkDestroyed();
        _quitters.Remove(component);
        // A component that never awoke, as in a dormant template, gets no destroy hook.
        if (component.Awoken)
        {
            InvokeSafely(component, static c => c.RunOnDestroy());
        }
    }

    private void Subscribe(Component component)
    {
        var hooks = component.Hooks;
        if (hooks.Has(HookMask.Update))
        {
            _updates.Add(component);
        }

        if (hooks.Has(HookMask.FixedUpdate))
        {
            _fixedUpdates.Add(component);
        }

        if (hooks.Has(HookMask.LateUpdate))
        {
            _lateUpdates.Add(component);
        }
    }

    private void Unsubscribe(Component component)
    {
        _updates.Remove(component);
        _fixedUpdates.Remove(component);
        _lateUpdates.Remove(component);
        // The entry in the start queue stays behind, and StartPending skips it because this flag
        // is off. If the component is enabled again first, it is queued twice: the first entry
        // starts it and clears the flag, the second is skipped.
        component.PendingStart = false;
    }

    private void StartPending()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Moved to a second list so that start hooks can enable further components; those land in
        // the emptied queue and wait for the next call.
        _starting.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var component in _starting)
        {
            if (!component.PendingStart || !component.Live || component.IsDestroyed)
            {
                continue;
            }

            component.PendingStart = false;
            // Set before the hook, so a component re-enabled from its own start hook is not queued
            // to start again.
            component.Started = true;
            InvokeSafely(component, static c => c.RunStart());
            if (component.Live && !component.IsDestroyed)
            {
                Subscribe(component);
            }
        }

        _starting.Clear();
    }

    private void RunHooks(SlotList<Component> list, HookMask hook)
    {
        list.BeginIteration();
        try
        {
            // Read once, so slots added past this count during the pass are not visited. A null
            // slot is a hole and is skipped.
            var count = list.IterationCount;
            for (var i = 0; i < count; i++)
            {
                var component = list.At(i);
                if (component is not null)
                {
                    Invoke(component, hook);
                }
            }
        }
        finally
        {
            list.EndIteration();
        }
    }

    /// <summary>
    /// Takes no turn of its own, since Tick and Quit already hold one around the lists. With
    /// RethrowExceptions set the filter lets the exception through, which ends the pass; otherwise
    /// it is logged and the next component runs.
    /// </summary>
    private void Invoke(Component component, HookMask hook)
    {
        try
        {
            switch (hook)
            {
                case HookMask.Update:
                    component.RunUpdate();
                    break;
                case HookMask.FixedUpdate:
                    component.RunFixedUpdate();
                    break;
                case HookMask.LateUpdate:
                    component.RunLateUpdate();
                    break;
                case HookMask.ApplicationQuit:
                    component.RunOnApplicationQuit();
                    break;
            }
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"{component}: {hook} failed: {e}");
        }
    }

    private void InvokeSafely(Component component, Action<Component> hook)
    {
        // Hooks also run between frames (objects made or switched by a host or a test): the world takes the thread for them.
        var outer = BeginTurn();
        try
        {
            hook(component);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"{component}: {e}");
        }
        finally
        {
            EndTurn(outer);
        }
    }

    private void RunDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        var now = Time.Elapsed;
        var write = 0;
        // Splits the queue in place, keeping order. With now at 10 and due times 5, 12, 8, the
        // entries for 5 and 8 move to the due list, 12 slides to index 0, and the last two places
        // are cut off.
        for (var read = 0; read < _destroyQueue.Count; read++)
        {
            var entry = _destroyQueue[read];
            if (entry.DueAt <= now)
            {
                _destroyDue.Add(entry);
            }
            else
            {
                _destroyQueue[write++] = entry;
            }
        }

        _destroyQueue.RemoveRange(write, _destroyQueue.Count - write);
        // Destroy hooks can queue more destructions; these go to the main queue and wait for the
        // next run, even when already due.
        foreach (var entry in _destroyDue)
        {
            if (entry.Object is { } obj)
            {
                DestroyNow(obj);
            }
            else if (entry.Component is { IsDestroyed: false } component)
            {
                DestroyComponentNow(component);
                component.SceneObject.Components.Remove(component);
            }
        }

        _destroyDue.Clear();
    }

    /// <summary>
    /// One of Object and Component is set and the other is null, depending on which QueueDestroy
    /// made the entry.
    /// </summary>
    private readonly record struct DestroyEntry(SceneObject? Object, Component? Component, double DueAt);
}
