/*
 * Checks how RectTransform anchors, pivots, offsets and scale become canvas rectangles, and how
 * those relate to window pixels, draw order and world positions. Canvas coordinates start at the
 * top left with y downwards. The rectangle tests set properties first and then call
 * Canvas.UpdateLayout or tick the rig before reading Rect, since the change shows only after a
 * layout pass.
 */
using System.Numerics;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(480, 270)]
    [InlineData(640, 360)]
    public void Anchored_children_follow_the_canvas_size(int width, int height)
    {
        using var rig = new UiRig(width, height);
        var corner = UiFactory.CreateObject(rig.Root, "Corner");
        // SetAnchor moves the pivot along with the anchors, so the corner's own bottom right sits
        // 4 pixels in from the canvas edge: x = width - 4 - 20.
        corner.SetAnchor(Vector2.One);
        corner.SizeDelta = new Vector2(20, 10);
        corner.AnchoredPosition = new Vector2(-4, -4);

        var panel = UiFactory.CreateObject(rig.Root, "Panel");
        // The arguments are left, top, right and bottom insets. On a 480 × 270 canvas the panel
        // becomes 440 × 210 at 10, 20.
        panel.Stretch(10, 20, 30, 40);
        var centred = UiFactory.CreateObject(panel, "Centred");
        centred.SizeDelta = new Vector2(50, 30);
        var bar = UiFactory.CreateObject(panel, "TopBar");
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        // With anchors spread from 0 to 1 the size is added to the parent's width: 440 - 4 = 436,
        // which leaves 2 pixels free on either side. The y anchors coincide, so 8 is the plain
        // height.
        bar.SizeDelta = new Vector2(-4, 8);
        bar.AnchoredPosition = new Vector2(0, 2);

        rig.Canvas.UpdateLayout();

        Assert.Equal(new UiRect(width - 24, height - 14, 20, 10), corner.Rect);
        Assert.Equal(new UiRect(10, 20, width - 40, height - 60), panel.Rect);
        Assert.Equal(new UiRect(10 + ((width - 40) / 2f) - 25, 20 + ((height - 60) / 2f) - 15, 50, 30), centred.Rect);
        Assert.Equal(new UiRect(12, 22, width - 44, 8), bar.Rect);
    }

    /// <summary>
    /// Scales of 1 and up are whole: 1280 / 480 = 2.67 becomes 2, leaving (1280 - 960) / 2 = 160 at
    /// the side. A smaller window gets a fraction: 240 / 480 = 0.5, the picture is 135 high, and 65
    /// / 2 is cut to 32.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 2, 0, 0)]
    [InlineData(1280, 720, 2, 160, 90)]
    [InlineData(1920, 1080, 4, 0, 0)]
    [InlineData(240, 200, 0.5f, 0, 32)]
    public void Window_pixels_map_onto_the_letterboxed_canvas(int windowWidth, int windowHeight, float scale, int offsetX, int offsetY)
    {
        using var rig = new UiRig(480, 270);
        rig.Render.SetWindowSize(windowWidth, windowHeight);
        var button = rig.Button("Corner", 440, 254);
        var counter = new Counter();
        button.OnClick.AddListener(counter.Hit);

        var letterbox = rig.Render.Letterbox;
        Assert.Equal((scale, offsetX, offsetY), (letterbox.Scale, letterbox.Destination.X, letterbox.Destination.Y));
        var window = letterbox.VirtualToWindow(new Vector2(460, 262));
        rig.Click(window.X, window.Y);
        // Canvas x 430 is 10 pixels left of the button, so this second click must miss and the
        // count stays at 1.
        rig.Click(offsetX + (430 * scale), window.Y);

        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Scale_applies_about_the_pivot_to_the_object_and_its_children()
    {
        using var rig = new UiRig();
        var panel = UiFactory.CreateObject(rig.Root, "Panel");
        panel.SetAnchor(Vector2.Zero);
        panel.AnchoredPosition = new Vector2(100, 50);
        panel.SizeDelta = new Vector2(40, 20);
        // The pivot is set after SetAnchor, which would otherwise overwrite it.
        panel.Pivot = new Vector2(0.5f);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = UiFactory.CreateObject(panel, "Child");
        child.SetAnchor(Vector2.Zero);
        child.SizeDelta = new Vector2(10, 10);

        rig.Canvas.UpdateLayout();

        // Doubling 40 × 20 about the pivot at 100, 50 gives 80 × 40 starting at 60, 30. The child
        // sits in the panel's top left corner and doubles too.
        Assert.Equal(new UiRect(60, 30, 80, 40), panel.Rect);
        Assert.Equal(new UiRect(60, 30, 20, 20), child.Rect);
        // The position is given in canvas pixels although the parent is scaled: 40, 20 pixels from
        // the panel's corner is only 20, 10 in the panel's own units.
        child.SetCanvasPosition(new Vector2(100, 50));
        rig.Canvas.UpdateLayout();
        Assert.Equal(new UiRect(100, 50, 20, 20), child.Rect);
    }

    [Fact]
    public void Offsets_are_the_corners_distances_from_their_anchors()
    {
        var rect = new RectTransform { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 1) };
        rect.OffsetMin = new Vector2(5, 6);
        rect.OffsetMax = new Vector2(-7, -8);

        // Size is max minus min: -7 - 5 = -12 and -8 - 6 = -14. The position is the min corner
        // plus half the size, 5 - 6 = -1 and 6 - 7 = -1, as the default pivot is the middle.
        Assert.Equal(new Vector2(-12, -14), rect.SizeDelta);
        Assert.Equal(new Vector2(-1, -1), rect.AnchoredPosition);
        Assert.Equal((new Vector2(5, 6), new Vector2(-7, -8)), (rect.OffsetMin, rect.OffsetMax));
    }

    [Fact]
    public void The_draw_order_follows_the_hierarchy_and_canvas_sort_order()
    {
        using var rig = new UiRig();
        var back = UiFactory.CreatePanel(rig.Root, "Back");
        var front = UiFactory.CreatePanel(rig.Root, "Front");
        var overlay = UiFactory.CreateCanvas(rig.World, "Overlay", sortOrder: 10);
        var top = UiFactory.CreatePanel(overlay.RectTransform, "Top");
        // The canvas with the lowest order is created last, so creation order alone would give a
        // different result.
        var hud = UiFactory.CreateCanvas(rig.World, "Hud", sortOrder: -1);
        var under = UiFactory.CreatePanel(hud.RectTransform, "Under");
        // The red channel serves as a name tag: Reds reads it back from the draw list to tell the
        // panels apart.
        back.Color = new Color(0.1f, 0, 0);
        front.Color = new Color(0.2f, 0, 0);
        top.Color = new Color(0.3f, 0, 0);
        under.Color = new Color(0.4f, 0, 0);

        Assert.Equal([0.4f, 0.1f, 0.2f, 0.3f], Reds(rig));
        // Moving to last sibling puts Back over Front but keeps it within its own canvas, below
        // Overlay.
        back.Transform.SetAsLastSibling();
        Assert.Equal([0.4f, 0.2f, 0.1f, 0.3f], Reds(rig));

        static float[] Reds(UiRig rig)
        {
            var list = new UiDrawList();
            rig.Events.Populate(list);
            var reds = new float[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                reds[i] = list[i].Color.R;
            }

            return reds;
        }
    }

    [Fact]
    public void Name_plates_follow_their_world_target_through_the_main_camera()
    {
        using var rig = new UiRig();
        var camera = rig.World.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(10, 5, -10);
        camera.AddComponent<Camera>();
        var target = rig.World.CreateObject("Stand");
        target.Transform.Position = new Vector3(12, 6, 0);
        var plate = UiFactory.CreateObject(rig.Root, "Plate");
        // This puts the pivot at the plate's bottom centre, so that point follows the target.
        // World y goes up and canvas y down, hence the subtraction of 16 below, and the result is
        // 177, 62.
        plate.SetAnchor(new Vector2(0.5f, 1f));
        plate.SizeDelta = new Vector2(30, 8);
        plate.SceneObject.AddComponent(new FollowWorldTarget { Target = target.Transform, CanvasOffset = new Vector2(0, -4) });

        rig.Tick(2);

        // 2 units right and 1 up of the centre at 16 pixels per unit; the plate's bottom centre sits 4 px above.
        Assert.Equal(new UiRect(160 + 32 - 15, 90 - 16 - 4 - 8, 30, 8), plate.Rect);
    }
}
