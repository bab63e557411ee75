using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;

namespace Deepwake.Game;

/// <summary>
/// One shot of the weapon in hand: recoil on the player, a spent casing, camera shake, spread, and the projectile
/// and muzzle flash taken from the pool and launched from the fire point.
/// </summary>
public sealed class ShootGun : Component
{
    /// <summary>Pool id of the spent casing.</summary>
    public const int CasingID = 116;

    // A casing leaves the breech up to this many degrees off straight back, and rises at one of these speeds.
    private const float CasingTurn = 5f;
    private const int CasingRiseMin = 22;
    private const int CasingRiseMax = 33;

    public PlayerCamera? Cam;

    /// <summary>Where projectiles and flashes appear; turned for spread and back.</summary>
    public Transform? FirePoint;

    /// <summary>The player's body, pushed back by recoil.</summary>
    public Rigidbody? _PlayerRB;

    /// <summary>Where casings leave the weapon.</summary>
    public Transform? BulletMuzzlePoint;

    public SkillManager? manager;

    public ItemManager? ıtems;

    /// <summary>Game time of the trigger pull the recoil curve is read from.</summary>
    public double starttime;

    /// <summary>Fires one shot with the values of the weapon in hand.</summary>
    public void Shoot(int spreadAngle, float Shake, float magnitude, float Force, float KnockBack, int ıd, Bullet? types,
        float knockbacktime, AnimationCurve? curve, int muzzleıd, Vector2 BulletSİZE, Sprite? BulletSprite,
        Vector2 BulletFirepoint, float BulletMuzzleForce, Vector2 MuzzleScale)
    {
        var right3 = Transform.Right;
        var right = new Vector2(right3.X, right3.Y);

        // Recoil: strongest at the pull, fading along the curve over the shots of a burst.
        var since = (float)(Time.Elapsed - starttime);
        var a = curve is null ? 1f : curve.Evaluate(knockbacktime > 0f ? since / knockbacktime : 0f);
        if (_PlayerRB.IsAlive())
        {
            _PlayerRB.AddImpulse(-right * (KnockBack * a * Time.DeltaTime));
        }

        if (BulletMuzzlePoint is not null)
        {
            BulletMuzzlePoint.LocalPosition = new Vector3(BulletFirepoint, 0f);
            if (BulletSprite is not null)
            {
                ThrowCasing(BulletSprite, right, BulletMuzzleForce);
            }
        }

        EyesManager.instance?.ChanceEyes("fire");
        var muzzle = FirePoint ?? Transform;
        if (Cam.IsAlive() || (Cam = PlayerCamera.instance).IsAlive())
        {
            var back = Transform.Position - muzzle.Position;
            Cam.Shake(back.LengthSquared() > 0f ? Vector3.Normalize(back) : Vector3.Zero, Shake, magnitude);
        }

        // Spread turns the fire point for this shot only; it is straightened again below.
        var q = muzzle.Rotation.Z;
        muzzle.Rotate(new Vector3(0f, 0f, q + World.Random.Range(-spreadAngle, spreadAngle)));

        var pool = ObjectPool.instance;
        var projectile = pool.IsAlive() ? pool.GetPooledObject(ıd) : null;
        var items = ItemManager.instance;
        var size = BulletSİZE * (items.IsAlive() && items.BiggerBullets ? 1.5f : items.IsAlive() && items.SmallBullets ? 0.5f : 1f);

        if (pool.IsAlive() && pool.GetPooledObject(muzzleıd) is { } flash)
        {
            flash.Transform.SetPositionAndRotation(muzzle.Position, muzzle.Rotation);
            flash.Transform.LocalScale = new Vector3(MuzzleScale, 1f);
            flash.SetActive(true);
        }

        var skills = manager.IsAlive() ? manager : SkillManager.instance;
        if (types is { fireType: Bullet.type.MELEE } && skills.IsAlive() && skills.MoArms)
        {
            Force *= 2f;
        }

        if (projectile is not null && projectile.GetComponent<bulletFuntion>() is { } behaviour)
        {
            projectile.Transform.LocalScale = new Vector3(size, 1f);
            behaviour.function = types;
            behaviour.bulletForce = Force;
            projectile.Transform.SetPositionAndRotation(muzzle.Position, muzzle.Rotation);
            projectile.SetActive(true);
        }

        var euler = muzzle.LocalEulerAngles;
        muzzle.LocalEulerAngles = new Vector3(euler.X, euler.Y, 0f);
    }

    protected override void Awake()
    {
        Cam = PlayerCamera.instance;
        manager = SkillManager.instance;
        ıtems = ItemManager.instance;
        _PlayerRB ??= GetComponentInParent<Rigidbody>();
    }

    // Straight back out of the breech, give or take a few degrees, at half to all of the ejection speed.
    private void ThrowCasing(Sprite picture, Vector2 aim, float force)
    {
        var casing = Util.CreatePoolReturn(CasingID, BulletMuzzlePoint!.Position2D, Vector3.Zero);
        if (casing is null)
        {
            return;
        }

        if (casing.Transform.ChildCount > 0 && casing.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() is { } body)
        {
            body.Sprite = picture;
        }

        var random = World.Random;
        var speed = random.Range(0.5f * force, force);
        var turn = random.Range(-CasingTurn, CasingTurn) * (MathF.PI / 180f);
        var back = -Mathx.Normalize(aim) * speed;
        var (sin, cos) = MathF.SinCos(turn);
        var ground = new Vector2((back.X * cos) - (back.Y * sin), (back.X * sin) + (back.Y * cos));
        float rise = random.Range(CasingRiseMin, CasingRiseMax);
        casing.GetComponent<FakeHeightObject>()?.Initialize(ground, rise);
    }
}
