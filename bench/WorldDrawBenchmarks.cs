/*
 * Times drawing in two separate worlds, one of tilemaps and one of emitters, so a benchmark pays
 * only for its own content. NewWorld gives both the same renderer setup and a camera, and Setup
 * keeps the tile world's camera transform for the scrolling benchmark to move. The tile world is
 * drawn without being ticked, while the particle world is ticked before each draw because its
 * simulation is part of the cost.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;

namespace Deepwake.Bench;

/// <summary>
/// One frame of world drawing into the recording backend: a 300 × 300 cell level on four tilemaps seen
/// through the default camera view, and 20 emitters holding about 200 particles each.
/// </summary>
[MemoryDiagnoser]
public class WorldDrawBenchmarks
{
    private const int Side = 300;
    private const int EmitterCount = 20;

    private World _tiles = null!;
    private World _particles = null!;
    private Transform _camera = null!;
    private float _phase;

    [GlobalSetup]
    public void Setup()
    {
        _tiles = NewWorld(out _camera);
        var page = new Texture("page", 256, 256);
        var floor = new Tile("floor", new Sprite("floor", page, new RectInt(0, 0, 32, 32), new Vector2(0.5f, 0.5f)));
        var water = new Tile("water", [new Sprite("w0", page, new RectInt(32, 0, 32, 32), new Vector2(0.5f, 0.5f)), new Sprite("w1", page, new RectInt(64, 0, 32, 32), new Vector2(0.5f, 0.5f))], 4f);
        var grid = _tiles.CreateObject("Grid");
        // 300 cells of size 2 span 600 units, so starting at -300 centres the level on the origin,
        // under the camera.
        grid.Transform.Position = new Vector3(-Side, -Side, 0f);
        grid.AddComponent(new Grid { CellSize = new Vector2(2f) });
        string[] layers = ["Light", "Half", "Dark", "Wave"];
        for (var layer = 0; layer < layers.Length; layer++)
        {
            var map = grid.AddChild(layers[layer]).AddComponent(new Tilemap { SortingLayer = "Floor", SortingOrder = layer });
            // The top layer alone uses the two-sprite tile; the other three share the
            // single-sprite one.
            var tile = layer == 3 ? water : floor;
            for (var y = 0; y < Side; y++)
            {
                for (var x = 0; x < Side; x++)
                {
                    map.SetTile(new Vector2Int(x, y), tile);
                }
            }
        }

        _particles = NewWorld(out _);
        var bubble = new Sprite("bubble", page, new RectInt(0, 32, 6, 6), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < EmitterCount; i++)
        {
            var obj = _particles.CreateObject("Emitter");
            // Five columns 8 apart and four rows 5 apart, centred on the origin: emitter 7 is
            // column 2 of row 1, at (0, -2.5).
            obj.Transform.Position = new Vector3(((i % 5) * 8f) - 16f, ((i / 5) * 5f) - 7.5f, 0f);
            // 200 particles a second living 1 second on average gives about 200 alive. Even at the
            // longest lifetime, 200 × 1.2 = 240 stays under the cap of 256, so the cap does not
            // shape the load. The seed differs per emitter but is the same on every run.
            obj.AddComponent(new ParticleEmitter
            {
                Sprite = bubble,
                MaxParticles = 256,
                RateOverTime = 200f,
                StartLifetime = new FloatRange(0.8f, 1.2f),
                StartSpeed = new FloatRange(0.5f, 2f),
                StartRotation = new FloatRange(0f, 45f),
                Shape = ParticleShape.Circle,
                ShapeRadius = 0.5f,
                Drag = 0.5f,
                SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local,
                ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f)),
                Material = Material.Additive,
                RandomSeed = i + 1,
            });
        }

        // Fill the buffers to their steady count.
        for (var i = 0; i < 120; i++)
        {
            // 120 steps make 2 seconds, longer than the longest lifetime of 1.2, so particles are
            // already dying as fast as they spawn.
            _particles.Tick(1d / 60d);
            _particles.Draw();
            _tiles.Draw();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _tiles.Dispose();
        _particles.Dispose();
    }

    /// <summary>The four layers drawn with the camera still.</summary>
    [Benchmark]
    public void TilemapStill() => _tiles.Draw();

    /// <summary>The camera drifts over the level, so the chunks in view change.</summary>
    [Benchmark]
    public void TilemapScrolling()
    {
        _phase += 0.01f;
        // The two axes swing at different rates, so the path is not a simple circle. The centre
        // stays within 200 of the origin, inside the level's half-width of 300.
        _camera.Position = new Vector3(MathF.Sin(_phase) * 200f, MathF.Cos(_phase * 0.7f) * 200f, -10f);
        _tiles.Draw();
    }

    /// <summary>A frame of 20 emitters: simulation and drawing.</summary>
    [Benchmark]
    public void Particles()
    {
        _particles.Tick(1d / 60d);
        _particles.Draw();
    }

    private static World NewWorld(out Transform camera)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        // The tilemaps name the "Floor" layer, so it has to be in this list.
        var render = RenderWorld.Install(world, new RenderSettings
        {
            SortingLayers = new SortingLayers(["Floor", "Default", "Effects"]),
        });
        render.Backend = new RecordingRenderBackend();
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        camera = cameraObject.Transform;
        return world;
    }
}
