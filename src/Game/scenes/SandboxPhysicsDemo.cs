using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;

namespace Deepwake.Game.Scenes;

/// <summary>
/// The sandbox's physics room: rock walls, the diver as a body swimming by forces (it slides along the walls),
/// bouncing crates and rocks, a glowing patch that changes colour while something is on it, and a sonar that
/// sweeps a ray round the room and sends out wider pings. F3 shows it all as the physics sees it.
/// </summary>
internal static class SandboxPhysicsDemo
{
    // The inside of the room: clear of the demo menu on the left, the legend and the stick on the right.
    private static readonly Vector2 RoomMin = new(-2.9f, -3.6f);
    private static readonly Vector2 RoomMax = new(4f, 3.2f);
    private const float WallThickness = 0.7f;

    // Rocks along a wall, centre to centre.
    private const float RockStep = 0.7f;

    private static readonly (string Prefab, Vector2 At, Vector2 Velocity)[] Bodies =
    [
        ("bouncy-crate", new Vector2(-1.6f, 1.4f), new Vector2(1.5f, -0.8f)),
        ("bouncy-crate", new Vector2(2.7f, -2.4f), new Vector2(-1f, 1.6f)),
        ("bouncy-crate", new Vector2(0.8f, 2.1f), Vector2.Zero),
        ("bouncy-rock", new Vector2(2.6f, 0.6f), new Vector2(-2.5f, 1.5f)),
        ("bouncy-rock", new Vector2(-1.9f, -0.6f), new Vector2(2f, 2.5f)),
    ];

    public static void Build(World world, SceneObject diver)
    {
        var sprites = world.GetService<SpriteLibrary>();
        var layers = world.GetService<PhysicsWorld>().Layers;

        var rock = sprites.Get("rock");
        var wallLayer = layers.NameToLayer("Wall");
        var outerMin = RoomMin - new Vector2(WallThickness);
        var outerMax = RoomMax + new Vector2(WallThickness);
        AddWall(world, rock, wallLayer, outerMin, new Vector2(outerMax.X, RoomMin.Y));
        AddWall(world, rock, wallLayer, new Vector2(outerMin.X, RoomMax.Y), outerMax);
        AddWall(world, rock, wallLayer, new Vector2(outerMin.X, RoomMin.Y), new Vector2(RoomMin.X, RoomMax.Y));
        AddWall(world, rock, wallLayer, new Vector2(RoomMax.X, RoomMin.Y), new Vector2(outerMax.X, RoomMax.Y));

        // The diver: a round body at its feet, no friction so it slides along what it swims into.
        diver.Layer = layers.NameToLayer("Player");
        diver.AddComponent(new Rigidbody { Mass = 1f, LinearDrag = 6f, FreezeRotation = true });
        diver.AddComponent(new CircleCollider { Radius = 0.4f, Offset = new Vector2(0f, 0.4f), Friction = 0f });
        diver.AddComponent(new Swimmer { Force = 32f });

        var prefabs = world.GetService<PrefabLibrary>();
        foreach (var (prefab, at, velocity) in Bodies)
        {
            var body = prefabs.Instantiate(prefab, new Vector3(at, 0f), Quaternion.Identity);
            body.GetComponent<Rigidbody>()!.Velocity = velocity;
        }

        var zone = world.CreateObject("Glow zone");
        zone.Transform.Position = new Vector3(-1.3f, -2.5f, 0f);
        zone.AddComponent(new BoxCollider { Size = new Vector2(2.2f, 1.3f), IsTrigger = true });
        var glow = zone.AddChild("Glow");
        glow.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1f);
        var glowRenderer = (SpriteRenderer)glow.AddComponent(new SpriteRenderer
        {
            Sprite = sprites.Get("glow"),
            SortingLayer = "Floor",
            SortingOrder = 10,
            Material = Material.Additive,
        });
        zone.AddComponent(new GlowZone
        {
            Glow = glowRenderer,
            Idle = new Color(0.45f, 1f, 0.85f),
            Occupied = new Color(1.6f, 0.5f, 0.1f),
        });

