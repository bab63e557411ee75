namespace Deepwake.Engine.Content;

/// <summary>Makes a non-public field or property of a component or data asset authorable from content files.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute
{
}

/// <summary>Marks a class whose instances content files may create by naming it in their "type" member.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DataAssetAttribute : Attribute
{
}
