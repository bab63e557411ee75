using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A marker with no behaviour.</summary>
public sealed class CheckController : Component
{
}
