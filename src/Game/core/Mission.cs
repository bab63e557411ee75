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

    /// <summary>The mission's levels have been crossed to the end at least once.</summary>
    public bool m_PlayBefore;

    /// <summary>How many levels of the chain, from the first, the mission takes (at least one).</summary>
    public int m_MissionLevelLenght;

    /// <summary>Scene index of the mission's first level; also the key of its file.</summary>
    public int m_StartLevelİndex;

    public int m_Prize;

    /// <summary>The mission that finishing this one opens.</summary>
    public Mission? m_NextMission;

    /// <summary>
    /// Writes the mission's file ("/MissionData_{first scene}.pso"). Returns false, logging an error, when it
    /// could not be written or holds a value loading would refuse (a negative index, length or prize).
    /// </summary>
    public bool Save(DataPaths paths)
    {
        if (RangeProblem(m_StartLevelİndex, m_MissionLevelLenght, m_Prize) is { } wrong)
        {
            Log.Error($"Mission '{Log.Shorten(m_MissionCod)}' was not saved: {wrong}.");
            return false;
        }

        var path = paths.DataFile(MissionFile.FileName(MissionFile.SavePersister, m_StartLevelİndex));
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
        var json = JsonSerializer.Serialize(record, SaveJsonContext.Compact.MissionRecord);
        try
        {
            SafeFile.WriteSmallFile(path, MissionFile.Encode(json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save mission '{Log.Shorten(m_MissionCod)}' to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Marks the mission played and opens the one after it, saving both files (each replaced whole, so a cut-off save
    /// leaves the old file). The next one is written first: a mission shown done always has its successor open.
    /// Returns false when a file could not be written; the assets keep the new state for this session either way.
    /// </summary>
    public bool Finish(DataPaths paths)
    {
        m_PlayBefore = true;
        var nextSaved = true;
        if (m_NextMission is { } next)
        {
            next.m_Lock = false;
            nextSaved = next.Save(paths);
        }

        return Save(paths) && nextSaved;
    }

    /// <summary>
    /// Overwrites the saved fields from a mission file; fields the file lacks keep their values. The index
    /// stays the asset's: it names the file. A file that cannot be used (unreadable, malformed, none of a
    /// mission's fields, an index other than its name's, a negative value) leaves the mission unchanged and
    /// is moved aside. Returns true when the file was applied.
    /// </summary>
    internal bool Load(string path)
    {
        var kept = $"mission '{m_MissionCod}' as it was";
        var bytes = SaveFiles.Read(path, kept);
        if (bytes is null)
        {
            return false;
        }

        MissionRecord? record = null;
        if (MissionFile.TryDecode(bytes, out var json, out var problem))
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

            if (record is not null && Unusable(record) is { } wrong)
            {
                problem = wrong;
                record = null;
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
        m_Prize = record.m_Prize ?? m_Prize;
        // The next mission is authored and nothing changes it at run time: the reference stays as it is.
        return true;
    }

    /// <summary>Why a parsed record cannot be this mission's progress, or null.</summary>
    private string? Unusable(MissionRecord record)
    {
        if (record.m_MissionCod is null && record.m_Lock is null && record.m_PlayBefore is null && record.m_MissionLevelLenght is null
            && record.m_StartLevelİndex is null && record.m_Prize is null && record.m_NextMission is null)
        {
            return "it holds none of a mission's fields";
        }

        if (RangeProblem(record.m_StartLevelİndex ?? 0, record.m_MissionLevelLenght ?? 0, record.m_Prize ?? 0) is { } wrong)
        {
            return wrong;
        }

        // Taking another index would make the next save write another file and leave this one stale.
        return record.m_StartLevelİndex is { } index && index != m_StartLevelİndex
            ? $"it holds the index {index}, but its name is that of index {m_StartLevelİndex}"
            : null;
    }

    private static string? RangeProblem(int startLevelIndex, int levelLength, int prize) =>
        startLevelIndex < 0 ? $"its m_StartLevelİndex {startLevelIndex} is negative"
        : levelLength < 0 ? $"its m_MissionLevelLenght {levelLength} is negative"
        : prize < 0 ? $"its m_Prize {prize} is negative"
        : null;

    public override string ToString() => Id.Length > 0 ? Id : m_MissionCod;
}
