using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>One pool entry: in the catalogue a template and its id, in a live pool a copy and its id.</summary>
public sealed class ObjectPoolProperty
{
    /// <summary>Label only.</summary>
    public string Name = "";

    public SceneObject? PooledObj;

    public int PooledObjID;
}

/// <summary>A named group of pool templates (a data asset).</summary>
[DataAsset]
public sealed class Pools
{
    public string PoolName_ = "";

    public List<ObjectPoolProperty> Pool = new();

    public List<ObjectPoolProperty> m_Pool => Pool;

    /// <summary>The first template of the group with this id, or null.</summary>
    internal SceneObject? Template(int id)
    {
        foreach (var entry in Pool)
        {
            if (entry.PooledObjID == id)
            {
                return entry.PooledObj;
            }
        }

        return null;
    }
}

/// <summary>The pool catalogue: groups of templates, ids unique across all of them (a data asset).</summary>
[DataAsset]
public sealed class PoolData
{
    public List<Pools> Pool = new();

    public List<Pools> m_Pool => Pool;

    /// <summary>The template with this id, walking the groups in order, or null.</summary>
    internal SceneObject? Template(int id)
    {
        foreach (var group in Pool)
        {
            if (group?.Template(id) is { } template)
            {
                return template;
            }
        }

        return null;
    }

    /// <summary>The id of the first entry whose template is <paramref name="template"/>, walking the groups in order.</summary>
    internal bool TryGetId(SceneObject template, out int id)
    {
        foreach (var group in Pool)
        {
            foreach (var entry in group?.Pool ?? [])
            {
                if (ReferenceEquals(entry.PooledObj, template))
                {
                    id = entry.PooledObjID;
                    return true;
                }
            }
        }

        id = 0;
        return false;
    }
}

/// <summary>One pre-fill order: <see cref="Amount"/> copies of the template <see cref="ıd"/> of a group.</summary>
public sealed class CreateManagerProperty
{
    /// <summary>The group that holds the template.</summary>
    public Pools? pool;

    public int ıd;

    public int Amount;

    /// <summary>The node the copies are placed under (the scene root when none).</summary>
    public SceneObject? ParentObj;
}
