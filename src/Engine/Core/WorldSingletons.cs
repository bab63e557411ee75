namespace Deepwake.Engine;

/// <summary>
/// The world's singletons: one slot per component type, holding the component that published itself there.
/// A slot empties when its holder is destroyed; holders kept across scene loads stay in it, since the
/// registry belongs to the world, not to a scene. Reached through <see cref="World.Singletons"/>, or
/// through <see cref="Singleton.Of{T}"/> by code that has no world at hand.
/// </summary>
public sealed class WorldSingletons
{
    // Slot numbers are handed out per type once per process; each world keeps its own slots.
    private static int SlotTypeCount;

    private Component?[] _slots = new Component?[16];

    internal WorldSingletons()
    {
    }

    /// <summary>The live holder of the slot of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : Component
    {
        var index = SlotOf<T>.Index;
        return index < _slots.Length && _slots[index] is { IsDestroyed: false } holder ? (T)holder : null;
    }

    /// <summary>Puts <paramref name="holder"/> in the slot of <typeparamref name="T"/>, replacing whoever held it.</summary>
    public void Set<T>(T holder)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(holder);
        var index = SlotOf<T>.Index;
        if (index >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        }

        if (_slots[index] is { } previous && !ReferenceEquals(previous, holder))
        {
            previous.SingletonSlot = -1;
        }

        _slots[index] = holder;
        holder.SingletonSlot = index;
    }

    /// <summary>Empties the slot of a holder that is going; called as the component is destroyed.</summary>
    internal void Release(Component holder)
    {
        var index = holder.SingletonSlot;
        holder.SingletonSlot = -1;
        if (index >= 0 && index < _slots.Length && ReferenceEquals(_slots[index], holder))
        {
            _slots[index] = null;
        }
    }

    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref SlotTypeCount) - 1;
    }
}

/// <summary>
/// The rules by which game singletons publish themselves in their world's <see cref="WorldSingletons"/>, and
/// the way to read them. A singleton is declared with one line on its class, keeping the name callers use:
/// <code>public static StatsClass? holder => Singleton.Of&lt;StatsClass&gt;();</code>
/// and publishes itself when it wakes with <see cref="ClaimFirst{T}"/>, <see cref="Publish{T}"/> or
/// <see cref="PublishIfNone{T}"/>. Its slot empties by itself when it is destroyed.
/// </summary>
public static class Singleton
{
    /// <summary>
    /// The holder of <typeparamref name="T"/> in the calling thread's current world (<see cref="World.Current"/>),
    /// or null when there is none or no world is current.
    /// </summary>
    public static T? Of<T>()
        where T : Component => World.Current?.Singletons.Get<T>();

    /// <summary>
    /// The "first one wins" rule of persistent holders: makes <paramref name="candidate"/> the holder of its
    /// world unless a live one already is; a losing candidate's whole object is destroyed at once. A winner
    /// marked to <paramref name="survive"/> is kept across scene loads. Returns true for the winner.
    /// </summary>
    public static bool ClaimFirst<T>(T candidate, bool survive = true)
        where T : Component
    {
        var world = candidate.World;
        var current = world.Singletons.Get<T>();
        if (current is not null && !ReferenceEquals(current, candidate))
        {
            candidate.SceneObject.DestroyImmediate();
            return false;
        }

        world.Singletons.Set(candidate);
        if (survive)
        {
            world.DontDestroyOnLoad(candidate.SceneObject);
        }

        return true;
    }

    /// <summary>The "latest one wins" rule of a scene's holders: <paramref name="candidate"/> replaces the current holder.</summary>
    public static void Publish<T>(T candidate)
        where T : Component => candidate.World.Singletons.Set(candidate);

    /// <summary>Makes <paramref name="candidate"/> the holder unless a live one already is; the other is left alone. Returns true when it became the holder.</summary>
    public static bool PublishIfNone<T>(T candidate)
        where T : Component
    {
        var singletons = candidate.World.Singletons;
        if (singletons.Get<T>() is { } current)
        {
            return ReferenceEquals(current, candidate);
        }

        singletons.Set(candidate);
        return true;
    }
}
