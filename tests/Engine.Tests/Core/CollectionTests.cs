/*
 * Exercises the engine's ordered set, point list, cell set and slot list directly, then checks how
 * such collections behave as component fields when a template is copied, and how whole-number
 * pairs are read from JSON. The small types at the end serve these tests: Slotted stores its own
 * slot, Holder gathers the field kinds to be copied, and CellAsset gives the content loader a
 * member to fill.
 */
using System.Numerics;
using Deepwake.Engine.Content;

namespace Deepwake.Engine.Tests.Core;

public sealed class CollectionTests
{
    [Fact]
    public void An_ordered_set_keeps_first_additions_in_order_and_trims_the_newest()
    {
        // The second (0, 0) is ignored and does not move the first, so four of the five additions
        // remain and index 2 holds (8, 0).
        var set = new OrderedSet<Vector2Int> { new(0, 0), new(4, 0), new(0, 0), new(8, 0), new(4, 4) };

        Assert.Equal([new(0, 0), new(4, 0), new(8, 0), new(4, 4)], set);
        Assert.Equal(new Vector2Int(8, 0), set[2]);

        // Trimming must also clear the lookup: (8, 0) is no longer contained and can be added
        // again as new.
        set.TrimTo(2);
        Assert.Equal([new(0, 0), new(4, 0)], set);
        Assert.False(set.Contains(new Vector2Int(8, 0)));
        Assert.True(set.Add(new Vector2Int(8, 0)));
        Assert.True(set.Remove(new Vector2Int(0, 0)));
        Assert.Equal([new(4, 0), new(8, 0)], set);
    }

    [Fact]
    public void A_point_list_finds_points_by_the_whole_cell_they_round_to_and_keeps_duplicates()
    {
        var points = new PointList();
        points.Add(new Vector2(2, 4));
        points.Add(new Vector2(2, 4));
        // The y value rounds to 0, so the point is found under the cell (-6, 0), yet the last
        // check shows it is stored unrounded. The z of a Vector3 is dropped.
        points.Add(new Vector3(-6, 0.0000004f, 0));

        Assert.Equal(3, points.Count);
        // Rounds to 2; cutting off the fraction would give 1 and miss the point.
        Assert.True(points.Contains(new Vector2(1.9999998f, 4)));
        Assert.True(points.Contains(new Vector2(-6, 0)));
        Assert.False(points.Contains(new Vector2(2, 6)));

        // Takes out one of the two equal points, so the other is still found until the second
        // removal.
        Assert.True(points.Remove(new Vector2(2, 4)));
        Assert.True(points.Contains(new Vector2(2, 4)));
        Assert.True(points.Remove(new Vector2(2, 4)));
        Assert.False(points.Contains(new Vector2(2, 4)));
        Assert.Equal([new Vector2(-6, 0.0000004f)], points);
    }

    [Fact]
    public void Cells_are_told_apart_across_patches_of_the_plane_far_and_negative_and_a_point_may_repeat_past_a_byte()
    {
        var set = new CellSet();
        var cells = new List<Vector2Int>();
        // 21 values of x times 11 of y give 231 cells on both sides of zero, including the (0, 0)
        // removed later.
        for (var x = -70; x <= 70; x += 7)
        {
            for (var y = -45; y <= 45; y += 9)
            {
                cells.Add(new(x, y));
            }
        }

        cells.Add(new(int.MaxValue, int.MinValue));
        foreach (var cell in cells)
        {
            Assert.True(set.Add(cell));
            // A repeated add returns false and must not raise the count compared below.
            Assert.False(set.Add(cell));
        }

        Assert.Equal(cells.Count, set.Count);
        Assert.All(cells, c => Assert.True(set.Contains(c)));
        // One step in x away from the stored (-70, -45), so mixing up neighbouring cells would
        // show.
        Assert.False(set.Contains(new Vector2Int(-69, -45)));
        // Shares its x with the stored extreme cell and differs in y alone.
        Assert.False(set.Contains(new Vector2Int(int.MaxValue, int.MaxValue)));
        Assert.True(set.Remove(new Vector2Int(0, 0)));
        Assert.False(set.Contains(new Vector2Int(0, 0)));
        set.Clear();
        Assert.Equal(0, set.Count);
        Assert.DoesNotContain(cells, set.Contains);

        var points = new PointList();
        // 300 is past the 255 a byte can hold. A count wrapped at 256 would stand at 44 and run
        // out during the removals; here 299 of them must leave exactly one point.
        for (var i = 0; i < 300; i++)
        {
            points.Add(new Vector2(-16, 16));
        }

        for (var i = 0; i < 299; i++)
        {
            Assert.True(points.Remove(new Vector2(-16, 16)));
        }

        Assert.True(points.Contains(new Vector2Int(-16, 16)));
        Assert.True(points.Remove(new Vector2(-16, 16)));
        Assert.False(points.Contains(new Vector2(-16, 16)));
    }

