/*
 * Pins down the plain data side of weapons and bullets: the values a new object starts with, the
 * properties that mirror its fields, and the AmmoTable rules that tie bullets to ammunition
 * counters. Nothing here needs a world or loaded content; objects are built in place and read
 * back. The ammunition tests treat spending and refilling as two separate lookups, one keyed by
 * the fire type and the other by the ammunition kind, and both lead to the same set of counters.
 */
using System.Numerics;

namespace Deepwake.Game.Tests.Weapons;

public sealed class WeaponAndBulletTests
{
    [Fact]
    public void A_new_weapon_starts_with_the_authoring_defaults()
    {
        var weapon = new Weapon();

        // Tuples are compared place by place and the floats exactly, so both sides must keep the
        // same order when a field is added.
        Assert.Equal(
            (1, 1f, 1f, 0.072f, 34, 0, 100f),
            (weapon.ammoWaste, weapon.Burst, weapon.BurstTime, weapon.reloadTime, weapon.muzzleID, weapon.BulletID, weapon.Price));
        Assert.Equal((new Vector2(1.2f, 1.4f), Vector2.One), (weapon.BulletSize, weapon.MuzzleScale));
        Assert.Equal((Weapon.type.SINGLE, Weapon.asd.blue, bulletFuntion.type.Normal), (weapon.weaponType, weapon.RareType, weapon.BulletType));
        // The name starts empty rather than null, unlike the references below.
        Assert.Equal("", weapon.weaponName);
        // No sounds: it fires silently. No casing picture: it ejects none.
        Assert.Null(weapon.Clips);
        Assert.Null(weapon.BulletSprite);
        Assert.Null(weapon.bullet);
    }

    [Fact]
    public void A_new_bullet_starts_with_the_authoring_defaults()
    {
        var bullet = new Bullet();

        Assert.Equal(
            (1, 20f, 1f, 1f, 1f, 8, 30f),
            (bullet.hits, bullet.speed, bullet.Damage, bullet.ReleaseTime, bullet.Knockback, bullet.muzzleID, bullet.texturefps));
        Assert.Equal((Bullet.type.NORMAL, Bullet.ammoType.NORMAL), (bullet.fireType, bullet.bulletType));
        // The flags are joined, so a failure says that one of them starts as true but not which.
        Assert.False(bullet.explode || bullet.playerDamage || bullet.wallBounce || bullet.Bloom || bullet.AnimationLoop);
        Assert.Null(bullet.CurveAnimation);
    }

    [Fact]
    public void The_properties_read_their_fields()
    {
        var bullet = new Bullet { Damage = 4f, muzzleID = 12, texturefps = 12f, ReleaseTime = 2f, Knockback = 3f };
        var weapon = new Weapon
        {
            weaponName = "Blunderbuss",
            BulletID = 2,
            muzzleID = 30,
            Burst = 2.5f,
            BurstTime = 0.1f,
            reloadTime = 0.5f,
            ammoWaste = 3,
            spreadAngle = 16,
            ShakeForce = 2,
            Duration = 0.2f,
            BulletForce = 19f,
            KnockBack = 60f,
            Price = 260f,
            Hand1 = new(1, 2),
            Hand2 = new(3, 4),
            Firepoint = new(5, 6),
            Resfx = true,
            Heavymelee = true,
            bullet = bullet,
        };

        // The numbers within this tuple all differ, so a property that reads a neighbouring field
        // shows up as a mismatch.
        Assert.Equal(
            ("Blunderbuss", 2, 30, 2.5f, 0.1f, 0.5f, 3, 16),
            (weapon.Name, weapon.ID, weapon.muzzle, weapon.BurstCount, weapon.BurstTimer, weapon.ReloadTime, weapon.AmmoWaste, weapon.SpreadAngle));
        Assert.Equal((2, 0.2f, 19f, 60f, 260f), (weapon.Shake, weapon.duration, weapon.Force, weapon.GunKnockBack, weapon.weaponPrize));
        Assert.Equal((new Vector2(1, 2), new Vector2(3, 4), new Vector2(5, 6)), (weapon.HandF, weapon.HandS, weapon.firepointVector));
        // Melee was left unset above, so this also shows that a heavy melee weapon does not count
        // as Melee by that flag alone.
        Assert.True(weapon.sfxtimer && weapon.HeavyMelee && !weapon.Melee);
        Assert.Equal((4f, 12, 12f, 2f, 3f), (bullet.damage, bullet.muzzleFlashID, bullet.fps, bullet.Release, bullet._Knockback));

        // These two properties are also written through. A second bullet is used so that
        // Assert.Same can tell a replaced reference from the one set in the initializer.
        var other = new Bullet();
        weapon.WeaponBullet = other;
        bullet.WallBounce = true;
        Assert.Same(other, weapon.bullet);
        Assert.True(bullet.wallBounce);
    }

