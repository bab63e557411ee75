/*
 * Finds by reflection which Component hooks a type overrides and packs the answer into bit flags.
 * HookMasks.Of runs Compute for a type it has not cached and keeps the mask, and Has then tests
 * that mask.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Deepwake.Engine;

/// <summary>Which hooks of <see cref="Component"/> a component type overrides, found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    LateUpdate = 1 << 2,
    ApplicationQuit = 1 << 3,
    TriggerEnter = 1 << 4,
    TriggerStay = 1 << 5,
    TriggerExit = 1 << 6,
    CollisionEnter = 1 << 7,
    CollisionStay = 1 << 8,
    CollisionExit = 1 << 9,
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
    Collisions = CollisionEnter | CollisionStay | CollisionExit,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>
    /// Names and parameter types must match the methods on Component: an entry that finds no method
    /// leaves its flag unset, without an error.
    /// </summary>
    private static readonly (string Name, Type? Argument, HookMask Flag)[] Hooks =
    [
        ("Update", null, HookMask.Update),
        ("FixedUpdate", null, HookMask.FixedUpdate),
        ("LateUpdate", null, HookMask.LateUpdate),
        ("OnApplicationQuit", null, HookMask.ApplicationQuit),
        ("OnTriggerEnter", typeof(Collider), HookMask.TriggerEnter),
        ("OnTriggerStay", typeof(Collider), HookMask.TriggerStay),
        ("OnTriggerExit", typeof(Collider), HookMask.TriggerExit),
        ("OnCollisionEnter", typeof(Collision), HookMask.CollisionEnter),
        ("OnCollisionStay", typeof(Collision), HookMask.CollisionStay),
        ("OnCollisionExit", typeof(Collision), HookMask.CollisionExit),
    ];

    /// <summary>
    /// Threads racing on a new type may each run Compute, but they get the same mask.
    /// </summary>
    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>
    /// One shared bit is enough: TriggerExit (64) has Triggers (112). Passing None gives false.
    /// </summary>
    public static bool Has(this HookMask mask, HookMask flag) => (mask & flag) != 0;

    private static HookMask Compute(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var mask = HookMask.None;
        foreach (var (name, argument, flag) in Hooks)
        {
            var parameters = argument is null ? Type.EmptyTypes : [argument];
            var method = type.GetMethod(name, flags, null, parameters, null);
            // The base definition rules out a method that hides the hook with "new"; the declaring
            // type rules out a hook nobody overrode, yet accepts an override inherited from an
            // intermediate class.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
                && method.DeclaringType != typeof(Component))
            {
                mask |= flag;
            }
        }

        return mask;
    }
}
