namespace Deepwake.Engine;

// Finds for components that look every frame until their target appears. A find walks every object, so these
// remember a miss and skip the walk while nothing could have become findable since: an object was registered
// or became active in the hierarchy, or an object was renamed, retagged, given another parent or a component.
// The answer is always the one the plain find would give.
public sealed partial class World
{
    // Starts at 1, so a caller's fresh stamp (0) never reads as a remembered miss.
    private int _findStamp = 1;

    /// <summary>Like <see cref="Find(string)"/>; <paramref name="lastMiss"/> (start it at 0) remembers a find that came back empty.</summary>
    public SceneObject? Find(string name, ref int lastMiss) =>
        lastMiss == _findStamp ? null : Remember(Find(name), ref lastMiss);

    /// <summary>Like <see cref="FindWithTag(string)"/>; <paramref name="lastMiss"/> (start it at 0) remembers a find that came back empty.</summary>
    public SceneObject? FindWithTag(string tag, ref int lastMiss) =>
        lastMiss == _findStamp ? null : Remember(FindWithTag(tag), ref lastMiss);

    /// <summary>Like <see cref="FindObjectOfType{T}(bool)"/>; <paramref name="lastMiss"/> (start it at 0) remembers a find that came back empty.</summary>
    public T? FindObjectOfType<T>(ref int lastMiss, bool includeInactive = false)
        where T : class =>
        lastMiss == _findStamp ? null : Remember(FindObjectOfType<T>(includeInactive), ref lastMiss);

    /// <summary>Something may have become findable: remembered misses no longer hold.</summary>
    internal void FindablesChanged() => _findStamp++;

    private T? Remember<T>(T? found, ref int lastMiss)
        where T : class
    {
        lastMiss = found is null ? _findStamp : 0;
        return found;
    }
}
