using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Pre-fills a pool when the scene starts, so play does not create objects.</summary>
public sealed class CreatePoolObj : Component
{
    /// <summary>The pool to fill.</summary>
    public ObjectPool? pool;

    /// <summary>The pre-fill orders, made in list order.</summary>
    public List<CreateManagerProperty> Objects = new();

    /// <summary>A catalogue carried with the component; the orders name their own groups.</summary>
    public PoolData? data;

    protected override void Awake()
    {
        if (pool is null)
        {
            return;
        }

        foreach (var order in Objects)
        {
            if (order?.pool?.Template(order.ıd) is not { IsDestroyed: false } template)
            {
                continue;
            }

            var parent = order.ParentObj.IsAlive() ? order.ParentObj.Transform : null;
            for (var i = 0; i < order.Amount; i++)
            {
                var copy = ObjectPool.CopyInactive(World, template, parent);
                pool.Pool.Add(new ObjectPoolProperty { Name = copy.Name, PooledObj = copy, PooledObjID = order.ıd });
            }
        }
    }
}
