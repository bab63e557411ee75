namespace Deepwake.Engine;

/// <summary>A collision shape of a scene object; trigger shapes report overlaps instead of pushing back.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter, stay and exit instead of colliding.</summary>
    public bool IsTrigger { get; set; }
}
