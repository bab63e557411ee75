/*
 * Exercises an enemy's gun: when each kind attacks, what its sight accepts, and the smash row that
 * marches toward the point last sighted. Armed builds the enemy with a gun on a child 0.8 to its
 * right, and the tests subscribe to events of the gun or enemy before stepping frames. Wall, Pool
 * and Active also serve the other enemy tests: Pool puts an ObjectPool in the world, from which
 * effects are taken by id, and Active finds them again by tag.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Enemies;

public sealed class GunTests
{
    /// <summary>
    /// The gaps follow from the cooldown of 1 set in Armed. A delay gun first waits its DelayTime
    /// of 0.5, and a sniper charges for 1.1 before every shot, so its gap is 1 + 1.1 = 2.1.
    /// </summary>
    [Theory]
    // Kind, seconds to the first attack, seconds between attacks.
    [InlineData("instant", 0.0, 1.0)]
    [InlineData("delay", 0.5, 1.0)]
    [InlineData("sniper", 1.1, 2.1)]
    [InlineData("melee", 0.0, 1.0)]
    [InlineData("jump", 0.0, 1.0)]
    public void Each_kind_attacks_when_its_sight_meets_the_player_and_again_after_its_cooldown(string kind, double first, double every)
    {
        using var rig = new EnemyRig(playerAt: new Vector2(5, 0));
        var (enemy, weapon) = Armed(rig, g =>
        {
            g.SetKind(kind);
            g.DelayTime = 0.5f;
            g.dashForce = 300f;
        });
        var attacks = new List<double>();
        var warnings = new List<double>();
        var time = rig.World.Time;
        // Depending on its kind a gun's attack is reported as a shot, a dash or a jump, so all
        // three events feed one list. They are subscribed before the first frame, since an attack
        // may already come on it.
        weapon.OnShotEvent.AddListener(() => attacks.Add(time.Elapsed));
        weapon.OnDashEvent.AddListener(() => attacks.Add(time.Elapsed));
        enemy.OnJumpEvent.AddListener(() => attacks.Add(time.Elapsed));
        weapon.OnDelayEvent.AddListener(() => warnings.Add(time.Elapsed));
        var line = weapon.rend!;
        var looks = new List<Material>();
        rig.Run(1);
        var start = time.Elapsed;

        for (var frame = 0; frame < 240; frame++)
        {
            rig.Run(1);
            // Adds the line's material when it differs from the last one noted, so a blink of many
            // frames leaves one entry for each colour.
            if (weapon.Charging && (looks.Count == 0 || looks[^1] != line.Material))
            {
                looks.Add(line.Material);
            }
        }

        Assert.True(attacks.Count >= 2, $"{kind} attacked {attacks.Count} times");
        // The tolerance of 0.05 s is three frames, which also covers an attack made on the frame
        // just before start was read.
        Assert.Equal(first, attacks[0] - start, 0.05);
        Assert.Equal(every, attacks[1] - attacks[0], 0.05);
        if (kind == "delay")
        {
            // The warning comes first; the next one a cooldown after it, not after the shot.
            Assert.Equal(0.0, warnings[0] - start, 0.05);
            Assert.Equal(1.0, warnings[1] - warnings[0], 0.05);
        }

        if (kind == "sniper")
        {
            Assert.Equal([weapon.white, weapon.red, weapon.white, weapon.red], looks.Take(4));
            // The run ends at about 4 s, after the second shot at 3.2 and before the next charge
            // at 4.2, so the line must be off.
            Assert.False(line.Enabled);
        }

        if (kind == "melee")
        {
            Assert.True(enemy.Transform.Position2D.X > 0.2f, "the dash goes at the player");
        }
    }

    [Theory]
    // Where the player stands, a wall between, the enemy facing left, the gun frozen, the target an enemy with or without friendly fire.
    [InlineData(5f, false, false, false, true)]
    [InlineData(12f, false, false, false, false)]
    [InlineData(5f, true, false, false, false)]
    [InlineData(-5f, false, false, false, false)]
    [InlineData(-5f, false, true, false, true)]
    [InlineData(5f, false, false, true, false)]
    public void A_gun_attacks_only_what_its_sight_meets_along_the_way_its_enemy_faces(float playerX, bool wall, bool faceLeft, bool frozen, bool attacks)
    {
        using var rig = new EnemyRig(playerAt: new Vector2(playerX, 0));
        if (wall)
        {
            // Spans x from 2 to 3, between the gun at 0.8 and the player at 5.
            Wall(rig, new Vector2(2.5f, 0));
        }

        var (enemy, weapon) = Armed(rig, g => g.freeze = frozen);
        var shots = 0;
        weapon.OnShotEvent.AddListener(() => shots++);
        rig.Run(1);
        // Without this the enemy could turn toward a player at -5, and the row that expects no
        // attack behind its back would prove nothing.
        enemy.canTurn = false;
        // A negative scale mirrors the child as well, so the gun moves to x = -0.8 and looks left.
        enemy.Transform.LocalScale = new Vector3(faceLeft ? -1 : 1, 1, 1);

        rig.Run(30);

        Assert.Equal(attacks, shots > 0);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_friendly_fire_gun_attacks_another_enemy_in_its_sight(bool friendly, bool attacks)
    {
        // The player stays at x = 100, far beyond the gun's reach of 10, which leaves the second
        // enemy at 4 as the possible target.
        using var rig = new EnemyRig();
        var (_, weapon) = Armed(rig, g => g.frindlyfire = friendly);
        rig.Spawn(rig.Kind(), new Vector2(4, 0));
        var shots = 0;
        weapon.OnShotEvent.AddListener(() => shots++);

        rig.Run(30);

        Assert.Equal(attacks, shots > 0);
    }

    [Fact]
    public void A_smash_marches_toward_the_last_sight_of_the_target_and_never_without_one()
    {
        using var rig = new EnemyRig(playerAt: new Vector2(30, 0));
        var effect = rig.World.CreateTemplate("Smash effect");
        effect.Tag = "Smash";
        var pool = Pool(rig, (77, effect));
        var (enemy, weapon) = Armed(rig, g => g.cooldown = 100f);
        var row = weapon.SceneObject.AddComponent(new smash { ıd = 77, MaxSmashCount = 3, firepoint = weapon.Transform });

        // The player at 30 is out of reach, so the gun has sighted nothing and the row has no
        // direction to march in.
        row.Smash();
        rig.Run(30);
        Assert.Empty(Active(rig, "Smash"));

        // Straight above the gun, which is turned upward below; the player's near edge is at y =
        // 5.6, within the reach of 10.
        rig.Player.Transform.Position = new Vector3(0.8f, 6f, 0);
        enemy.Transform.Rotation = Quaternion.Identity;
        weapon.Transform.LocalRotation = Rotations.FromAngle(90f);
        rig.Run(2);
        Assert.True(weapon.HasHitpoint);
        row.Smash();
        rig.Run(30);

        var marks = Active(rig, "Smash").Select(o => o.Transform.Position2D).ToList();
        Assert.Equal(3, marks.Count);
        Assert.All(marks, m => Assert.Equal(0.8f, m.X, 3));
        // Three marks 3.5 apart, starting at the gun. The last, at 7, lies past the player's edge
        // at 5.6, so MaxSmashCount ends the row and not the target. They are sorted because the
        // search order does not matter.
        Assert.Equal([0f, 3.5f, 7f], marks.Select(m => MathF.Round(m.Y, 3)).Order());
        GC.KeepAlive(pool);
    }

    /// <summary>
    /// Spawns an enemy with a gun and returns the gun of the spawned copy, not the template's. The
    /// callback set runs on the template, so its settings are in place before the copy exists. The
    /// default kind is a Dasher, which does not wander, so the line of sight stays where a test
    /// puts it.
    /// </summary>
    internal static (EnemyFuntion Enemy, gun Gun) Armed(EnemyRig rig, Action<gun>? set = null, string kind = "\"EnemyType\": \"Dasher\", \"Heal\": 5")
    {
        gun? made = null;
        var enemy = rig.Spawn(rig.Kind(kind), Vector2.Zero, template =>
        {
            var shadow = template.AddChild("Shadow");
            // Child 0 is the Body that Spawn added before calling this, so the shadow has to be
            // added after it.
            var fake = template.AddComponent(new FakeHeightObject { trnsBody = template.Transform.GetChild(0), trnsShadow = shadow.Transform });
            GC.KeepAlive(fake);
            var arm = template.AddChild("Gun");
            arm.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
            var line = arm.AddComponent<LineRenderer>();
            made = arm.AddComponent(new gun
            {
                distance = 10,
                cooldown = 1,
                SightLayers = ["Player", "Tile", "Enemy"],
                rend = line,
                red = new Material("red"),
                white = new Material("white"),
            });
            set?.Invoke(made);
        });
        return (enemy, enemy.GetComponentInChildren<gun>()!);
    }

    /// <summary>
    /// A block 1 wide and 4 high centred on the given point, so its faces lie half a unit to either
    /// side. Its Tile layer is among the SightLayers set in Armed, which lets it block a gun's
    /// view.
    /// </summary>
    internal static SceneObject Wall(EnemyRig rig, Vector2 at)
    {
        var wall = rig.World.CreateObject("Wall");
        wall.Tag = "Wall";
        wall.Layer = EnemyRig.Layer(rig.World, "Tile");
        wall.Transform.Position = new Vector3(at, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector2(1, 4) });
        return wall;
    }

    /// <summary>
    /// Puts all entries into one group, so a caller can reach it as data.Pool[0] and append more,
    /// as the corpse test does.
    /// </summary>
    internal static ObjectPool Pool(EnemyRig rig, params (int Id, SceneObject Template)[] entries)
    {
        var group = new Pools();
        foreach (var (id, template) in entries)
        {
            group.Pool.Add(new ObjectPoolProperty { Name = template.Name, PooledObj = template, PooledObjID = id });
        }

        var data = new PoolData();
        data.Pool.Add(group);
        return rig.World.CreateObject("Pool").AddComponent(new ObjectPool { data = data });
    }

    /// <summary>
    /// A template carries the same tag as its copies but is not found: the smash test expects an
    /// empty list while its tagged template exists.
    /// </summary>
    internal static List<SceneObject> Active(EnemyRig rig, string tag)
    {
        var found = new List<SceneObject>();
        rig.World.FindObjectsWithTag(tag, found);
        return found;
    }
}
