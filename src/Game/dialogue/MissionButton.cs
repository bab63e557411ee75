using Deepwake.Engine;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>What the mission list shows of a mission.</summary>
public enum MissionState
{
    Locked,
    Open,
    Done,
}

/// <summary>
/// One button of the mission list: the mission's title, prize and state (locked, open, done) as its store last said;
/// pressing an open or done mission makes it the run's mission and starts its first level. A locked one is dark and
/// does nothing.
/// </summary>
public sealed class MissionButton : Component
{
    public Mission? mission;

    public Text? Text;

    public Text? PrizeText;

    public Text? StateText;

    /// <summary>The button's own picture, dark while the mission is locked.</summary>
    public Image? image;

    public Button? button;

    public Color lockedColor = Color.Black;

    public Color openColor = Color.White;

    /// <summary>The state words, in every language.</summary>
    public LanguageText? lockedText;

    public LanguageText? openText;

    public LanguageText? doneText;

    public static MissionState StateOf(Mission mission) =>
        mission.m_Lock ? MissionState.Locked : mission.m_PlayBefore ? MissionState.Done : MissionState.Open;

    /// <summary>Starts the mission unless it is locked; false when nothing was started.</summary>
    public bool OnPressed()
    {
        if (mission is null || mission.m_Lock)
        {
            return false;
        }

        StatsClass.holder?.CurrentMission = mission;
        StatsClass.holder?.CurrentMissionLevel = 0;
        GetComponentInParent<MissionList>()?.Close();
        return Transitioner.Go(mission.m_StartLevelİndex, waitUntilReady: false, ads: false);
    }

    /// <summary>Shows the mission as it stands.</summary>
    public void Refresh()
    {
        if (mission is null)
        {
            return;
        }

        var state = StateOf(mission);
        Text?.Value = mission.m_MissionCod;
        PrizeText?.Value = mission.m_Prize.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StateText?.Value = Texts.Of(World).Get(state switch
        {
            MissionState.Locked => lockedText,
            MissionState.Done => doneText,
            _ => openText,
        });
        image?.Color = state == MissionState.Locked ? lockedColor : openColor;
        button?.Interactable = state != MissionState.Locked;
    }

    protected override void Awake() => button?.OnClick.AddListener(Press);

    protected override void OnDestroy() => button?.OnClick.RemoveListener(Press);

    protected override void OnEnable() => Refresh();

    private void Press() => OnPressed();
}
