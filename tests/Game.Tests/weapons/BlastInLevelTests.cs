/*
 * Sets off the pooled explosion in a loaded level and strikes its practice targets, then checks
 * both the immediate effect and the state once things have settled. Load builds the level and runs
 * a few frames before handing it over. The blast test follows one wall block from standing to
 * opened, and then makes sure that debris and blast are gone and the wall cells still have blocks.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Weapons;

/// <summary>The authored explosion and practice targets in the generated level, hit by script (no weapon yet).</summary>
public sealed class BlastInLevelTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void A_blast_in_the_level_opens_walls_throws_debris_and_all_of_it_goes_back_to_the_pool()
    {
        // Capture starts before the level loads, so warnings raised while loading count as well.
        using var log = Log.Capture();
        using var world = Load();
        var level = LevelGen.instance!;
        // Cells are two units apart, so this picks a wall block with floor directly below it.
        var block = level.WallsSpawn.First(b => level.FloorsT.Contains(b.Transform.Position2D - new Vector2(0, 2)));
        // Noted before the blast, since the block leaves its cell for the pool.
        var at = block.Transform.Position2D;

        var blast = Util.CreatePoolReturn(Util.m_ExplosionID, at, Vector3.Zero)!;
        world.Run(10);

        Assert.True(level.FloorsT.Contains(at));
        // Inactive but not destroyed is how a block handed back to the pool looks.
        Assert.False(block.ActiveSelf || block.IsDestroyed);
        Assert.Contains(Thrown(world), t => !t.isGrounded);

        // Ten seconds at 60 frames a second, for the debris to land and be returned.
        world.Run(600);
        Assert.False(blast.ActiveSelf);
        Assert.Empty(Thrown(world));
        foreach (var cell in level.CheckWalls)
        {
            Assert.True(level.BlockAt(cell) is { IsActiveAndEnabled: true }, $"the wall cell {cell} has no block");
        }

        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_practice_targets_record_their_hits_flash_and_stay_whole()
    {
        using var world = Load();
        var targets = new List<ShootingRange>();
        world.FindObjectsOfType(targets);
        Assert.Equal(3, targets.Count);
        var target = targets[0];
        Assert.True(target.CanShoot);
        // Kept by reference, to recognise the material when the flash ends.
        var look = target.body!.Material;

        for (var i = 0; i < 5; i++)
        {
            target.Damage(3f, null, 100f);
        }

        Assert.True(target.shot);
        Assert.Equal(5, target.Hits);
        // Five hits of 3 leave health at 0, not below it, and the target still stands.
        Assert.Equal(0f, target.health);
        Assert.Same(target.Flashmat, target.body.Material);
        world.Run(12);
        Assert.Same(look, target.body.Material);
        Assert.True(target.SceneObject.ActiveInHierarchy);
        Assert.False(targets[1].shot);
    }

    // What blasts throw; the level's enemies carry a thrown body of their own for when they die.
    private static List<FakeHeightObject> Thrown(World world)
    {
        var thrown = new List<FakeHeightObject>();
        world.FindObjectsOfType(thrown);
        thrown.RemoveAll(t => t.GetComponent<EnemyFuntion>() is not null);
        return thrown;
    }

    private World Load()
    {
        var world = TestWorld.LoadLevel(content, 7);
        world.Run(4);
        return world;
    }
}
