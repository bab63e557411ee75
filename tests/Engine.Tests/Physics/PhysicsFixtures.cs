/*
 * Builds the walls, balls and contact logs that the physics tests share. The extension methods on
 * World create an object, set its layer and position and add its components. Wall returns the
 * collider and Ball the body, and tests reach the rest through them. ContactRecorder is added to
 * an object to log the contact calls that it gets.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Physics;

/// <summary>Small physics scenes for tests: walls, bodies, and a recorder of contact calls.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// Fetches the service from the world at each call, so tests need not keep a reference.
    /// </summary>
    public static PhysicsWorld Physics(this World world) => world.GetService<PhysicsWorld>();

    /// <summary>Runs physics steps (one 0.02 s frame each).</summary>
    public static void Steps(this World world, int steps) => world.Run(steps, 0.02);

    /// <summary>
    /// Goes through the physics service, so the world's layer table has to be in place before the
    /// first object is built.
    /// </summary>
    public static int Layer(this World world, string name) => world.Physics().Layers.NameToLayer(name);

    /// <summary>
    /// Adds no Rigidbody, so the wall stays where it is put. The size is the full width and height,
    /// not half of it.
    /// </summary>
    public static BoxCollider Wall(this World world, Vector2 center, Vector2 size, string layer = "Tile", bool trigger = false)
    {
        var obj = world.CreateObject("wall");
        obj.Tag = "Wall";
        obj.Layer = world.Layer(layer);
        obj.Transform.Position = new Vector3(center, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Rotation is frozen so that contacts don't spin the ball and only its position and velocity
    /// matter.
    /// </summary>
    public static Rigidbody Ball(this World world, Vector2 position, float radius = 0.5f, string layer = "Default", bool trigger = false,
        BodyType type = BodyType.Dynamic)
    {
        var obj = world.CreateObject("ball");
        obj.Layer = world.Layer(layer);
        obj.Transform.Position = new Vector3(position, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.BodyType = type;
        body.FreezeRotation = true;
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return body;
    }
}

/// <summary>Writes every contact call it receives as "Kind:other name".</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Calls { get; } = new();

    public List<Vector2> Normals { get; } = new();

    /// <summary>
    /// Called after the entry has been added to Calls, so a handler already finds the current
    /// contact there.
    /// </summary>
    public Action<ContactRecorder, string>? OnCall { get; set; }

    /// <summary>
    /// Matches the kind with its colon, so a kind that is merely the start of a longer one is not
    /// counted.
    /// </summary>
    public int Count(string kind) => Calls.Count(c => c.StartsWith(kind + ":", StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);

    protected override void OnTriggerStay(Collider other) => Note("TriggerStay", other);

    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    protected override void OnCollisionEnter(Collision collision)
    {
        // A collision may arrive without contact points, and then only Calls grows. Normals can
        // therefore be shorter than the list of enter calls.
        if (collision.ContactCount > 0)
        {
            Normals.Add(collision.GetContact(0).Normal);
        }

        Note("CollisionEnter", collision.Collider!);
    }

    protected override void OnCollisionStay(Collision collision) => Note("CollisionStay", collision.Collider!);

    protected override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider!);

    private void Note(string kind, Collider other)
    {
        Calls.Add($"{kind}:{other.Name}");
        OnCall?.Invoke(this, kind);
    }
}
