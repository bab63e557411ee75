using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;

namespace Deepwake.Game.Scenes;

/// <summary>A small demo scene: seabed, rocks, crates, kelp, the diver with a label, a spinning coin, glows and bubbles.</summary>
internal static class Sandbox
{
    public const int BuildIndex = 0;
    public const string Name = "Sandbox";

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    public static void Build(World world)
    {
        var sprites = world.GetService<SpriteLibrary>();
        var random = world.Random;

        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // Half the natural size: each art pixel is 2×2 canvas pixels, the view 20 × 11.25 units.
        camera.AddComponent(new Camera { OrthographicSize = 5.625f });

        // Seabed: floor cells of 2 units, one 32-pixel tile each, over the whole view.
        var floor = world.CreateObject("Floor");
        for (var y = -3; y < 3; y++)
        {
            for (var x = -5; x < 5; x++)
            {
                var tile = floor.AddChild("Tile");
                tile.Transform.LocalPosition = new Vector3(x * 2f, (y + 1) * 2f, 0f);
                Add(tile, sprites.Get(random.Range(0, 4) == 0 ? "seabed-b" : "seabed-a"), "Floor");
            }
        }

        Place(world, sprites, "rock", new Vector2(-7.5f, 2.5f), "Objects");
        Place(world, sprites, "rock", new Vector2(6f, -3.2f), "Objects").Transform.LocalScale = new Vector3(-1.5f, 1.5f, 1f);
        Place(world, sprites, "rock", new Vector2(8.2f, 3.4f), "Objects");
        Place(world, sprites, "crate", new Vector2(-4f, -1.8f), "Objects");
        Place(world, sprites, "crate", new Vector2(-3.1f, -2.5f), "Objects", order: 1);
        Place(world, sprites, "crate", new Vector2(-4.6f, -2.9f), "Objects", order: 2);
        Place(world, sprites, "crate", new Vector2(4f, 1.8f), "Objects").AddComponent(new FlashLoop { Period = 1.2f, Length = 0.12f });
        foreach (var (x, y) in new[] { (-8.8f, 1.2f), (-8.1f, 0.9f), (7.6f, -4.9f), (8.6f, -4.6f), (-1.5f, 4.4f) })
        {
            Place(world, sprites, "kelp", new Vector2(x, y), "Objects").AddComponent(new Sway { Phase = x * y });
        }

        // The diver, moved with the arrow keys, with a soft shadow, a helmet lamp and a blinking name label.
        var diver = world.CreateObject("Diver");
        diver.Transform.Position = new Vector3(0f, -1.5f, 0f);
        diver.AddComponent(new ArrowMover { Speed = 5f });
        var body = diver.AddChild("Body");
        Add(body, sprites.Get("diver"), "Player");
        body.AddComponent(new Bob { Height = 0.15f, Speed = 2f });
        var shadow = diver.AddChild("Shadow");
        shadow.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        shadow.Transform.LocalScale = new Vector3(1f, 0.375f, 1f);
        Add(shadow, sprites.Get("shadow"), "Shadows");
        var lamp = diver.AddChild("Lamp");
        lamp.Transform.LocalPosition = new Vector3(0f, 1.0f, 0f);
        Add(lamp, sprites.Get("glow"), "Effects", Material.Additive, new Color(0.6f, 1f, 0.9f, 0.55f)).Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var label = diver.AddChild("Label");
        label.Transform.LocalPosition = new Vector3(0f, 2.8f, 0f);
        label.AddComponent(new TextRenderer { Text = "Deepwake", SortingLayer = "Foreground", Color = new Color(0.91f, 0.97f, 0.94f) });
        label.AddComponent(new Blink { Period = 0.5f });
        world.CreateObject("Pause key").AddComponent<PauseKey>();
        var subtitle = world.CreateObject("Subtitle");
        subtitle.Transform.Position = new Vector3(0f, -4.8f, 0f);
        subtitle.AddComponent(new TextRenderer
        {
            Text = "Derin sular: çğıİöşü ÇĞÖŞÜ  0123456789",
            SortingLayer = "Foreground",
            Color = new Color(0.54f, 0.89f, 0.79f),
        });

        // A spinning coin with its warm glow, and a few coins on the floor.
        var spinning = new Vector2(2.5f, -0.8f);
        var coin = Place(world, sprites, "coin", spinning, "Objects");
        coin.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        coin.AddComponent(new Spin { DegreesPerSecond = 90f });
        foreach (var p in new[] { spinning, new Vector2(-6f, -3.6f), new Vector2(-5.3f, -4f), new Vector2(5.6f, 2.9f) })
        {
            if (p != spinning)
            {
                Place(world, sprites, "coin", p, "Objects");
            }

            var glow = Place(world, sprites, "glow-warm", p, "Effects");
            glow.GetComponent<SpriteRenderer>()!.Material = Material.Additive;
            glow.GetComponent<SpriteRenderer>()!.Color = new Color(1f, 0.8f, 0.4f, 0.45f);
        }

        for (var i = 0; i < 10; i++)
        {
            var bubble = Place(world, sprites, "bubble", new Vector2(random.Range(-9.5f, 9.5f), random.Range(-6f, 6f)), "Effects");
            bubble.AddComponent(new Rise { Speed = random.Range(0.6f, 1.6f) });
        }

        SandboxAnimationDemo.Build(world);
    }

