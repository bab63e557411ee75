/*
 * Shows what the physics debug view costs by timing the same frame with it hidden and shown. Setup
 * builds one world around the camera and sets the view's visibility, then the benchmark repeats
 * Frame, which steps, casts and draws in that order. The world is not reset between calls, so
 * bodies carry on from where the last frame left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;

namespace Deepwake.Bench;

/// <summary>
/// One frame of a level-sized physics world (2,500 wall boxes, 300 bodies bumping into them, 300 rays and 30
/// circle casts) stepped and drawn with the physics debug view hidden or shown. The camera sees a small part of it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsDebugViewBenchmarks
{
    private const int Cells = 100;
    private World _world = null!;
    private PhysicsWorld _physics = null!;

    [Params(false, true)]
    public bool Shown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7 });
        var render = RenderWorld.Install(_world, new RenderSettings());
        render.Backend = new RecordingRenderBackend();
        _world.CreateObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(Cells, Cells, -10f);
        _physics = _world.GetService<PhysicsWorld>();
        var random = new Random(7);
        // Cells are picked with repeats allowed, so walls may coincide. Centres fall on even
        // coordinates from 0 to 198, which puts the camera at (100, 100) near the middle.
        for (var i = 0; i < 2500; i++)
        {
            var wall = _world.CreateObject("wall");
            wall.Transform.Position = new Vector3(random.Next(Cells) * 2f, random.Next(Cells) * 2f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector2(2f, 2f);
        }

        for (var i = 0; i < 300; i++)
        {
            var obj = _world.CreateObject("body");
            // Bodies start close round the camera: x from 90 to 109.5, y from 94 to 105.5.
            obj.Transform.Position = new Vector3(Cells + (random.Next(-20, 20) * 0.5f), Cells + (random.Next(-12, 12) * 0.5f), 0f);
            var body = obj.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            body.Velocity = new Vector2(random.Next(-3, 4), random.Next(-3, 4));
            obj.AddComponent<CircleCollider>().Radius = 0.4f;
        }

        _world.GetService<PhysicsDebugView>().Visible = Shown;
        // One frame here keeps first-time work out of the measurement.
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void StepCastAndDraw()
    {
        Frame();
    }

    private void Frame()
    {
        _world.Tick(0.02);
        var origin = new Vector2(Cells, Cells);
        for (var i = 0; i < 300; i++)
        {
            // Steps of 0.1 radian take the 300 rays almost five times round the circle.
            var (sin, cos) = MathF.SinCos(i * 0.1f);
            _physics.Raycast(origin, new Vector2(cos, sin), out _, 8f);
            if (i % 10 == 0)
            {
                _physics.CircleCast(origin, 0.3f, new Vector2(cos, sin), out _, 8f);
            }
        }

        _world.Draw();
    }
}
