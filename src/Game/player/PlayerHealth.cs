using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The player's health: a hit costs one point of the run state, shows on the row of hearts, flashes the diver and
/// the screen, shakes the camera and pushes the diver away from what hit it. For a moment after each hit, and for
/// the whole of a dive, the player cannot be hit. The last point lost opens the death panel.
/// </summary>
public sealed class PlayerHealth : Component, IPlayerHealth
{
    /// <summary>Name of each heart's copy under the health panel.</summary>
    public const string HeartName = "HealthSprite(Clone)";

    private static readonly int HitHash = Animator.StringToHash("hit");

    /// <summary>The player's health, set whenever it is enabled.</summary>
    public static PlayerHealth? instance => Singleton.Of<PlayerHealth>();

    public AuthoredEvent OnDeathEvent = new();

    /// <summary>Run on every hit that does not kill.</summary>
    public AuthoredEvent OnHurtEvent = new();

    /// <summary>The player can be hit now; damage sources test it before <see cref="GetDamage"/>.</summary>
    public bool canShoot { get; set; }

    /// <summary>The heart images, one per heart.</summary>
    public List<Image> healthsBar = new();

    public Sprite? fullHeart;

    public Sprite? halfHeart;

    public Sprite? emptyHeart;

    /// <summary>One heart, copied under <see cref="healthParent"/>.</summary>
    public SceneObject? healthPrefab;

    /// <summary>The play screen's "HealthPanel"; found by name when the hearts are built.</summary>
    public SceneObject? healthParent;

    /// <summary>Hit points per heart.</summary>
    public float healthPerBar;

    /// <summary>Set on death; later hits only play the sound.</summary>
    public bool died;

    /// <summary>Set: the hearts are not built when the component wakes.</summary>
    public bool dontload;

    /// <summary>Seconds since the last hit.</summary>
    public float timer;

    /// <summary>The diver's flash material.</summary>
    public Material? flash;

    /// <summary>Played on every hit.</summary>
    public AudioClip? htit;

    /// <summary>Seconds after a hit in which the player cannot be hit again.</summary>
    public float invulnerableSeconds = 0.5f;

    /// <summary>Seconds of game time the diver shows <see cref="flash"/> after a hit.</summary>
    public float flashSeconds = 0.02f;

    /// <summary>Lowest and highest pitch of <see cref="htit"/>.</summary>
    public Vector2 hitPitch = new(0.9f, 1.2f);

    /// <summary>The camera's kick at a hit: its strength and its seconds.</summary>
    public float shakeMagnitude = 2f;

    public float shakeSeconds = 0.05f;

    /// <summary>The push away from what hit (an impulse): after a hit, and after the last one.</summary>
    public float hurtPush = 22f;

    public float deathPush = 33f;

    /// <summary>Scale of each heart, and canvas pixels from one heart to the next.</summary>
    public float heartScale = 1f;

    public float heartSpacing = 24f;

    private StatsClass? _stats;
    private Rigidbody? _body;
    private SpriteRenderer? _sprite;
    private Material? _normal;
    private movement? _movement;
    private Animator? _hitPanel;

    /// <summary>One hit by <paramref name="bullet"/> (a shot, an enemy, a blast); callers test <see cref="canShoot"/> first.</summary>
    public void GetDamage(SceneObject bullet)
    {
        var random = World.Random;
        if (AudioManager.instance is { } audio && audio.IsAlive())
        {
            audio.PlayClip(htit, Transform.Position2D, 1f, random.Range(hitPitch.X, hitPitch.Y));
        }

        if (died || Stats() is not { } stats)
        {
            return;
        }

        stats.CurrentHealth--;
        setHealthBar();
        HitPanel()?.SetTrigger(HitHash);
        if (PlayerCamera.instance is { } camera && camera.IsAlive())
        {
            camera.Shake(new Vector3(0f, 1f, 0f), shakeMagnitude, shakeSeconds);
        }

        timer = 0f;
        canShoot = false;
        // Away from what hit, as hard whatever its distance: a blast's edge pushes as its heart does.
        var away = Mathx.Normalize(Transform.Position2D - (bullet.IsAlive() ? bullet.Transform.Position2D : Transform.Position2D));
        if (stats.CurrentHealth > 0)
        {
            _body?.AddImpulse(away * hurtPush);
            OnHurtEvent.Invoke();
            EyesManager.instance?.ChanceEyes("hit");
            if (_sprite is not null && flash is not null && FlashDamage.intance is { } flasher && flasher.IsAlive())
            {
                flasher.Flash(_sprite, _normal ?? Material.Default, flash, flashSeconds);
            }
        }
        else
        {
            Die();
            _body?.AddImpulse(away * deathPush);
        }
    }

