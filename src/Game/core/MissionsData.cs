using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>The missions, in display order.</summary>
[DataAsset]
public sealed class MissionsData
{
    public List<Mission> MissionDatas = new();
}
