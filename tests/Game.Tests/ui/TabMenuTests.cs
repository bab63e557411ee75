/*
 * Checks the weapon panel opened with Tab: which weapons its carousel shows, and how wheel,
 * arrows, slots, picture and space choose one. Open cuts the inventory to the wanted size, puts
 * the first weapon in hand and opens the panel, so each test starts with weapon 0 in the middle.
 * Taking a weapon must set the stats' primary and close the panel.
 */
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Player;

namespace Deepwake.Game.Tests.Ui;

public sealed class TabMenuTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// The numbers are inventory indices, with the weapon in hand in the middle slot. Neighbours
    /// wrap round: with 4 carried, the slots at −2 and −1 show 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(3, new[] { 1, 2, 0, 1, 2 })]
    [InlineData(4, new[] { 2, 3, 0, 1, 2 })]
    public void The_carousel_shows_the_weapons_around_the_one_in_hand_and_hides_with_none(int carried, int[] slots)
    {
        using var rig = Open(carried);
        var carousel = Carousel(rig);

        Assert.Equal(carried > 0, carousel.strip!.ActiveSelf);
        Assert.All(carousel.gunsSprites, slot => Assert.Equal(carried > 0, slot.SceneObject.ActiveSelf));
        if (carried > 0)
        {
            Assert.Equal(slots.Select(i => rig.Stats.Envantory[i].sprite), carousel.gunsSprites.Select(s => s.Sprite));
        }
    }

    [Fact]
    public void Turning_the_wheel_down_from_the_first_weapon_offers_the_last_and_space_takes_it()
    {
        using var rig = Open(3);

        // One step back from weapon 0 wraps to 2, the last of three.
        rig.Input.Scroll(new System.Numerics.Vector2(0f, -1f));
        rig.Run(1);
        rig.Tap(KeyCode.Space);

        Assert.Same(rig.Stats.Envantory[2], rig.Stats.primary);
        Assert.False(rig.Panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void The_arrows_the_side_slots_and_the_picture_work_for_pointers()
    {
        using var rig = Open(3);
        var carousel = Carousel(rig);

        rig.Panel.rightArrow!.Press();
        rig.RunSeconds(0.3f);
        Assert.Equal(1, carousel.WeaponNumber);
        // Slot 0 lies two places before the middle: 1 − 2 wraps to 2 with three weapons.
        carousel.gunsSprites[0].GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal(2, rig.Panel.CurrentPage);
        rig.Panel.pictureButton!.Press();

        Assert.Same(rig.Stats.Envantory[2], rig.Stats.primary);
        Assert.False(UIEditor.instance!.isOpen);
    }

    [Fact]
    public void With_nothing_to_offer_space_takes_nothing()
    {
        using var rig = Open(0);

        rig.Tap(KeyCode.Space);

        Assert.Null(rig.Stats.primary);
        Assert.True(rig.Panel.SceneObject.ActiveSelf);
    }

    private PlayerRig Open(int carried)
    {
        var rig = new PlayerRig(content);
        var weapons = rig.Stats.Envantory;
        // Keeps the first weapons. Asking for more than the inventory holds gives a negative
        // count, and RemoveRange throws.
        weapons.RemoveRange(carried, weapons.Count - carried);
        rig.Stats.primary = carried > 0 ? weapons[0] : null;
        rig.Tap(KeyCode.Tab);
        return rig;
    }

    private static TabMenu Carousel(PlayerRig rig) => rig.Panel.GetComponent<TabMenu>()!;
}
