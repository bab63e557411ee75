using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>Reloads every listed mission's saved progress whenever it is enabled, so the mission list shows it.</summary>
public sealed class DataSve : Component
{
    /// <summary>First part of the mission file names; saving writes them as "MissionData".</summary>
    public string persisterName = MissionFile.SavePersister;

    public MissionsData? data;

    protected override void OnEnable()
    {
        if (data is null)
        {
            return;
        }

        foreach (var mission in data.MissionDatas)
        {
            if (mission is null)
            {
                continue;
            }

            if (!World.Paths.TryGetDataFile(MissionFile.FileName(persisterName, mission.m_StartLevelİndex), out var path))
            {
                Log.Warning($"{this}: '{persisterName}' does not make plain file names; no mission progress was loaded.");
                return;
            }

            if (SafeFile.Exists(path))
            {
                Log.Info("load mission");
                mission.Load(path);
            }
        }
    }
}
