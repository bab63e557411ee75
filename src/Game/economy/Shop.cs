using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>Marks a button of a shop's panel.</summary>
public sealed class ShopButton : Component
{
}

/// <summary>
/// The skill-card shop of a level. When it starts it deals up to one skill a card slot from the skill manager's pool
/// (each dealt skill leaves the pool), once for its life; it opens when the level is clear. The interaction at it then
/// shows the cards, which hold the game while they are chosen; one card may be bought, with the run's money, and the
/// unsold skills go back to the pool for later shops.
/// </summary>
public sealed class Shop : Component, Itakeable
{
    private static readonly int ZoneHash = Animator.StringToHash("zone");
    private static readonly int OpenHash = Animator.StringToHash("Open");

    /// <summary>The skill manager, taken at start.</summary>
    public SkillManager? _Manager;

    /// <summary>The player stands at the shop.</summary>
    public bool Zone;

    /// <summary>The card panel's animator: bool "zone" while it is shown.</summary>
    public Animator? anim;

    /// <summary>The sign's animator: bool "Open" once the level is clear.</summary>
    public Animator? anim2;

    /// <summary>The skills dealt on this shop's cards.</summary>
    public List<Skills> SelectedSkills = new();

    /// <summary>The card slots, each with a <see cref="Card"/>.</summary>
    public List<SceneObject> Cards = new();

    /// <summary>A card has been bought here: no other may be.</summary>
    public bool canbuy;

    /// <summary>The level was cleared: the shop is open for good.</summary>
    public bool Open;

    /// <summary>The level's manager, taken at start.</summary>
    public Manager? manag;

    /// <summary>The shop's screen.</summary>
    public TradePanel? panel;

    /// <summary>The plate over the shop while the player stands there, and its line.</summary>
    public SceneObject? prompt;

    public Text? promptText;

    /// <summary>The panel's line that says why a card was refused.</summary>
    public Text? notice;

    /// <summary>The run's pearls, on the panel (the play screen's purse is behind it).</summary>
    public Text? purse;

    public AudioClip? refusedClip;

    /// <summary>Real seconds a refusal stays written, and the bought card shows before the panel closes.</summary>
    public float NoticeSeconds = 1.6f;

    public float BoughtSeconds = 0.6f;

    private readonly NumberTexts _numbers = new();
    private bool _dealt;
    private readonly PanelNotice _notice = new();

    /// <summary>Cards have been dealt (once, at start).</summary>
    public bool Dealt => _dealt;

    /// <summary>Deals the cards, once for the shop's life: one skill a slot while the pool lasts.</summary>
    public void LoadCards()
    {
        if (_dealt)
        {
            return;
        }

        _dealt = true;
        _Manager ??= SkillManager.instance;
        var pool = _Manager.IsAlive() ? _Manager!.UsableSkill : null;
        var texts = Texts.Of(World);
        foreach (var slot in Cards)
        {
            if (pool is null || pool.Count == 0)
            {
                break;
            }

            if (slot?.GetComponent<Card>() is not { } card)
            {
                continue;
            }

            var index = World.Random.Range(0, pool.Count);
            var skill = pool[index];
            pool.RemoveAt(index);
            SelectedSkills.Add(skill);
            card.Deal(skill, texts);
            slot.SetActive(true);
        }
    }

    /// <summary>Shows the cards (or closes them) once the shop is open; the interaction control's press at the shop.</summary>
    public void Interact()
    {
        if (panel is { IsOpen: true })
        {
            panel.ClosePanel();
            return;
        }

        if (!Open || canbuy || SelectedSkills.Count == 0)
        {
            Play(refusedClip);
            return;
        }

        if (panel is null || panel.Open())
        {
            anim?.SetBool(ZoneHash, true);
            WritePurse();
        }
    }

    /// <summary>Called by a card when it is bought: the shop sells no more, and the unsold skills go back to the pool.</summary>
    public void Bought(Card card)
    {
        if (canbuy)
        {
            return;
        }

        canbuy = true;
        if (card.Skill is { } sold)
        {
            SelectedSkills.Remove(sold);
        }

        _Manager ??= SkillManager.instance;
        if (_Manager.IsAlive())
        {
            _Manager!.UsableSkill.AddRange(SelectedSkills);
        }

        foreach (var slot in Cards)
        {
            if (slot?.GetComponent<Card>() is { } other && !ReferenceEquals(other, card))
            {
                other.Retire();
            }
        }

        WritePurse();
        StartSequence(CloseAfterSale());
    }

    /// <summary>Writes why a card was not bought on the panel for a moment.</summary>
    public void Refuse(string key)
    {
        Play(refusedClip);
        _notice.Show(notice, key, NoticeSeconds);
    }

