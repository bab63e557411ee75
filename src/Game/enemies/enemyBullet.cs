using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;

namespace Deepwake.Game;

/// <summary>
/// What an enemy bullet does when it meets something; its shooter moves it. A plain bullet breaks on walls (a spark
/// on the wall) and on the player it hurts; a bouncing one glances off walls and other bullets instead. Either hurts,
/// and flies on through, the receivers that enemy shots may damage.
/// </summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class enemyBullet : Component
#pragma warning restore CS8981
{
    /// <summary>Pool id of the spark where a bullet meets a wall.</summary>
    public const int SparkID = 122;

    /// <summary>What a bullet does to a receiver it may damage.</summary>
    public const float FriendlyDamage = 1f;
    public const float FriendlyKnockBack = 150f;

    private const float BreakVolume = 0.08f;

    /// <summary>Carried.</summary>
    public float bulletForce;

    /// <summary>Bounces off walls and other bullets instead of breaking on them.</summary>
    public bool WallBounce;

    /// <summary>The trigger of a bullet that does not bounce.</summary>
    public Collider? Triger;

    /// <summary>The solid collider of a bouncing bullet.</summary>
    public Collider? Collider;

    /// <summary>Played when the bullet breaks.</summary>
    public AudioClip? clip;

    // The receiver this flight last hurt: one touching it with two colliders is hurt once.
    private IDamage? _hurt;

    /// <summary>Plays the breaking sound and goes back to the pool.</summary>
    public void Break()
    {
        if (clip is not null && AudioManager.instance is { } audio)
        {
            audio.PlayClip(clip, Transform.Position2D, BreakVolume, 1f);
        }

        SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _hurt = null;
        if (Triger is not null)
        {
            Triger.Enabled = false;
        }

        if (Collider is not null)
        {
            Collider.Enabled = false;
        }

        if (WallBounce && Collider is not null)
        {
            Collider.Enabled = true;
        }
        else if (Triger is not null)
        {
            Triger.Enabled = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        if (obj.CompareTag("Wall") && !WallBounce)
        {
            Util.CreatePool(SparkID, obj.Transform.Position2D, Vector3.Zero);
            Break();
            return;
        }

        if (obj.CompareTag("Player") && PlayerHurt.TryShoot(obj, SceneObject))
        {
            Break();
            return;
        }

        HurtFriend(obj);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject is not { } obj || !SceneObject.ActiveSelf)
        {
            return;
        }

        if (WallBounce && (obj.CompareTag("Wall") || obj.CompareTag("Bullet")))
        {
            Bounce(collision);
            return;
        }

        if (obj.CompareTag("Player") && PlayerHurt.TryShoot(obj, SceneObject))
        {
            Break();
            return;
        }

        HurtFriend(obj);
    }

    // Still touching: a bullet heading into the wall turns; one already turned away is left alone.
    protected override void OnCollisionStay(Collision collision)
    {
        if (WallBounce && collision.SceneObject is { } obj && (obj.CompareTag("Wall") || obj.CompareTag("Bullet")))
        {
            Bounce(collision);
        }
    }

    private void HurtFriend(SceneObject obj)
    {
        if (obj.GetComponent<IDamage>() is { Frindlyfire: true, CanShoot: true } friend && !ReferenceEquals(friend, _hurt))
        {
            _hurt = friend;
            friend.Damage(FriendlyDamage, SceneObject, FriendlyKnockBack);
        }
    }

    // Mirrored once about the contact normal while heading into what it met, with a spark where they touched.
    private void Bounce(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            return;
        }

        var contact = collision.GetContact(0);
        var right = Transform.Right;
        if (!Ricochet.TryReflect(new Vector2(right.X, right.Y), contact.Normal, out var heading))
        {
            return;
        }

        Util.CreatePool(SparkID, contact.Point, -Transform.EulerAngles);
        Transform.Rotation = Rotations.FromAngle(Ricochet.AngleOf(heading));
    }
}
