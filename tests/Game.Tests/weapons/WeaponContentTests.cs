/*
 * Checks the authored weapons as the game loads them: pictures, sounds, ammunition and catalogue
 * lookup. xUnit builds a new instance for each test and theory row, so each gets its own world and
 * disposes it, while the SharedContent fixture is shared by the whole class. The tests read the
 * weapons from that world's asset database, so a newly authored weapon is covered without editing
 * them.
 */
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Audio;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Weapons;

/// <summary>The authored weapons and bullets load from the game's content folder, complete.</summary>
public sealed class WeaponContentTests(SharedContent content) : IClassFixture<SharedContent>, IDisposable
{
    private readonly World _world = TestWorld.CreateWithContent(content);

    private IReadOnlyList<Weapon> Weapons => _world.GetService<AssetDatabase>().All<Weapon>();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_weapon_has_its_four_pictures_a_bullet_and_its_sounds()
    {
        Assert.All(Weapons, weapon =>
        {
            Assert.NotEqual("", weapon.weaponName);
            // Pictures are matched by name and in order: "flintlock" needs flintlock,
            // flintlock-outline, flintlock-full and flintlock-casing. A missing picture yields a
            // null name and fails here, before the widths below are read.
            Assert.Equal(
                [weapon.Id, weapon.Id + "-outline", weapon.Id + "-full", weapon.Id + "-casing"],
                new[] { weapon.sprite, weapon.Outlinesprite, weapon.FullSprite, weapon.BulletSprite }.Select(s => s?.Name));
            Assert.InRange(weapon.sprite!.Rect.Width, 16, 25);
            Assert.True(weapon.FullSprite!.Rect.Width > weapon.sprite.Rect.Width, "the full picture is the larger one");
            // A picture 16 wide needs an outline 18 wide.
            Assert.Equal(weapon.sprite.Rect.Width + 2, weapon.Outlinesprite!.Rect.Width);
            Assert.NotNull(weapon.bullet);
            Assert.NotNull(weapon.bullet.CurveAnimation);
            Assert.NotEmpty(weapon.Clips!);
            // The pickup sound is held to the same limits as the firing clips: neither nearly
            // silent nor at full scale.
            Assert.All(weapon.Clips!.Append(weapon.PickUpsfx!), clip =>
            {
                Assert.InRange(clip.Length, 0.03f, 2f);
                Assert.InRange(Signal.Peak(clip.Samples), 0.2f, 0.98f);
            });
        });
    }

    [Theory]
    [InlineData(Bullet.type.NORMAL, "a pistol")]
    [InlineData(Bullet.type.SHELL, "a shotgun")]
    [InlineData(Bullet.type.BOLT, "a crossbow")]
    [InlineData(Bullet.type.EXPLOSION, "a grenade launcher")]
    [InlineData(Bullet.type.PLASMA, "an energy gun")]
    [InlineData(Bullet.type.MELEE, "a melee weapon")]
    public void The_set_has_a_weapon_of_each_kind(Bullet.type fireType, string kind)
    {
        Assert.True(Weapons.Any(w => w.bullet!.fireType == fireType), $"no {kind}");
    }

    [Fact]
    public void The_set_covers_every_ammunition_kind_and_spends_what_it_refills()
    {
        // Both sides are in ascending enum order, so a newly added ammunition kind fails until
        // some weapon uses it.
        Assert.Equal(Enum.GetValues<Bullet.ammoType>(), Weapons.Select(w => w.bullet!.bulletType).Distinct().Order());
        // Weapons whose fire type spends nothing are skipped, having no refill to match.
        Assert.All(Weapons.Where(w => AmmoTable.SpentBy(w.bullet!.fireType) is not null), weapon =>
            Assert.Equal(AmmoTable.SpentBy(weapon.bullet!.fireType), AmmoTable.FilledBy(weapon.bullet.bulletType)));
    }

    [Fact]
    public void The_catalog_serves_every_weapon_by_its_content_id()
    {
        var catalog = _world.GetService<WeaponCatalog>();

        // Equal counts show that no loaded weapon was refused.
        Assert.Equal(Weapons.Count, catalog.Count);
        Assert.All(Weapons, weapon =>
        {
            Assert.True(catalog.TryGet(weapon.Id, out var found));
            Assert.Same(weapon, found);
        });
        // Assert.All passes on an empty list, so this named lookup fails the test if no weapons
        // were loaded.
        Assert.True(catalog.TryGet("flintlock", out _));
    }
}
