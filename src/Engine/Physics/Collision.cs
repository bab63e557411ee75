namespace Deepwake.Engine;

/// <summary>What a collision hook receives. It is reused between calls: read it inside the hook, do not keep it.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider? Collider { get; internal set; }
}
