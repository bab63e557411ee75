using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The player's firing: the look of the weapon in hand, the HUD's ammunition counter, and the trigger pull: spend
/// ammunition, sound, swing or recoil, the shots of a burst, the reload wait. One pull runs at a time; the weapon in
/// hand is read again before every shot, so a switch during a burst fires the rest with the new weapon's values.
/// </summary>
/// <remarks>
/// The pull is a small state machine stepped in <see cref="LateUpdate"/> with the timing a sequence has (a wait ends
/// at the first later frame by which its game time has passed), so steady fire allocates nothing.
/// </remarks>
public sealed class WeaponFunctions : Component
{
    private static readonly int MeleeHeavyHash = Animator.StringToHash("mele2");
    private static readonly int MeleeHash = Animator.StringToHash("mele");
    private static readonly int RifleHash = Animator.StringToHash("rifle");
    private static readonly int HitHash = Animator.StringToHash("hit");
    private static readonly int LowHash = Animator.StringToHash("low");

    // The reload wait with the fire-rate skill.
    private const float FirerateDivisor = 1.5f;

    /// <summary>The live firing component.</summary>
    public static WeaponFunctions? instance => Singleton.Of<WeaponFunctions>();

    /// <summary>A trigger pull is running; further pulls are ignored.</summary>
    public bool shooting;

    public StatsClass? holder;

    public ShootGun? gun;

    /// <summary>The weapon's swing and recoil animations.</summary>
    public Animator? anim;

    /// <summary>Firing sounds play on this source.</summary>
    public AudioSource? src;

    /// <summary>The HUD ammunition text (the object named "bulletText").</summary>
    public Text? bulletText;

    /// <summary>The HUD weapon picture (the object named "bulletSpriteRenderer" when not authored).</summary>
    public Image? bulletSprireRenderer;

    /// <summary>The hand nodes, placed at the weapon's <see cref="Weapon.Hand1"/> and <see cref="Weapon.Hand2"/>.</summary>
    public Transform? hand;

    public Transform? hand2;

    /// <summary>The fire point, placed at the weapon's <see cref="Weapon.Firepoint"/>.</summary>
    public Transform? FirePoint;

    /// <summary>Recoil over the shots of a pull, read at (time since the pull) / <see cref="knockbackTime"/>.</summary>
    public AnimationCurve? knockbackCurve;

    public float knockbackTime = 1f;

    public ItemManager? ıtemmanager;

    public SkillManager? skilmanager;

    /// <summary>The on-screen gun stick (the object named "GunJoystick").</summary>
    public OnScreenStick? Stick;

    /// <summary>Turns the weapon to the cursor before each shot; the one on an ancestor when not authored.</summary>
    public WeaponAim? aim;

    /// <summary>The counter's colour above its low mark, and at or below it.</summary>
    public Color normalColor = Color.White;

    public Color lowColor = Color.Red;

    public bool playerControl;

    /// <summary>Set while a talking character holds the player's attention.</summary>
    public bool shotable;

    private SpriteRenderer? _picture;
    private SpriteRenderer? _outline;
    private Pull _state;
    private double _due;
    private int _waitFrame;
    private int _shot;
    private int _textMiss;
    private int _imageMiss;
    private readonly NumberTexts _numbers = new();

    private enum Pull
    {
        Idle,
        Swing,
        Burst,
        Reload,
    }

    /// <summary>Starts a trigger pull unless one is running.</summary>
    public void Fire()
    {
        if (!shooting && SceneObject.ActiveInHierarchy && !IsDestroyed)
        {
            BeginPull();
        }
    }

    /// <summary>A pull aimed at where the cursor was just put.</summary>
    public void AutoAim()
    {
        Aimer()?.AimNow();
        Fire();
    }

    /// <summary>Dresses the weapon object, the hands, the fire point and the HUD for the weapon in hand.</summary>
    public void load()
    {
        var weapon = Holder()?.primary;
        if (weapon is null)
        {
            return;
        }

        hand?.LocalPosition = new Vector3(weapon.Hand1, 0f);
        hand2?.LocalPosition = new Vector3(weapon.Hand2, 0f);
        if (!bulletSprireRenderer.IsAlive())
        {
            bulletSprireRenderer = World.Find("bulletSpriteRenderer", ref _imageMiss)?.GetComponent<Image>();
        }

        if (weapon.bullet is { } bullet)
        {
            updateBulletText((int)bullet.fireType);
        }

        ShowPictures(weapon);
        if (bulletSprireRenderer is not null)
        {
            bulletSprireRenderer.Sprite = weapon.FullSprite;
            if (weapon.FullSprite is not null)
            {
                bulletSprireRenderer.SetNativeSize();
            }
        }

        FirePoint?.LocalPosition = new Vector3(weapon.Firepoint, 0f);
    }

