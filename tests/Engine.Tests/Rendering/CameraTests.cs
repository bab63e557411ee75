/*
 * Checks how a 640 by 360 canvas is fitted into a window and how cameras map world points to
 * canvas, screen and viewport. The first test uses Letterbox alone; the others go through a
 * RenderFixture, which supplies a world, a camera and a backend that records draws. Screen and
 * viewport Y grow downwards while world Y grows upwards, so vertical offsets change sign between
 * them.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// For 1366 by 768 both ratios are about 2.13, giving scale 2 and a 1280 by 720 image, with
    /// bars of (1366 - 1280) / 2 = 43 and (768 - 720) / 2 = 24. Below the canvas size a fraction is
    /// accepted, as in the 0.5 row.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 3f, 0, 0, 1920, 1080)]
    [InlineData(1366, 768, 2f, 43, 24, 1280, 720)]
    [InlineData(1000, 1000, 1f, 180, 320, 640, 360)]
    [InlineData(320, 180, 0.5f, 0, 0, 320, 180)]
    public void The_canvas_scales_by_whole_numbers_and_centres_between_bars(int width, int height, float scale, int x, int y, int w, int h)
    {
        var box = new Letterbox(width, height, 640, 360);

        Assert.Equal(scale, box.Scale);
        Assert.Equal(new RectInt(x, y, w, h), box.Destination);
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1366, 768, false)]
    [InlineData(1000, 1000, true)]
    [InlineData(500, 400, true)]
    public void World_and_screen_points_round_trip_through_the_letterbox(int width, int height, bool pixelPerfect)
    {
        using var f = new RenderFixture(pixelPerfect);
        f.Render.SetWindowSize(width, height);
        f.Camera.Transform.Position = new Vector3(10.3f, -4.1f, -10f);
        f.Camera.OrthographicSize = 7f;

        // The last point lies far above the view, so the conversions must not clamp to the visible
        // area.
        foreach (var p in new[] { new Vector2(10.3f, -4.1f), new Vector2(0f, 0f), new Vector2(17.25f, 1.5f), new Vector2(-3f, 40f) })
        {
            var back = f.Camera.ScreenToWorld(f.Camera.WorldToScreen(p));
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void Screen_points_follow_the_camera_the_scale_and_the_bars()
    {
        using var f = new RenderFixture();
        f.Render.SetWindowSize(1366, 768);
        f.Camera.Transform.Position = new Vector3(10f, 5f, -10f);

        Assert.Equal(new Vector2(43 + 640, 24 + 360), f.Camera.WorldToScreen(new Vector2(10f, 5f)));
        // One unit is 16 canvas pixels and the canvas is doubled, so one unit right adds 32 screen
        // pixels and two units up subtract 64.
        Assert.Equal(new Vector2(43 + 640 + 32, 24 + 360 - 64), f.Camera.WorldToScreen(new Vector2(11f, 7f)));
        Assert.Equal(new Vector2(-10f, 16.25f), f.Camera.ViewportToWorld(Vector2.Zero));
        Assert.Equal(new Vector2(30f, -6.25f), f.Camera.ViewportToWorld(Vector2.One));
        Assert.Equal(new Vector2(0.5f, 0.5f), f.Camera.WorldToViewport(new Vector2(10f, 5f)));
        // The aspect belongs to the canvas, not the window: 1366 / 768 would give 1.7786 and fail
        // at four decimals.
        Assert.Equal(16f / 9f, f.Camera.Aspect, 4);
    }

    /// <summary>
    /// The size is half the view height, so the exact scale is 180 / size. Size 7 gives 25.7, or
    /// 1.6 times 16, and the nearest whole multiple is 32. Size 100 gives 1.8 but is held at one
    /// multiple, 16. Without pixel perfection the exact value stays.
    /// </summary>
    [Theory]
    [InlineData(11.25f, 16, true, 16f)]
    [InlineData(5.625f, 16, true, 32f)]
    [InlineData(7f, 16, true, 32f)]
    [InlineData(10f, 16, true, 16f)]
    [InlineData(100f, 16, true, 16f)]
    [InlineData(9f, 20, true, 20f)]
    [InlineData(7f, 16, false, 360f / 14f)]
    public void Pixel_perfect_cameras_keep_art_pixels_whole(float size, int pixelsPerUnit, bool pixelPerfect, float canvasPixelsPerUnit)
    {
        using var f = new RenderFixture(pixelPerfect);
        f.Camera.OrthographicSize = size;
        f.Camera.PixelsPerUnit = pixelsPerUnit;

        Assert.Equal(canvasPixelsPerUnit, f.Camera.CanvasPixelsPerUnit, 4);
        Assert.Equal(new Vector2(640f, 360f) / canvasPixelsPerUnit, f.Camera.ViewSize);
    }

    [Fact]
    public void A_pixel_perfect_view_snaps_to_whole_canvas_pixels()
    {
        using var f = new RenderFixture(pixelPerfect: true);
        f.Camera.Transform.Position = new Vector3(0.03f, -0.04f, -10f);
        f.AddSprite("s", new Vector2(0.3f, 0.3f));

        f.World.Draw();

        // At 16 pixels per unit the camera is at 0.48 and -0.64 pixels, which round to 0 and -1,
        // and -1 / 16 = -0.0625.
        Assert.Equal(new Vector2(0f, -0.0625f), f.Camera.ViewCenter);
        var origin = Assert.Single(f.Backend.World).Origin;
        Assert.Equal(new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)), origin);
    }

    [Fact]
    public void The_main_camera_is_the_one_chosen_or_else_the_first_enabled()
    {
        using var f = new RenderFixture();
        var second = f.World.CreateObject("second").AddComponent<Camera>();
        second.BackgroundColor = Color.Red;

        Assert.Same(f.Camera, f.Render.MainCamera);
        f.Render.MainCamera = second;
        Assert.Same(second, f.Render.MainCamera);
        f.World.Draw();
        Assert.Equal(Color.Red, f.Backend.Background);

        // Disabling the chosen camera makes the property fall back to the first enabled one.
        // Deactivating that camera's object as well leaves none, so the result is null.
        second.Enabled = false;
        Assert.Same(f.Camera, f.Render.MainCamera);
        f.Camera.SceneObject.SetActive(false);
        Assert.Null(f.Render.MainCamera);
    }
}