    /// <summary>Shows each heart full, half or empty for the run state's hit points.</summary>
    public void setHealthBar()
    {
        if (Stats() is not { } stats)
        {
            return;
        }

        var h = stats.CurrentHealth;
        var p = healthPerBar;
        for (var i = 0; i < healthsBar.Count; i++)
        {
            var a = p * (i + 0.5f);
            var sprite = a > h ? emptyHeart : h < a + (p / 5f) ? halfHeart : fullHeart;
            if (healthsBar[i].IsAlive())
            {
                healthsBar[i].Sprite = sprite;
            }
        }
    }

    /// <summary>Builds one heart per two points of the run's maximum (at least one), then shows them.</summary>
    public void createHealthBar()
    {
        healthParent = World.Find("HealthPanel") ?? healthParent;
        var max = Stats()?.MaxHealth ?? 0;
        if (healthParent.IsAlive() && healthPrefab is not null && max > 1)
        {
            var parent = healthParent.Transform;
            // The panel's own last child (its frame) stays drawn over the hearts.
            var last = parent.ChildCount > 0 ? parent.GetChild(parent.ChildCount - 1) : null;
            var count = Math.Max(1, max / 2);
            for (var i = 0; i < count; i++)
            {
                var heart = World.Instantiate(healthPrefab, parent);
                heart.Name = HeartName;
                heart.SetActive(true);
                heart.Transform.LocalScale = new Vector3(heartScale, heartScale, 1f);
                if (heart.GetComponent<RectTransform>() is { } rect)
                {
                    rect.AnchoredPosition = new Vector2(healthsBar.Count * heartSpacing, 0f);
                }

                if (heart.GetComponent<Image>() is { } image)
                {
                    healthsBar.Add(image);
                }

                last?.SetAsLastSibling();
            }
        }

        healthPerBar = healthsBar.Count > 0 ? max / healthsBar.Count : 0;
        setHealthBar();
    }

    /// <summary>Removes the hearts; callers build them again with <see cref="createHealthBar"/>.</summary>
    public void ClearBars()
    {
        if (healthParent.IsAlive())
        {
            var parent = healthParent.Transform;
            for (var i = parent.ChildCount - 1; i >= 0; i--)
            {
                var child = parent.GetChild(i).SceneObject;
                if (child.Name == HeartName)
                {
                    // Out of the panel at once, so a rebuild in the same frame lays out only the new hearts.
                    child.Transform.SetParent(null);
                    Destroy(child);
                }
            }
        }

        healthsBar.Clear();
    }

    /// <summary>Sets <see cref="canShoot"/> (for authored events).</summary>
    public void CanShot(bool sda) => canShoot = sda;

    /// <summary>The player dies: the death event, and the death panel opens. A dead diver stays where it fell.</summary>
    public void Die()
    {
        OnDeathEvent.Invoke();
        died = true;
        if (_movement is not null)
        {
            _movement.canmove = true;
        }

        World.FindObjectOfType<DiePanel>()?.openDiePanel();
    }

    protected override void Awake()
    {
        _stats = StatsClass.holder;
        _body = GetComponent<Rigidbody>();
        _movement = GetComponent<movement>();
        // The body's picture, which the controller faces and tilts (the first child is its shadow).
        _sprite = _movement?.sprite ?? GetComponentInChildren<SpriteRenderer>();
        _normal = _sprite?.Material;
        if (!dontload)
        {
            createHealthBar();
        }

        canShoot = true;
    }

    protected override void OnEnable() => Singleton.Publish(this);

    protected override void Update()
    {
        timer += Time.DeltaTime;
        canShoot = timer >= invulnerableSeconds && _movement is not { isDiving: true };
    }

    private StatsClass? Stats() => _stats.IsAlive() ? _stats : _stats = StatsClass.holder;

    private Animator? HitPanel()
    {
        if (!_hitPanel.IsAlive())
        {
            _hitPanel = World.Find("HitPanel")?.GetComponent<Animator>();
        }

        return _hitPanel;
    }
}
