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

    /// <summary>The first line without words or choice leading nowhere of a branching talk, or null.</summary>
    public static string? TalkProblem(NewDialog talk)
    {
        for (var g = 0; g < talk._DialogGroups.Count; g++)
        {
            var lines = talk._DialogGroups[g]?._Dialogs;
            for (var l = 0; lines is not null && l < lines.Count; l++)
            {
                if (DialogText.IsEmpty(lines[l]?.dialogText))
                {
                    return $"a line without words (group {g}, line {l})";
                }

                foreach (var choice in lines[l]!.Buttons)
                {
                    var target = (uint)choice.CurrentGroup < (uint)talk._DialogGroups.Count ? talk._DialogGroups[choice.CurrentGroup]?._Dialogs : null;
                    if (target is null || (uint)choice.ButtonNextDialogIndex >= (uint)target.Count)
                    {
                        return $"a choice (group {g}, line {l}) leading to line {choice.ButtonNextDialogIndex} of group {choice.CurrentGroup}, which is not there";
                    }
                }
            }
        }

        return null;
    }

    private static int CheckPeople(PrefabLibrary prefabs)
    {
        var faults = 0;
        var people = new List<NpcManager>();
        var talks = new List<NewDialog>();
        foreach (var name in prefabs.Names)
        {
            if (!prefabs.TryGet(name, out var template))
            {
                continue;
            }

            talks.Clear();
            template.GetComponentsInChildren(talks, includeInactive: true);
            foreach (var talk in talks)
            {
                if (TalkProblem(talk) is { } problem)
                {
                    faults++;
                    Log.Error($"Prefab '{name}': the talk of '{talk.SceneObject.Name}' has {problem}; it ends there.");
                }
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
