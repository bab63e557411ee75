using System.Text.Json;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>A mission: a shared data asset whose progress is kept in its own file, named after its first scene.</summary>
[DataAsset]
public sealed class Mission
{
    /// <summary>Stable id of the asset: how saves and content refer to it.</summary>
    public string Id = "";

    /// <summary>The mission's code, shown as its title.</summary>
    public string m_MissionCod = "";

    /// <summary>A locked mission cannot be started from the list.</summary>
    public bool m_Lock;

    public bool m_PlayBefore;

    public int m_MissionLevelLenght;

    /// <summary>Scene index of the mission's first level; also the key of its file.</summary>
    public int m_StartLevelİndex;

    public int m_Prize;

    public Mission? m_NextMission;

    /// <summary>Writes the mission's file ("/MissionData_{first scene}.pso"). Returns false, logging an error, when it could not be written.</summary>
    public bool Save(DataPaths paths)
    {
        string path = paths.DataFile(MissionFile.FileName(MissionFile.SavePersister, m_StartLevelİndex));
        var record = new MissionRecord
        {
            m_MissionCod = m_MissionCod,
            m_Lock = m_Lock,
            m_PlayBefore = m_PlayBefore,
            m_MissionLevelLenght = m_MissionLevelLenght,
            m_StartLevelİndex = m_StartLevelİndex,
            m_Prize = m_Prize,
            m_NextMission = m_NextMission is null ? null : new AssetReference { Id = m_NextMission.Id },
        };
        string json = JsonSerializer.Serialize(record, SaveJsonContext.Compact.MissionRecord);
        try
        {
            SafeFile.WriteAtomic(path, MissionFile.Encode(json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save mission '{m_MissionCod}' to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Overwrites the saved fields from a mission file; fields the file lacks keep their values. A file that
    /// cannot be used leaves the mission unchanged and is moved aside. Returns true when the file was applied.
    /// </summary>
    internal bool Load(string path)
    {
        string kept = $"mission '{m_MissionCod}' as it was";
        byte[]? bytes = SaveFiles.Read(path, kept);
        if (bytes is null)
        {
            return false;
        }

        MissionRecord? record = null;
        if (MissionFile.TryDecode(bytes, out string? json, out string problem))
        {
            try
            {
                record = JsonSerializer.Deserialize(json, SaveJsonContext.Compact.MissionRecord)
                    ?? throw new JsonException("its text holds null");
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
        }

        if (record is null)
        {
            SaveFiles.SetAside(path, problem, kept);
            return false;
        }

        m_MissionCod = record.m_MissionCod ?? m_MissionCod;
        m_Lock = record.m_Lock ?? m_Lock;
        m_PlayBefore = record.m_PlayBefore ?? m_PlayBefore;
        m_MissionLevelLenght = record.m_MissionLevelLenght ?? m_MissionLevelLenght;
        m_StartLevelİndex = record.m_StartLevelİndex ?? m_StartLevelİndex;
        m_Prize = record.m_Prize ?? m_Prize;
        // The next mission is authored and nothing changes it at run time: the reference stays as it is.
        return true;
    }

    public override string ToString() => Id.Length > 0 ? Id : m_MissionCod;
}