    /// <summary>Shows the counter of fire type <paramref name="assa"/> on the HUD.</summary>
    public void updateBulletText(int assa)
    {
        if (!bulletText.IsAlive())
        {
            bulletText = World.Find("bulletText", ref _textMiss)?.GetComponent<Text>();
        }

        var text = bulletText;
        var holder = Holder();
        if (text is null || holder is null)
        {
            return;
        }

        var fireType = (Bullet.type)assa;
        switch (AmmoTable.DisplayFor(fireType))
        {
            case AmmoDisplay.Unlimited:
                text.Key = TextKeys.Unlimited;
                text.Color = normalColor;
                break;
            case AmmoDisplay.Counter:
                var counter = AmmoTable.SpentBy(fireType)!.Value;
                var count = AmmoTable.Count(holder, counter);
                text.Value = _numbers.Of(count);
                var low = AmmoTable.IsLow(counter, count);
                text.Color = low ? lowColor : normalColor;
                if (low)
                {
                    text.Transform.Parent?.SceneObject.GetComponent<Animator>()?.SetTrigger(LowHash);
                }

                break;
        }
    }

    protected override void Awake()
    {
        Singleton.Publish(this);
        holder = StatsClass.holder;
        shooting = false;
        playerControl = true;
        anim ??= GetComponent<Animator>();
        gun ??= GetComponent<ShootGun>();
        _picture = GetComponent<SpriteRenderer>();
        _outline = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
        bulletText = World.Find("bulletText")?.GetComponent<Text>();
        Stick = World.Find("GunJoystick")?.GetComponent<OnScreenStick>();
        if (Stick?.GetComponent<JoystickShotter>() is { } shotter)
        {
            shotter.Funtion = this;
        }

        if (holder?.primary is { } weapon)
        {
            ShowPictures(weapon);
        }
    }

    protected override void OnEnable()
    {
        shooting = false;
        _state = Pull.Idle;
        load();
    }

    protected override void Start()
    {
        ıtemmanager = ItemManager.instance;
        skilmanager = SkillManager.instance;
        if (!bulletText.IsAlive())
        {
            bulletText = World.Find("bulletText")?.GetComponent<Text>();
        }

        load();
    }

    protected override void LateUpdate()
    {
        if (_state == Pull.Idle || Time.FrameCount <= _waitFrame || Time.Elapsed < _due)
        {
            return;
        }

        switch (_state)
        {
            case Pull.Swing:
                _shot = 0;
                NextShot();
                break;
            case Pull.Burst:
                NextShot();
                break;
            case Pull.Reload:
                _state = Pull.Idle;
                shooting = false;
                break;
        }
    }

    private void BeginPull()
    {
        var weapon = Holder()?.primary;
        if (weapon?.bullet is not { } bullet)
        {
            return;
        }

        shooting = true;
        if (gun is not null)
        {
            gun.starttime = Time.Elapsed;
        }

        var items = ıtemmanager.IsAlive() ? ıtemmanager : ItemManager.instance;
        if (!(items.IsAlive() && items.InfınıtyBullet) && AmmoTable.SpentBy(bullet.fireType) is { } counter)
        {
            var count = AmmoTable.Count(holder!, counter);
            if (count < weapon.ammoWaste)
            {
                EndPull();
                return;
            }

            AmmoTable.Set(holder!, counter, count - weapon.ammoWaste);
        }

        if (weapon.Resfx)
        {
            PlaySound(weapon);
        }

        anim?.SetTrigger(weapon.Heavymelee ? MeleeHeavyHash : weapon.melee ? MeleeHash : weapon.Rifle ? RifleHash : HitHash);
        if (weapon.melee)
        {
            WaitFor(Pull.Swing, weapon.MeleeDelay);
            return;
        }

        _shot = 0;
        NextShot();
    }

    private void NextShot()
    {
        var weapon = Holder()?.primary;
        if (weapon is null || _shot >= weapon.Burst)
        {
            EndPull();
            return;
        }

        Aimer()?.AimNow();
        gun?.Shoot(weapon.spreadAngle, weapon.ShakeForce, weapon.Duration, weapon.BulletForce, weapon.KnockBack, weapon.BulletID,
            weapon.bullet, knockbackTime, knockbackCurve, weapon.muzzleID, weapon.BulletSize, weapon.BulletSprite,
            weapon.BulletFirePoints, weapon.BulletMuzzleForce, weapon.MuzzleScale);
        if (!weapon.Resfx)
        {
            PlaySound(weapon);
        }

        _shot++;
        WaitFor(Pull.Burst, weapon.BurstTime);
    }

    private void EndPull()
    {
        var weapon = Holder()?.primary;
        if (weapon?.bullet is { } bullet)
        {
            updateBulletText((int)bullet.fireType);
        }

        var reload = weapon?.reloadTime ?? 0f;
        var skills = skilmanager.IsAlive() ? skilmanager : SkillManager.instance;
        WaitFor(Pull.Reload, skills.IsAlive() && skills.MoFirerate ? reload / FirerateDivisor : reload);
    }

    private void WaitFor(Pull next, float seconds)
    {
        _state = next;
        _due = Time.Elapsed + seconds;
        _waitFrame = Time.FrameCount;
    }

    private void PlaySound(Weapon weapon)
    {
        if (src is not null && weapon.Clips is { Count: > 0 } clips)
        {
            src.PlayOneShot(clips[World.Random.Range(0, clips.Count)]);
        }
    }

    private void ShowPictures(Weapon weapon)
    {
        _picture?.Sprite = weapon.sprite;
        _outline?.Sprite = weapon.Outlinesprite;
    }

    private StatsClass? Holder() => holder.IsAlive() ? holder : holder = StatsClass.holder;

    private WeaponAim? Aimer() => aim.IsAlive() ? aim : aim = GetComponentInParent<WeaponAim>();
}
