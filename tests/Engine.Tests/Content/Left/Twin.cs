/*
 * An empty component sharing its simple name with Right.Twin, which makes that name ambiguous.
 */
namespace Deepwake.Engine.Tests.Content.Left;

public sealed class Twin : Component
{
}
