using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>A weapon the player can hold, gun or melee: a shared, read-only data asset referenced by its id.</summary>
[DataAsset]
public sealed class Weapon
{
    /// <summary>Stable id of the asset, how saves refer to it; set from the asset's content id when content loads.</summary>
    public string Id = "";

    /// <summary>Display name: stands, cards, inventory tiles, the death panel.</summary>
    public string weaponName = "";

    /// <summary>Picture of the weapon in the player's hand.</summary>
    public Sprite? sprite;

    /// <summary>Outline picture, drawn by the held weapon's first child.</summary>
    public Sprite? Outlinesprite;

    public Sprite? uiSprite;

    /// <summary>Full picture: HUD, shop stands, inventory and weapon cards.</summary>
    public Sprite? FullSprite;

    /// <summary>Spent-casing picture; none means the weapon ejects no casings.</summary>
    public Sprite? BulletSprite;

    /// <summary>What the weapon fires.</summary>
    public Bullet? bullet;

    public type weaponType = type.SINGLE;

    /// <summary>Rarity: the name colour on stands and the face of weapon cards.</summary>
    public asd RareType = asd.blue;

    /// <summary>Pool id of the projectile template.</summary>
    public int BulletID;

    /// <summary>Pool id of the muzzle-flash template.</summary>
    public int muzzleID = 34;

    /// <summary>Not read: damage comes from the bullet.</summary>
    public int damage;

    /// <summary>Seconds after a trigger pull (its last shot, or a refusal for lack of ammunition) before the next.</summary>
    public float reloadTime = 0.072f;

    /// <summary>Shots per trigger pull: shot indices 0, 1, 2 … below it fire, so 2.5 fires three.</summary>
    public float Burst = 1f;

    /// <summary>Seconds after each shot of a burst, the last one included.</summary>
    public float BurstTime = 1f;

    public float shootCoords;

    /// <summary>Ammunition spent per trigger pull, not per shot.</summary>
    public int ammoWaste = 1;

    public int shootBullets = 1;

    /// <summary>Each shot turns by a whole number of degrees from −spreadAngle to spreadAngle − 1.</summary>
    public int spreadAngle;

    public int fixedAngle;

    /// <summary>Camera-shake magnitude of each shot.</summary>
    public int ShakeForce;

    /// <summary>Camera-shake length of each shot.</summary>
    public float Duration;

    /// <summary>Projectile speed at curve value 1, units per second.</summary>
    public float BulletForce;

    /// <summary>Recoil of each shot: impulse on the player's body against the aim.</summary>
    public float KnockBack;

    /// <summary>Price on shop stands and weapon cards.</summary>
    public float Price = 100f;

    /// <summary>Firing sounds, one picked at random each time; none means the weapon is silent.</summary>
    public List<AudioClip>? Clips;

    /// <summary>Swings ("mele") and waits <see cref="MeleeDelay"/> before the first hit.</summary>
    public bool melee;

    /// <summary>Swings heavily ("mele2"; wins over <see cref="melee"/> for the animation only).</summary>
    public bool Heavymelee;

    /// <summary>A long gun ("rifle").</summary>
    public bool Rifle;

    /// <summary>Local position of the first hand while held.</summary>
    public Vector2 Hand1;

    /// <summary>Local position of the second hand while held.</summary>
    public Vector2 Hand2;

    /// <summary>Local scale (x, y) given to each projectile.</summary>
    public Vector2 BulletSize = new(1.2f, 1.4f);

    /// <summary>Local position of the fire point, where projectiles and the flash appear.</summary>
    public Vector2 Firepoint;

    /// <summary>True: one firing sound per trigger pull, at its start; false: one per shot.</summary>
    public bool Resfx;

    /// <summary>Played when the weapon is taken from the floor.</summary>
    public AudioClip? PickUpsfx;

    /// <summary>Seconds before the first hit of a melee weapon.</summary>
    public float MeleeDelay;

    /// <summary>Local position of the casing ejection point.</summary>
    public Vector2 BulletFirePoints;

    /// <summary>Casing ejection speed: each casing gets a random speed from half of it to all of it.</summary>
    public float BulletMuzzleForce;

    /// <summary>Local scale of the muzzle flash.</summary>
    public Vector2 MuzzleScale = Vector2.One;

    public bulletFuntion.type BulletType = bulletFuntion.type.Normal;

    /// <summary>Firing-mode tag.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
    public enum type
#pragma warning restore CS8981
    {
        SINGLE = 0,
        AUTO = 1,
    }

    /// <summary>Rarity; each shows in a colour authored on the component that shows it.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
    public enum asd
#pragma warning restore CS8981
    {
        blue = 0,
        red = 1,
        pink = 2,
        gold = 3,
    }

    public string Name => weaponName;

    public Sprite? SpriteOfWeapon => sprite;

    public Sprite? Outline => Outlinesprite;

    public Sprite? UiSprite => uiSprite;

    public Sprite? SpriteFull => FullSprite;

    public Sprite? SpriteBullet => BulletSprite;

    public Bullet? WeaponBullet
    {
        get => bullet;
        set => bullet = value;
    }

    /// <summary>Pool id of the projectile template (<see cref="BulletID"/>); not the asset id <see cref="Id"/>.</summary>
    public int ID => BulletID;

    public int muzzle => muzzleID;

    public int Damage => damage;

    public float ReloadTime => reloadTime;

    public float BurstCount => Burst;

    public float BurstTimer => BurstTime;

    public float ShootCoords => shootCoords;

    public int AmmoWaste => ammoWaste;

    public int ShootBullets => shootBullets;

    public int SpreadAngle => spreadAngle;

    public int FixedAngle => fixedAngle;

    public int Shake => ShakeForce;

    public float duration => Duration;

    public float Force => BulletForce;

    public float GunKnockBack => KnockBack;

    public float weaponPrize => Price;

    public List<AudioClip>? clip => Clips;

    public bool Melee => melee;

    public bool HeavyMelee => Heavymelee;

    public bool rifle => Rifle;

    public Vector2 HandF => Hand1;

    public Vector2 HandS => Hand2;

    public Vector2 BulletSize_ => BulletSize;

    public Vector2 firepointVector => Firepoint;

    public bool sfxtimer => Resfx;

    public override string ToString() => Id.Length > 0 ? Id : weaponName;
}
