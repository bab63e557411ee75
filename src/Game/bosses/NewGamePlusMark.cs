using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The home menu's mark of new game plus: its object shows once the Kraken has been beaten ("NewGamePlus" = 1). On
/// the credits it writes the run's final time and kills as well, when given a text.
/// </summary>
public sealed class NewGamePlusMark : Component
{
    /// <summary>Shown once new game plus is unlocked.</summary>
    public SceneObject? mark;

    /// <summary>The run's time and kills, written from the run state when the scene starts (the credits).</summary>
    public Text? summary;

    /// <summary>How the summary reads: {0} minutes, {1} seconds, {2} kills.</summary>
    public string SummaryFormat = "{0}:{1:00} on the sea floor, {2} kills";

    protected override void Start()
    {
        mark?.SetActive(World.Settings.GetInt(KrakenBoss.NewGamePlusKey) == 1);
        if (summary is not null && StatsClass.holder is { } run && run.IsAlive())
        {
            var seconds = (int)run.CurrentTime;
            summary.Value = string.Format(SummaryFormat, seconds / 60, seconds % 60, run.killedEnemyCount);
        }
    }
}
