/*
 * Tests the card dealer: dealing weapons from a deck, selling a card for gold, and the contract
 * that takes carried weapons and pays one back. Each test opens a TradeRig on its own temporary
 * folder, and Dealer places the prefab there with a chosen deck or its own. Dealing and signing
 * play out over frames, so the world is run before their results are read. The rig is disposed at
 * the end of the test method, before Dispose deletes the folder its files are in.
 */
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Economy;

public sealed class DealerTests(SharedContent content) : IClassFixture<SharedContent>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("deepwake-dealer-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_list_shorter_than_the_hand_deals_what_it_has_and_opening_again_deals_nothing_more()
    {
        using var rig = new TradeRig(content, _folder);
        var dealer = Dealer(rig, "frost_pistol", "angler_lamp");

        dealer.OpenWeaponPanel();
        dealer.OpenWeaponPanel(); // a second press while dealing
        rig.World.Run(60);

        Assert.True(dealer.Dealt);
        Assert.Empty(dealer.allGuns);
        var dealt = DealtWeapons(dealer);
        // Sorted, because the test does not fix which slot gets which weapon.
        Assert.Equal(["angler_lamp", "frost_pistol"], dealt.Order());
        // Two weapons fill slots 0 and 1, so the third slot stays hidden.
        Assert.False(dealer.weaponcards[2].ActiveSelf);

        dealer.panel!.ClosePanel();
        dealer.OpenWeaponPanel();
        rig.World.Run(60);
        // Compared without sorting: the same weapons must still lie in the same slots.
        Assert.Equal(dealt, DealtWeapons(dealer));
    }

    [Fact]
    public void A_card_bought_for_gold_shows_its_weapon_owned_for_good()
    {
        using var rig = new TradeRig(content, _folder, world => world.Settings.SetInt(MoneyManager.GoldKey, 600));
        var dealer = Dealer(rig, "angler_lamp");
        dealer.OpenWeaponPanel();
        rig.World.Run(30);
        var card = dealer.weaponcards[0].GetComponent<WeaponCard>()!;

        card.Buy();
        // The first Buy takes 520 of the 600 gold; the second must change neither the 80 left nor
        // the single saved weapon.
        card.Buy();

        Assert.True(card.Revealed);
        Assert.Equal(600 - 520, rig.Purse.Gold);
        Assert.Equal([rig.Weapon("angler_lamp")], rig.Run.WeaponsData!.SavedEnvantory);
    }

    [Fact]
    public void A_contract_never_takes_the_last_weapon_nor_more_than_its_lines_and_pays_a_weapon_owned_for_good()
    {
        using var rig = new TradeRig(content, _folder);
        var dealer = Dealer(rig);
        var run = rig.Run;
        // A run starts with two weapons; removing one leaves the case where the contract has to
        // refuse.
        run.Envantory.RemoveAt(1);
        dealer.OpenWeaponPanel();

        dealer.GiveHandlerGun(); // the flintlock alone
        Assert.Single(run.Envantory);
        Assert.Empty(dealer.contractGuns);

        foreach (var id in new[] { "blunderbuss", "cutlass", "bubble_gun", "crossbow" })
        {
            run.Envantory.Add(rig.Weapon(id));
        }

        // Five presses with five weapons carried: three are taken, one for each contract line, and
        // two stay. More than one is left, so it is the number of lines that stops it here, not
        // the rule about the last weapon.
        for (var i = 0; i < 5; i++)
        {
            dealer.GiveHandlerGun();
        }

        Assert.Equal(dealer.contracttext.Count, dealer.contractGuns.Count);
        Assert.Equal(2, run.Envantory.Count);

        dealer.Signthecontract();
        rig.World.Run(600);

        var reward = dealer.Reward!;
        // ContractGuns, which holds the possible rewards, and contractGuns, which holds the
        // weapons handed over, differ only in the case of a letter.
        Assert.Contains(reward, dealer.ContractGuns);
        Assert.Contains(reward, run.Envantory);
        Assert.Equal([reward], rig.Run.WeaponsData!.SavedEnvantory);
        Assert.Contains(reward.Id, File.ReadAllText(rig.WeaponsFile));
        Assert.True(dealer.contractButton!.ActiveSelf);
        Assert.True(dealer.approved!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_panel_before_signing_gives_the_handed_weapons_back()
    {
        using var rig = new TradeRig(content, _folder);
        var dealer = Dealer(rig);
        var carried = rig.Run.Envantory.Select(w => w.Id).ToList();
        dealer.OpenWeaponPanel();
        dealer.GiveHandlerGun();
        Assert.Single(rig.Run.Envantory);

        dealer.panel!.ClosePanel();

        // Sorted on both sides, as a weapon given back need not return to its old place in the
        // list.
        Assert.Equal(carried.Order(), rig.Run.Envantory.Select(w => w.Id).Order());
        Assert.Empty(dealer.contractGuns);
    }

    private static Shopping Dealer(TradeRig rig, params string[] deck)
    {
        var dealer = rig.World.GetService<PrefabLibrary>().Instantiate("card_dealer").GetComponent<Shopping>()!;
        if (deck.Length > 0)
        {
            // The deck is replaced before the frame below, so the dealer starts with it. With no
            // ids given, the prefab's own deck stays.
            dealer.allGuns.Clear();
            foreach (var id in deck)
            {
                dealer.allGuns.Add(rig.Weapon(id));
            }
        }

        rig.World.Run(1);
        return dealer;
    }

    /// <summary>
    /// Lists the weapon ids in slot order, skipping hidden slots, which hold no dealt card.
    /// </summary>
    private static List<string> DealtWeapons(Shopping dealer)
    {
        var ids = new List<string>();
        foreach (var slot in dealer.weaponcards)
        {
            if (slot.ActiveSelf)
            {
                ids.Add(slot.GetComponent<WeaponCard>()!.weapon!.Id);
            }
        }

        return ids;
    }
}