    [Fact]
    public void A_slot_list_keeps_holes_during_a_walk_and_gives_them_back_between_walks()
    {
        // The two delegates write and read the slot on the item itself, so the list can tell an
        // item where it now sits.
        var list = new SlotList<Slotted>(static (s, slot) => s.Slot = slot, static s => s.Slot);
        var items = new Slotted[1000];
        for (var i = 0; i < items.Length; i++)
        {
            list.Add(items[i] = new Slotted());
        }

        // During a walk a removal leaves null in place and nothing shifts, so an index loop
        // neither skips nor repeats an item.
        list.BeginIteration();
        list.Remove(items[0]);
        Assert.Null(list.At(0));
        Assert.Same(items[1], list.At(1));
        list.EndIteration();

        // Removes items 1 to 998 outside a walk, leaving the last one alone.
        for (var i = 1; i < items.Length - 1; i++)
        {
            list.Remove(items[i]);
        }

        var last = items[^1];
        Assert.Equal(1, list.Count);
        // The bound leaves the exact slot count open but requires nearly all of the 1000 slots to
        // be given back.
        Assert.True(list.SlotCount < 10, $"{list.SlotCount} slots kept for one item");
        // If compaction moves an item it must update its slot too, or this lookup would miss.
        Assert.Same(last, list.At(last.Slot));
    }

    [Fact]
    public void Copies_of_a_component_get_their_own_sets_and_arrays_pointing_at_the_copies()
    {
        using var world = TestWorlds.Create();
        var template = world.CreateTemplate("Holder");
        var child = template.AddChild("Child");
        var holder = template.AddComponent(new Holder());
        holder.Objects.Add(child);
        holder.Cells.Add(new Vector2Int(1, 2));
        holder.Points.Add(new Vector2(3, 4));
        var look = new Sprite("look", new Texture("atlas", 4, 4), new RectInt(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        holder.Looks = [look];
        holder.Pieces = [child, null];

        var copy = world.Instantiate(template).GetComponent<Holder>()!;
        // Added after copying: if the copy shared its collections with the template, the
        // single-item checks on holder would fail.
        copy.Cells.Add(new Vector2Int(5, 6));
        copy.Points.Add(new Vector2(7, 8));

        Assert.Same(copy.Transform.GetChild(0).SceneObject, copy.Objects[0]);
        Assert.Single(holder.Cells);
        Assert.Single(holder.Points);
        Assert.Equal(2, copy.Cells.Count);
        Assert.True(copy.Points.Contains(new Vector2(3, 4)));

        // Arrays are the copy's own; parts of the tree in them point at the copies, shared assets stay shared.
        Assert.NotSame(holder.Looks, copy.Looks);
        Assert.Same(look, copy.Looks[0]);
        Assert.NotSame(holder.Pieces, copy.Pieces);
        Assert.Same(copy.Objects[0], copy.Pieces[0]);
        Assert.Null(copy.Pieces[1]);
    }

    [Theory]
    [InlineData("[4, -8]", true, 4, -8)]
    [InlineData("[4.5, 1]", false, 0, 0)]
    [InlineData("[1]", false, 0, 0)]
    [InlineData("\"1, 2\"", false, 0, 0)]
    public void Whole_number_pairs_are_read_from_content(string json, bool read, int x, int y)
    {
        using var folder = new TempFolder();
        // With two dollar signs, double braces insert values and single braces are plain JSON.
        File.WriteAllText(folder.File("cell.json"), $$"""{ "type": "{{typeof(CellAsset).FullName}}", "id": "cell", "At": {{json}} }""");
        using var world = TestWorlds.Create();

        var report = world.GetService<ContentLoader>().LoadAssets(folder.Path);

        Assert.Equal(read, report.Errors.Count == 0);
        // A failed read is reported, yet the asset is still registered with At left at (0, 0),
        // which is why the failing rows expect zeros.
        Assert.Equal(new Vector2Int(x, y), world.GetService<AssetDatabase>().Require<CellAsset>("cell").At);
    }

    private sealed class Slotted
    {
        /// <summary>
        /// Starts outside the range of valid indexes, so an unassigned slot cannot pass for slot 0.
        /// </summary>
        public int Slot = -1;
    }

    private sealed class Holder : Component
    {
        public OrderedSet<SceneObject> Objects = new();

        public OrderedSet<Vector2Int> Cells = new();

        public PointList Points = new();

        public Sprite[] Looks = [];

        public SceneObject?[] Pieces = [];
    }
}

/// <summary>A data asset with one grid cell.</summary>
[DataAsset]
public sealed class CellAsset
{
    public Vector2Int At;
}
