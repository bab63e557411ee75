using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Patterns;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The carried usable item: its cool-down, its timed effect and the effect flags firing and enemy bullets read; it
/// deals floor items at random without repeating one until all have been dealt. Survives scene loads, and binds the
/// HUD's item slot ("İtemPanel") and touch use button ("USEİTEM") again in every scene.
/// </summary>
/// <remarks>
/// The cool-down and the effect are counted down in <see cref="Update"/> rather than in sequences, so carrying,
/// cooling and using an item allocate nothing.
/// </remarks>
public sealed class ItemManager : Component
{
    private static readonly int SetHash = Animator.StringToHash("Set");

    /// <summary>The single live manager.</summary>
    public static ItemManager? instance => Singleton.Of<ItemManager>();

    /// <summary>The carried item, or none.</summary>
    public Items? CurrentItem;

    /// <summary>Items not dealt yet in the current cycle.</summary>
    public List<Items> UsableItems = new();

    /// <summary>Every item.</summary>
    public ItemsData? Data;

    /// <summary>The cool-down has run out: the item can be used.</summary>
    public bool CanUseSkill;

    /// <summary>The deal has been filled once.</summary>
    public bool Loaded;

    /// <summary>Shots spend no ammunition.</summary>
    public bool InfınıtyBullet;

    /// <summary>Enemy bullets do not hurt the player.</summary>
    public bool Totem;

    /// <summary>A grenade's use is under way.</summary>
    public bool Granade;

    /// <summary>Projectiles 1.5 times as large.</summary>
    public bool BiggerBullets;

    /// <summary>Projectiles half as large, unless <see cref="BiggerBullets"/> is also set.</summary>
    public bool SmallBullets;

    /// <summary>The HUD's item picture: the third child of "İtemPanel".</summary>
    public Image? ItemImage;

    /// <summary>The HUD's cool-down fill: the first child of "İtemPanel".</summary>
    public Image? CoolTimeimage;

    /// <summary>Seconds of cool-down left.</summary>
    public float cooldownRemaining;

    /// <summary>The touch use button's fill: the first child of "USEİTEM".</summary>
    public Image? mobilecooldown;

    /// <summary>The touch use button's animator; "Set" when the item is ready.</summary>
    public Animator? mobileanimator;

    private bool _cooling;
    private float _coolElapsed;
    private Items? _effect;
    private float _effectLeft;
    private int _useButtonMiss;
    private int _panelMiss;
    private int _playerMiss;
    private int _cursorMiss;

    /// <summary>The item is carried and its cool-down has run out.</summary>
    public bool Ready => CanUseSkill && CurrentItem is not null;

    /// <summary>The next item of the deal, at random; a new cycle starts when all have been dealt. None without items.</summary>
    public Items? GetItem()
    {
        if (UsableItems.Count == 0)
        {
            Load();
        }

        if (UsableItems.Count == 0)
        {
            return null;
        }

        var index = World.Random.Range(0, UsableItems.Count);
        var item = UsableItems[index];
        UsableItems.RemoveAt(index);
        return item;
    }

    /// <summary>Carries <paramref name="set"/>: a running effect is cut off, and its cool-down starts.</summary>
    public void SetItem(Items? set)
    {
        if (CoolTimeimage is not null)
        {
            CoolTimeimage.FillAmount = 0f;
        }

        CanUseSkill = false;
        _effect = null;
        Clear();
        CurrentItem = set;
        StartCooldown();
        ShowItem();
    }

    /// <summary>Uses the carried item if it is ready: its effect starts and its cool-down begins again.</summary>
    public void UseSkill()
    {
        if (!Ready)
        {
            return;
        }

        CanUseSkill = false;
        var item = CurrentItem!;
        SetItemUseable(item, true);

        // A use while the last one still works lasts its full time: the earlier use no longer ends it.
        _effect = item;
        _effectLeft = item.EffectTime;
        StartCooldown();
    }

    /// <summary>Switches the effect of <paramref name="set"/> on or off; an unknown key does nothing.</summary>
    public void SetItemUseable(Items? set, bool bol)
    {
        switch (set?.KeyName)
        {
            case "SmallBullet":
                SmallBullets = bol;
                break;
            case "Infınıty":
                InfınıtyBullet = bol;
                break;
            case "Bıggerbullet":
                BiggerBullets = bol;
                break;
            case "Totem":
                Totem = bol;
                break;
            case "Granade":
                Granade = bol;
                if (bol)
                {
                    ThrowGranade();
                }

                break;
            case "Heal":
                if (bol)
                {
                    GiveHeal();
                }

                break;
            case "Release":
                if (bol)
                {
                    Release();
                }

                break;
        }
    }

