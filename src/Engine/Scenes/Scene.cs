namespace Deepwake.Engine;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The registered name.</summary>
    public string Name { get; }

    /// <summary>Index in the scene registry; -1 for the survivors' scene.</summary>
    public int BuildIndex { get; }

    /// <summary>True once built and live: its objects are active and run.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>True until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    internal List<Transform> Roots { get; } = new();

    /// <summary>Number of root objects.</summary>
    public int RootCount => Roots.Count;

    /// <summary>Copies the root objects, in order, into <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var root in Roots)
        {
            results.Add(root.SceneObject);
        }
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
