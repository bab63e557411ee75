/*
 * Builds a playable demo scene entirely in code. Register hands Build to the world's scene
 * registry, and Build then fills the world from top to bottom with camera, floor, props, diver and
 * effects, taking sprites and tiles from the world's services. Place makes a new object for a
 * sprite, Add puts a sprite renderer on an object that already exists, and AddTilemap adds one
 * floor layer. The private components further down do the movement: they get their settings when
 * created, look up neighbours on their own object in Start where they need them, and act in Update
 * or in a sequence. Build also calls the sandbox's other builders and passes the diver to the
 * physics one.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Input;

namespace Deepwake.Game.Scenes;

/// <summary>A small demo scene: a tiled seabed with water, rocks, crates, kelp, the diver with a label and a wake, a spinning coin, glows, a laser, bubbles, sparks and a physics room.</summary>
internal static class Sandbox
{
    /// <summary>Outside the build list: only --sandbox opens it.</summary>
    public const int BuildIndex = 1000;
    public const string Name = "Sandbox";

    public static void Register(World world) => world.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>
    /// The order matters in two places: the camera must exist before SandboxAnimationDemo.Build,
    /// which attaches the audio listener to the main camera, and the diver must exist before
    /// SandboxPhysicsDemo.Build, which gives it a body and controls.
    /// </summary>
    public static void Build(World world)
    {
        SandboxUiDemo.Build(world);
        var sprites = world.GetService<SpriteLibrary>();
        // SandboxPhysicsDemo also draws its rock sizes from world.Random, so adding or removing
        // draws here can change how the walls look.
        var random = world.Random;

        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // Half the natural size: each art pixel is 2×2 canvas pixels, the view 20 × 11.25 units.
        camera.AddComponent(new Camera { OrthographicSize = 5.625f });

        // Seabed: a grid of 2-unit cells with a dark floor over the whole view, a lit patch in the middle,
        // and the animated water surface over part of it.
        var tiles = world.GetService<TileLibrary>();
        var grid = world.CreateObject("Grid");
        grid.AddComponent(new Grid { CellSize = new Vector2(2f) });
        var dark = AddTilemap(grid, "Dark floor", 0, new Color(0.55f, 0.6f, 0.7f));
        var lit = AddTilemap(grid, "Lit floor", 1, Color.White);
        var waves = AddTilemap(grid, "Waves", 2, Color.White);
        var floor = tiles.Get("floor");
        var pebbles = tiles.Get("floor-pebbles");
        var water = tiles.Get("water");
        var litCentre = new Vector2(0f, -1f);
        // Six rows and ten columns of 2-unit cells cover 20 × 12 units, just enough for the 20 ×
        // 11.25 view. A larger OrthographicSize needs wider loops, or the edges show no floor.
        for (var y = -3; y < 3; y++)
        {
            for (var x = -5; x < 5; x++)
            {
                var cell = new Vector2Int(x, y);
                // Only a draw of 0 gives pebbles, so plain floor is the more common tile.
                dark.SetTile(cell, random.Range(0, 4) == 0 ? pebbles : floor);
                // Measured from the cell's centre, so the patch is a rough disc of whole cells: a
                // centre at (5, -1) is 5 units away and is lit, one at (7, -1) is 7 away and stays
                // dark.
                if (Vector2.Distance(lit.GetCellCenterWorld(cell), litCentre) < 5.5f)
                {
                    // Copies the tile just drawn for the dark layer rather than drawing again, so
                    // pebbles stay in the same cells where the light begins.
                    lit.SetTile(cell, dark.GetTile(cell));
                }

                // Water covers the upper right only: columns 1 to 4 and rows 0 to 2, twelve cells.
                if (x >= 1 && y >= 0)
                {
                    waves.SetTile(cell, water);
                }
            }
        }

        Place(world, sprites, "rock", new Vector2(-7.5f, 2.5f), "Objects");
        // The negative x scale mirrors this rock, so it doesn't look like a copy of the others.
        Place(world, sprites, "rock", new Vector2(6f, -3.2f), "Objects").Transform.LocalScale = new Vector3(-1.5f, 1.5f, 1f);
        Place(world, sprites, "rock", new Vector2(8.2f, 3.4f), "Objects");
        Place(world, sprites, "crate", new Vector2(-4f, -1.8f), "Objects");
        // These crates overlap, and the lower ones get higher orders so that they are drawn in
        // front.
        Place(world, sprites, "crate", new Vector2(-3.1f, -2.5f), "Objects", order: 1);
        Place(world, sprites, "crate", new Vector2(-4.6f, -2.9f), "Objects", order: 2);
        Place(world, sprites, "crate", new Vector2(4f, 1.8f), "Objects").AddComponent(new FlashLoop { Period = 1.2f, Length = 0.12f });
        foreach (var (x, y) in new[] { (-8.8f, 1.2f), (-8.1f, 0.9f), (7.6f, -4.9f), (8.6f, -4.6f), (-1.5f, 4.4f) })
        {
            // Multiplying the coordinates gives each plant its own phase, such as -10.56 for the
            // first and -7.29 for the second. With one shared phase they would all lean in step.
            Place(world, sprites, "kelp", new Vector2(x, y), "Objects").AddComponent(new Sway { Phase = x * y });
        }

        // The diver, swimming with the arrow keys in the physics room, with a soft shadow, a helmet lamp and a blinking name label.
        var diver = world.CreateObject("Diver");
        diver.Transform.Position = new Vector3(0f, -1.5f, 0f);
        // PlayOnEnable is off because the Swimmer added by SandboxPhysicsDemo plays and stops this
        // emitter with the arrow keys. World space leaves the bubbles where they were born, so
        // they trail behind instead of moving with the diver.
        diver.AddComponent(new ParticleEmitter
        {
            Sprite = sprites.Get("bubble"),
            PlayOnEnable = false,
            RateOverTime = 14f,
            StartLifetime = new FloatRange(0.5f, 0.9f),
            StartSpeed = new FloatRange(0.2f, 0.6f),
            StartSize = new FloatRange(0.4f, 0.8f),
            Shape = ParticleShape.Circle,
            ShapeRadius = 0.35f,
            SimulationSpace = ParticleSimulationSpace.World,
            ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f)),
            SortingLayer = "Shadows",
        });
        // The sprite sits on a child because Bob overwrites its object's local position every
        // frame. On the diver itself it would fight the physics body, and the shadow, lamp and
        // label would bob too.
        var body = diver.AddChild("Body");
        Add(body, sprites.Get("diver"), "Player");
        body.AddComponent(new Bob { Height = 0.15f, Speed = 2f });
        var shadow = diver.AddChild("Shadow");
        shadow.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        // Squashes the shadow sprite to 0.375 of its height so it reads as lying on the floor.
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
            // The spinning coin was placed above and needs only its glow here. The exact
            // comparison works because the array holds a copy of the same value.
            if (p != spinning)
            {
                Place(world, sprites, "coin", p, "Objects");
            }

            var glow = Place(world, sprites, "glow-warm", p, "Effects");
            // Place always adds a SpriteRenderer, so the lookup can't come back null here. It has
            // no material or tint parameters, hence the changes afterwards.
            glow.GetComponent<SpriteRenderer>()!.Material = Material.Additive;
            glow.GetComponent<SpriteRenderer>()!.Color = new Color(1f, 0.8f, 0.4f, 0.45f);
        }

        // A laser from the far rock with a scrolling, tapering beam and a glow where it ends.
        var laser = world.CreateObject("Laser");
        var beam = laser.AddComponent(new LineRenderer
        {
            Sprite = sprites.Get("laser"),
            TextureMode = LineTextureMode.Tile,
            StartWidth = 0.375f,
            EndWidth = 0.25f,
            StartColor = new Color(0.7f, 1f, 0.9f, 0.9f),
            EndColor = new Color(0.5f, 1f, 0.8f, 0.6f),
            SortingLayer = "Effects",
            Material = Material.Additive,
        });
        // The second point is repeated as the position of the Spot glow below; change both
        // together or the glow leaves the beam's end.
        beam.SetPositions([new Vector2(-7.3f, 2.9f), new Vector2(-1.2f, 4.1f)]);
        laser.AddComponent(new ScrollTexture { Speed = -1.5f });
        Add(laser.AddChild("Spot"), sprites.Get("glow"), "Effects", Material.Additive, new Color(0.6f, 1f, 0.9f, 0.5f)).Transform.Position = new Vector3(-1.2f, 4.1f, 0f);

        // Bubbles rising from two vents, and a burst of sparks at the start and on the space key.
        foreach (var (x, y, rate) in new[] { (5.3f, -2.4f, 5f), (-6.6f, 0.8f, 3f) })
        {
            var vent = world.CreateObject("Vent");
            vent.Transform.Position = new Vector3(x, y, 0f);
            vent.Transform.Angle = 90f;
            // At most about 5 × 4.5 = 22 bubbles from the faster vent are alive at once, well
            // under the cap of 64. A much higher rate or longer lifetime would reach it.
            vent.AddComponent(new ParticleEmitter
            {
                Sprite = sprites.Get("bubble"),
                RateOverTime = rate,
                Duration = 4f,
                Prewarm = true,
                StartLifetime = new FloatRange(2.5f, 4.5f),
                StartSpeed = new FloatRange(0.6f, 1.5f),
                StartSize = new FloatRange(0.5f, 1.2f),
                ConeAngle = 12f,
                ShapeRadius = 0.3f,
                SimulationSpace = ParticleSimulationSpace.World,
                ColorOverLifetime = new ColorGradient(new ColorKey(0f, Color.White.WithAlpha(0f)), new ColorKey(0.05f, Color.White), new ColorKey(0.8f, Color.White), new ColorKey(1f, Color.White.WithAlpha(0f))),
                SortingLayer = "Effects",
                MaxParticles = 64,
            });
        }

        var sparks = world.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(-3.9f, -0.6f, 0f);
        // With a zero rate the bursts are the only source: 24 sparks at once and 12 more after
        // 0.15 s, both inside the 0.3 s run. A burst timed later than Duration would fall outside
        // it.
        sparks.AddComponent(new ParticleEmitter
        {
            Sprite = sprites.Get("spark"),
            Duration = 0.3f,
            Looping = false,
            RateOverTime = 0f,
            Bursts = [new ParticleBurst(0f, 24), new ParticleBurst(0.15f, 12)],
            StartLifetime = new FloatRange(0.6f, 1.1f),
            StartSpeed = new FloatRange(2f, 5f),
            Shape = ParticleShape.Point,
            Drag = 3f,
            StartColor = new ColorRange(new Color(1f, 0.95f, 0.7f), new Color(0.55f, 1f, 0.85f)),
            ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f)),
            SizeOverLifetime = AnimationCurve.Linear(0f, 1.2f, 1f, 0.3f),
            SortingLayer = "Effects",
            Material = Material.Additive,
        });
        sparks.AddComponent<BurstKey>();

        SandboxAnimationDemo.Build(world);
        SandboxPhysicsDemo.Build(world, diver);
    }

    /// <summary>
    /// Order ranks the layers within "Floor". The glow zone of SandboxPhysicsDemo uses order 10 on
    /// the same layer, so floor layers added here should stay below that.
    /// </summary>
    private static Tilemap AddTilemap(SceneObject grid, string name, int order, Color tint) =>
        grid.AddChild(name).AddComponent(new Tilemap { SortingLayer = "Floor", SortingOrder = order, Color = tint });

    /// <summary>
    /// The sprite's name is both the library key and the object's name, so several objects share a
    /// name and can't be told apart by it. The object is returned for callers to scale it or add
    /// components.
    /// </summary>
    private static SceneObject Place(World world, SpriteLibrary sprites, string sprite, Vector2 at, string layer, int order = 0)
    {
        var obj = world.CreateObject(sprite);
        obj.Transform.Position = new Vector3(at, 0f);
        Add(obj, sprites.Get(sprite), layer).SortingOrder = order;
        return obj;
    }

    /// <summary>
    /// Material and colour are nullable because their real defaults, the default material and
    /// white, aren't compile-time constants and can't stand in the signature.
    /// </summary>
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

        /// <summary>
        /// Scaling by the frame time keeps the speed the same at any frame rate: at 90 degrees per
        /// second a 0.02 s frame turns 1.8 degrees, and a full turn takes 4 s.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.DeltaTime));
    }

    /// <summary>Floats up and down about its start.</summary>
    private sealed class Bob : Component
    {
        /// <summary>
        /// The resting position, read once in Start. Each frame is worked out from it rather than
        /// from the last frame, so errors don't add up, but a later move of the object by other
        /// code is overwritten.
        /// </summary>
        private Vector3 _start;

        public float Height { get; init; }

        /// <summary>
        /// In radians per second, not cycles: a speed of 2 gives one full bob in about 3.1 s.
        /// </summary>
        public float Speed { get; init; }

        protected override void Start() => _start = Transform.LocalPosition;

        protected override void Update() =>
            Transform.LocalPosition = _start + new Vector3(0f, MathF.Sin((float)Time.Elapsed * Speed) * Height, 0f);
    }

    /// <summary>Leans gently back and forth, like kelp in a current.</summary>
    private sealed class Sway : Component
    {
        public float Phase { get; init; }

        /// <summary>
        /// Swings between -6 and 6 with a cycle of about 4.8 s (2π / 1.3). It replaces the whole
        /// local rotation, so any other turn given to the object is lost.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation = Rotations.FromAngle(MathF.Sin(((float)Time.Elapsed * 1.3f) + Phase) * 6f);
    }

    /// <summary>Scrolls a line's texture along it.</summary>
    private sealed class ScrollTexture : Component
    {
        private LineRenderer? _line;

        public float Speed { get; init; }

        protected override void Start() => _line = GetComponent<LineRenderer>();

        protected override void Update()
        {
            if (_line is not null)
            {
                // The remainder keeps the offset small however long the scene runs. It keeps its
                // sign in C#, so a negative speed runs from 0 down towards -1: -0.99 less 0.024
                // becomes -0.014.
                _line.TextureOffset = (_line.TextureOffset + (Speed * Time.DeltaTime)) % 1f;
            }
        }
    }

    /// <summary>The space key plays its emitter's bursts again.</summary>
    private sealed class BurstKey : Component
    {
        private ParticleEmitter? _emitter;

        protected override void Start() => _emitter = GetComponent<ParticleEmitter>();

        protected override void Update()
        {
            if (_emitter is not null && World.Input.GetKeyDown(KeyCode.Space))
            {
                // Stopping first lets a press during the short run start the bursts over.
                _emitter.Stop();
                _emitter.Play();
            }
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
                // With a period of 1.2 and a length of 0.12, time 2.5 leaves 0.1 and flashes,
                // while 2.6 leaves 0.2 and doesn't. The material is set every frame, so one
                // assigned elsewhere won't last.
                _renderer.Material = Time.Elapsed % Period < Length ? Material.Flash : Material.Default;
            }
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
            // Remembered before the first change, because hiding sets alpha to 0 and the original
            // alpha couldn't be recovered from the text afterwards.
            var shown = text.Color;
            while (true)
            {
                // The wait is what hands control back in this endless loop. Each period flips the
                // text once, so a full on and off cycle takes two periods, 1 s for the diver's
                // label.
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
                // Resuming sets the scale to 1 whatever it was before, so a slowed 0.5 goes to 0
                // and comes back as 1.
                Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;
            }
        }
    }
}
