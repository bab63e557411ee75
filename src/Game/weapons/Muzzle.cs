using Deepwake.Engine;
using Deepwake.Engine.Animation;

namespace Deepwake.Game;

/// <summary>A muzzle flash: each time it is shown it plays one of its flash animations, picked at random.</summary>
public sealed class Muzzle : Component
{
    /// <summary>Animation triggers of the flashes, one picked per showing.</summary>
    public List<string> names = new();

    private Animator? _own;
    private Animator? _child;

    protected override void Awake()
    {
        _own = GetComponent<Animator>();
        _child = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Animator>() : null;
    }

    protected override void OnEnable()
    {
        if (names.Count == 0)
        {
            return;
        }

        var name = names[World.Random.Range(0, names.Count)];
        _own?.SetTrigger(name);
        _child?.SetTrigger(name);
    }
}