    protected override void Awake()
    {
        panel?.WhenClosed(OnClosed);
        foreach (var slot in Cards)
        {
            slot?.SetActive(false);
        }

        prompt?.SetActive(false);
        notice?.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        manag = Manager.instance;
        _Manager = SkillManager.instance;
        LoadCards();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            Zone = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            Zone = false;
        }
    }

    protected override void Update()
    {
        if (!Open)
        {
            if (!manag.IsAlive())
            {
                manag = Manager.instance;
            }

            Open = manag is { LevelClear: true };
            anim2?.SetBool(OpenHash, Open);
        }

        _notice.Tick(notice, Time.UnscaledDeltaTime);

        var shown = Zone && panel is not { IsOpen: true };
        if (prompt is not null && prompt.ActiveSelf != shown)
        {
            prompt.SetActive(shown);
        }

        if (shown && promptText is not null)
        {
            promptText.Key = !Open ? TextKeys.ShopClosed : canbuy || SelectedSkills.Count == 0 ? TextKeys.ShopSoldOut : TextKeys.ShopPrompt;
        }
    }

    private void WritePurse()
    {
        if (purse is not null && StatsClass.holder is { } run && run.IsAlive())
        {
            purse.Value = _numbers.Of(run.Money);
        }
    }

    private void OnClosed() => anim?.SetBool(ZoneHash, false);

    private IEnumerator<Wait> CloseAfterSale()
    {
        yield return Wait.RealSeconds(BoughtSeconds);
        panel?.ClosePanel();
    }

    private void Play(AudioClip? clip) => TradeSound.Play(clip, Transform.Position2D);
}

/// <summary>
/// One card of a skill-card shop: the skill's picture, title, description and price in the run's money. Pressing it
/// buys the skill when the run has the money and the shop has sold nothing yet.
/// </summary>
public sealed class Card : Component
{
    private static readonly int BuyHash = Animator.StringToHash("buy");

    /// <summary>The skill on this card.</summary>
    public Skills? Skill;

    public Shop? shop;

    /// <summary>Played when the card is hovered or selected, and when it is bought.</summary>
    public AudioClip? hover;

    public AudioClip? click;

    /// <summary>The card's picture (the skill's, when it has one), its texts and its button.</summary>
    public Image? picture;

    public Text? title;

    public Text? description;

    public Text? price;

    public Button? button;

    /// <summary>The card's animator: bool "buy" once bought.</summary>
    public Animator? anim;

    private readonly NumberTexts _numbers = new();
    private Action<int>? _relabel;

    /// <summary>Lays the card down for <paramref name="skill"/>, in the chosen language.</summary>
    public void Deal(Skills skill, Texts texts)
    {
        Skill = skill;
        if (picture is not null && skill.SkillSprite is { } sprite)
        {
            picture.Sprite = sprite;
        }

        if (picture is not null)
        {
            picture.Enabled = true;
        }

        button?.Interactable = true;
        price?.Value = _numbers.Of((int)skill.Price);
        Label(texts);
    }

    /// <summary>Buys the skill: bound to the card's button.</summary>
    public void Buy()
    {
        if (Skill is not { } skill || shop is null)
        {
            return;
        }

        if (shop.canbuy)
        {
            return;
        }

        if (StatsClass.holder is not { } run || !run.IsAlive() || skill.Price > run.Money)
        {
            shop.Refuse(TextKeys.ShopNoPearls);
            return;
        }

        SkillManager.instance?.Set(skill.KeyName);
        run.Money -= (int)skill.Price;
        anim?.SetBool(BuyHash, true);
        button?.Interactable = false;
        shop.Bought(this);
        Play(click);
    }

    /// <summary>Plays the hover sound: bound to the card's hover.</summary>
    public void Hover() => Play(hover);

    /// <summary>Another card was bought: this one can no longer be.</summary>
    public void Retire() => button?.Interactable = false;

    protected override void Awake()
    {
        button?.OnClick.AddListener(Buy);
        button?.OnHoverEnter.AddListener(Hover);
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveListener(Buy);
        button?.OnHoverEnter.RemoveListener(Hover);
    }

    // Shown with its panel: in the language chosen now, and in any chosen while it shows.
    protected override void OnEnable()
    {
        var texts = Texts.Of(World);
        texts.Changed += _relabel ??= _ => Label(Texts.Of(World));
        Label(texts);
    }

    protected override void OnDisable()
    {
        if (_relabel is not null)
        {
            Texts.Of(World).Changed -= _relabel;
        }
    }

    private void Label(Texts texts)
    {
        if (Skill is null)
        {
            return;
        }

        title?.Value = texts.Get(Skill.Title);
        description?.Value = texts.Get(Skill.Desciription);
    }

    private void Play(AudioClip? clip) => TradeSound.Play(clip, Transform.Position2D);
}
