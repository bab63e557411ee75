/*
 * Checks what reaches the render backend when a world with a UI is drawn. The tests build widgets
 * through UiFactory, call World.Draw and read the quads the rig's backend recorded, with world
 * sprites in one list and UI quads in Overlay. Overlay keeps draw order, so index 0 is the parent
 * panel or the first letter.
 */
using System.Numerics;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void The_ui_is_drawn_over_the_world_in_canvas_pixels()
    {
        using var rig = new UiRig();
        var camera = rig.World.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        var page = new Texture("page", 16, 16);
        var world = rig.World.CreateObject("Rock");
        world.AddComponent(new SpriteRenderer { Sprite = new Sprite("rock", page, new RectInt(0, 0, 4, 4), new Vector2(0.5f)) });
        var panel = UiFactory.CreateObject(rig.Root, "Panel");
        UiRig.Place(panel, 10, 20);
        panel.SizeDelta = new Vector2(30, 12);
        panel.SceneObject.AddComponent(new Image { Color = Color.Red });
        // The 16 × 16 icon is centred in the 30 × 12 panel. The panel's centre is 25, 26, so the
        // full icon would span 17, 18 to 33, 34 and stick out above and below.
        var icon = UiFactory.CreateImage(panel, "Icon", new Sprite("icon", page, new RectInt(4, 0, 8, 8), new Vector2(0.5f)), new Vector2(16, 16));
        icon.Type = ImageType.Filled;
        icon.FillAmount = 0.5f;

        rig.World.Draw();

        Assert.Single(rig.Backend.World);
        Assert.Equal(2, rig.Backend.Overlay.Count);
        var box = rig.Backend.Overlay[0];
        Assert.Equal((new Vector2(10, 20), new Vector2(40, 32), Color.Red), (box.TopLeft, box.BottomRight, box.Color));
        var half = rig.Backend.Overlay[1];
        Assert.Same(page, half.Texture);
        // Half of the 8 texel wide source is 4, and half of the 16 pixel width is 8, so the quad
        // ends at x 25 instead of 33. Both must be cut alike or the icon would look squeezed.
        Assert.Equal(new RectInt(4, 0, 4, 8), half.Source);
        Assert.Equal((new Vector2(17, 18), new Vector2(25, 34)), (half.TopLeft, half.BottomRight));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, false)]
    [InlineData(TextAnchor.MiddleCenter, true)]
    [InlineData(TextAnchor.LowerRight, true)]
    public void Labels_draw_the_pixel_font_inside_their_rectangle(TextAnchor alignment, bool wrap)
    {
        using var rig = new UiRig();
        var label = UiFactory.CreateText(rig.Root, "Label", "Deep wake ahead", new Vector2(60, 40), alignment);
        UiRig.Place(label.RectTransform, 100, 50);
        label.Wrap = wrap;

        rig.World.Draw();

        var font = label.ActiveFont;
        Assert.Equal(wrap ? 2 : 1, label.Layout.LineCount);
        Assert.Equal(13, rig.Backend.Overlay.Count); // the letters; spaces draw nothing
        foreach (var glyph in rig.Backend.Overlay)
        {
            Assert.Same(font.Texture, glyph.Texture);
            // Glyph corners must lie on whole pixels, also when centring gives a fraction, or the
            // pixel font would blur.
            Assert.Equal(glyph.TopLeft, new Vector2(MathF.Round(glyph.TopLeft.X), MathF.Round(glyph.TopLeft.Y)));
            // Only wrapped text is held to the rectangle from 100, 50 to 160, 90; the unwrapped
            // label stays on one line and may run past the right edge.
            if (wrap)
            {
                Assert.InRange(glyph.TopLeft.X, 100, 160);
                Assert.InRange(glyph.BottomRight.Y, 50, 90);
            }
        }

        var first = rig.Backend.Overlay[0].TopLeft;
        var expected = alignment switch
        {
            TextAnchor.UpperLeft => new Vector2(100, 50),
            TextAnchor.MiddleCenter => new Vector2(MathF.Round(100 + ((60 - label.Layout.Width) / 2f)), MathF.Round(50 + ((40 - label.Layout.Height) / 2f))),
            _ => new Vector2(160 - label.Layout.Width, 90 - label.Layout.Height),
        };
        Assert.Equal(expected.Y, first.Y);
        // X is compared only for UpperLeft, where the line starts at the rectangle's left edge. In
        // the wrapped rows the first letter's x also depends on the width of its own line.
        if (alignment == TextAnchor.UpperLeft)
        {
            Assert.Equal(expected.X, first.X);
        }
    }
}
