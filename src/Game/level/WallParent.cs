using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Marks an object that holds wall blocks; it has no behaviour.</summary>
public sealed class WallParent : Component
{
}
