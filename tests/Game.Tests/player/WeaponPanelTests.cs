/*
 * Checks the panel in which the player flips through carried weapons and takes one. Tab opens it
 * and stops game time, A and D flip a page, and Z or the pad's south button confirms. OpenOnPage
 * gives a rig with three weapons and the panel open on a chosen one; Hold and Confirm supply the
 * input. The tests then compare the page, the weapon in hand and the time scale.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Player;

public sealed class WeaponPanelTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// D steps down and A steps up, so D on page 0 wraps to 2 and A on page 2 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCode.D, 2)]
    [InlineData(2, KeyCode.A, 0)]
    [InlineData(1, KeyCode.D, 0)]
    [InlineData(1, KeyCode.A, 2)]
    public void A_flip_wraps_round_three_weapons_and_runs_while_the_game_stands_still(int start, KeyCode key, int page)
    {
        using var rig = OpenOnPage(start);
        Assert.Equal(0f, rig.World.Time.TimeScale);

        // The key stays down for 12 frames yet may flip only once; the 0.3 s after it let the flip
        // finish, so canSwitch is true again.
        Hold(rig, key, 0.2f);
        rig.RunSeconds(0.3f);

        var panel = rig.Panel;
        var weapon = rig.Stats.Envantory[page];
        Assert.Equal(page, panel.CurrentPage);
        Assert.True(panel.canSwitch);
        Assert.Same(weapon.FullSprite, panel.image!.Sprite);
        Assert.Equal(weapon.weaponName, panel.GetComponentInChildren<SmallTile>()!.textBox!.Value);
    }

    [Fact]
    public void A_second_flip_waits_until_both_halves_of_the_first_have_passed()
    {
        using var rig = OpenOnPage(1);
        var panel = rig.Panel;

        rig.Input.Press(KeyCode.D);
        rig.Run(1);
        rig.Input.Release(KeyCode.D);
        Assert.False(panel.canSwitch);
        // This press falls within the first flip and is dropped, not queued: the page stays at 0,
        // where D brought it from 1.
        Hold(rig, KeyCode.A, 0.2f);
        Assert.Equal(0, panel.CurrentPage);

        rig.RunSeconds(0.1f);
        // By now the flip is over, so the same key counts and leads back to page 1.
        Hold(rig, KeyCode.A, 0.1f);
        Assert.Equal(1, panel.CurrentPage);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_confirm_input_takes_the_weapon_shown_and_closes_the_panel_once(bool pad)
    {
        using var rig = new PlayerRig(content);
        rig.Input.PlugGamepad(0, "Generic USB Gamepad");
        rig.Run(1);
        // Tab toggles the panel: open, closed, open. Reopening shows that an earlier round does
        // not upset the confirm.
        for (var i = 0; i < 3; i++)
        {
            rig.Tap(KeyCode.Tab);
        }

        // The panel opens on the first weapon, so one flip up shows the second.
        Hold(rig, KeyCode.A, 0.2f);
        rig.RunSeconds(0.3f);
        Confirm(rig, pad);

        Assert.Same(rig.Stats.Envantory[1], rig.Stats.primary);
        Assert.True(rig.Panel.selected);
        Assert.False(rig.Panel.SceneObject.ActiveSelf);
        Assert.False(UIEditor.instance!.isOpen);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void The_confirm_input_does_nothing_while_the_panel_is_closed()
    {
        using var rig = new PlayerRig(content);
        var inHand = rig.Stats.primary;
        // A page other than the weapon in hand, so a confirm that wrongly got through would change
        // primary.
        rig.Panel.CurrentPage = 2;

        Confirm(rig, pad: false);

        Assert.Same(inHand, rig.Stats.primary);
        Assert.False(rig.Panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    // The panel opens on the weapon in hand, whatever page it showed last.
    private PlayerRig OpenOnPage(int page)
    {
        var rig = new PlayerRig(content);
        // Cuts the inventory to its first three weapons, so that wrapping happens at page 2.
        rig.Stats.Envantory.RemoveRange(3, rig.Stats.Envantory.Count - 3);
        // A different page is set on purpose; opening has to replace it with that of the weapon in
        // hand.
        rig.Panel.CurrentPage = (page + 1) % 3;
        rig.Stats.primary = rig.Stats.Envantory[page];
        rig.Tap(KeyCode.Tab);
        Assert.True(rig.Panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(page, rig.Panel.CurrentPage);
        // The caller owns the rig and disposes it.
        return rig;
    }

    private static void Hold(PlayerRig rig, KeyCode key, float seconds)
    {
        rig.Input.Press(key);
        rig.RunSeconds(seconds);
        rig.Input.Release(key);
        // One frame with the key up, so that a later press counts as a new one.
        rig.Run(1);
    }

    private static void Confirm(PlayerRig rig, bool pad)
    {
        if (pad)
        {
            // The button is down for one frame and up for one, the same rhythm as Tap gives the
            // key.
            rig.Input.SetButton(0, GamepadButton.South, true);
            rig.Run(1);
            rig.Input.SetButton(0, GamepadButton.South, false);
            rig.Run(1);
            return;
        }

        rig.Tap(KeyCode.Z);
    }
}
