using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The scene's pool of reusable objects keyed by integer id. A spawner takes an inactive copy, places and
/// activates it; the copy returns to the pool by deactivating itself. A request that finds no free copy
/// makes one more from the catalogue.
/// </summary>
public sealed class ObjectPool : Component
{
    /// <summary>The scene's pool.</summary>
    public static ObjectPool? instance => Singleton.Of<ObjectPool>();

    /// <summary>The catalogue of templates by id.</summary>
    public PoolData? data;

    /// <summary>The live copies, in the order they were added. Only ever appended to; an entry keeps its id.</summary>
    public List<ObjectPoolProperty> Pool = new();

    // Growth: a request with no free copy makes one more.
    private bool NotEnoughBulletsInPool = true;

    // The entries of each id in pool order, so a request scans only its own id. Pre-fills and registrations
    // append to Pool directly; the index takes up what was appended since it last looked, and starts again
    // when the list was replaced or shortened.
    private Dictionary<int, List<ObjectPoolProperty>>? _byId;
    private List<ObjectPoolProperty>? _indexed;
    private int _indexedCount;

    // Pool ids of the templates asked for by template rather than by id.
    private Dictionary<SceneObject, int>? _idsOfTemplates;

    /// <summary>
    /// The first inactive object of the id, scanning from the front; a new copy when none is free; null when
    /// the id has no template. The caller places and activates it.
    /// </summary>
    public SceneObject? GetPooledObject(int m_GetID)
    {
        if (EntriesOf(m_GetID) is { } entries)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                var obj = entry.PooledObj;
                if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
                {
                    // Destroyed by someone else: never hand it out. A fresh copy takes its place, so the
                    // entry keeps its place in the scan; without a template the entry goes.
                    var fresh = CopyFromCatalogue(m_GetID);
                    if (fresh is not null)
                    {
                        entry.PooledObj = fresh;
                        return fresh;
                    }

                    entries.RemoveAt(i);
                    Pool.Remove(entry);
                    _indexedCount--;
                    i--;
                    continue;
                }

                if (!obj.ActiveInHierarchy)
                {
                    return obj;
                }
            }
        }

        if (!NotEnoughBulletsInPool)
        {
            return null;
        }

        var copy = CopyFromCatalogue(m_GetID);
        if (copy is not null)
        {
            Pool.Add(new ObjectPoolProperty { Name = copy.Name, PooledObj = copy, PooledObjID = m_GetID });
        }

        return copy;
    }

    /// <summary>
    /// A free object of the catalogue entry whose template is <paramref name="template"/>, as
    /// <see cref="GetPooledObject(int)"/> gives for its id; false when the catalogue does not hold that template.
    /// </summary>
    public bool TryGetPooledCopy(SceneObject template, out SceneObject? copy)
    {
        _idsOfTemplates ??= new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        if (!_idsOfTemplates.TryGetValue(template, out var id))
        {
            if (data is null || !data.TryGetId(template, out id))
            {
                copy = null;
                return false;
            }

            _idsOfTemplates.Add(template, id);
        }

        copy = GetPooledObject(id);
        return true;
    }

    /// <summary>
    /// The objects <paramref name="count"/> requests for the id in a row hand out when the caller activates each at
    /// once: the free copies from the front, then new ones. One walk of the pool serves them all, where as many single
    /// requests would walk past every copy already handed out (a level's walls are a thousand or more of one id).
    /// Fewer come back only when the id has no template. New copies are made under <paramref name="parent"/> (the scene
    /// root when null), where the caller is about to put them.
    /// </summary>
    public void GetPooledObjects(int m_GetID, int count, List<SceneObject> results, Transform? parent = null)
    {
        var pool = Pool;
        var wanted = results.Count + count;
        for (var i = 0; i < pool.Count && results.Count < wanted; i++)
        {
            var entry = pool[i];
            if (entry.PooledObjID != m_GetID)
            {
                continue;
            }

            var obj = entry.PooledObj;
            if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
            {
                var fresh = CopyFromCatalogue(m_GetID, parent);
                if (fresh is not null)
                {
                    entry.PooledObj = fresh;
                    results.Add(fresh);
                    continue;
                }

                pool.RemoveAt(i);
                i--;
                continue;
            }

            if (!obj.ActiveInHierarchy)
            {
                results.Add(obj);
            }
        }

        while (results.Count < wanted && NotEnoughBulletsInPool && CopyFromCatalogue(m_GetID, parent) is { } copy)
        {
            pool.Add(new ObjectPoolProperty { Name = copy.Name, PooledObj = copy, PooledObjID = m_GetID });
            results.Add(copy);
        }
    }

    /// <summary>Deactivates every object of the pool, in list order.</summary>
    public void RealeseALL()
    {
        var pool = Pool;
        for (var i = 0; i < pool.Count; i++)
        {
            pool[i].PooledObj?.SetActive(false);
        }
    }

    /// <summary>
    /// An inactive copy of <paramref name="template"/> under <paramref name="parent"/> (the scene root when null).
    /// A template is copied switched off, so the copy's components wake when a spawner first activates it
    /// rather than running their enable and disable hooks now.
    /// </summary>
    internal static SceneObject CopyInactive(World world, SceneObject template, Transform? parent)
    {
        var switchOff = template.IsTemplate && template.ActiveSelf;
        if (switchOff)
        {
            template.SetActive(false);
        }

        try
        {
            var copy = world.Instantiate(template, parent);
            copy.SetActive(false);
            return copy;
        }
        finally
        {
            if (switchOff)
            {
                template.SetActive(true);
            }
        }
    }

    protected override void Awake()
    {
        // The previous scene's pool went with its scene; the first live pool is the scene's.
        Singleton.PublishIfNone(this);
    }

    private List<ObjectPoolProperty>? EntriesOf(int id)
    {
        var pool = Pool;
        if (_byId is null || !ReferenceEquals(_indexed, pool) || pool.Count < _indexedCount)
        {
            _byId = new Dictionary<int, List<ObjectPoolProperty>>();
            _indexed = pool;
            _indexedCount = 0;
        }

        for (; _indexedCount < pool.Count; _indexedCount++)
        {
            var entry = pool[_indexedCount];
            if (!_byId.TryGetValue(entry.PooledObjID, out var entries))
            {
                entries = new List<ObjectPoolProperty>();
                _byId.Add(entry.PooledObjID, entries);
            }

            entries.Add(entry);
        }

        return _byId.GetValueOrDefault(id);
    }

    private SceneObject? CopyFromCatalogue(int id, Transform? parent = null) =>
        data?.Template(id) is { IsDestroyed: false } template ? CopyInactive(World, template, parent) : null;
}
