/*
 * Checks that the kraken's cycle of arm moves survives losing its arms in any order. Build makes a
 * small fight by hand, without the lair scene: a boss with short timings, an emitter, a player and
 * three arms. The test starts the fight, removes one arm per round in the given order, and lets
 * the cycle run on after each loss.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Patterns;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Bosses;

public sealed class ArmCycleTests
{
    public static TheoryData<int[]> Orders()
    {
        var data = new TheoryData<int[]>();
        // All six orders of three arms, so each arm is lost first, second and last at least once.
        int[][] orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        foreach (var order in orders)
        {
            data.Add(order);
        }

        return data;
    }

    // Arms go one by one, some killed, some simply gone, at moments that fall in every step of a move: the cycle
    // passes over them, never moves a dead one, and the fight ends once, when none is left.
    [Theory]
    [MemberData(nameof(Orders))]
    public void The_arm_cycle_passes_over_dead_arms_and_ends_when_none_is_left(int[] order)
    {
        using var world = TestWorld.Create();
        var (kraken, arms) = Build(world);
        // Finish is called directly, which has the boss fighting within two frames without a touch
        // or a rise.
        kraken.Finish();
        world.Run(2);
        Assert.True(kraken.Fighting);
        for (var i = 0; i < order.Length; i++)
        {
            // The waits of 70, 115 and 160 frames make the losses fall at different points of the
            // cycle.
            world.Run(70 + (i * 45));
            var arm = arms[order[i]];
            if (i % 2 == 0)
            {
                // The cycle may have this arm switched off just now, so it is brought back before
                // it takes its hit.
                if (!arm.SceneObject.ActiveSelf)
                {
                    arm.SceneObject.SetActive(true);
                }

                arm.Damage(999f, null, 0f);
            }
            else
            {
                Component.Destroy(arm.SceneObject);
            }

            world.Run(400);
            foreach (var other in arms)
            {
                // A killed arm keeps its object and can be checked; a destroyed one is passed over
                // here.
                if (other.IsAlive() && other.died)
                {
                    Assert.False(other.CanShoot);
                }
            }
        }

        Assert.True(kraken.dead);
        Assert.Equal(0, kraken.LiveArmCount);
        // The first and third arms were killed and the second destroyed, so only two count as dead
        // although none is left.
        Assert.Equal(2, kraken.DeadArmCount);
    }

    private static (KrakenBoss Kraken, List<KrakenArm> Arms) Build(World world)
    {
        world.SetService(PatternBullets.Create(world));
        var body = world.CreateObject("Kraken");
        var kraken = body.AddComponent(new KrakenBoss { Timer = 0.3f, DownSeconds = 0.2f, SubmergedSeconds = 0.2f, AlertSeconds = 0.2f });
        var emitter = world.CreateObject("Emitter");
        kraken.Shot = emitter.AddComponent(new ShotController { Pattern = new BulletPattern { Bullet = world.CreateTemplate("Shot") } });
        kraken.Alert = world.CreateObject("Alert");
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position2D = new Vector2(3f, 3f);
        var arms = new List<KrakenArm>();
        for (var i = 0; i < 3; i++)
        {
            var obj = world.CreateObject($"Arm {i}");
            obj.Transform.Position2D = new Vector2(i * 2f, 0f);
            var arm = obj.AddComponent(new KrakenArm { Boss = kraken, heal = 5f });
            // The boss holds the arm objects, while the returned list holds their components for
            // the test to damage.
            kraken.Arms.Add(obj);
            arms.Add(arm);
        }

        return (kraken, arms);
    }
}
