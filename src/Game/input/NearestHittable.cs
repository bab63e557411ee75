using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The nearest receiver in the world that can be hit now; ties go to the one found first.</summary>
internal static class NearestHittable
{
    /// <summary>Looks through <paramref name="scratch"/>, which is left empty.</summary>
    public static Component? Of(World world, Vector2 from, List<IDamage> scratch)
    {
        scratch.Clear();
        world.FindObjectsOfType(scratch);
        Component? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var receiver in scratch)
        {
            if (receiver is Component component && receiver.CanShoot && Vector2.DistanceSquared(component.Transform.Position2D, from) is var d && d < bestDistance)
            {
                best = component;
                bestDistance = d;
            }
        }

        scratch.Clear();
        return best;
    }
}
