using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Audio;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The weapon-card dealer of the hub. The interaction at its table opens its panel, which deals, once for the panel's
/// life, up to one card a slot from <see cref="allGuns"/> (each dealt weapon leaves the list; weapons already owned are
/// passed over). A card is bought for gold and owned for good. The contract takes weapons handed over from the hand
/// (never the last one carried, never more than it has lines) and, once signed, gives a weapon of
/// <see cref="ContractGuns"/> for them, owned for good; the saved weapons are written at once. Closing the panel
/// before signing gives the handed weapons back.
/// </summary>
public sealed class Shopping : Component, Itakeable
{
    /// <summary>The card slots, each with a <see cref="WeaponCard"/>.</summary>
    public List<SceneObject> weaponcards = new();

    /// <summary>The weapons the cards are dealt from; each dealt one is removed.</summary>
    public List<Weapon> allGuns = new();

    /// <summary>The weapons a signed contract's reward is drawn from.</summary>
    public List<Weapon> ContractGuns = new();

    /// <summary>Card faces by rarity: blue, red, pink, gold.</summary>
    public List<Sprite> RarecardSprites = new();

    /// <summary>The contract sheet; its animator's trigger "exit" plays when the reward is drawn.</summary>
    public SceneObject? contractt;

    /// <summary>The approval stamp.</summary>
    public SceneObject? approved;

    /// <summary>The reward card: pressing it takes the reward into the hand.</summary>
    public SceneObject? contractButton;

    /// <summary>One line per handed-over weapon.</summary>
    public List<Text> contracttext = new();

    /// <summary>The weapons handed over for the contract.</summary>
    public List<Weapon> contractGuns = new();

    /// <summary>The dealer's screen.</summary>
    public TradePanel? panel;

    /// <summary>The panel's buttons: hand the weapon in hand over, sign the contract; and the reward card's.</summary>
    public Button? handOverButton;

    public Button? signButton;

    public Button? rewardButton;

    /// <summary>The line that says why something was refused.</summary>
    public Text? notice;

    /// <summary>The gold in the purse, on the panel (the play screen's purse is behind it).</summary>
    public Text? purse;

    /// <summary>The plate over the table while the player stands there.</summary>
    public SceneObject? prompt;

    public AudioClip? dealClip;

    public AudioClip? buyClip;

    public AudioClip? refusedClip;

    public AudioClip? quillClip;

    public AudioClip? stampClip;

    /// <summary>Real seconds between two dealt cards, after the contract is shown, per letter written, after a line, after the stamp.</summary>
    public float DealSeconds = 0.12f;

    public float SheetSeconds = 0.2f;

    public float LetterSeconds = 0.5f;

    public float LineSeconds = 0.5f;

    public float StampSeconds = 0.5f;

    /// <summary>Real seconds a refusal stays written.</summary>
    public float NoticeSeconds = 2f;

    private static readonly int ExitHash = Animator.StringToHash("exit");

    private readonly NumberTexts _numbers = new();
    private Weapon? _reward;
    private bool _dealt;
    private bool _dealing;
    private bool _signed;
    private bool _inZone;
    private readonly PanelNotice _notice = new();

    /// <summary>Cards have been dealt for this panel.</summary>
    public bool Dealt => _dealt;

    /// <summary>The contract's reward, once signed.</summary>
    public Weapon? Reward => _reward;

    /// <summary>Opens the panel, or closes it when open: the interaction control's press at the table.</summary>
    public void Interact()
    {
        if (panel is { IsOpen: true })
        {
            panel.ClosePanel();
        }
        else
        {
            OpenWeaponPanel();
        }
    }

    /// <summary>Shows the panel; the first opening deals the cards, later ones show the same cards.</summary>
    public void OpenWeaponPanel()
    {
        if (panel is not null && !panel.Open())
        {
            return;
        }

        WritePurse();

        if (!_dealt && !_dealing)
        {
            _dealing = true;
            StartSequence(Deal());
        }
    }

    /// <summary>Buys <paramref name="card"/>'s weapon for gold.</summary>
    public void BuyCard(WeaponCard card)
    {
        if (card.weapon is not { } weapon || card.Revealed)
        {
            return;
        }

        var result = Buygun.Sell(World, weapon, Buygun.MoneyType.Gold, (int)weapon.Price, []);
        if (result is SaleResult.Sold or SaleResult.Owned)
        {
            card.Reveal();
            WritePurse();
            Play(buyClip);
            return;
        }

        Refuse(result == SaleResult.TooPoor ? TextKeys.StandNoGold : TextKeys.StandClosed);
    }

    /// <summary>Hands the weapon in hand over to the contract; the next carried weapon comes into the hand.</summary>
    public void GiveHandlerGun()
    {
        if (_signed || StatsClass.holder is not { } run || !run.IsAlive() || run.primary is not { } weapon)
        {
            return;
        }

        if (run.Envantory.Count <= 1)
        {
            Refuse(TextKeys.DealerLastWeapon);
            return;
        }

        if (contractGuns.Count >= contracttext.Count)
        {
            Refuse(TextKeys.DealerContractFull);
            return;
        }

        contractGuns.Add(weapon);
        run.Envantory.Remove(weapon);
        run.primary = run.Envantory[0];
        WeaponFunctions.instance?.load();
        var line = contracttext[contractGuns.Count - 1];
        line.SceneObject.SetActive(true);
        line.Value = Texts.Of(World).NameOf(weapon);
        contractt?.SetActive(true);
    }

