using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Registers an object placed in the scene by hand in the scene's pool; it is handed out whenever it is inactive.</summary>
public sealed class AddPool : Component
{
    /// <summary>The pool id it is handed out for.</summary>
    public int ıd;

    protected override void Start()
    {
        var pool = ObjectPool.instance;
        if (pool.IsAlive())
        {
            pool.Pool.Add(new ObjectPoolProperty { Name = Name, PooledObj = SceneObject, PooledObjID = ıd });
        }
    }
}