    private static SceneObject Place(World world, SpriteLibrary sprites, string sprite, Vector2 at, string layer, int order = 0)
    {
        var obj = world.CreateObject(sprite);
        obj.Transform.Position = new Vector3(at, 0f);
        Add(obj, sprites.Get(sprite), layer).SortingOrder = order;
        return obj;
    }

    private static SpriteRenderer Add(SceneObject obj, Sprite sprite, string layer, Material? material = null, Color? colour = null) =>
        (SpriteRenderer)obj.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            SortingLayer = layer,
            Material = material ?? Material.Default,
            Color = colour ?? Color.White,
        });

    /// <summary>Turns about z at a steady rate.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; init; }

        protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.DeltaTime));
    }

    /// <summary>Floats up and down about its start.</summary>
    private sealed class Bob : Component
    {
        private Vector3 _start;

        public float Height { get; init; }

        public float Speed { get; init; }

        protected override void Start() => _start = Transform.LocalPosition;

        protected override void Update() =>
            Transform.LocalPosition = _start + new Vector3(0f, MathF.Sin((float)Time.Elapsed * Speed) * Height, 0f);
    }

    /// <summary>Leans gently back and forth, like kelp in a current.</summary>
    private sealed class Sway : Component
    {
        public float Phase { get; init; }

        protected override void Update() =>
            Transform.LocalRotation = Rotations.FromAngle(MathF.Sin(((float)Time.Elapsed * 1.3f) + Phase) * 6f);
    }

    /// <summary>Drifts upwards and comes back from below the view.</summary>
    private sealed class Rise : Component
    {
        public float Speed { get; init; }

        protected override void Update()
        {
            var p = Transform.Position;
            p.Y += Speed * Time.DeltaTime;
            p.X += MathF.Sin(((float)Time.Elapsed * 2f) + p.Y) * 0.005f;
            if (p.Y > 6.5f)
            {
                p.Y = -6.5f;
            }

            Transform.Position = p;
        }
    }

    /// <summary>Flashes its sprite white now and then, as a hit would.</summary>
    private sealed class FlashLoop : Component
    {
        private SpriteRenderer? _renderer;

        public float Period { get; init; }

        public float Length { get; init; }

        protected override void Start() => _renderer = GetComponent<SpriteRenderer>();

        protected override void Update()
        {
            if (_renderer is not null)
            {
                _renderer.Material = Time.Elapsed % Period < Length ? Material.Flash : Material.Default;
            }
        }
    }

    /// <summary>Walks with the arrow keys, read by plain key polling.</summary>
    private sealed class ArrowMover : Component
    {
        public float Speed { get; init; }

        protected override void Update()
        {
            var input = World.Input;
            var x = (input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
            var y = (input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (input.GetKey(KeyCode.DownArrow) ? 1f : 0f);
            Transform.Translate(new Vector3(x, y, 0f) * (Speed * Time.DeltaTime), Space.World);
        }
    }

    /// <summary>Blinks on real time, so it goes on while the game is paused.</summary>
    private sealed class Blink : Component
    {
        public float Period { get; init; }

        protected override void Start() => StartSequence(Blinking());

        private IEnumerator<Wait> Blinking()
        {
            var text = GetComponent<TextRenderer>()!;
            var shown = text.Color;
            while (true)
            {
                yield return Wait.RealSeconds(Period);
                text.Color = text.Color.A > 0f ? shown.WithAlpha(0f) : shown;
            }
        }
    }

    /// <summary>P pauses and resumes game time.</summary>
    private sealed class PauseKey : Component
    {
        protected override void Update()
        {
            if (World.Input.GetKeyDown(KeyCode.P))
            {
                Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;
            }
        }
    }
}
