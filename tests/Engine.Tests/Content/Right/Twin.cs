/*
 * Counterpart of Left.Twin, so the simple name Twin matches two components.
 */
namespace Deepwake.Engine.Tests.Content.Right;

public sealed class Twin : Component
{
}
