namespace Deepwake.Engine;

/// <summary>Identity of the engine assembly.</summary>
public static class EngineInfo
{
    public const string Name = "Deepwake Engine";
}
