/*
 * Checks that two worlds alive on one thread keep their own run state and pool, although game code
 * reaches both through the statics StatsClass.holder and ObjectPool.instance. Populate gives each
 * world a holder and a pool. The test then changes the current world, by creating one, by
 * MakeCurrent or by running a frame, and looks at which pool the spawned object landed in.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Core;

public sealed class TwoWorldsTests
{
    [Fact]
    public void Two_worlds_alive_at_once_keep_their_own_run_state_and_pool()
    {
        using var one = TestWorld.Create();
        var (stats1, pool1) = Populate(one);
        using var two = TestWorld.Create();
        var (stats2, pool2) = Populate(two);

        // The second world's holder is its world's first, not a copy that removes itself.
        Assert.False(stats2.SceneObject.IsDestroyed);
        Assert.Same(stats2, StatsClass.holder);
        Assert.Same(pool2, ObjectPool.instance);
        // No world is passed in, so the current one decides: two was created last, and its pool
        // gains the object.
        var spawned = Util.CreatePoolReturn(Util.m_ExplosionID, new Vector2(3f, 4f), Vector3.Zero);
        Assert.Same(two, spawned!.World);
        Assert.Single(pool2.Pool);
        Assert.Empty(pool1.Pool);

        one.MakeCurrent();
        Assert.Same(stats1, StatsClass.holder);
        Assert.Same(pool1, ObjectPool.instance);

        // Code run by a world's frame spawns from that world's pool, whichever world the thread saw last.
        two.CreateObject("Spawner").AddComponent<Spawner>();
        // Makes one current on purpose, so that only two's own frame can switch back before
        // Spawner.Start runs. The 2 below is the earlier direct spawn plus this one.
        one.MakeCurrent();
        two.Run(1);
        Assert.Equal(2, pool2.Pool.Count);
        Assert.Empty(pool1.Pool);
    }

    private static (StatsClass Stats, ObjectPool Pool) Populate(World world)
    {
        var effects = new Pools { PoolName_ = "Effects" };
        effects.Pool.Add(new ObjectPoolProperty { Name = "Explosion", PooledObj = world.CreateTemplate("Explosion"), PooledObjID = Util.m_ExplosionID });
        var catalogue = new PoolData();
        catalogue.Pool.Add(effects);
        var stats = world.CreateObject("Stats").AddComponent<StatsClass>();
        var pool = world.CreateObject("Pool").AddComponent(new ObjectPool { data = catalogue });
        return (stats, pool);
    }

    private sealed class Spawner : Component
    {
        protected override void Start() => Util.CreatePool(Util.m_ExplosionID, Vector2.Zero, Vector3.Zero);
    }
}
