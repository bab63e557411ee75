namespace Deepwake.Game;

/// <summary>The missions, in display order.</summary>
public sealed class MissionsData
{
    public List<Mission> MissionDatas = new();
}
