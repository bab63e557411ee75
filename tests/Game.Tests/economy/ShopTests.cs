/*
 * Tests the skill-card shop, which deals from the shared skill pool and sells one card for pearls,
 * and the weapon stand, which sells for the purse's currency. LootRig supplies the diver, the
 * level and the input, and the Shop helper sets a shop within reach. The shop deals by itself over
 * the first frames, so tests run a few before touching its cards. SkillManager's pool is the
 * shared state: dealt skills leave it, and unsold ones return after a sale.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Loot;

namespace Deepwake.Game.Tests.Economy;

/// <summary>The skill-card shop of a level and the hub's stands, reached with the interaction control.</summary>
public sealed class ShopTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Theory]
    // skills in the pool → cards dealt, skills left in the pool
    [InlineData(7, 3, 4)]
    [InlineData(2, 2, 0)]
    [InlineData(0, 0, 0)]
    public void A_shop_deals_once_from_the_pool_and_stops_when_it_runs_dry(int pool, int dealt, int left)
    {
        using var rig = new LootRig(content);
        var skills = SkillManager.instance!;
        // Trims from the front until just the wanted number of skills is left.
        skills.UsableSkill.RemoveRange(0, skills.UsableSkill.Count - pool);

        var shop = Shop(rig, clear: true);
        // Deals by hand before the shop has started. Its own start, in the frames below, must not
        // deal again: from a pool of 7 that would leave 1 instead of 4.
        shop.LoadCards();
        rig.Run(2);

        Assert.Equal(dealt, shop.SelectedSkills.Count);
        Assert.Equal(left, skills.UsableSkill.Count);
        Assert.Equal(dealt, Shown(shop));
        // A dealt skill is no longer in the pool, so it cannot be dealt twice.
        Assert.Empty(shop.SelectedSkills.Intersect(skills.UsableSkill));
    }

    [Theory]
    // pearls, price → bought, pearls after
    [InlineData(100, 60f, true, 40)]
    [InlineData(60, 60f, true, 0)]      // the whole purse may be spent
    [InlineData(59, 60f, false, 59)]
    [InlineData(100, 60.9f, true, 40)]  // the price is taken truncated
    public void A_card_sells_one_skill_for_the_runs_pearls_and_the_unsold_go_back(int pearls, float price, bool bought, int after)
    {
        using var rig = new LootRig(content);
        var skills = SkillManager.instance!;
        var shop = Shop(rig, clear: true);
        rig.Run(2);
        var card = shop.Cards[0].GetComponent<Card>()!;
        var unsold = shop.Cards[1].GetComponent<Card>()!.Skill!;
        var skill = new Skills { KeyName = "Dash", Price = price };
        // The card and the shop's list must hold the same object, because the shop returns what
        // was not sold by looking at its list.
        shop.SelectedSkills[0] = card.Skill = skill;
        rig.Stats.Money = pearls;
        // Counted after the deal, so the three dealt skills are already out.
        var poolBefore = skills.UsableSkill.Count;

        card.Buy();

        Assert.Equal(after, rig.Stats.Money);
        Assert.Equal(bought, skills.MoDash);
        // Despite its name, canbuy turns true once a card has been sold.
        Assert.Equal(bought, shop.canbuy);
        // A sale returns the two cards left over and keeps the sold one out; a refusal returns
        // nothing.
        Assert.Equal(poolBefore + (bought ? 2 : 0), skills.UsableSkill.Count);
        Assert.Equal(bought, skills.UsableSkill.Contains(unsold));
        Assert.DoesNotContain(skill, skills.UsableSkill);

        // One card a shop: a second is refused whatever the purse holds.
        rig.Stats.Money = 1000;
        shop.Cards[1].GetComponent<Card>()!.Buy();
        // After a first sale the 1000 pearls stay untouched. After a refusal this is the shop's
        // first sale, so the card's price, truncated, is taken.
        Assert.Equal(bought ? 1000 : 1000 - (int)unsold.Price, rig.Stats.Money);
        // Both paths end at two more: the unsold pair goes back either after the first purchase or
        // after this one.
        Assert.Equal(poolBefore + 2, skills.UsableSkill.Count);
    }

    [Theory]
    [InlineData(InteractControl.E)]
    [InlineData(InteractControl.PadWest)]
    [InlineData(InteractControl.TakeButton)]
    public void The_shop_opens_with_the_level_clear_and_each_control_shows_its_cards(InteractControl control)
    {
        using var rig = new LootRig(content);
        // Plugged in for each row, as the pad also buys the card at the end whichever control
        // opened the shop.
        rig.Input.PlugGamepad(0, "Generic USB Gamepad");
        var level = rig.Level(clear: false);
        // Null, because the test has made its own level and needs to switch it to clear later.
        var shop = Shop(rig, clear: null);
        rig.Run(3);
        Assert.True(rig.TakeButton.SceneObject.ActiveSelf);

        rig.Interact(control);
        // With the level not yet clear, the press must open nothing.
        Assert.False(shop.Open);
        Assert.False(shop.panel!.IsOpen);

        level.LevelClear = true;
        rig.Run(1);
        rig.Interact(control);
        Assert.True(shop.Open);
        Assert.True(shop.panel.IsOpen);
        Assert.True(UIEditor.instance!.HoldsGame);

        // The pause control closes it, and the next press shows the same cards again.
        rig.Player.Tap(KeyCode.Escape);
        Assert.False(shop.panel.IsOpen);
        rig.Interact(control);
        Assert.True(shop.panel.IsOpen);

        // The pad's submit buys the card in focus; the panel closes a moment later.
        rig.Stats.Money = 500;
        rig.TapPad(GamepadButton.South);
        Assert.True(shop.canbuy);
        // The panel stays up briefly after the sale, so its closing is checked only after a second
        // has passed.
        rig.RunSeconds(1f);
        Assert.False(shop.panel.IsOpen);
        Assert.False(UIEditor.instance.HoldsGame);
    }

    [Fact]
    public void Cards_loot_plates_prompts_and_notices_follow_a_change_of_language()
    {
        using var rig = new LootRig(content);
        rig.World.GetService<PrefabLibrary>().Instantiate("keybindings");
        var shop = Shop(rig, clear: true);
        var item = rig.Spawn(129, new Vector2(-4f, 0f)).GetComponent<Pickİtem>()!;
        rig.Run(2);
        shop.Interact();
        var card = shop.Cards[0].GetComponent<Card>()!;
        Assert.Equal(card.Skill!.Title!.Find(0), card.title!.Value);

        // No frame is run after this, so the card and the loot plate must change their texts
        // within the call itself.
        Texts.Of(rig.World).SetLanguage(1);

        Assert.Equal(card.Skill.Title.Find(1), card.title.Value);
        Assert.Equal(card.Skill.Desciription!.Find(1), card.description!.Value);
        Assert.Equal(item.ıtem!.Title!.Find(1), item.tex!.Value);
        Assert.Equal(item.ıtem.Desciription!.Find(1), item.des!.Value);
        Assert.Equal("+32 Mermi", rig.Pack.Message(Texts.Of(rig.World), AmmoCounter.Ammo));
        // Searched among inactive objects too, since the prompt may be hidden at this point, and
        // refreshed by hand below before its text is read.
        var prompt = item.GetComponentInChildren<ControlPrompt>(includeInactive: true)!;
        prompt.Refresh();
        Assert.Equal("E al", prompt.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(InteractControl.E)]
    [InlineData(InteractControl.PadWest)]
    [InlineData(InteractControl.TakeButton)]
    public void A_weapon_stand_sells_to_each_control(InteractControl control)
    {
        using var rig = new LootRig(content);
        rig.Input.PlugGamepad(0, "Generic USB Gamepad");
        rig.World.CreateObject("Purse").AddComponent(new MoneyManager());
        // Set after the purse is added but before its first frame, which is when it takes up the
        // balance.
        rig.World.Settings.SetInt(MoneyManager.FishKey, 10);
        rig.Run(1);
        var bubbles = rig.Weapon("bubble_gun");
        // Taken away first if carried, so that the stand makes a sale and not a top-up.
        rig.Stats.Envantory.Remove(bubbles);
        var stand = rig.World.GetService<PrefabLibrary>().Instantiate("weapon_stand").GetComponent<Buygun>()!;
        stand.gun = bubbles;
        stand.money = Buygun.MoneyType.Fish;
        stand.Cost = 4;
        stand.Transform.Position2D = rig.Player.PlayerAt + new Vector2(1f, 0f);
        rig.Run(3);

        rig.Interact(control);

        Assert.Contains(bubbles, rig.Stats.Envantory);
        Assert.Same(bubbles, rig.Stats.primary);
        // 10 fish less the cost of 4.
        Assert.Equal(6, MoneyManager.instance!.Fish);
        Assert.False(stand.SceneObject.ActiveSelf);
    }

    // A shop beside the diver; with a level manager made for it unless the test brings its own.
    private static Shop Shop(LootRig rig, bool? clear)
    {
        // Matches true and false but not null, so a level is made for either value and left to the
        // test otherwise.
        if (clear is { } isClear)
        {
            rig.Level(isClear);
        }

        var shop = rig.World.GetService<PrefabLibrary>().Instantiate("card_shop").GetComponent<Shop>()!;
        // Placed close enough to the diver for the interaction controls to reach it.
        shop.Transform.Position2D = rig.Player.PlayerAt + new Vector2(1.5f, 0f);
        return shop;
    }

    /// <summary>
    /// Counts the visible slots; those that got no card are inactive.
    /// </summary>
    private static int Shown(Shop shop)
    {
        var shown = 0;
        foreach (var slot in shop.Cards)
        {
            shown += slot.ActiveSelf ? 1 : 0;
        }

        return shown;
    }
}
