using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// A frame of the generated level once it is clear, with ammunition boxes flying to the diver from all round it: each
/// box taken is placed again on a ring far out, so the same number is always in flight.
/// </summary>
[MemoryDiagnoser]
public class LootBenchmarks
{
    private const double Frame = 1d / 60d;
    private const float Ring = 30f;

    private readonly List<SceneObject> _boxes = new();
    private World _world = null!;
    private Transform _player = null!;
    private int _placed;

    [Params(20, 200)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.WithContent(new WorldOptions { Seed = 7 });
        GameScenes.Register(_world);
        _world.Scenes.LoadScene(SeaFloorLevel.BuildIndex);
        for (var i = 0; i < 10; i++)
        {
            _world.Tick(Frame);
        }

        var level = Manager.instance ?? _world.CreateObject("Level manager").AddComponent<Manager>();
        level.LevelClear = true;
        _player = _world.FindWithTag("Player")!.Transform;
        var template = Box();
        for (var i = 0; i < Boxes; i++)
        {
            var box = _world.Instantiate(template);
            box.SetActive(false);
            _boxes.Add(box);
        }

        // Two rounds of flights first, so every list of the physics has reached its size.
        for (var i = 0; i < 600; i++)
        {
            PlayFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Frame: boxes fly to the diver and are taken")]
    public int PlayFrame()
    {
        for (var i = 0; i < _boxes.Count; i++)
        {
            var box = _boxes[i];
            if (!box.ActiveSelf)
            {
                var angle = MathF.Tau * (_placed++ % 97) / 97f;
                box.Transform.Position2D = _player.Position2D + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Ring);
                box.SetActive(true);
            }
        }

        StatsClass.holder!.Ammo = 0;
        _world.Tick(Frame);
        return _placed;
    }

    // The ammunition box's working parts: a kinematic body, its trigger and the pickup.
    private SceneObject Box()
    {
        var box = _world.CreateTemplate("Ammunition box");
        box.Tag = "Pickup";
        box.Layer = _world.GetService<PhysicsLayers>().NameToLayer("Pickup");
        box.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
        box.AddComponent(new CircleCollider { Radius = 0.45f, IsTrigger = true });
        box.AddComponent(new AmmoBox { Speed = 8f, pack = _world.GetService<AssetDatabase>().Require<AmmoPack>("ammo_pack") });
        return box;
    }
}
