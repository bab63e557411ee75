/*
 * The tests drive ItemManager through its cycle: SetItem starts a cool-down, Ready turns true once
 * it has run, and UseSkill switches on the effect of the item's key for EffectTime and starts the
 * cool-down again. Most build an Items object with short times of their own, so that a few
 * simulated seconds cover the whole cycle. Time moves only when the rig runs frames, so a check
 * right after a call sees its immediate effect. SecondsUntilReady, Flags and Deal turn the
 * manager's state into values that can be compared.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Engine.Patterns;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Loot;

/// <summary>The carried item: its cool-down, its effects by key, the deal of floor items and the controls that use it.</summary>
public sealed class ItemTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Theory]
    // cool-down seconds → ready after that long (within a frame), taken and after a use
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_item_is_ready_once_its_cool_down_has_run_after_it_is_taken_and_after_each_use(float cooltine)
    {
        using var rig = new LootRig(content);
        var items = ItemManager.instance!;
        var item = new Items { KeyName = "Totem", cooltine = cooltine, EffectTime = 0.1f };

        items.SetItem(item);
        // Holds for a cool-down of 0 too: readiness comes with a frame, not with the call.
        Assert.False(items.Ready);
        // The tolerance is about 0.042 s, because readiness can only be seen at frame boundaries.
        Assert.Equal(cooltine, SecondsUntilReady(rig, items), 2.5 / 60);

        items.UseSkill();
        Assert.False(items.Ready);
        // A use while not ready must change nothing: the wait that follows is still one cool-down,
        // not two.
        items.UseSkill();
        Assert.Equal(cooltine, SecondsUntilReady(rig, items), 2.5 / 60);
    }

    /// <summary>
    /// Keys without a flag are told apart by what they leave behind: Heal makes a health kit and
    /// Release clears the live bullets. Granade has a flag and also makes an explosion.
    /// </summary>
    [Theory]
    // key → the flag its use sets while the effect lasts (none for the others)
    [InlineData("SmallBullet", nameof(ItemManager.SmallBullets))]
    [InlineData("Infınıty", nameof(ItemManager.InfınıtyBullet))]
    [InlineData("Bıggerbullet", nameof(ItemManager.BiggerBullets))]
    [InlineData("Totem", nameof(ItemManager.Totem))]
    [InlineData("Granade", nameof(ItemManager.Granade))]
    [InlineData("Heal", null)]
    [InlineData("Release", null)]
    [InlineData("Gold", null)]
    public void A_use_switches_the_effect_of_its_key_on_for_the_effect_time(string key, string? flag)
    {
        using var rig = new LootRig(content);
        var items = ItemManager.instance!;
        var bullets = rig.World.GetService<PatternBullets>();
        var enemyShot = rig.World.CreateTemplate("Enemy shot");
        // One live bullet, there for Release to remove; under every other key it must still be
        // alive at the end.
        bullets.Spawn(enemyShot, Vector2.Zero, 0f, new BulletMotion(1f, 0f, 0f, 1f, 0f, 30f));
        // The explosion comes from the object pool, so its entry has to be there before the item
        // is used.
        ObjectPool.instance!.data!.Pool.Add(rig.World.GetService<AssetDatabase>().Require<Pools>("explosions"));
        items.SetItem(new Items { KeyName = key, cooltine = 0f, EffectTime = 1f });
        // With no cool-down, one frame is enough to make the item ready; without it the use would
        // be refused.
        rig.Run(1);

        items.UseSkill();
        rig.Run(1);
        var during = Flags(items);
        rig.RunSeconds(1.1f);

        // Compares the whole list, so a use that also switched on a second flag would fail.
        Assert.Equal(flag is null ? [] : [flag], during);
        Assert.Empty(Flags(items));
        Assert.Equal(key == "Heal" ? 1 : 0, rig.Made(Util.m_MedKit));
        Assert.Equal(key == "Granade" ? 1 : 0, rig.Made(Util.m_ExplosionID));
        Assert.Equal(key == "Release" ? 0 : 1, bullets.LiveCount);
    }

    /// <summary>
    /// The second use comes about 0.5 s after the first. The check 1.8 s later is about 2.3 s after
    /// the first use, past its 2 s, so the first effect's end must not cut the second short.
    /// Another 0.3 s makes 2.1 s after the second use, and the effect is over.
    /// </summary>
    [Fact]
    public void A_use_while_the_last_still_works_lasts_its_full_effect_time()
    {
        using var rig = new LootRig(content);
        var items = ItemManager.instance!;
        items.SetItem(new Items { KeyName = "Totem", cooltine = 0.5f, EffectTime = 2f });
        SecondsUntilReady(rig, items);

        items.UseSkill();
        SecondsUntilReady(rig, items);
        items.UseSkill();
        rig.RunSeconds(1.8f);
        Assert.True(items.Totem);

        rig.RunSeconds(0.3f);
        Assert.False(items.Totem);
    }

    [Fact]
    public void Taking_another_item_cuts_the_running_effect_off_and_starts_its_cool_down()
    {
        using var rig = new LootRig(content);
        var items = ItemManager.instance!;
        items.SetItem(new Items { KeyName = "Infınıty", cooltine = 0f, EffectTime = 5f });
        rig.Run(1);
        items.UseSkill();
        Assert.True(items.InfınıtyBullet);

        items.SetItem(new Items { KeyName = "Totem", cooltine = 1f, EffectTime = 5f });

        // No frame has run since SetItem, so the old effect must end within the call itself.
        Assert.False(items.InfınıtyBullet);
        Assert.False(items.Ready);
        // Runs beyond the old effect's 5 s, so a leftover timer would have had its chance to act.
        rig.RunSeconds(6f);
        Assert.False(items.InfınıtyBullet);
    }

    [Fact]
    public void Floor_items_deal_every_item_once_before_a_new_cycle_and_a_restart_starts_a_new_one()
    {
        using var rig = new LootRig(content);
        var items = ItemManager.instance!;
        var all = rig.World.GetService<AssetDatabase>().Require<ItemsData>("all_items").Data;

        var first = Deal(items, all.Count);
        var second = Deal(items, all.Count);
        Assert.Equivalent(all, first, strict: true);
        Assert.Equivalent(all, second, strict: true);

        // Takes one item out of a third cycle, so the restart comes in the middle of it. If the
        // cycle went on, the next deal would be the items left plus one from the cycle after.
        items.SetItem(items.GetItem());
        rig.Stats.Restart();
        Assert.Null(items.CurrentItem);
        Assert.Equivalent(all, Deal(items, all.Count), strict: true);
    }

    /// <summary>
    /// The ways to use the item. Each value needs its own case in the test's switch; without one
    /// nothing is pressed and the Totem check fails.
    /// </summary>
    public enum Control
    {
        Space,
        PadEast,
        ItemButton,
    }

    [Theory]
    [InlineData(Control.Space)]
    [InlineData(Control.PadEast)]
    [InlineData(Control.ItemButton)]
    public void Each_item_control_uses_the_ready_item_with_its_burst_and_the_slot_shows_it(Control control)
    {
        using var rig = new LootRig(content);
        rig.Input.PlugGamepad(0, "Generic USB Gamepad");
        var items = ItemManager.instance!;
        var item = new Items { KeyName = "Totem", cooltine = 0.2f, EffectTime = 1f, Sp = rig.Weapon("flintlock").sprite };
        items.SetItem(item);
        rig.RunSeconds(0.3f);
        // Finds the slot by its place as the panel's third child, so reordering the panel's
        // children breaks this lookup.
        var slot = rig.World.Find("İtemPanel")!.Transform.GetChild(2).SceneObject.GetComponent<Image>()!;
        Assert.Same(item.Sp, slot.Sprite);
        Assert.True(slot.Enabled);

        switch (control)
        {
            case Control.Space:
                rig.Player.Tap(KeyCode.Space);
                break;
            case Control.PadEast:
                rig.TapPad(GamepadButton.East);
                break;
            case Control.ItemButton:
                rig.World.Find("USEİTEM")!.GetComponent<OnScreenButton>()!.Press();
                // The press is a direct call on the button, so a frame is run here for the game to
                // act on it.
                rig.Run(1);
                break;
        }

        Assert.True(items.Totem);
        Assert.Equal(1, rig.Active(UseItem.UseEffectID));
    }

    [Fact]
    public void In_play_Space_uses_the_item_and_submits_nothing_and_a_Space_that_closes_the_pause_uses_nothing()
    {
        using var rig = new LootRig(content);
        var items = ItemManager.instance!;
        items.SetItem(new Items { KeyName = "Totem", cooltine = 0f, EffectTime = 0.5f });
        var events = rig.World.GetService<EventSystem>();
        var clicks = 0;
        var dive = rig.World.Find("DiveButton")!.GetComponent<OnScreenButton>()!;
        dive.OnClick.AddListener(() => clicks++);
        // The selected button is what a submit would click, so an unchanged click count shows that
        // Space in play reached only the item.
        events.SetSelected(dive);

        rig.Player.Tap(KeyCode.Space);
        Assert.True(items.Totem);
        Assert.Equal(0, clicks);
        Assert.False(events.NavigationEnabled);

        // Outlasts the 0.5 s effect and leaves the item ready again. Otherwise the last check
        // could not tell a Space that used nothing from one that was refused.
        rig.RunSeconds(1f);
        rig.Player.Tap(KeyCode.Escape);
        Assert.True(UIEditor.instance!.HoldsGame);
        Assert.True(events.NavigationEnabled);
        var resume = events.Selected!;
        Assert.NotNull(resume);
        rig.Player.Tap(KeyCode.Space);

        Assert.False(UIEditor.instance.HoldsGame);
        Assert.False(items.Totem);
    }

    /// <summary>
    /// Runs frame by frame until the item is ready and returns the world time that took, 0 if it
    /// was ready already. The limit of 600 frames ends the wait for an item that never gets ready.
    /// Some callers use it only to wait.
    /// </summary>
    private static float SecondsUntilReady(LootRig rig, ItemManager items)
    {
        var start = rig.World.Time.Elapsed;
        for (var frame = 0; frame < 600 && !items.Ready; frame++)
        {
            rig.Run(1);
        }

        return (float)(rig.World.Time.Elapsed - start);
    }

    /// <summary>
    /// Names of the effects now on, in the order of the array below. A new effect flag must be
    /// added there or the tests will not see it.
    /// </summary>
    private static List<string> Flags(ItemManager items)
    {
        var on = new List<string>();
        foreach (var (name, set) in new[]
                 {
                     (nameof(ItemManager.SmallBullets), items.SmallBullets),
                     (nameof(ItemManager.InfınıtyBullet), items.InfınıtyBullet),
                     (nameof(ItemManager.BiggerBullets), items.BiggerBullets),
                     (nameof(ItemManager.Totem), items.Totem),
                     (nameof(ItemManager.Granade), items.Granade),
                 })
        {
            if (set)
            {
                on.Add(name);
            }
        }

        return on;
    }

    /// <summary>
    /// Draws that many items and keeps repeats, so a strict comparison with the full set shows both
    /// a repeated and a missing item. Each call moves the manager's deal on.
    /// </summary>
    private static List<Items> Deal(ItemManager items, int count)
    {
        var dealt = new List<Items>();
        for (var i = 0; i < count; i++)
        {
            dealt.Add(items.GetItem()!);
        }

        return dealt;
    }
}
