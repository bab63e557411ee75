using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;

namespace Deepwake.Bench;

/// <summary>
/// A level-sized physics world: 5,000 wall boxes, 300 bodies pushing around and bouncing off walls, and 2,000 to
/// 20,000 trigger bullets that fly, hit walls and bodies, and are switched off and relaunched as pooled objects are.
/// One frame holds exactly one physics step, with its fixed updates and contact calls. Side by side: with the game's
/// collision matrix (bullets never meet bullets) and with bullets meeting bullets, as when the matrix left nothing out.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Cells = 150;
    private readonly List<Vector2> _floor = new();
    private World _world = null!;

    [Params(2000, 5000, 20000)]
    public int Bullets { get; set; } = 2000;

    [Params(false, true)]
    public bool BulletsMeetBullets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _floor.Clear();
        _world = new World(new WorldOptions { Seed = 7 });
        var layers = _world.GetService<PhysicsLayers>();
        layers.SetCollision(layers.NameToLayer("Bullet"), layers.NameToLayer("Bullet"), BulletsMeetBullets);
        var random = new Random(7);

        // A cave of 150 × 150 cells of 2 units: a border and 5,000 blocks in all; the rest is open floor.
        var blocked = new bool[Cells, Cells];
        for (var i = 0; i < Cells; i++)
        {
            blocked[i, 0] = blocked[i, Cells - 1] = blocked[0, i] = blocked[Cells - 1, i] = true;
        }

        var walls = (4 * Cells) - 4;
        while (walls < 5000)
        {
            var x = random.Next(1, Cells - 1);
            var y = random.Next(1, Cells - 1);
            if (!blocked[x, y])
            {
                blocked[x, y] = true;
                walls++;
            }
        }

        for (var x = 0; x < Cells; x++)
        {
            for (var y = 0; y < Cells; y++)
            {
                if (blocked[x, y])
                {
                    var wall = _world.CreateObject("wall");
                    wall.Tag = "Wall";
                    wall.Layer = layers.NameToLayer("Tile");
                    wall.Transform.Position = new Vector3((x * 2f) + 1f, (y * 2f) + 1f, 0f);
                    wall.AddComponent<BoxCollider>().Size = new Vector2(2f, 2f);
                }
                else
                {
                    _floor.Add(new Vector2((x * 2f) + 1f, (y * 2f) + 1f));
                }
            }
        }

        for (var i = 0; i < 300; i++)
        {
            var enemy = _world.CreateObject("enemy");
            enemy.Tag = "Enemy";
            enemy.Layer = layers.NameToLayer("Enemy");
            enemy.Transform.Position = new Vector3(RandomFloor(_floor, random), 0f);
            var body = enemy.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            body.LinearDrag = 2f;
            enemy.AddComponent<CircleCollider>().Radius = 0.5f;
            enemy.AddComponent<Wanderer>().Heading = Mathx.Normalize(new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
        }

        for (var i = 0; i < Bullets; i++)
        {
            var bullet = _world.CreateObject("bullet");
            bullet.Tag = "Bullet";
            bullet.Layer = layers.NameToLayer("Bullet");
            bullet.Transform.Position = new Vector3(RandomFloor(_floor, random), 0f);
            bullet.Transform.Rotation = Rotations.FromAngle(random.Next(360));
            var body = bullet.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            var box = bullet.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.3f, 0.2f);
            box.IsTrigger = true;
            var behaviour = bullet.AddComponent<Bullet>();
            behaviour.Random = random;
            behaviour.Floor = _floor;
        }

        // Settle into the steady state: pools, lists and the broad phase grown, bullets cycling.
        for (var i = 0; i < 2000; i++)
        {
            _world.Tick(0.02);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Physics step: 5,000 walls, 300 bodies, trigger bullets")]
    public void Step() => _world.Tick(0.02);

    private static Vector2 RandomFloor(List<Vector2> floor, Random random) => floor[random.Next(floor.Count)];

    private sealed class Wanderer : Component
    {
        public Vector2 Heading;
        private Rigidbody _body = null!;

        protected override void Start() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate() => _body.AddForce(Heading * 30f, Space.Self);

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.ContactCount > 0)
            {
                Heading = Mathx.Reflect(Heading, collision.GetContact(0).Normal);
            }
        }
    }

    private sealed class Bullet : Component
    {
        public Random Random = null!;
        public List<Vector2> Floor = null!;
        private Rigidbody _body = null!;
        private int _age;

        protected override void Start() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            _body.Velocity = new Vector2(Transform.Right.X, Transform.Right.Y) * 20f;
            if (++_age > 50)
            {
                Relaunch();
            }
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.SceneObject.CompareTag("Wall") || other.SceneObject.CompareTag("Enemy"))
            {
                Relaunch();
            }
        }

        // As a pooled projectile: switched off, then taken again and placed elsewhere.
        private void Relaunch()
        {
            _age = 0;
            SceneObject.SetActive(false);
            Transform.Position = new Vector3(RandomFloor(Floor, Random), 0f);
            Transform.Rotation = Rotations.FromAngle(Random.Next(360));
            SceneObject.SetActive(true);
        }
    }
}
