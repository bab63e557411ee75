/*
 * Checks how a Transform derives its world position, rotation and scale from its own local values
 * and its parents', and how reparenting, sibling order, path lookup and the version number respond
 * to changes. Tests that need scene objects build them in a world from TestWorlds.Create and
 * dispose it when they end; the Euler round trip uses Rotations alone. Computed vectors mostly go
 * through Near, which leaves room for float rounding, while Assert.Equal without a precision
 * demands identical values.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// The distance must be strictly below 0.001 in total, not per component, and the message
    /// prints both vectors because Assert.True alone would show neither.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_parents_and_reparenting_keeps_it()
    {
        using var world = TestWorlds.Create();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent.Transform);
        parent.Transform.Position = new Vector3(5, 0, 0);
        // A quarter turn about Z takes the child's local (1, 0, 0) to (0, 1, 0); adding the
        // parent's (5, 0, 0) gives the world position (5, 1, 0).
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(5, 1, 0), child.Transform.Position);
        Near(new Vector3(0, 1, 0), child.Transform.Right);

        // Detaching keeps the world placement, so the former parent's 90 degrees now show up in
        // the child's own angles. The child lands after "p" among the root objects, hence sibling
        // index 1.
        child.Transform.SetParent(null);
        Near(new Vector3(5, 1, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 2);
        Assert.Equal(1, child.Transform.SiblingIndex);

        // With worldPositionStays false the local values are kept instead: local (5, 1, 0) turned
        // by 90 degrees is (-1, 5, 0), and adding (5, 0, 0) gives (4, 5, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(4, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Negative_x_scale_mirrors_children()
    {
        using var world = TestWorlds.Create();
        var body = world.CreateObject("body");
        var hand = world.CreateObject("hand", body.Transform);
        hand.Transform.LocalPosition = new Vector3(2, 1, 0);
        // The parent's scale multiplies the child's local position per axis, so x goes from 2 to
        // -2 while y stays 1.
        body.Transform.LocalScale = new Vector3(-1, 1, 1);
        Near(new Vector3(-2, 1, 0), hand.Transform.Position);
        Assert.Equal(new Vector3(-1, 1, 1), hand.Transform.LossyScale);
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(0, 180, 0)]
    [InlineData(180, 0, 45)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // A quaternion and its negation describe the same rotation, so the dot product may come
        // back near -1 as well as 1; the absolute value accepts both. Comparing angles directly
        // would fail on inputs such as 270, which can return as -90.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Flipping_half_a_turn_about_y_mirrors_the_right_axis()
    {
        using var world = TestWorlds.Create();
        var o = world.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(0, 180, 0);
        Near(new Vector3(-1, 0, 0), o.Transform.Right);
        Near(new Vector3(0, 1, 0), o.Transform.Up);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_children_found_by_path()
    {
        using var world = TestWorlds.Create();
        var root = world.CreateObject("root");
        var a = root.AddChild("a");
        var b = root.AddChild("b");
        b.AddChild("deep");
        // Moving b to the front pushes a from index 0 to 1, which the next two assertions see from
        // both sides.
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.SiblingIndex);
        Assert.Equal("deep", root.Transform.Find("b/deep")!.SceneObject.Name);
        Assert.Null(root.Transform.Find("a/deep"));
        // b is a child of root, so this would close a loop in the hierarchy; the call has to throw
        // rather than accept it.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Set_position_2d_places_like_the_position_setter_and_skips_a_move_to_where_it_is(bool parented)
    {
        using var world = TestWorlds.Create();
        var parent = world.CreateObject("p");
        parent.Transform.Position = new Vector3(1f, 2f, 0f);
        parent.Transform.Rotation = Rotations.FromAngle(40f);
        var fast = parented ? parent.AddChild("fast") : world.CreateObject("fast");
        var plain = parented ? parent.AddChild("plain") : world.CreateObject("plain");
        foreach (var o in new[] { fast, plain })
        {
            o.Transform.LocalPosition = new Vector3(0.5f, -1f, 3f);
            o.Transform.LocalRotation = Rotations.FromAngle(25f);
            o.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
            o.AddChild("tip").Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            // Reading the matrix before the move means that one remembered from this read would be
            // out of date afterwards, so the comparisons below also catch a SetPosition2D that
            // fails to refresh it.
            _ = o.Transform.LocalToWorld;
        }

        fast.Transform.SetPosition2D(new Vector2(-3f, 7.25f));
        plain.Transform.Position2D = new Vector2(-3f, 7.25f);
        // Taken after the real move, so that the next call, which asks for the position the object
        // already has, must leave the number untouched.
        var version = fast.Transform.Version;
        fast.Transform.SetPosition2D(fast.Transform.Position2D);

        Assert.Equal(version, fast.Transform.Version);
        // Both objects had identical local values and parents, so the two ways of moving must give
        // exactly equal matrices, and the "tip" children must follow to equal positions.
        Assert.Equal(plain.Transform.LocalToWorld, fast.Transform.LocalToWorld);
        Assert.Equal(plain.Transform.GetChild(0).Position, fast.Transform.GetChild(0).Position);
        // The parent sits at z 0 and turns only about Z, so the local z of 3 is also the world z
        // and must survive a 2D move.
        Assert.Equal(3f, fast.Transform.Position.Z, 5);
    }

    [Fact]
    public void A_child_version_grows_with_every_move_of_an_ancestor_and_with_reparenting()
    {
        using var world = TestWorlds.Create();
        var parent = world.CreateObject("p");
        var child = parent.AddChild("c");
        var other = world.CreateObject("o");
        // HashSet.Add returns false for a number it already holds, so each assertion below demands
        // a child version that has not been seen before, the starting one included.
        var seen = new HashSet<long> { child.Transform.Version };

        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(seen.Add(child.Transform.Version));
        parent.Transform.LocalPosition = new Vector3(2, 0, 0);
        Assert.True(seen.Add(child.Transform.Version));
        // The new parent has not moved since its creation, so a version taken from the parent
        // alone could repeat an earlier number; the child's must still be new.
        child.Transform.SetParent(other.Transform);
        Assert.True(child.Transform.Version > 0 && seen.Add(child.Transform.Version));
        other.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.True(seen.Add(child.Transform.Version));
    }
}
