/*
 * Checks which quads an Image produces for linear and radial fills, how it follows its sprite's
 * size and aspect, and how an Animator drives it. The fill tests get an image from Filled and pass
 * it to Quads, which lays out the canvas and collects that image's quads without drawing the
 * world. Expected numbers rest on the shared Icon sprite, 40 × 20 texels at 16, 8 in its texture,
 * and on the image's place at 10, 10.
 */
using System.Numerics;
using Deepwake.Engine.Animation;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class ImageTests
{
    private static readonly Sprite Icon = new("icon", new Texture("icon", 64, 64), new RectInt(16, 8, 40, 20), new Vector2(0.5f));

    /// <summary>
    /// Y grows downwards, so vertical origin 0 fills from the bottom: half of 20 leaves 10 rows
    /// starting at y 20, read from texel row 18. Horizontal origin 1 fills from the right: a
    /// quarter of 40 is 10, starting at 10 + 30 = 40 and at texel 46. In the last row 0.33 × 40 =
    /// 13.2 is cut to 13.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10, 10, 10, 20, 16, 8, 10, 20)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 40, 10, 10, 20, 46, 8, 10, 20)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 10, 20, 40, 10, 16, 18, 40, 10)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 10, 10, 40, 10, 16, 8, 40, 10)]
    [InlineData(FillMethod.Horizontal, 0, 0.33f, 10, 10, 13, 20, 16, 8, 13, 20)] // cut on a whole texel
    public void A_linear_fill_shows_the_filled_share_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        using var rig = new UiRig();
        var image = Filled(rig, method, origin, amount);

        var quad = Assert.Single(Quads(rig, image));

        Assert.Equal(new UiRect(x, y, w, h), quad.Destination);
        Assert.Equal(new RectInt(sx, sy, sw, sh), quad.Source);
        Assert.Same(Icon.Texture, quad.Texture);
    }

    /// <summary>
    /// A radial method is used on purpose: at 1 the image should skip the row-by-row slices and
    /// give a single quad, and at 0 none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void An_empty_fill_draws_nothing_and_a_full_fill_is_one_quad(float amount, int quads)
    {
        using var rig = new UiRig();
        var image = Filled(rig, FillMethod.Radial360, (int)Origin360.Top, amount);

        Assert.Equal(quads, Quads(rig, image).Length);
    }

    /// <summary>
    /// The last two values are the signs of x and y relative to the image's centre, with y
    /// downwards, so 1, -1 is the top right. A 0 leaves that axis unchecked, as the left half spans
    /// both signs of y.
    /// </summary>
    [Theory]
    [InlineData(Origin360.Top, true, 0.25f, 1, -1)]   // top-right quarter
    [InlineData(Origin360.Top, false, 0.25f, -1, -1)] // top-left quarter
    [InlineData(Origin360.Right, true, 0.25f, 1, 1)]  // bottom-right quarter
    [InlineData(Origin360.Bottom, true, 0.5f, -1, 0)] // left half
    public void A_radial_fill_clips_to_the_swept_slice(Origin360 origin, bool clockwise, float amount, int sideX, int sideY)
    {
        using var rig = new UiRig();
        var image = Filled(rig, FillMethod.Radial360, (int)origin, amount);
        image.FillClockwise = clockwise;
        image.RectTransform.SizeDelta = new Vector2(40, 40);

        var covered = 0f;
        foreach (var quad in Quads(rig, image))
        {
            // One texel row a quad; the 40 × 20 sprite is stretched to 40 × 40, so a texel is 1 × 2 pixels.
            var d = quad.Destination;
            Assert.Equal((1, 2f, quad.Source.Width * 1f), (quad.Source.Height, d.Height, d.Width));
            covered += d.Width * d.Height;
            // The image covers 10, 10 to 50, 50, which puts its centre at 30, 30.
            var mid = d.Center - new Vector2(30, 30);
            if (sideX != 0)
            {
                Assert.Equal(sideX, MathF.Sign(mid.X));
            }

            if (sideY != 0)
            {
                Assert.Equal(sideY, MathF.Sign(mid.Y));
            }

            // Destination is mapped back to texels: x one to one from 16, y at half rate from 8. A
            // row drawn at y 14 must therefore read texel row 10.
            Assert.Equal((16 + (d.X - 10), 8 + ((d.Y - 10) / 2)), (quad.Source.X, quad.Source.Y));
        }

        // The areas must add up to the filled share, 400 of 1600 pixels for a quarter. This also
        // fails when no quads come back, which the loop alone would let through.
        Assert.Equal(40 * 40 * amount, covered, 1);
    }

    [Fact]
    public void A_radial_fill_redrawn_after_its_origin_direction_or_size_changed_matches_a_fresh_one()
    {
        using var rig = new UiRig();
        var reused = Filled(rig, FillMethod.Radial360, (int)Origin360.Top, 0.3f);
        // The first draw comes before the changes, so slices kept from it would show up below as a
        // mismatch.
        Quads(rig, reused);

        // The second round changes only the origin and the third only the width, so a stale result
        // can be traced to one property.
        foreach (var (origin, clockwise, width) in new[] { (Origin360.Top, false, 40f), (Origin360.Left, false, 40f), (Origin360.Left, false, 60f) })
        {
            reused.FillOrigin = (int)origin;
            reused.FillClockwise = clockwise;
            reused.RectTransform.SizeDelta = new Vector2(width, 20);
            var fresh = Filled(rig, FillMethod.Radial360, (int)origin, 0.3f);
            fresh.FillClockwise = clockwise;
            fresh.RectTransform.SizeDelta = new Vector2(width, 20);

            Assert.Equal(Quads(rig, fresh), Quads(rig, reused));
            // The fresh image is removed each round so that copies do not pile up on the canvas.
            fresh.SceneObject.DestroyImmediate();
        }
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        using var rig = new UiRig();
        var image = UiFactory.CreateImage(rig.Root, "Gun", Icon, new Vector2(10, 10));
        UiRig.Place(image.RectTransform, 0, 0);

        image.SetNativeSize();
        rig.Canvas.UpdateLayout();
        Assert.Equal(new UiRect(0, 0, 40, 20), image.RectTransform.Rect);

        image.RectTransform.SizeDelta = new Vector2(40, 40);
        image.PreserveAspect = true;
        rig.Canvas.UpdateLayout();
        // The sprite is 2:1, so in a 40 × 40 rectangle it draws 40 × 20 and is centred, leaving
        // (40 - 20) / 2 = 10 pixels above. DrawRect holds this.
        Assert.Equal(new UiRect(0, 10, 40, 20), image.DrawRect);
    }

    [Fact]
    public void An_animator_plays_its_frames_and_colours_on_a_ui_image()
    {
        using var rig = new UiRig();
        var sheet = new Texture("sheet", 32, 32);
        // The clip names its frames by string, and this service supplies the sprites for those
        // names.
        rig.World.SetService<ISpriteSource>(new DictionarySpriteSource()
            .Add(new Sprite("badge0", sheet, new RectInt(0, 0, 8, 8), Vector2.Zero))
            .Add(new Sprite("badge1", sheet, new RectInt(8, 0, 8, 8), Vector2.Zero)));
        var clip = new AnimationClip("promote") { FrameRate = 8f, Loop = false }.AddFrames("badge0", "badge1")
            .AddCurve("", ClipProperty.ColorA, AnimationCurve.Linear(0f, 0f, 0.25f, 1f));
        var controller = new AnimatorController("badge");
        controller.AddState("hit", clip);
        var badge = UiFactory.CreateImage(rig.Root, "Rank", null, new Vector2(8, 8));
        badge.SceneObject.AddComponent<Animator>().Controller = controller;

        // Two steps of 0.125 s reach 0.25 s, where the alpha curve ends at 1. At 8 frames a second
        // that is past the second frame, and a clip that does not loop holds its last one.
        rig.World.Run(2, 0.125);

        Assert.Equal(("badge1", 1f), (badge.Sprite?.Name, badge.Color.A));
    }

    /// <summary>
    /// The size equals the sprite's 40 × 20, so one texel is one pixel unless the caller resizes
    /// the image afterwards.
    /// </summary>
    private static Image Filled(UiRig rig, FillMethod method, int origin, float amount)
    {
        var image = UiFactory.CreateImage(rig.Root, "Dial", Icon, new Vector2(40, 20));
        UiRig.Place(image.RectTransform, 10, 10);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    private static UiQuad[] Quads(UiRig rig, Image image)
    {
        // Layout runs first because a test may just have changed the size or position, and
        // Populate works from the laid-out rectangle.
        rig.Canvas.UpdateLayout();
        var list = new UiDrawList();
        image.Populate(list);
        return list.Quads.ToArray();
    }
}
