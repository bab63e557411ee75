using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Marks an enemy whose body goes a few seconds after it dies instead of being flung.</summary>
public sealed class Ghost : Component
{
}
