using Deepwake.Engine;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// The mission under way (<see cref="StatsClass.CurrentMission"/>), counted level by level through the exit portals
/// (<see cref="StatsClass.CurrentMissionLevel"/>). Crossing its last level, or a portal out of the chain, finishes
/// it (<see cref="Mission.Finish"/>); when the chain goes on into the next mission's first level, that mission is
/// under way from there. Back in the hub, a mission not finished is over.
/// </summary>
public static class MissionProgress
{
    /// <summary>The diver has been swallowed by the portal of a level and goes on to <paramref name="nextScene"/>.</summary>
    public static void LevelLeft(World world, int nextScene)
    {
        if (StatsClass.holder is not { CurrentMission: { } mission } run)
        {
            return;
        }

        run.CurrentMissionLevel++;
        var chainGoesOn = world.GetService<SceneList>().At(nextScene) is { Role: SceneRole.Level or SceneRole.Boss };
        if (chainGoesOn && run.CurrentMissionLevel < Math.Max(1, mission.m_MissionLevelLenght))
        {
            return;
        }

        Log.Info($"Mission '{mission}' finished after {run.CurrentMissionLevel} level(s).");
        mission.Finish(world.Paths);
        run.CurrentMission = chainGoesOn && mission.m_NextMission is { } next && next.m_StartLevelİndex == nextScene ? next : null;
        run.CurrentMissionLevel = 0;
    }

    /// <summary>Ends the mission under way without finishing it (the diver is back in the hub).</summary>
    public static void Abandon()
    {
        if (StatsClass.holder is { } run)
        {
            run.CurrentMission = null;
            run.CurrentMissionLevel = 0;
        }
    }
}