    /// <summary>
    /// Several fire types share one counter: LASER, PLASMA and LIGHTNING all draw on EnergyAmmo. A
    /// type that spends a counter must also display it, so the two lookups have to be changed
    /// together.
    /// </summary>
    [Theory]
    [InlineData(Bullet.type.NORMAL, AmmoCounter.Ammo)]
    [InlineData(Bullet.type.FIRE, AmmoCounter.Ammo)]
    [InlineData(Bullet.type.DISC, AmmoCounter.Ammo)]
    [InlineData(Bullet.type.BLUP, AmmoCounter.Ammo)]
    [InlineData(Bullet.type.LASER, AmmoCounter.EnergyAmmo)]
    [InlineData(Bullet.type.PLASMA, AmmoCounter.EnergyAmmo)]
    [InlineData(Bullet.type.LIGHTNING, AmmoCounter.EnergyAmmo)]
    [InlineData(Bullet.type.EXPLOSION, AmmoCounter.ExplosiveAmmo)]
    [InlineData(Bullet.type.MISSILE, AmmoCounter.ExplosiveAmmo)]
    [InlineData(Bullet.type.SEEKER, AmmoCounter.ExplosiveAmmo)]
    [InlineData(Bullet.type.SLUG, AmmoCounter.ShellAmmo)]
    [InlineData(Bullet.type.SHELL, AmmoCounter.ShellAmmo)]
    [InlineData(Bullet.type.BOLT, AmmoCounter.BoltAmmo)]
    public void A_fire_type_spends_and_shows_its_counter(Bullet.type fireType, AmmoCounter counter)
    {
        Assert.Equal(counter, AmmoTable.SpentBy(fireType));
        Assert.Equal(AmmoDisplay.Counter, AmmoTable.DisplayFor(fireType));
    }

    /// <summary>
    /// A null counter means nothing is spent, but the display still tells two cases apart: melee
    /// and ice show as unlimited, while a value outside the known types leaves the display as it
    /// was. The cast is needed because C# lets an enum hold a number that has no name.
    /// </summary>
    [Theory]
    [InlineData(Bullet.type.MELEE, AmmoDisplay.Unlimited)]
    [InlineData(Bullet.type.iCE, AmmoDisplay.Unlimited)]
    [InlineData((Bullet.type)15, AmmoDisplay.Unchanged)]
    public void Melee_ice_and_unknown_fire_types_spend_nothing(Bullet.type fireType, AmmoDisplay display)
    {
        Assert.Null(AmmoTable.SpentBy(fireType));
        Assert.Equal(display, AmmoTable.DisplayFor(fireType));
    }

    /// <summary>
    /// The threshold itself counts as low: plain ammunition is low at 32 and no longer low at 33.
    /// </summary>
    [Theory]
    [InlineData(AmmoCounter.Ammo, 32)]
    [InlineData(AmmoCounter.EnergyAmmo, 12)]
    [InlineData(AmmoCounter.ExplosiveAmmo, 5)]
    [InlineData(AmmoCounter.ShellAmmo, 10)]
    [InlineData(AmmoCounter.BoltAmmo, 10)]
    public void A_counter_is_low_at_or_below_its_threshold(AmmoCounter counter, int threshold)
    {
        Assert.True(AmmoTable.IsLow(counter, threshold));
        Assert.False(AmmoTable.IsLow(counter, threshold + 1));
    }

    /// <summary>
    /// Follows one kind through three lookups: the kind gives the counter, and the counter then
    /// selects both the cap in PlayerStats and the count in StatsClass.
    /// </summary>
    [Theory]
    [InlineData(Bullet.ammoType.NORMAL, AmmoCounter.Ammo, 1)]
    [InlineData(Bullet.ammoType.SHELL, AmmoCounter.ShellAmmo, 2)]
    [InlineData(Bullet.ammoType.ENERGY, AmmoCounter.EnergyAmmo, 3)]
    [InlineData(Bullet.ammoType.EXPLOSION, AmmoCounter.ExplosiveAmmo, 4)]
    [InlineData(Bullet.ammoType.BOLT, AmmoCounter.BoltAmmo, 5)]
    public void An_ammunition_kind_fills_its_counter_up_to_its_cap(Bullet.ammoType kind, AmmoCounter counter, int cap)
    {
        // Caps run from 1 to 5 and each count is ten times its cap, so a lookup that reads the
        // wrong field cannot pass. ENERGY, for example, must give a cap of 3 and a count of 30.
        var stats = new PlayerStats { MaxAmmo = 1, MaxShellAmmo = 2, MaxEnergyAmmo = 3, MaxExplosiveAmmo = 4, MaxBoltAmmot = 5 };
        var holder = new StatsClass { Ammo = 10, ShellAmmo = 20, EnergyAmmo = 30, ExplosiveAmmo = 40, BoltAmmo = 50 };

        Assert.Equal(counter, AmmoTable.FilledBy(kind));
        Assert.Equal(cap, AmmoTable.Cap(stats, counter));
        Assert.Equal(cap * 10, AmmoTable.Count(holder, counter));
    }

    [Fact]
    public void A_bubble_spends_the_plain_counter_and_is_refilled_by_its_own_kind()
    {
        // The two fields disagree on purpose: spending follows fireType and gives Ammo, while
        // refilling follows bulletType and gives EnergyAmmo. Deriving one from the other would
        // break this bullet.
        var bubble = new Bullet { fireType = Bullet.type.BLUP, bulletType = Bullet.ammoType.ENERGY };

        Assert.Equal(AmmoCounter.Ammo, AmmoTable.SpentBy(bubble.fireType));
        Assert.Equal(AmmoCounter.EnergyAmmo, AmmoTable.FilledBy(bubble.bulletType));
    }
}
