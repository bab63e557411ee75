/*
 * Times content loading, lookups and prefab copying on files it generates itself. Setup writes the
 * JSON to a temporary folder and loads it into one world, which the lookup and copy benchmarks
 * share; the load benchmark reads the same folder into a new world on each call. The folder must
 * therefore last until Cleanup deletes it. The small classes at the end are the types that the
 * JSON names, so the generated text and their fields have to change together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Bench;

/// <summary>
/// Loading a game's worth of content (200 data assets, 300 small prefabs, a third of them variants) into a
/// fresh world, the run-time lookups that follow, and copying a loaded prefab into the scene.
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private string _root = null!;
    private World _loaded = null!;
    private AssetDatabase _assets = null!;
    private PrefabLibrary _prefabs = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix gives each run its own folder, so two runs at once cannot overwrite or
        // delete each other's files.
        _root = Path.Combine(Path.GetTempPath(), "deepwake-bench-content-" + Guid.NewGuid().ToString("N"));
        WriteContent(_root);
        _loaded = new World(new WorldOptions { Seed = 1 });
        var report = _loaded.GetService<ContentLoader>().Load(_root);
        // The expected totals are 100 weapons plus 100 bullets, and 300 prefabs. Stopping here
        // keeps a partial load from being timed as if it were the whole set; change these numbers
        // with the loops in WriteContent.
        if (!report.Succeeded || report.AssetCount != 200 || report.PrefabCount != 300)
        {
            throw new InvalidOperationException($"Bench content did not load cleanly: {report.Errors.Count} errors, first: {(report.Errors.Count > 0 ? report.Errors[0] : null)}");
        }

        _assets = _loaded.GetService<AssetDatabase>();
        _prefabs = _loaded.GetService<PrefabLibrary>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loaded.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Description = "Load 200 assets + 300 prefabs into a fresh world")]
    public int LoadEverything()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        return world.GetService<ContentLoader>().Load(_root).PrefabCount;
    }

    [Benchmark(Description = "Get an asset by id")]
    public BenchWeapon? GetAsset() => _assets.Get<BenchWeapon>("weapon_42");

    [Benchmark(Description = "Get a template by name")]
    public SceneObject? GetTemplate() => _prefabs.Get("enemy_142");

    [Benchmark(Description = "All assets of a type (cached)")]
    public int AllOfType() => _assets.All<BenchBullet>().Count;

    [Benchmark(Description = "Instantiate and destroy an enemy (2 children, 3 components)")]
    public int InstantiateEnemy()
    {
        // 142 is not a multiple of 3, so this is a full enemy, not a variant: children Body and
        // Gun, two components on the root and a SpriteRenderer on Body.
        var copy = _prefabs.Instantiate("enemy_142");
        var count = copy.Transform.ChildCount;
        // Destroyed at once, because this world is never ticked and copies must not pile up from
        // one call to the next.
        copy.DestroyImmediate();
        return count;
    }

    private static void WriteContent(string root)
    {
        var assets = Directory.CreateDirectory(Path.Combine(root, ContentLoader.AssetsFolder)).FullName;
        var prefabs = Directory.CreateDirectory(Path.Combine(root, ContentLoader.PrefabsFolder)).FullName;
        for (var i = 0; i < 100; i++)
        {
            File.WriteAllText(Path.Combine(assets, $"weapon_{i}.json"), $$"""
                { "type": "BenchWeapon", "weaponName": "Gun {{i}}", "bullet": "bullet_{{i}}", "reloadTime": 0.1, "Burst": 3,
                  "Hand1": [0.2, -0.1], "Tint": "#FF8800", "Kind": "AUTO", "MuzzleIds": [34, 35, 36], "Projectile": "@bullet_fx_{{i % 50}}" }
                """);
            // The bullets form a ring: bullet_0 names bullet_1, and bullet_99 names bullet_0
            // again. The loader thus meets references to assets it has not read yet, and a cycle.
            File.WriteAllText(Path.Combine(assets, $"bullet_{i}.json"), $$"""
                { "type": "BenchBullet", "Damage": {{i}}, "ReleaseTime": 1.5, "ColliderSize": [0.2, 0.1], "explode": true, "next": "bullet_{{(i + 1) % 100}}" }
                """);
        }

        for (var i = 0; i < 300; i++)
        {
            // The first 50 prefabs are plain projectiles. From 50 on, each multiple of 3 is a
            // variant of the enemy before it, which gives 83 variants and 167 full enemies. A base
            // is never itself a variant: enemy_51 builds on enemy_50, and enemy_54 on enemy_53.
            var body = i < 50
                ? """
                  { "tag": "Bullet", "components": [{ "type": "BenchMover", "Speed": 12, "Direction": [1, 0] }] }
                  """
                : i % 3 == 0
                    ? $$"""
                      { "base": "enemy_{{i - 1}}", "components": [{ "type": "BenchEnemy", "Health": 40 }],
                        "children": [{ "name": "Body", "components": [{ "type": "SpriteRenderer", "SortingOrder": 4 }] }] }
                      """
                    : $$"""
                      {
                        "tag": "Enemy", "position": [0, 0], "scale": [1, 1],
                        "components": [
                          { "type": "BenchEnemy", "Health": {{i}}, "Speed": 2.5, "Body": "#Body", "Renderer": "#Body:SpriteRenderer",
                            "Weapon": "weapon_{{i % 100}}", "Drop": "@bullet_fx_{{i % 50}}", "Points": ["#Body", "#Gun"],
                            "Loot": [{ "Item": "coin", "Chance": 0.5 }, { "Item": "pearl", "Chance": 0.1 }] },
                          { "type": "BenchMover", "Speed": 3 }
                        ],
                        "children": [
                          { "name": "Body", "components": [{ "type": "SpriteRenderer", "SortingOrder": 2, "Color": "#FFFFFFCC" }] },
                          { "name": "Gun", "position": [0.5, 0.1], "rotation": 15 }
                        ]
                      }
                      """;
            // The JSON bodies carry no name for the prefab itself, so the file name is what
            // lookups such as enemy_142 rely on. These prefixes must agree with the references
            // written above.
            var name = i < 50 ? $"bullet_fx_{i}" : $"enemy_{i}";
            File.WriteAllText(Path.Combine(prefabs, name + ".json"), body);
        }
    }
}

public enum BenchFiring
{
    SINGLE,
    AUTO,
}

/// <summary>
/// Field names match the JSON keys, including their mixed casing. The initial values differ from
/// the file in places: reloadTime starts at 0.072 and is written as 0.1.
/// </summary>
[DataAsset]
public sealed class BenchWeapon
{
    public string weaponName = "";
    public BenchBullet? bullet;
    public float reloadTime = 0.072f;
    public float Burst = 1f;
    public Vector2 Hand1;
    public Color Tint = Color.White;
    public BenchFiring Kind;
    public int[] MuzzleIds = [];
    public SceneObject? Projectile;
}

[DataAsset]
public sealed class BenchBullet
{
    public float Damage = 1f;
    public float ReleaseTime = 1f;
    public Vector2 ColliderSize;
    public bool explode;
    public BenchBullet? next;
}

/// <summary>
/// The field types cover several kinds of reference: Body and Points both name child objects, but
/// one holds a SceneObject and the other Transforms, while Renderer names a component on a child.
/// </summary>
public sealed class BenchEnemy : Component
{
    public int Health = 10;
    public float Speed = 1f;
    public SceneObject? Body;
    public SpriteRenderer? Renderer;
    public BenchWeapon? Weapon;
    public SceneObject? Drop;
    public List<Transform> Points = new();
    public List<BenchLoot> Loot = new();
}

public sealed class BenchLoot
{
    public string Item = "";
    public float Chance;
}

public sealed class BenchMover : Component
{
    public float Speed;
    public Vector2 Direction;
}
