using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A marker component with no data or behaviour.</summary>
public sealed class saveEnvantory : Component
{
}
