using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;

namespace Deepwake.Bench;

/// <summary>Building, culling and sorting the draw list of 10,000 sprites into the recording backend, once a frame.</summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private const int SpriteCount = 10_000;

    private World _world = null!;
    private Transform[] _moving = null!;
    private float _phase;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        var render = RenderWorld.Install(_world, new RenderSettings
        {
            SortingLayers = new SortingLayers(["Floor", "Default", "Objects", "Effects"]),
        });
        render.Backend = new RecordingRenderBackend();
        _world.CreateObject("Camera").AddComponent<Camera>();

        var page = new Texture("page", 256, 256);
        var layers = new[] { "Floor", "Default", "Objects", "Effects" };
        var random = new Random(1);
        _moving = new Transform[SpriteCount];
        for (var i = 0; i < SpriteCount; i++)
        {
            var obj = _world.CreateObject("s");

            // Most of them in view, some outside to be culled.
            obj.Transform.Position = new Vector3((random.NextSingle() * 48f) - 24f, (random.NextSingle() * 28f) - 14f, 0f);
            obj.Transform.Angle = random.Next(4) == 0 ? random.NextSingle() * 360f : 0f;
            obj.AddComponent(new SpriteRenderer
            {
                Sprite = new Sprite("s", page, new RectInt(random.Next(8) * 16, 0, 16, 16), new Vector2(0.5f, 0.5f)),
                SortingLayer = layers[random.Next(layers.Length)],
                SortingOrder = random.Next(-10, 10),
                FlipX = random.Next(2) == 0,
            });
            _moving[i] = obj.Transform;
        }

        _world.Draw();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Nothing moves: the world matrices stay cached.</summary>
    [Benchmark]
    public void DrawStill() => _world.Draw();

    /// <summary>Every sprite moves a little each frame, so every world matrix is recomputed.</summary>
    [Benchmark]
    public void DrawMoving()
    {
        _phase += 0.01f;
        var offset = new Vector3(MathF.Sin(_phase) * 0.01f, 0f, 0f);
        foreach (var t in _moving)
        {
            t.LocalPosition += offset;
        }

        _world.Draw();
    }
}
