using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Enemies;

/// <summary>
/// A bare level for enemies: a level manager, a generator that never grows (its start is set by hand), the hit flash,
/// and a player of one collider whose health counts its hits. Enemies are made of a body, a circle and a picture on
/// their first child, and take kinds written as JSON. Frames are 1/60 s.
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    private readonly string _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "deepwake-tests", Guid.NewGuid().ToString("N"))).FullName;
    private int _kinds;

    public EnemyRig(Vector2? playerAt = null)
    {
        World = TestWorld.Create();
        var generator = World.CreateObject("Level generator");
        Level = generator.AddComponent(new LevelGen { Enabled = false });
        Manager = World.CreateObject("Manager").AddComponent<Manager>();
        World.CreateObject("Damage flash").AddComponent<FlashDamage>();
        var player = World.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = World.GetService<PhysicsWorld>().Layers.NameToLayer("Player");
        player.Transform.Position = new Vector3(playerAt ?? new Vector2(100f, 0f), 0f);
        player.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
        player.AddComponent(new CircleCollider { Radius = 0.4f });
        Health = player.AddComponent<Hearts>();
        Player = player;
    }

    public World World { get; }

    public LevelGen Level { get; }

    public Manager Manager { get; }

    public SceneObject Player { get; }

    public Hearts Health { get; }

    public static int Layer(World world, string name) => world.GetService<PhysicsWorld>().Layers.NameToLayer(name);

    /// <summary>An enemy kind from the members of its asset, as content writes them.</summary>
    public Enemy Kind(string members = "")
    {
        var id = $"kind_{_kinds++}";
        var separator = members.Length > 0 ? ", " : "";
        var folder = Directory.CreateDirectory(Path.Combine(_folder, id)).FullName;
        File.WriteAllText(Path.Combine(folder, id + ".json"), $$"""{ "type": "Enemy"{{separator}}{{members}} }""");
        var report = World.GetService<ContentLoader>().LoadAssets(folder);
        Assert.Empty(report.Errors);
        return World.GetService<AssetDatabase>().Require<Enemy>(id);
    }

    /// <summary>Kinds written as JSON under their ids, loaded in one go; the loader's report comes back with them.</summary>
    public (List<Enemy> Kinds, ContentReport Report) Kinds(params (string Id, string Members)[] kinds)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, $"set_{_kinds++}")).FullName;
        foreach (var (id, members) in kinds)
        {
            var separator = members.Length > 0 ? ", " : "";
            File.WriteAllText(Path.Combine(folder, id + ".json"), $$"""{ "type": "Enemy"{{separator}}{{members}} }""");
        }

        var report = World.GetService<ContentLoader>().LoadAssets(folder);
        var assets = World.GetService<AssetDatabase>();
        return (kinds.Select(k => assets.Require<Enemy>(k.Id)).ToList(), report);
    }

    /// <summary>An enemy of <paramref name="kind"/> at <paramref name="at"/>, switched on; <paramref name="dress"/> adds parts before it wakes.</summary>
    public EnemyFuntion Spawn(Enemy kind, Vector2 at, Action<SceneObject>? dress = null)
    {
        var template = World.CreateTemplate("Enemy");
        template.Tag = "Enemy";
        template.Layer = Layer(World, "Enemy");
        template.AddComponent(new Rigidbody { BodyType = BodyType.Dynamic, LinearDrag = 4f, FreezeRotation = true });
        template.AddComponent(new CircleCollider { Radius = 0.5f });
        template.AddChild("Body").AddComponent<SpriteRenderer>();
        template.AddComponent(new EnemyFuntion { enemy = kind });
        dress?.Invoke(template);
        var enemy = World.Instantiate(template);
        enemy.Transform.Position = new Vector3(at, 0f);
        return enemy.GetComponent<EnemyFuntion>()!;
    }

    /// <summary>The level has been generated and populated.</summary>
    public void Start() => Level.GameStarted = true;

    public void Run(int frames) => World.Run(frames);

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The player's health as enemies see it: hits are counted, and it can be made unhittable.</summary>
    internal sealed class Hearts : Component, IPlayerHealth
    {
        public readonly List<SceneObject> Hits = new();

        public bool canShoot { get; set; } = true;

        public void GetDamage(SceneObject bullet) => Hits.Add(bullet);
    }
}
