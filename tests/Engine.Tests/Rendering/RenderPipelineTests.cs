/*
 * Checks the path from renderers in a scene to the quads a render backend receives: draw order,
 * culling, placement, tint, overlays and the cost of a steady frame. A test fills a RenderFixture,
 * draws the world and reads what the backend recorded, in separate lists for the world and the
 * overlay. DrawnNames draws a frame itself and turns source columns back into sprite names, so
 * calling it also advances whatever depends on drawing. Positions are in canvas pixels with y
 * down, while the scene has y up.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class RenderPipelineTests
{
    [Fact]
    public void Draws_sort_by_layer_then_order_then_the_order_renderers_were_enabled()
    {
        using var f = new RenderFixture();
        // The orders work against the layers on purpose: -5 in Front must still draw last and 100
        // in Back first. The lowest short value, in Default, must not slip below the Back layer.
        f.AddSprite("front", new Vector2(0, 0), "Front", order: -5);
        f.AddSprite("default 2", new Vector2(1, 0), order: 2);
        f.AddSprite("tie a", new Vector2(2, 0), order: 1);
        f.AddSprite("back", new Vector2(3, 0), "Back", order: 100);
        f.AddSprite("tie b", new Vector2(4, 0), order: 1);
        f.AddSprite("default low", new Vector2(5, 0), order: -32768);

        Assert.Equal(new[] { "back", "default low", "tie a", "tie b", "default 2", "front" }, f.DrawnNames());
        // Draws two more frames; the order must not drift when the same renderers are sorted
        // again.
        Assert.Equal(f.DrawnNames(), f.DrawnNames());
    }

    [Fact]
    public void Many_renderers_over_all_layers_and_the_whole_order_range_sort_stably()
    {
        using var f = new RenderFixture();
        string[] layers = ["Back", "Default", "Front"];
        var random = new Random(7);
        var expected = new List<(int Layer, int Order, int Added, string Name)>();
        for (var i = 0; i < 600; i++)
        {
            var layer = random.Next(layers.Length);
            // About a third of the orders cover the whole short range, and the + 1 lets 32767
            // occur since the upper bound is exclusive. The rest fall in -3 to 3, so that many
            // renderers tie.
            var order = random.Next(3) == 0 ? random.Next(short.MinValue, short.MaxValue + 1) : random.Next(-3, 4);
            // The grid runs from -15 to 14 across and -10 to 9 up, inside the 40 × 22.5 unit view,
            // so culling cannot remove a name from the result.
            f.AddSprite($"s{i}", new Vector2((i % 30) - 15f, (i / 30) - 10f), layers[layer], order);
            expected.Add((layer, order, i, $"s{i}"));
        }

        // Tuples compare field by field: layer, order, then the index at which the renderer was
        // added. That index is unique, so it settles ties although List.Sort is not stable, and
        // the name is never reached.
        expected.Sort();

        Assert.Equal(expected.ConvertAll(e => e.Name), f.DrawnNames());
    }

    [Fact]
    public void A_renderer_enabled_again_draws_after_its_ties_and_a_disabled_one_not_at_all()
    {
        using var f = new RenderFixture();
        var a = f.AddSprite("a", new Vector2(0, 0));
        f.AddSprite("b", new Vector2(1, 0));
        var c = f.AddSprite("c", new Vector2(2, 0));

        // Two ways out of the draw list: disabling the component itself, and deactivating the
        // object that owns it.
        a.Enabled = false;
        c.SceneObject.SetActive(false);
        Assert.Equal(new[] { "b" }, f.DrawnNames());

        // Enabling registers the renderer anew at the end of its ties, so "a" now follows "b"
        // although it was created first.
        a.Enabled = true;
        Assert.Equal(new[] { "b", "a" }, f.DrawnNames());
    }

    [Fact]
    public void A_copy_of_a_live_renderer_is_drawn_beside_its_original()
    {
        using var f = new RenderFixture();
        var original = f.AddSprite("original", new Vector2(0, 0));

        var copy = f.World.Instantiate(original.SceneObject);
        copy.Transform.Position = new Vector3(3f, 0f, 0f);
        f.World.Draw();

        // Counts are used here because the copy shares the original's source column, so DrawnNames
        // would report "original" twice. Two registered renderers show that the copy joined on its
        // own.
        Assert.Equal(2, f.Render.RendererCount);
        Assert.Equal(2, f.Backend.World.Count);
        copy.Destroy();
        // Runs a frame before checking, so the test does not depend on whether Destroy takes
        // effect at once or during the frame.
        f.World.Tick(0.02);
        Assert.Equal(new[] { "original" }, f.DrawnNames());
    }

    [Fact]
    public void An_unknown_sorting_layer_warns_once_and_draws_on_default()
    {
        // Capture starts before the fixture so that warnings raised while sprites are added are
        // caught too. The using declarations dispose in reverse, so the world is gone before
        // capture ends.
        using var log = Log.Capture();
        using var f = new RenderFixture();
        f.AddSprite("lost", new Vector2(0, 0), "Nowhere");
        f.AddSprite("back", new Vector2(1, 0), "Back");
        f.AddSprite("front", new Vector2(2, 0), "Front");

        Assert.Equal(new[] { "back", "lost", "front" }, f.DrawnNames());
        // A further frame with the same unknown layer; the single log entry below shows that the
        // warning is not repeated per draw.
        f.DrawnNames();
        Assert.Single(log.Entries, e => e.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The view reaches 20 units sideways and 11.25 up and down, and the 4-pixel sprite extends
    /// 0.125 around its centre. At x = 20.05 its left edge is at 19.925, still inside; at y = -12
    /// its top is at -11.875, fully below.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, true)] // far right of the 40-unit view
    [InlineData(0f, -12f, true)] // below
    [InlineData(20.05f, 0f, false)] // straddles the right edge
    [InlineData(-19.9f, 11.2f, false)] // top-left corner, partly in
    public void Quads_outside_the_view_are_culled(float x, float y, bool culled)
    {
        using var f = new RenderFixture();
        f.AddSprite("s", new Vector2(x, y));

        f.World.Draw();

        Assert.Equal(culled ? 0 : 1, f.Backend.World.Count);
        Assert.Equal(culled ? 1 : 0, f.Render.CulledCount);
    }

    /// <summary>
    /// Flips and negative scales mirror about the pivot, not the sprite's centre: flipX moves the
    /// top-right corner from 324 to 316 while the pivot stays at 320. In the last row a quarter
    /// turn counterclockwise takes the corner 4 right and 2 up to 2 left and 4 up, which is (318,
    /// 176).
    /// </summary>
    public static TheoryData<bool, bool, float, float, float, Vector2, Vector2, Vector2> Placements => new()
    {
        // flipX, flipY, scaleX, scaleY, angle → top-left, top-right, bottom-left corners of the source on the canvas
        // A 4×2 sprite with its pivot at the bottom-left, at the world origin (canvas 320, 180), 16 px per unit.
        { false, false, 1f, 1f, 0f, new(320, 178), new(324, 178), new(320, 180) },
        { true, false, 1f, 1f, 0f, new(320, 178), new(316, 178), new(320, 180) },
        { false, true, 1f, 1f, 0f, new(320, 182), new(324, 182), new(320, 180) },
        { false, false, -1f, 1f, 0f, new(320, 178), new(316, 178), new(320, 180) },
        { true, false, -1f, 1f, 0f, new(320, 178), new(324, 178), new(320, 180) },
        { false, false, 2f, -1f, 0f, new(320, 182), new(328, 182), new(320, 180) },
        { false, false, 1f, 1f, 90f, new(318, 180), new(318, 176), new(320, 180) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Flips_negative_scale_and_rotation_place_the_quad(bool flipX, bool flipY, float sx, float sy, float angle, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft)
    {
        using var f = new RenderFixture();
        var r = f.AddSprite("s", Vector2.Zero);
        // Replaces the centred 4×4 sprite from AddSprite. Unequal sides and a corner pivot make a
        // wrong axis or a wrong mirror point visible.
        r.Sprite = f.MakeSprite(4, 2, Vector2.Zero);
        (r.FlipX, r.FlipY) = (flipX, flipY);
        r.Transform.LocalScale = new Vector3(sx, sy, 1f);
        r.Transform.Angle = angle;

        f.World.Draw();

        var d = Assert.Single(f.Backend.World);
        AssertNear(topLeft, d.TopLeft);
        AssertNear(topRight, d.TopRight);
        AssertNear(bottomLeft, d.BottomLeft);
        // Every reversal of an axis toggles the winding, so an odd number leaves the quad mirrored
        // and an even number cancels out. With flipX and sx = -1 together it is not mirrored.
        Assert.Equal(flipX ^ flipY ^ (sx < 0) ^ (sy < 0), d.IsMirrored);
    }

    [Fact]
    public void Children_follow_their_parent_and_colour_and_material_travel_with_the_quad()
    {
        using var f = new RenderFixture();
        var parent = f.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(2f, 1f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = parent.AddChild("child");
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var red = new Material("Red flash", silhouette: true, tint: new Color(1f, 0f, 0f));
        child.AddComponent(new SpriteRenderer { Sprite = f.MakeSprite(2, 2, Vector2.Zero), Color = new Color(1f, 1f, 1f, 0.5f), Material = red });

        f.World.Draw();

        var d = Assert.Single(f.Backend.World);
        // The parent's scale stretches the child's offset: 2 + 2 × 1 = 4 units across, 1 up.
        // Origin is the quad's top-left, so the 2-pixel sprite, doubled to 4, rises another 4
        // pixels above its bottom-left pivot.
        AssertNear(new Vector2(320 + (4 * 16), 180 - (1 * 16) - 4), d.Origin);
        AssertNear(new Vector2(2f, 0f), d.AxisX);
        // Renderer colour and material tint multiply: white at half alpha times opaque red gives
        // red at half alpha.
        Assert.Equal((new Color(1f, 0f, 0f, 0.5f), red), (d.Color, d.Material));
    }

    [Fact]
    public void The_overlay_draws_after_the_world_in_order_of_its_layers()
    {
        using var f = new RenderFixture();
        f.AddSprite("world", Vector2.Zero);
        var sprite = f.MakeSprite(2, 2, Vector2.Zero);
        // Added first but with the higher order, so sorting by order, not by insertion, must put
        // red after blue.
        f.Render.AddOverlay(new Overlay(c => c.DrawSprite(sprite, new Vector2(10, 20), Color.Red, 2f)), order: 5);
        f.Render.AddOverlay(new Overlay(c => c.DrawSprite(sprite, new Vector2(1, 2), Color.Blue)), order: 1);

        f.World.Draw();

        Assert.Single(f.Backend.World);
        Assert.Equal(new[] { Color.Blue, Color.Red }, f.Backend.Overlay.ConvertAll(d => d.Color));
        // The given point is where the bottom-left pivot lands: 2 pixels at scale 2 reach up from
        // y = 20 to 16.
        AssertNear(new Vector2(10, 16), f.Backend.Overlay[1].Origin);
        AssertNear(new Vector2(2, 0), f.Backend.Overlay[1].AxisX);
    }

    [Fact]
    public void Layers_over_the_overlay_draw_above_the_ui_and_under_the_debug_views()
    {
        // Index 2 is "Front" in the fixture's layer list, so that layer moves from the world pass
        // to the overlay.
        using var f = new RenderFixture(firstLayerOverOverlay: 2);
        f.AddSprite("cover", Vector2.Zero, "Front", order: 5);
        f.AddSprite("floor", Vector2.Zero, "Back");
        var sprite = f.MakeSprite(2, 2, Vector2.Zero);
        f.Render.AddOverlay(new Overlay(c => c.DrawSprite(sprite, Vector2.Zero, Color.Red)), order: RenderWorld.LayersOverOverlayOrder + 1);
        f.Render.AddOverlay(new Overlay(c => c.DrawSprite(sprite, Vector2.Zero, Color.Blue)), order: 0);

        Assert.Equal(["floor"], f.DrawnNames());
        Assert.Equal(3, f.Backend.Overlay.Count);
        Assert.Equal(Color.Blue, f.Backend.Overlay[0].Color);
        // The sprite from AddSprite is 4 wide and the overlays' own is 2, so the width identifies
        // "cover" between blue and red.
        Assert.Equal(4, f.Backend.Overlay[1].Source.Width);
        Assert.Equal(Color.Red, f.Backend.Overlay[2].Color);
    }

    [Fact]
    public void Without_a_camera_nothing_is_drawn_and_one_warning_says_why()
    {
        using var log = Log.Capture();
        using var f = new RenderFixture();
        f.AddSprite("s", Vector2.Zero);
        f.Camera.Enabled = false;

        f.World.Draw();
        f.World.Draw();

        Assert.Empty(f.Backend.World);
        // The background still reaches the backend with no camera, so the frame has a defined
        // colour.
        Assert.Equal(f.Render.Settings.Background, f.Backend.Background);
        Assert.Single(log.Entries, e => e.Message.Contains("no enabled camera", StringComparison.Ordinal));
    }

    [Fact]
    public void Steady_drawing_allocates_nothing()
    {
        using var f = new RenderFixture();
        for (var i = 0; i < 2000; i++)
        {
            // Positions stay within 19.5 units across and 10 up or down, so the sprites are in
            // view and the measured frames really sort and submit them.
            f.AddSprite($"s{i}", new Vector2((i % 40) - 19.5f, ((i / 40) * 0.4f) - 10f), i % 3 == 0 ? "Front" : "Default", i % 7);
        }

        var text = f.World.CreateObject("label").AddComponent(new TextRenderer { Text = "Steady", Font = FontTests.TinyFont() });
        // Drawn before measuring, so lists that grow and text that is laid out on first use are
        // not charged to the steady state.
        for (var i = 0; i < 5; i++)
        {
            f.World.Draw();
        }

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                f.World.Draw();
            }
        }));
        Assert.True(f.Backend.World.Count > 1000);
        // Finding a quad with the font's texture proves that the label was part of the measured
        // work.
        Assert.Contains(f.Backend.World, d => d.Texture == text.Layout.Font!.Texture);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Lets a test write an overlay as a lambda, which runs whenever the renderer asks for the
    /// overlay to be drawn.
    /// </summary>
    private sealed class Overlay(Action<OverlayCanvas> draw) : IOverlayRenderer
    {
        public void DrawOverlay(OverlayCanvas canvas) => draw(canvas);
    }
}
