/*
 * Generates the sea floor level from a fixed seed and checks its layout, its painted floor, its
 * camera and its wall physics. Load builds the world through TestWorld, optionally sets the
 * framing, and runs four frames, after which the level counts as started. The tests then read the
 * result from the static LevelGen.instance, so they must do so while the world they loaded is the
 * current one. Counts are compared with each other where possible, since the exact size depends on
 * the seed.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public sealed class SeaFloorLevelTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void The_level_scene_grows_walls_dresses_and_populates_a_cave_without_warnings()
    {
        using var log = Log.Capture();
        using var world = Load(7);

        var level = LevelGen.instance!;
        Assert.True(level.GameStarted);
        Assert.InRange(level.createdTiles.Count, 150, 400);
        // Each tile of the walk yields four floor cells, so 200 tiles give 800.
        Assert.Equal(4 * level.createdTiles.Count, level.FloorsT.Count);
        Assert.Equal(level.Walls.Count, level.WallsSpawn.Count);
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
        // The message is matched in two pieces, its wall count here and its beginning below,
        // because the milliseconds between them differ from run to run.
        Assert.Equal(1, log.Count(LogLevel.Info, $" ms ({level.Walls.Count} walls)"));
        Assert.Equal(1, log.Count(LogLevel.Info, "Level generated in "));

        // Every block shows a piece; the player's start sits at the start of the walk.
        var blocks = new List<SpriteEdgeCheck>();
        world.FindObjectsOfType(blocks);
        Assert.Equal(level.Walls.Count, blocks.Count);
        Assert.All(blocks, b => Assert.Contains(b.Corners!.Layers, piece => piece.Shown));
        var start = world.Find("Player start")!;
        Assert.True(Vector2.Distance(level.FloorsSpawn[0], start.Transform.Position2D) < 3f);
        Assert.True(world.GetService<RenderWorld>().RendererCount > 100);

        var painter = TilemapVisualizer.instance!;
        Assert.Equal(level.FloorsT.Count, painter.DarkFloorTilemap!.TileCount);
        // The light floor is a partial layer: at least one cell, and never more than the dark
        // floor, which covers every floor cell.
        Assert.InRange(painter.LightFloorTilemap!.TileCount, 1, painter.DarkFloorTilemap.TileCount);
        Assert.Equal(level.createdTiles.Count, painter.WaveTilemap!.TileCount);
    }

    [Fact]
    public void The_same_seed_grows_the_same_level()
    {
        (List<Vector2Int> Tiles, List<Vector3> Props) Grow(int seed)
        {
            using var world = Load(seed);
            var props = new List<SeaFloorProp>();
            world.FindObjectsOfType(props);
            // Both lists are filled before the using declaration disposes of the world, so two
            // levels can be compared after their worlds are gone.
            return ([.. LevelGen.instance!.createdTiles], props.Select(p => p.Transform.Position).ToList());
        }

        var first = Grow(7);
        var again = Grow(7);
        // List equality includes order, so the same seed must also place its tiles and props in
        // the same sequence.
        Assert.Equal(first.Tiles, again.Tiles);
        Assert.Equal(first.Props, again.Props);
        // Guards against a generator that ignores its seed, which would pass the two checks above.
        Assert.NotEqual(first.Tiles, Grow(8).Tiles);
    }

    [Theory]
    [InlineData(LevelFraming.Start)]
    [InlineData(LevelFraming.Whole)]
    public void The_camera_frames_the_start_or_the_whole_floor_once_the_level_has_started(LevelFraming framing)
    {
        using var world = Load(7, framing);
        var level = LevelGen.instance!;
        var camera = world.FindObjectOfType<Camera>()!;

        if (framing == LevelFraming.Start)
        {
            Assert.Equal(level.Transform.Position2D, camera.Transform.Position2D);
            Assert.True(camera.PixelPerfect);
            return;
        }

        Assert.False(camera.PixelPerfect);
        var half = camera.ViewSize / 2f;
        foreach (var cell in level.FloorsT)
        {
            // The distance from the camera on each axis must stay below half the view: in a view
            // 40 wide, a cell 19 to the side passes and one at 20 fails.
            var offset = Vector2.Abs(cell - camera.Transform.Position2D);
            Assert.True(offset.X < half.X && offset.Y < half.Y, $"{cell} is out of view");
        }
    }

    [Fact]
    public void Walls_share_still_bodies_yet_are_cast_at_and_blown_up_one_by_one()
    {
        using var world = Load(7);
        var level = LevelGen.instance!;
        var physics = world.GetService<PhysicsWorld>();
        var tile = physics.Layers.GetMask("Tile");
        // Shows that blocks share bodies: 400 walls may use at most 50.
        Assert.InRange(physics.AetherBodyCount, 1, level.Walls.Count / 8);

        // A block with floor right below it: a short cast up from that floor meets it, by its layer and tag.
        var block = level.WallsSpawn.First(b => level.FloorsT.Contains(b.Transform.Position2D - new Vector2(0, 2)));
        var below = block.Transform.Position2D - new Vector2(0, 2);
        // The ray starts 2 below the block's position and is 1.5 long, so it ends 0.5 short of
        // that position and can only meet the block's lower part.
        Assert.True(physics.Raycast(below, Vector2.UnitY, out var hit, 1.5f, tile));
        Assert.Same(block, hit.SceneObject);
        Assert.True(hit.SceneObject.CompareTag("Wall"));
        Assert.Same(block, physics.OverlapPoint(block.Transform.Position2D, tile)?.SceneObject);

        block.GetComponent<SpriteEdgeCheck>()!.Bom222222b();
        // The frame lets the removal take effect. Afterwards both queries must miss, although
        // other walls may have shared the block's body.
        world.Run(1);

        Assert.False(physics.Raycast(below, Vector2.UnitY, out _, 1.5f, tile));
        Assert.Null(physics.OverlapPoint(block.Transform.Position2D, tile));
    }

    private World Load(int seed, LevelFraming? framing = null)
    {
        var world = TestWorld.LoadLevel(content, seed);
        // Set before the first frames run, so the camera has its framing when the level starts.
        // Null keeps the framing the scene came with.
        if (framing is { } how)
        {
            world.FindObjectOfType<LevelCamera>()!.Framing = how;
        }

        world.Run(4);
        return world;
    }
}