    /// <summary>A health kit at the player's feet.</summary>
    public void GiveHeal()
    {
        if (World.FindWithTag("Player", ref _playerMiss) is { } player)
        {
            Util.CreatePool(Util.m_MedKit, player.Transform.Position2D, Vector3.Zero);
        }
    }

    /// <summary>Takes back every enemy bullet the bullet patterns have out.</summary>
    public void Release()
    {
        World.FindService<PatternBullets>()?.ReleaseAll();
    }

    /// <summary>Refills the deal from every item, in order.</summary>
    public void Load()
    {
        UsableItems.Clear();
        if (Data is null)
        {
            return;
        }

        foreach (var item in Data.Data)
        {
            if (item is not null)
            {
                UsableItems.Add(item);
            }
        }
    }

    /// <summary>Clears the five effect flags.</summary>
    public void Clear()
    {
        SmallBullets = false;
        InfınıtyBullet = false;
        Totem = false;
        Granade = false;
        BiggerBullets = false;
    }

    /// <summary>Drops the carried item and every running effect, and starts a new deal: called when the run restarts.</summary>
    public void ClearAll()
    {
        CurrentItem = null;
        CanUseSkill = false;
        _cooling = false;
        _effect = null;
        cooldownRemaining = 0f;
        Clear();
        StopAllSequences();
        Load();
        ShowItem();
    }

    protected override void Awake()
    {
        if (Singleton.ClaimFirst(this) && !Loaded)
        {
            Loaded = true;
            Load();
        }

        Log.Info("SkillS");
    }

    protected override void Update()
    {
        if (ItemImage is not { IsDestroyed: false })
        {
            BindHud();
        }

        var dt = Time.DeltaTime;
        if (_effect is { } effect)
        {
            _effectLeft -= dt;
            if (_effectLeft <= 0f)
            {
                _effect = null;
                SetItemUseable(effect, false);
            }
        }

        if (_cooling)
        {
            CoolDown(dt);
        }
    }

    private void StartCooldown()
    {
        _cooling = CurrentItem is not null;
        _coolElapsed = 0f;
        cooldownRemaining = CurrentItem?.cooltine ?? 0f;
    }

    private void CoolDown(float dt)
    {
        var length = CurrentItem?.cooltine ?? 0f;
        if (_coolElapsed >= length)
        {
            _cooling = false;
            cooldownRemaining = 0f;
            mobileanimator?.SetTrigger(SetHash);
            if (CoolTimeimage is not null)
            {
                CoolTimeimage.FillAmount = 1f;
            }

            if (mobilecooldown is not null)
            {
                mobilecooldown.FillAmount = 0f;
            }

            CanUseSkill = true;
            return;
        }

        _coolElapsed += dt;
        cooldownRemaining = MathF.Max(0f, length - _coolElapsed);
        var done = Mathx.Clamp01(_coolElapsed / length);
        if (CoolTimeimage is not null)
        {
            CoolTimeimage.FillAmount = done;
        }

        if (mobilecooldown is not null)
        {
            mobilecooldown.FillAmount = 1f - done;
        }
    }

    // The HUD is rebuilt with every scene while the manager stays: find its item slot and use button again.
    private void BindHud()
    {
        if (!mobileanimator.IsAlive() && World.Find("USEİTEM", ref _useButtonMiss) is { } button)
        {
            mobileanimator = button.GetComponent<Animator>();
            mobilecooldown = FirstImage(button, 0);
            if (Ready)
            {
                mobileanimator?.SetTrigger(SetHash);
                mobilecooldown?.FillAmount = 0f;
            }
        }

        if (World.Find("İtemPanel", ref _panelMiss) is { } panel)
        {
            ItemImage = FirstImage(panel, 2);
            CoolTimeimage = FirstImage(panel, 0);
            if (CoolTimeimage is not null)
            {
                CoolTimeimage.FillAmount = CurrentItem is null || Ready ? 1f : 0f;
            }

            ShowItem();
        }
    }

    private static Image? FirstImage(SceneObject parent, int child) =>
        parent.Transform.ChildCount > child ? parent.Transform.GetChild(child).SceneObject.GetComponent<Image>() : null;

    private void ShowItem()
    {
        if (ItemImage is not { IsDestroyed: false } image)
        {
            return;
        }

        image.Sprite = CurrentItem?.Sp;
        image.Enabled = image.Sprite is not null;
    }

    // A blast where the diver aims.
    private void ThrowGranade()
    {
        if (World.FindObjectOfType<Cursor>(ref _cursorMiss) is { } cursor)
        {
            Util.CreatePool(Util.m_ExplosionID, cursor.Transform.Position2D, Vector3.Zero);
        }
    }
}
