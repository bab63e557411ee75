using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The weapon panel: while it is open (and the game stands still) the movement input flips through the carried
/// weapons page by page, in real time, and the confirm input takes the weapon shown into the hand. It opens on the
/// weapon in hand. Touch and mouse players flip with the arrow buttons and take the weapon by pressing its picture.
/// </summary>
public sealed class TopView : Component
{
    // A flip needs the stick (or a key) pushed past this, strictly.
    private const float FlipThreshold = 0.3f;

    private static readonly int LeftHash = Animator.StringToHash("Left");
    private static readonly int RightHash = Animator.StringToHash("Right");

    /// <summary>Panel animation; takes the triggers "Left" and "Right".</summary>
    public Animator? anim;

    /// <summary>Shows the page's weapon picture at its own size.</summary>
    public Image? image;

    /// <summary>Index of the carried weapon shown.</summary>
    public int CurrentPage;

    /// <summary>Not consulted.</summary>
    public int LastPage;

    /// <summary>A page flip may start.</summary>
    public bool canSwitch;

    /// <summary>A weapon has been taken from the panel.</summary>
    public bool selected;

    /// <summary>Seconds (real time) of each half of a page flip.</summary>
    public float cooldown = 0.1f;

    /// <summary>Played on each page flip.</summary>
    public AudioClip? clip;

    /// <summary>Played when a weapon is taken.</summary>
    public AudioClip? select;

    /// <summary>The player, found by its tag.</summary>
    public SceneObject? player;

    public Map? map;

    /// <summary>Flips to the page before.</summary>
    public Button? leftArrow;

    /// <summary>Flips to the page after.</summary>
    public Button? rightArrow;

    /// <summary>Takes the weapon shown.</summary>
    public Button? pictureButton;

    private StatsClass? _holder;
    private SmallTile? _label;
    private int _playerMiss;

    /// <summary>Takes the weapon shown into the hand, closes the panel and dresses the weapon in hand.</summary>
    public void GetWeapon()
    {
        selected = true;
        if (Holder() is { } holder && TryGetPage(holder, out var weapon))
        {
            holder.primary = weapon;
        }

        if (UIEditor.instance is { isOpen: true } ui)
        {
            ui.TabMenu();
        }

        WeaponFunctions.instance?.load();
    }

    /// <summary>Starts the flip to the page before, as pushing right does.</summary>
    public void FlipLeft()
    {
        if (canSwitch)
        {
            Play(clip);
            StartSequence(Flip(-1, LeftHash));
        }
    }

    /// <summary>Starts the flip to the page after, as pushing left does.</summary>
    public void FlipRight()
    {
        if (canSwitch)
        {
            Play(clip);
            StartSequence(Flip(1, RightHash));
        }
    }

    /// <summary>Shows the page at <paramref name="index"/> at once (the carousel turned).</summary>
    public void ShowPageAt(int index)
    {
        CurrentPage = index;
        ShowPage();
    }

    protected override void Awake()
    {
        map = new Map(this);
        map.Player.Enable();
        map.Player.Enter.Performed += getwep;
        leftArrow?.OnClick.AddListener(FlipLeft);
        rightArrow?.OnClick.AddListener(FlipRight);
        pictureButton?.OnClick.AddListener(TakeShown);
    }

    protected override void Start() => Ready();

    protected override void OnEnable()
    {
        Ready();
        if (Holder() is { primary: { } inHand } holder && holder.Envantory.IndexOf(inHand) is var page and >= 0)
        {
            CurrentPage = page;
        }

        ShowPage();
    }

    protected override void OnDestroy()
    {
        if (map is not null)
        {
            map.Player.Enter.Performed -= getwep;
        }

        leftArrow?.OnClick.RemoveListener(FlipLeft);
        rightArrow?.OnClick.RemoveListener(FlipRight);
        pictureButton?.OnClick.RemoveListener(TakeShown);
    }

    protected override void Update()
    {
        if (!player.IsAlive())
        {
            player = World.FindWithTag("Player", ref _playerMiss);
        }

        Moveınput();
    }

    private void Moveınput()
    {
        if (map is null)
        {
            return;
        }

        var x = map.Player.Movement.ReadVector2().X;
        if (x > FlipThreshold)
        {
            FlipLeft();
        }

        if (x < -FlipThreshold)
        {
            FlipRight();
        }
    }

    // Real time, so the flip runs while the game is paused.
    private IEnumerator<Wait> Flip(int step, int trigger)
    {
        canSwitch = false;
        anim?.SetTrigger(trigger);
        var count = Holder()?.Envantory.Count ?? 0;
        if (count > 0)
        {
            CurrentPage = (((CurrentPage + step) % count) + count) % count;
        }

        yield return Wait.RealSeconds(cooldown);
        ShowPage();
        yield return Wait.RealSeconds(cooldown);
        canSwitch = true;
    }

    private void getwep(InputActionContext context)
    {
        if (context.ReadValueAsButton() && SceneObject.ActiveInHierarchy)
        {
            TakeShown();
        }
    }

    private void TakeShown()
    {
        Play(select);
        GetWeapon();
    }

    private void Ready()
    {
        _holder = StatsClass.holder;
        canSwitch = true;
        selected = false;
    }

    private void ShowPage()
    {
        if (Holder() is not { } holder || !TryGetPage(holder, out var weapon))
        {
            return;
        }

        _label ??= GetComponentInChildren<SmallTile>(includeInactive: true);
        _label?.ConfigureFor(Texts.Of(World).NameOf(weapon), true);
        if (image is not null)
        {
            image.Sprite = weapon.FullSprite;
            image.SetNativeSize();
        }
    }

    private StatsClass? Holder() => _holder.IsAlive() ? _holder : _holder = StatsClass.holder;

    // The page wraps into the carried weapons when the list has shrunk since it was shown.
    private bool TryGetPage(StatsClass holder, out Weapon weapon)
    {
        var weapons = holder.Envantory;
        weapon = null!;
        if (weapons.Count == 0)
        {
            return false;
        }

        if (CurrentPage < 0 || CurrentPage >= weapons.Count)
        {
            CurrentPage = ((CurrentPage % weapons.Count) + weapons.Count) % weapons.Count;
        }

        weapon = weapons[CurrentPage];
        return true;
    }

    private void Play(AudioClip? sound)
    {
        if (AudioManager.instance.IsAlive())
        {
            AudioManager.instance.PlayClip(sound, player.IsAlive() ? player.Transform.Position2D : Transform.Position2D, 1f, 1f);
        }
    }
}
