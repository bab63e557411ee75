using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// Checks of the conversations, tasks and missions made once at content load, each fault reported once naming the asset
/// or prefab: a conversation with a line without words, no offer, no portrait or a scene outside the build list (its
/// character offers nothing); a character without a conversation or a name; a mission without a title or with a first
/// scene that cannot be started (it is shown locked). Missions also take their ids here, so a save can name them.
/// </summary>
public static class DialogueChecks
{
    public static int Run(World world)
    {
        var assets = world.GetService<AssetDatabase>();
        var scenes = world.GetService<SceneList>();
        var faults = 0;
        foreach (var task in assets.All<Tasks>())
        {
            if (task.Problem(scenes) is { } problem)
            {
                faults++;
                Log.Error($"Conversation '{assets.IdOf(task)}': {problem}; its character offers nothing.");
            }
        }

        foreach (var mission in assets.All<Mission>())
        {
            if (assets.IdOf(mission) is { } id)
            {
                mission.Id = id;
            }

            if (MissionProblem(mission, scenes) is { } problem)
            {
                faults++;
                mission.m_Lock = true;
                Log.Error($"Mission '{mission.Id}': {problem}; it is shown locked.");
            }
        }

        foreach (var list in assets.All<MissionsData>())
        {
            for (var i = 0; i < list.MissionDatas.Count; i++)
            {
                if (list.MissionDatas[i] is null)
                {
                    faults++;
                    Log.Error($"Mission list '{assets.IdOf(list)}': its entry {i} names no mission; it is left out.");
                }
            }
        }

        return faults + CheckPeople(world.GetService<PrefabLibrary>());
    }

    /// <summary>Why a mission cannot be offered, or null. A locked one may lead to a scene still to come.</summary>
    public static string? MissionProblem(Mission mission, SceneList? scenes)
    {
        if (string.IsNullOrWhiteSpace(mission.m_MissionCod))
        {
            return "it has no title (m_MissionCod)";
        }

        if (mission.m_StartLevelİndex < 0)
        {
            return $"its first scene {mission.m_StartLevelİndex} is negative";
        }

        return !mission.m_Lock && scenes is not null && !scenes.Contains(mission.m_StartLevelİndex)
            ? $"its first scene {mission.m_StartLevelİndex} is not in the build list"
            : null;
    }

    private static int CheckPeople(PrefabLibrary prefabs)
    {
        var faults = 0;
        var people = new List<NpcManager>();
        foreach (var name in prefabs.Names)
        {
            if (!prefabs.TryGet(name, out var template))
            {
                continue;
            }

            people.Clear();
            template.GetComponentsInChildren(people, includeInactive: true);
            foreach (var person in people)
            {
                var missing = person._tasks is null ? "no conversation (_tasks)"
                    : DialogText.IsEmpty(person.npcName) ? "no name (npcName)"
                    : person.dialogManager is null ? "no conversation box (dialogManager)"
                    : null;
                if (missing is not null)
                {
                    faults++;
                    Log.Error($"Prefab '{name}': the character '{person.SceneObject.Name}' has {missing}; it offers nothing.");
                }
            }
        }

        return faults;
    }
}
