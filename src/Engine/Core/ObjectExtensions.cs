using System.Diagnostics.CodeAnalysis;

namespace Deepwake.Engine;

/// <summary>Presence tests that treat destroyed objects and components as absent.</summary>
public static class ObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True when the component exists and neither it nor its object has been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}

/// <summary>The "first one wins" rule of persistent holders.</summary>
public static class Singleton
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the instance in <paramref name="slot"/> unless a live one already
    /// holds it; a losing candidate's whole object is destroyed at once. A winner marked to
    /// <paramref name="survive"/> is kept across scene loads. Returns true for the winner.
    /// </summary>
    public static bool ClaimFirst<T>(ref T? slot, T candidate, bool survive = true)
        where T : Component
    {
        if (slot.IsAlive() && !ReferenceEquals(slot, candidate))
        {
            candidate.SceneObject.DestroyImmediate();
            return false;
        }

        slot = candidate;
        if (survive)
        {
            candidate.World.DontDestroyOnLoad(candidate.SceneObject);
        }

        return true;
    }
}
