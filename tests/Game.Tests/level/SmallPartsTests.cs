/*
 * Covers two small pieces: the tile that shows a text or acts as a placeholder, and the level
 * variant in which PathWalker objects lay the floor. The tile test needs only a label, while the
 * walker test drives a whole LevelRig through its start, the walk and the walls.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Level;

public sealed class SmallPartsTests
{
    [Theory]
    [InlineData(true, "Pistol", false)]
    [InlineData(false, "", true)]
    public void A_small_tile_shows_its_text_or_becomes_an_empty_placeholder(bool placeholder, string shown, bool marked)
    {
        using var world = TestWorld.Create();
        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        // The label starts as "old", so an empty result proves that the text was overwritten.
        var label = UiFactory.CreateText(RectTransform.Of(canvas.SceneObject), "Label", "old", new Vector2(40, 10));
        var tile = world.CreateObject("Tile").AddComponent(new SmallTile { textBox = label });

        // Passing true writes the text and leaves placeholderTile off; passing false blanks the
        // text and sets it.
        tile.ConfigureFor("Pistol", placeholder);
        Assert.Equal((shown, marked), (label.Value, tile.placeholderTile));

        tile.CleanItem();
        Assert.Equal(("", false), (label.Value, tile.placeholderTile));
        tile.SetActiveSafely(false);
        Assert.False(label.SceneObject.ActiveSelf);
        new SmallTile().CleanItem(); // no label: nothing to do
    }

    [Fact]
    public void The_walker_variant_moves_one_walker_a_step_at_a_time_in_turn_then_walls_the_floor()
    {
        using var rig = new LevelRig(level => (level.tileAmountCOunt, level.tileAmount, level.chanceup, level.chanceright, level.chanceDown) = (0, 6, 1.1f, 1.1f, 1.1f));
        var walkers = new List<PathWalker>();
        for (var i = 0; i < 2; i++)
        {
            var obj = rig.World.CreateObject("Walker " + i);
            obj.Transform.Position = new Vector3(40 * i, 0, 0);
            walkers.Add(obj.AddComponent<PathWalker>());
        }

        rig.Level.Walkers.AddRange(walkers);
        // The level's start clears the painted layers, so it has to run before the walkers begin.
        rig.Run(1);
        rig.Level.StartWalkers();
        rig.Run(10);

        // Every draw is below the first threshold: each walker went up three spacings, the two in turn.
        Assert.Equal(new Vector3(0, 6, 0), walkers[0].Transform.Position);
        Assert.Equal(new Vector3(40, 6, 0), walkers[1].Transform.Position);
        // The six steps of tileAmount are shared by both walkers, three each, and the starting
        // positions are not recorded.
        Assert.Equal([new(0, 2), new(40, 2), new(0, 4), new(40, 4), new(0, 6), new(40, 6)], rig.Level.createdTiles);
        // Blocks 2 units apart overlap: each walker's column is 2 cells wide and 4 high.
        Assert.Equal(16, rig.Dark.TileCount);
        Assert.NotEmpty(rig.Level.Walls);
    }
}
