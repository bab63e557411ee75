namespace Deepwake.Engine;

/// <summary>
/// Marks a field whose value copies of the component share rather than copy: authored tables that nothing changes at
/// run time (sprite sets, id lists, templates). Copying them for every copy of a much-copied object is pure cost.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedOnCopyAttribute : Attribute
{
}