        var sonar = world.CreateObject("Sonar");
        sonar.Transform.Position = new Vector3(1.6f, 0.9f, 0f);
        sonar.AddComponent(new SpriteRenderer { Sprite = sprites.Get("bubble"), SortingLayer = "Objects" });
        var blip = sonar.AddChild("Blip");
        var blipRenderer = (SpriteRenderer)blip.AddComponent(new SpriteRenderer
        {
            Sprite = sprites.Get("spark"),
            SortingLayer = "Effects",
            Material = Material.Additive,
        });
        sonar.AddComponent(new Sonar { Blip = blipRenderer, DegreesPerSecond = 120f, Range = 9f, PingEvery = 0.3f, PingRadius = 0.25f });
    }

    /// <summary>A still box collider filled with a row of rocks, mirrored in turn and a little varied in size.</summary>
    private static void AddWall(World world, Sprite rock, int layer, Vector2 min, Vector2 max)
    {
        var wall = world.CreateObject("Wall");
        wall.Layer = layer;
        var size = max - min;
        var centre = (min + max) * 0.5f;
        wall.Transform.Position = new Vector3(centre, 0f);
        wall.AddComponent(new BoxCollider { Size = size });

        var horizontal = size.X >= size.Y;
        var length = horizontal ? size.X : size.Y;
        var count = (int)MathF.Ceiling(length / RockStep);
        // The rock's pivot is near its bottom edge: drop it so the picture sits on the collider's middle.
        var drop = (0.5f - rock.Pivot.Y) * rock.Size.Y;
        for (var i = 0; i < count; i++)
        {
            var along = (-length * 0.5f) + ((i + 0.5f) * length / count);
            var at = horizontal ? new Vector2(along, -drop) : new Vector2(0f, along - drop);
            var piece = wall.AddChild("Rock");
            piece.Transform.LocalPosition = new Vector3(at, 0f);
            var scale = world.Random.Range(0.85f, 1.1f);
            piece.Transform.LocalScale = new Vector3(scale, scale, 1f);
            piece.AddComponent(new SpriteRenderer
            {
                Sprite = rock,
                SortingLayer = "Walls",
                // Lower rocks in front.
                SortingOrder = -(int)MathF.Round((centre.Y + at.Y) * 8f),
                FlipX = i % 2 == 1,
            });
        }
    }

    /// <summary>Swims with the arrow keys by pushing its body, leaving a wake of bubbles while a key is held.</summary>
    private sealed class Swimmer : Component
    {
        private Rigidbody? _body;
        private ParticleEmitter? _wake;

        public float Force { get; init; }

        protected override void Start()
        {
            _body = GetComponent<Rigidbody>();
            _wake = GetComponent<ParticleEmitter>();
        }

        protected override void FixedUpdate() => _body?.AddForce(Steering() * Force);

        protected override void Update()
        {
            if (Steering() != Vector2.Zero)
            {
                _wake?.Play();
            }
            else
            {
                _wake?.Stop();
            }
        }

        private Vector2 Steering()
        {
            var input = World.Input;
            var x = (input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
            var y = (input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (input.GetKey(KeyCode.DownArrow) ? 1f : 0f);
            var steer = new Vector2(x, y);
            return steer == Vector2.Zero ? steer : Vector2.Normalize(steer);
        }
    }

    /// <summary>Shows <see cref="Occupied"/> while any collider is inside its trigger, <see cref="Idle"/> otherwise.</summary>
    internal sealed class GlowZone : Component
    {
        private int _inside;

        public SpriteRenderer? Glow { get; init; }

        public Color Idle { get; init; }

        public Color Occupied { get; init; }

        public bool IsOccupied => _inside > 0;

        protected override void Start() => Show();

        protected override void OnTriggerEnter(Collider other)
        {
            _inside++;
            Show();
        }

        protected override void OnTriggerExit(Collider other)
        {
            _inside = Math.Max(0, _inside - 1);
            Show();
        }

        private void Show()
        {
            if (Glow is not null)
            {
                Glow.Color = IsOccupied ? Occupied : Idle;
            }
        }
    }

    /// <summary>Sweeps a ray round and marks where it lands; now and then sends a wider ping (a swept circle) the same way.</summary>
    private sealed class Sonar : Component
    {
        private PhysicsWorld? _physics;
        private float _untilPing;

        public SpriteRenderer? Blip { get; init; }

        public float DegreesPerSecond { get; init; }

        public float Range { get; init; }

        public float PingEvery { get; init; }

        public float PingRadius { get; init; }

        protected override void Start() => _physics = World.GetService<PhysicsWorld>();

        protected override void FixedUpdate()
        {
            var angle = (float)Time.Elapsed * DegreesPerSecond * Mathx.Deg2Rad;
            var (sin, cos) = MathF.SinCos(angle);
            var direction = new Vector2(cos, sin);
            var origin = Transform.Position2D;
            var hit = _physics!.Raycast(origin, direction, out var found, Range);
            if (Blip is not null)
            {
                Blip.Enabled = hit;
                Blip.Transform.Position = new Vector3(hit ? found.Point : origin, 0f);
            }

            _untilPing -= Time.DeltaTime;
            if (_untilPing <= 0f)
            {
                _untilPing += PingEvery;
                _physics.CircleCast(origin, PingRadius, direction, out _, Range);
            }
        }
    }
}
