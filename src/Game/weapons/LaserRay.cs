using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The player's instant ray: drawn to the first wall in front (or its full range), every hittable enemy along it hit once.</summary>
internal static class LaserRay
{
    /// <summary>Fires the ray and draws it on <paramref name="line"/>; true with the wall's point in <paramref name="end"/> when a wall stopped it.</summary>
    public static bool Fire(PhysicsWorld physics, Vector2 from, Vector2 direction, float range, int wallMask, LineRenderer? line,
        float radius, int enemyMask, List<RaycastHit> hits, float damage, SceneObject source, float knockback, out Vector2 end)
    {
        var stopped = physics.Raycast(from, direction, out var wall, range, wallMask);
        var distance = stopped ? wall.Distance : range;
        end = stopped ? wall.Point : from + (direction * range);
        if (line is not null)
        {
            line.UseWorldSpace = true;
            line.PositionCount = 2;
            line.SetPosition(0, from);
            line.SetPosition(1, end);
        }

        var count = physics.CircleCastAll(from, radius, direction, hits, distance, enemyMask);
        for (var i = 0; i < count; i++)
        {
            if (hits[i].SceneObject.GetComponent<IDamage>() is { CanShoot: true } target)
            {
                target.Damage(damage, source, knockback);
            }
        }

        hits.Clear();
        return stopped;
    }
}