    /// <summary>Signs the contract: the handed weapons are gone for good and the reward is owned, written at once; then the sheet is written out and stamped.</summary>
    public void Signthecontract()
    {
        if (_signed || contractGuns.Count == 0)
        {
            Refuse(TextKeys.DealerNothingHanded);
            return;
        }

        if (StatsClass.holder is not { } run || !run.IsAlive() || run.WeaponsData is not { } saved)
        {
            return;
        }

        var candidates = new List<Weapon>(ContractGuns.Count);
        foreach (var weapon in ContractGuns)
        {
            if (weapon is not null && !saved.SavedEnvantory.Contains(weapon) && !contractGuns.Contains(weapon) && !candidates.Contains(weapon))
            {
                candidates.Add(weapon);
            }
        }

        if (candidates.Count == 0)
        {
            Refuse(TextKeys.DealerNothingLeft);
            return;
        }

        _signed = true;
        _reward = candidates[World.Random.Range(0, candidates.Count)];
        foreach (var handed in contractGuns)
        {
            saved.SavedEnvantory.Remove(handed);
        }

        saved.SavedEnvantory.Add(_reward);
        if (!run.Envantory.Contains(_reward))
        {
            run.Envantory.Add(_reward);
        }

        saved.Save(World.Paths);
        contractt?.SetActive(true);
        StartSequence(Contract());
    }

    /// <summary>Takes the contract's reward into the hand; bound to the reward card.</summary>
    public void TakeReward()
    {
        if (_reward is null || StatsClass.holder is not { } run || !run.IsAlive())
        {
            return;
        }

        run.primary = _reward;
        WeaponFunctions.instance?.load();
        Play(buyClip);
        panel?.ClosePanel();
    }

    protected override void Awake()
    {
        panel?.WhenClosed(OnClosed);
        handOverButton?.OnClick.AddListener(GiveHandlerGun);
        signButton?.OnClick.AddListener(Signthecontract);
        rewardButton?.OnClick.AddListener(TakeReward);
        foreach (var slot in weaponcards)
        {
            slot?.SetActive(false);
        }

        approved?.SetActive(false);
        contractButton?.SetActive(false);
        prompt?.SetActive(false);
        foreach (var line in contracttext)
        {
            line?.SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        handOverButton?.OnClick.RemoveListener(GiveHandlerGun);
        signButton?.OnClick.RemoveListener(Signthecontract);
        rewardButton?.OnClick.RemoveListener(TakeReward);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            _inZone = true;
            prompt?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            _inZone = false;
            prompt?.SetActive(false);
        }
    }

    protected override void Update()
    {
        _notice.Tick(notice, Time.UnscaledDeltaTime);

        prompt?.SetActive(_inZone && panel is not { IsOpen: true });
    }

    // Handed weapons come back when the panel closes before the contract is signed.
    private void OnClosed()
    {
        if (_signed || contractGuns.Count == 0 || StatsClass.holder is not { } run || !run.IsAlive())
        {
            return;
        }

        foreach (var weapon in contractGuns)
        {
            run.Envantory.Add(weapon);
        }

        contractGuns.Clear();
        foreach (var line in contracttext)
        {
            line?.SceneObject.SetActive(false);
        }
    }

    private IEnumerator<Wait> Deal()
    {
        var saved = StatsClass.holder?.WeaponsData?.SavedEnvantory;
        foreach (var slot in weaponcards)
        {
            Weapon? weapon = null;
            while (allGuns.Count > 0 && weapon is null)
            {
                var index = World.Random.Range(0, allGuns.Count);
                var drawn = allGuns[index];
                allGuns.RemoveAt(index);
                weapon = drawn is not null && saved?.Contains(drawn) != true ? drawn : null;
            }

            if (weapon is null || slot?.GetComponent<WeaponCard>() is not { } card)
            {
                break;
            }

            card.Deal(weapon, FaceOf(weapon));
            slot.SetActive(true);
            Play(dealClip);
            yield return Wait.RealSeconds(DealSeconds);
        }

        _dealt = true;
        _dealing = false;
    }

    private IEnumerator<Wait> Contract()
    {
        yield return Wait.RealSeconds(SheetSeconds);
        var texts = Texts.Of(World);
        for (var j = 0; j < contractGuns.Count && j < contracttext.Count; j++)
        {
            var line = contracttext[j];
            line.SceneObject.SetActive(true);
            var name = texts.NameOf(contractGuns[j]);
            for (var n = 1; n <= name.Length; n++)
            {
                line.Value = name[..n];
                Play(quillClip);
                yield return Wait.RealSeconds(LetterSeconds);
            }

            yield return Wait.RealSeconds(LineSeconds);
        }

        approved?.SetActive(true);
        Play(stampClip);
        yield return Wait.RealSeconds(StampSeconds);
        contractt?.GetComponent<Animator>()?.SetTrigger(ExitHash);
        if (contractButton is not null && _reward is not null)
        {
            if (contractButton.GetComponent<Image>() is { } face && FaceOf(_reward) is { } sprite)
            {
                face.Sprite = sprite;
            }

            if (contractButton.GetComponentInChildren<WeaponCard>(includeInactive: true) is { } card)
            {
                card.weapon = _reward;
                card.Reveal();
            }

            contractButton.SetActive(true);
        }

        contractGuns.Clear();
    }

    private void WritePurse()
    {
        if (purse is not null && MoneyManager.instance is { } money && money.IsAlive())
        {
            purse.Value = _numbers.Of(money.Gold);
        }
    }

    private Sprite? FaceOf(Weapon weapon)
    {
        var rarity = (int)weapon.RareType;
        return rarity >= 0 && rarity < RarecardSprites.Count ? RarecardSprites[rarity] : null;
    }

    private void Refuse(string key)
    {
        Play(refusedClip);
        _notice.Show(notice, key, NoticeSeconds);
    }

    private void Play(AudioClip? clip) => TradeSound.Play(clip, Transform.Position2D);
}
