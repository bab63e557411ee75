using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>What a weapon fires: a shared, read-only data asset handed to each projectile it launches.</summary>
[DataAsset]
public sealed class Bullet
{
    /// <summary>Behaviour class of the projectile and the counter a shot spends.</summary>
    public type fireType = type.NORMAL;

    /// <summary>Ammunition kind: which counter a refill fills first.</summary>
    public ammoType bulletType = ammoType.NORMAL;

    /// <summary>Speed multiplier over the projectile's life, at (time since launch) / <see cref="ReleaseTime"/>; none keeps the full speed.</summary>
    public AnimationCurve? CurveAnimation;

    public Sprite? sprite;

    public int hits = 1;

    /// <summary>Not read: the speed comes from the weapon's <see cref="Weapon.BulletForce"/>.</summary>
    public float speed = 20f;

    /// <summary>Damage dealt to a damage receiver on contact.</summary>
    public float Damage = 1f;

    public bool dissapear;

    /// <summary>Spawn the explosion where the projectile hits a damage receiver or a wall.</summary>
    public bool explode;

    /// <summary>The projectile also hurts the player.</summary>
    public bool playerDamage;

    /// <summary>Life time in seconds; also the time scale of <see cref="CurveAnimation"/>.</summary>
    public float ReleaseTime = 1f;

    /// <summary>Knockback force handed to the target with the damage.</summary>
    public float Knockback = 1f;

    /// <summary>Controller of the projectile body and of its second and third children; none runs without one.</summary>
    public AnimatorController? Animatorr;

    public Vector2 ColliderOffset;

    public Vector2 ColliderSize;

    /// <summary>Shows the glow (the projectile's third child).</summary>
    public bool Bloom;

    /// <summary>Solid collider that ricochets off walls; otherwise a trigger stopped by walls.</summary>
    public bool wallBounce;

    /// <summary>Pool id of the impact effect spawned where the projectile hits.</summary>
    public int muzzleID = 8;

    /// <summary>The laser's frame animation starts again after its last frame.</summary>
    public bool AnimationLoop;

    /// <summary>Frames of the laser's line animation (sprites of the atlas); the first shows at launch.</summary>
    public List<Sprite>? texture;

    /// <summary>Frames per second of the laser's line animation.</summary>
    public float texturefps = 30f;

    /// <summary>The fire type: decides the projectile's behaviour and the counter a trigger pull spends.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
    public enum type
#pragma warning restore CS8981
    {
        NORMAL = 0,
        FIRE = 1,
        LASER = 2,
        PLASMA = 3,
        LIGHTNING = 4,
        EXPLOSION = 5,
        MISSILE = 6,
        SEEKER = 7,
        DISC = 8,
        SLUG = 9,
        SHELL = 10,
        BOLT = 11,
        MELEE = 12,
        BLUP = 13,
        iCE = 14,
    }

    /// <summary>The ammunition kind: the counter a refill fills first.</summary>
    public enum ammoType
    {
        NORMAL = 0,
        SHELL = 1,
        ENERGY = 2,
        EXPLOSION = 3,
        BOLT = 4,
    }

    public AnimationCurve? Curve => CurveAnimation;

    public Sprite? SpriteOfBullet => sprite;

    public int Hits => hits;

    public float Speed => speed;

    public float damage => Damage;

    public bool Dissapear => dissapear;

    public bool Explode => explode;

    public bool PlayerDamage => playerDamage;

    public float Release => ReleaseTime;

    public float _Knockback => Knockback;

    public AnimatorController? Animation => Animatorr;

    public Vector2 Offset => ColliderOffset;

    public Vector2 Size => ColliderSize;

    public bool BloomBullet => Bloom;

    public bool WallBounce
    {
        get => wallBounce;
        set => wallBounce = value;
    }

    public int muzzleFlashID => muzzleID;

    public bool AnimLoop => AnimationLoop;

    public List<Sprite>? m_texture => texture;

    public float fps => texturefps;
}
