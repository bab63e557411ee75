/*
 * Times panel layout, card dealing and language switching in the hub scene. Setup loads the scene,
 * adds a card shop to it and keeps the panels, canvases, cards and labels, so that the benchmarks
 * spend no time on lookups. The panel benchmarks open a panel, force its canvas to lay out and
 * close it again, leaving it closed for the next call. Dealt cards and the chosen language do
 * carry over between calls.
 */
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// The trade and the texts: opening the weapon-card dealer's panel and laying it out, dealing a hand of three
/// cards, the same for a level's skill-card shop (put in the hub here, its level clear), and switching the language with every label of the scene (the hidden pause, death and settings screens
/// included) looked up and laid out again.
/// </summary>
[MemoryDiagnoser]
public class TradeBenchmarks
{
    private const double Frame = 1d / 60d;

    private readonly List<Text> _labels = new();
    private World _world = null!;
    private Shopping _dealer = null!;
    private Canvas _panelCanvas = null!;
    private Texts _texts = null!;
    private Weapon[] _hand = null!;
    private WeaponCard[] _cards = null!;
    private Shop _shop = null!;
    private Canvas _shopCanvas = null!;
    private Card[] _skillCards = null!;
    private Skills[] _skills = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.WithContent(new WorldOptions { Seed = 7, InputSource = new VirtualInputSource() });
        GameScenes.Register(_world);
        _world.Scenes.LoadScene(GameScenes.Hub);
        for (var i = 0; i < 10; i++)
        {
            _world.Tick(Frame);
        }

        _dealer = _world.FindObjectOfType<Shopping>()!;
        // The canvas sits above the panel in the hierarchy; inactive objects are included so that
        // a closed panel does not hide it from the search.
        _panelCanvas = _dealer.panel!.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)!;
        _texts = Texts.Of(_world);
        var assets = _world.GetService<AssetDatabase>();
        _hand = [assets.Require<Weapon>("frost_pistol"), assets.Require<Weapon>("angler_lamp"), assets.Require<Weapon>("crossbow")];
        _cards = new WeaponCard[_dealer.weaponcards.Count];
        for (var i = 0; i < _cards.Length; i++)
        {
            _cards[i] = _dealer.weaponcards[i].GetComponent<WeaponCard>()!;
        }

        _shop = _world.GetService<PrefabLibrary>().Instantiate("card_shop").GetComponent<Shop>()!;
        // A frame passes before Open is set, so nothing the shop does in its first frame can undo
        // it.
        _world.Tick(Frame);
        _shop.Open = true;
        _shopCanvas = _shop.panel!.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)!;
        _skills = assets.Require<SkillData>("all_skills").AllSkills.ToArray();
        _skillCards = new Card[_shop.Cards.Count];
        for (var i = 0; i < _skillCards.Length; i++)
        {
            _skillCards[i] = _shop.Cards[i].GetComponent<Card>()!;
        }

        // Collected once, after the shop is added, so its labels count too. A label created later
        // would be missing from SwitchLanguage.
        _world.FindObjectsOfType(_labels, includeInactive: true);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Open the dealer's panel, lay it out, close it")]
    public int OpenPanel()
    {
        _dealer.panel!.Open();
        _panelCanvas.UpdateLayout();
        _dealer.panel.ClosePanel();
        return _panelCanvas.Graphics.Count;
    }

    [Benchmark(Description = "Deal a hand of three cards and lay the panel out")]
    public int DealHand()
    {
        _dealer.panel!.Open();
        // Stops at the shorter of the two: a panel with two card slots would get the first two
        // weapons.
        for (var i = 0; i < _cards.Length && i < _hand.Length; i++)
        {
            _cards[i].Deal(_hand[i], null);
            _cards[i].SceneObject.SetActive(true);
        }

        _panelCanvas.UpdateLayout();
        // Counted while the panel is still open, so the figure belongs to the layout just made.
        var drawn = _panelCanvas.Graphics.Count;
        _dealer.panel.ClosePanel();
        return drawn;
    }

    [Benchmark(Description = "Open the card shop's panel, lay it out, close it")]
    public int OpenShop()
    {
        _shop.Interact();
        _shopCanvas.UpdateLayout();
        _shop.panel!.ClosePanel();
        return _shopCanvas.Graphics.Count;
    }

    [Benchmark(Description = "Deal three skill cards and lay the shop's panel out")]
    public int DealSkills()
    {
        _shop.panel!.Open();
        for (var i = 0; i < _skillCards.Length; i++)
        {
            // The index wraps when there are fewer skills than cards: two skills over three cards
            // give 0, 1, 0. An empty skill list would throw here on the remainder by zero.
            _skillCards[i].Deal(_skills[i % _skills.Length], _texts);
            _skillCards[i].SceneObject.SetActive(true);
        }

        _shopCanvas.UpdateLayout();
        var drawn = _shopCanvas.Graphics.Count;
        _shop.panel.ClosePanel();
        return drawn;
    }

    [Benchmark(Description = "Switch the language: every label of the scene rewritten")]
    public int SwitchLanguage()
    {
        // Each call has to change the language, or there would be nothing to rewrite: 0 goes to 1,
        // and any other index goes back to 0.
        _texts.SetLanguage(_texts.Current == 0 ? 1 : 0);
        var glyphs = 0;
        foreach (var label in _labels)
        {
            // Reading Layout asks each label for its laid-out text, hidden ones included;
            // returning the sum keeps the reads from being optimised away.
            glyphs += label.Layout.Glyphs.Length;
        }

        return glyphs;
    }
}
