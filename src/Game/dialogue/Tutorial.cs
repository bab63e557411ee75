using Deepwake.Engine;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;

namespace Deepwake.Game;

/// <summary>
/// The tutorial's script: four steps in order, each confirmed by the next line of its text: take the weapon on the floor,
/// hit the practice target, flip a page of the weapon panel, take a weapon from the panel. When the last is done the
/// tutorial switch is turned off, the run starts afresh and the home menu comes, once; skipping leaves the same way.
/// </summary>
public sealed class Tutorial : Component
{
    public DialogSystem? Dialog;

    /// <summary>The weapon to take.</summary>
    public PickMe? pick;

    /// <summary>The target to hit.</summary>
    public ShootingRange? range;

    public UIEditor? Tab;

    /// <summary>The prefix of the tutorial switch's settings key.</summary>
    public string switchTag = "Tutorials";

    public bool take;

    public bool fire;

    public bool AD;

    public bool change;

    public bool Chooise;

    /// <summary>The tutorial's overlay, hidden at the end.</summary>
    public SceneObject? canvas;

    /// <summary>The weapon panel.</summary>
    public TopView? view;

    public Button? skipButton;

    /// <summary>The weapon laid on the floor to be taken, and where; where the practice target stands.</summary>
    public Weapon? floorWeapon;

    public Transform? weaponPoint;

    public Transform? targetPoint;

    /// <summary>The pool ids of the floor weapon and the practice target.</summary>
    public int weaponPoolId = 128;

    public int targetPoolId = 163;

    /// <summary>The tutorial has been left (finished or skipped); nothing runs again.</summary>
    public bool Finished { get; private set; }

    /// <summary>Leaves the tutorial as finishing it does.</summary>
    public void SkipTutorial() => Leave();

    protected override void Awake() => skipButton?.OnClick.AddListener(SkipTutorial);

    protected override void OnDestroy() => skipButton?.OnClick.RemoveListener(SkipTutorial);

    protected override void Start()
    {
        if (pick is null && weaponPoint is not null
            && Util.CreatePoolReturn(weaponPoolId, weaponPoint.Position2D, System.Numerics.Vector3.Zero) is { } weapon)
        {
            pick = weapon.GetComponent<PickMe>();
            pick?.gun = floorWeapon;
            pick?.Load();
        }

        if (range is null && targetPoint is not null)
        {
            range = Util.CreatePoolReturn(targetPoolId, targetPoint.Position2D, System.Numerics.Vector3.Zero)?.GetComponent<ShootingRange>();
        }

        Tab ??= UIEditor.instance;
        view ??= World.FindObjectOfType<TopView>(includeInactive: true);
        Dialog?.startDialog();
    }

    protected override void Update()
    {
        if (Finished)
        {
            return;
        }

        if (!take)
        {
            take = Done(pick is { Take: true });
        }
        else if (!fire)
        {
            fire = Done(range is { shot: true });
        }
        else if (!AD)
        {
            AD = Done(Tab is { isOpen: true } && view is { canSwitch: false });
        }
        else if (!change)
        {
            change = Done(view is { selected: true });
        }

        if (change)
        {
            Leave();
        }
    }

    private bool Done(bool done)
    {
        if (done)
        {
            Dialog?.TaskCompleted();
        }

        return done;
    }

    // Finishing and skipping leave alike, once: the switch off, no panel holding time, a fresh run, the home menu.
    private void Leave()
    {
        if (Finished)
        {
            return;
        }

        Finished = true;
        World.Settings.SetString(switchTag + Toggle.TagKeySuffix, "false");
        World.Settings.Save();
        canvas?.SetActive(false);
        if (Tab is { isOpen: true } tab)
        {
            tab.TabMenu();
        }

        if (Tab is { isEcs: true } pause)
        {
            pause.esc();
        }

        Time.TimeScale = 1f;
        StatsClass.holder?.Restart();
        SceneChanges.CreditsToMenu();
        Log.Info("Tutorial Bitti");
    }
}
