/*
 * Runs the game's load-time content checks on the content as it stands and on copies with one
 * fault added. The fault tests build a ContentCopy, write JSON into it, and only then call Load,
 * since a file written later would not be read by that load. Log capture starts before the world
 * is created, so errors raised while loading are counted too. The using declarations unwind in
 * reverse, so the world is disposed before the temporary folder it was loaded from is deleted.
 */
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Weapons;

/// <summary>The load-time checks of weapons and pool catalogues, over a copy of the game's content with faults added.</summary>
public sealed class WeaponCheckTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void The_shipped_content_passes_both_checks()
    {
        using var log = Log.Capture();
        using var world = TestWorld.CreateWithContent(content);

        Assert.Equal(0, ContentChecks.Run(world));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Rows marked false pin the pairs kept apart, and rows marked true stop the matrix from being
    /// thinned too far: two "Bullet" objects ignore each other, while two "Enemy bullet" objects
    /// must still collide. Each pair is asked in one order only.
    /// </summary>
    [Theory]
    [InlineData("Bullet", "Bullet", false)]
    [InlineData("Bullet", "Enemy bullet", true)]
    [InlineData("Bullet", "Tile", true)]
    [InlineData("Bullet", "Enemy", true)]
    [InlineData("Bullet", "Pickup", false)]
    [InlineData("Enemy bullet", "Enemy bullet", true)]
    [InlineData("Enemy bullet", "Player", true)]
    [InlineData("Tile", "Tile", false)]
    public void The_collision_matrix_leaves_out_pairs_nothing_needs(string a, string b, bool collide)
    {
        using var world = TestWorld.CreateWithContent(content);
        var layers = world.GetService<PhysicsWorld>().Layers;

        Assert.Equal(collide, layers.Collides(layers.NameToLayer(a), layers.NameToLayer(b)));
    }

    /// <summary>
    /// The second column goes into the bullet's JSON and the third into the weapon's. A non-empty
    /// weapon fragment must end in a comma because "Price" follows it, while a bullet fragment
    /// closes its object and must not. In the no_impact row the unknown id 8 sits on the bullet, so
    /// it is reported as an impact id; the weapon's own muzzleID is reported as a muzzle flash.
    /// </summary>
    [Theory]
    [InlineData("fire_type_name", """ "fireType": "PLASMAX", "muzzleID": 190 """, "", "fireType")]
    [InlineData("no_projectile", """ "muzzleID": 190 """, """ "BulletID": 99, """, "projectile id 99")]
    [InlineData("no_flash", """ "muzzleID": 190 """, """ "muzzleID": 999, """, "muzzle flash id 999")]
    [InlineData("no_impact", """ "muzzleID": 8 """, "", "impact id 8")]
    [InlineData("no_picture", """ "muzzleID": 190 """, """ "sprite": null, """, "picture")]
    public void A_weapon_that_cannot_be_fired_is_reported_once_and_left_out_of_the_inventory(
        string id, string bullet, string weapon, string reason)
    {
        using var copy = new ContentCopy();
        copy.Write($"assets/bullets/{id}_shot.json", Bullet(bullet));
        copy.Write($"assets/weapons/{id}.json", Weapon(id, weapon));
        using var log = Log.Capture();
        using var world = copy.Load(content);

        var catalog = world.GetService<WeaponCatalog>();
        var broken = world.GetService<AssetDatabase>().Require<Weapon>(id);
        Assert.True(catalog.IsRefused(broken));
        Assert.False(catalog.TryGet(id, out _));
        var report = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"Weapon '{id}' is left out"));
        Assert.Contains(reason, report.Message);

        var holder = world.CreateObject("Run state");
        // Both weapons and the primary are set before AddComponent, and the asserts follow with no
        // world step between. The refused weapon must therefore be gone by then, with primary
        // moved to the flintlock, the one weapon left.
        var stats = new StatsClass { dontDestroy = false, load = false };
        stats.Envantory.AddRange([broken, world.GetService<AssetDatabase>().Require<Weapon>("flintlock")]);
        stats.primary = broken;
        holder.AddComponent(stats);

        Assert.DoesNotContain(broken, stats.Envantory);
        Assert.Equal("flintlock", stats.primary?.Id);
    }

    [Fact]
    public void Two_pool_entries_of_one_catalogue_sharing_an_id_are_reported()
    {
        using var copy = new ContentCopy();
        // The "clashing" catalogue joins "weapons", where flintlock_shot already holds id 1, with
        // "clash", whose single entry claims id 1 again.
        copy.Write("assets/pools/clash.json", """
            [
              { "type": "Pools", "id": "clash", "Pool": [{ "Name": "second ball", "PooledObj": "@dust", "PooledObjID": 1 }] },
              { "type": "PoolData", "id": "clashing", "Pool": ["weapons", "clash"] }
            ]
            """);
        using var log = Log.Capture();
        using var world = copy.Load(content);

        Assert.Equal(1, log.Count(LogLevel.Error, "Pool catalogue 'clashing': id 1 is given to both 'flintlock_shot'"));
    }

    private static string Bullet(string fields) => $$"""{ "type": "Bullet", {{fields}} }""";

    /// <summary>
    /// Fills in a working value for each field the fragment does not mention, so a row breaks one
    /// thing and no key appears twice. With "BulletID": 99 in the fragment, the default of 1 is
    /// dropped, while muzzleID 180 and the flintlock sprite stay.
    /// </summary>
    private static string Weapon(string id, string fields) => $$"""
        {
          "type": "Weapon",
          "weaponName": "Broken {{id}}",
          "FullSprite": "flintlock-full",
          "bullet": "{{id}}_shot",
          {{(fields.Contains("BulletID") ? "" : "\"BulletID\": 1,")}}
          {{(fields.Contains("muzzleID") ? "" : "\"muzzleID\": 180,")}}
          {{(fields.Contains("sprite") ? "" : "\"sprite\": \"flintlock\",")}}
          {{fields}}
          "Price": 1
        }
        """;

    /// <summary>The game's content folder copied to a temporary folder, so a test can add files to it.</summary>
    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// A new GUID for each instance keeps copies made by tests running at the same time apart.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "deepwake-content-" + Guid.NewGuid().ToString("N"));

        public ContentCopy()
        {
            foreach (var file in Directory.GetFiles(TestWorld.ContentRoot, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_root, Path.GetRelativePath(TestWorld.ContentRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        /// <summary>
        /// Replaces a file that already has this path, and throws if its folder is not in the
        /// copied content, as no folder is created here.
        /// </summary>
        public void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path), text);

        /// <summary>
        /// Reads from the copy instead of the game's own folder. The caller owns the returned world
        /// and must dispose it.
        /// </summary>
        public World Load(SharedContent shared)
        {
            var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
            shared.LendTo(world);
            GameContent.Load(world, _root);
            return world;
        }

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
