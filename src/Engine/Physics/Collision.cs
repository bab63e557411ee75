using System.Numerics;

namespace Deepwake.Engine;

/// <summary>One point where two solid colliders touch; the normal points toward the receiving body.</summary>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal);

/// <summary>What a collision hook receives. It is reused between calls: read it inside the hook, do not keep it.</summary>
public sealed class Collision
{
    /// <summary>Most contact points one collision reports.</summary>
    public const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other object's collider.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The receiver's own collider that touches <see cref="Collider"/>.</summary>
    public Collider? OwnCollider { get; internal set; }

    /// <summary>The other collider's body, or null when it has none.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>The receiver's velocity minus the other's, as they were when the physics step began.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Contact points in <see cref="Contacts"/> (none on exit).</summary>
    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void SetContacts(ReadOnlySpan<ContactPoint> points, bool flipNormals)
    {
        var count = Math.Min(points.Length, MaxContacts);
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            _contacts[i] = flipNormals ? p with { Normal = -p.Normal } : p;
        }

        ContactCount = count;
    }
}
