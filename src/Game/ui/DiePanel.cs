using System.Globalization;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The end of a run: at death a short restart panel, then the results over the nearly frozen game (the run's
/// kills and playing time, the weapons carried, the weapon with the most kills, and the rank earned by the
/// lifetime kills, promoted with a short animation when a higher bracket is reached). The buttons end the run.
/// </summary>
public sealed class DiePanel : Component
{
    /// <summary>Settings key of the lifetime kills, counted by the level manager.</summary>
    public const string KilledCountKey = "KilledCount";

    /// <summary>Settings key of the highest rank whose promotion has been shown.</summary>
    public const string RankKey = "Rank";

    private static readonly int HitHash = Animator.StringToHash("hit");

    /// <summary>The results panel.</summary>
    public SceneObject? diePanel;

    /// <summary>The panel shown at the moment of death, before the results.</summary>
    public SceneObject? RestartPanel;

    /// <summary>The play screen, hidden when the run ends; the panels' holder when not authored.</summary>
    public SceneObject? MainCanvas;

    public Text? killCounterText;

    public Text? timeText;

    /// <summary>Name of the best weapon.</summary>
    public Text? WEPTEXT;

    public Text? fishCounterText;

    public Text? missionText;

    public Text? biomeText;

    /// <summary>Name of the rank shown.</summary>
    public Text? rankText;

    /// <summary>The rank badge; its animator has the trigger "hit".</summary>
    public Image? image;

    /// <summary>One weapon tile; its first child carries the picture.</summary>
    public SceneObject? gunUI;

    /// <summary>Holds the weapon tiles.</summary>
    public Transform? Parentt;

    /// <summary>The weapon with the most kills, found when the results open.</summary>
    public Weapon? BESTWEP;

    /// <summary>A death is pending: the restart panel is up and the results have not opened.</summary>
    public bool odas;

    /// <summary>Rank badges, lowest first.</summary>
    public List<Sprite> ranks = new();

    /// <summary>Rank names, lowest first.</summary>
    public List<LanguageText> rankNames = new();

    /// <summary>Lifetime kills that reach each badge from the second on, rising: badge i + 1 from RankKills[i] kills.</summary>
    public List<int> RankKills = new();

    /// <summary>Seconds of game time between death and the results.</summary>
    public float resultsDelay = 4f;

    /// <summary>The game's time scale behind the results.</summary>
    public float resultsTimeScale = 0.04f;

    /// <summary>Seconds of real time from the promotion's start to the new badge.</summary>
    public float promotionDelay = 1f;

    /// <summary>Ends the run from the restart panel (<see cref="dead"/>).</summary>
    public Button? hubButton;

    public Button? retryButton;

    public Button? homeButton;

    private bool _open;

    /// <summary>The player died: the restart panel, then after a few seconds the results. Once per run.</summary>
    public void openDiePanel()
    {
        if (_open)
        {
            return;
        }

        _open = true;
        odas = true;
        UIEditor.instance?.EndRun();
        RestartPanel?.SetActive(true);
        StartSequence(Opening());
    }

    /// <summary>Restart panel: ends the run at once, for the hub.</summary>
    public void dead()
    {
        if (odas && Leave(PauseMenu.HubScene))
        {
            odas = false;
            RestartPanel?.SetActive(false);
        }
    }

    /// <summary>Results: a new run, from the hub.</summary>
    public void retry() => _ = Leave(PauseMenu.HubScene);

    /// <summary>Results: back to the home menu.</summary>
    public void returnHome() => _ = Leave(PauseMenu.MenuScene);

    /// <summary>Lays out one tile per carried weapon.</summary>
    public void WeaponPanel()
    {
        if (StatsClass.holder is { } holder)
        {
            WeaponTiles.Fill(Parentt, gunUI, holder.Envantory);
        }
    }

    /// <summary>The weapon with the most kills (the earliest on a tie), or none when nothing was killed.</summary>
    public Weapon? GetBESTWEAPON()
    {
        Weapon? best = null;
        var most = 0;
        if (StatsClass.holder is { } holder)
        {
            foreach (var entry in holder.Statistic)
            {
                if (entry.Count > most)
                {
                    most = entry.Count;
                    best = entry.Gun;
                }
            }
        }

        return best;
    }

    /// <summary>The badge for <paramref name="kills"/> lifetime kills: the highest bracket reached, capped at the top badge.</summary>
    public int Bracket(int kills)
    {
        var badge = 0;
        while (badge < RankKills.Count && kills >= RankKills[badge])
        {
            badge++;
        }

        return Math.Min(badge, Math.Max(0, ranks.Count - 1));
    }

    /// <summary>Shows the badge of the lifetime kills; a bracket above the stored rank (or the first results ever) is promoted.</summary>
    public void SetRank()
    {
        var settings = World.Settings;
        var badge = Bracket(settings.GetInt(KilledCountKey));
        var shown = settings.HasKey(RankKey) ? settings.GetInt(RankKey) : -1;
        if (badge > shown)
        {
            settings.SetInt(RankKey, badge);
            settings.Save();
            StartSequence(Promote(shown, badge));
        }
        else
        {
            ShowBadge(badge);
        }
    }

    /// <summary>A playing time as minutes and seconds, at least two digits each: 65 s is "01:05", 6000 s "100:00".</summary>
    public static string FormatTime(float seconds)
    {
        var whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }

    protected override void Awake()
    {
        MainCanvas ??= UIEditor.instance?.SceneObject;
        hubButton?.OnClick.AddListener(dead);
        retryButton?.OnClick.AddListener(retry);
        homeButton?.OnClick.AddListener(returnHome);
    }

    protected override void OnDestroy()
    {
        hubButton?.OnClick.RemoveListener(dead);
        retryButton?.OnClick.RemoveListener(retry);
        homeButton?.OnClick.RemoveListener(returnHome);
    }

    private IEnumerator<Wait> Opening()
    {
        yield return Wait.Seconds(resultsDelay);
        if (!odas)
        {
            yield break;
        }

        odas = false;
        RestartPanel?.SetActive(false);
        WeaponPanel();
        BESTWEP = GetBESTWEAPON();
        Time.TimeScale = resultsTimeScale;
        diePanel?.SetActive(true);
        SetRank();
        if (timeText is not null && StatsClass.holder is { } run)
        {
            timeText.Value = FormatTime(run.CurrentTime);
        }

        if (killCounterText is not null)
        {
            killCounterText.Value = (StatsClass.holder?.killedEnemyCount ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        if (WEPTEXT is not null && BESTWEP is not null)
        {
            WEPTEXT.Value = Texts.Of(World).NameOf(BESTWEP);
        }
    }

    // Real time: the results stand over a game running at a crawl.
    private IEnumerator<Wait> Promote(int from, int to)
    {
        if (from >= 0)
        {
            ShowBadge(from);
        }
        else if (image is not null)
        {
            image.Enabled = false;
        }

        image?.GetComponent<Animator>()?.SetTrigger(HitHash);
        yield return Wait.RealSeconds(promotionDelay);
        ShowBadge(to);
    }

    private void ShowBadge(int badge)
    {
        if (image is not null && badge >= 0 && badge < ranks.Count)
        {
            image.Sprite = ranks[badge];
            image.Enabled = true;
            image.SetNativeSize();
        }

        if (rankText is not null && badge >= 0 && badge < rankNames.Count)
        {
            rankText.Value = Texts.Of(World).Get(rankNames[badge]);
        }
    }

    // The run ends: time runs again, the play screen goes, the run state starts over from the scene reached.
    // A refused change leaves the panels up.
    private bool Leave(int scene)
    {
        if (!Transitioner.Go(scene, waitUntilReady: true, ads: true))
        {
            return false;
        }

        Time.TimeScale = 1f;
        diePanel?.SetActive(false);
        MainCanvas?.SetActive(false);
        StatsClass.holder?.Restart();
        return true;
    }
}
