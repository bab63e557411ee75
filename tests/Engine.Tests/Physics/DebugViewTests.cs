/*
 * Checks what the physics debug view draws, by counting the coloured line sprites that reach the
 * overlay of a recording render backend. ViewRig puts together the world, fake keyboard, camera
 * and view. Tests step the world, then call DrawOverlay, which draws one frame and returns its
 * sprites. Showing the view also turns on the recording of contacts and casts in the physics
 * world, and hiding it turns that off.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Physics;

public class DebugViewTests
{
    [Fact]
    public void F3_shows_an_outline_per_collider_and_hidden_nothing_is_drawn_or_recorded()
    {
        using var rig = new ViewRig();
        var wall = rig.World.Wall(new Vector2(-4f, 0f), new Vector2(1f, 4f));
        var ball = rig.World.Ball(new Vector2(2f, 0f));
        // Both circles are given a velocity so that they are drawn at full strength. Only the
        // still wall should get the dimmed colour counted below.
        ball.Velocity = new Vector2(0f, 1f);
        rig.World.Ball(new Vector2(0f, 2f), trigger: true).Velocity = new Vector2(1f, 0f);
        rig.World.Steps(3);

        Assert.Empty(rig.DrawOverlay());
        Assert.False(rig.Physics.Debug.Recording);

        rig.Tap(KeyCode.F3);
        var shown = rig.DrawOverlay();

        Assert.True(rig.View.Visible);
        Assert.True(rig.Physics.Debug.Recording);
        var view = rig.View;
        // A box is four lines, a circle sixteen; the still wall is drawn dimmer.
        Assert.Equal(4, shown.Count(q => q.Color == view.SolidColor.WithAlpha(view.RestingDim)));
        Assert.Equal(16, shown.Count(q => q.Color == view.SolidColor));
        Assert.Equal(16, shown.Count(q => q.Color == view.TriggerColor));
        var box = rig.CanvasBounds(wall.Bounds).Expanded(1.5f);
        // The wall's lines are picked out by an alpha below 1, so this holds only while the solid
        // and trigger colours are opaque.
        Assert.All(shown.Where(q => q.Color.A < 1f), q => Assert.True(box.Contains(q.TopLeft) && box.Contains(q.BottomRight)));

        rig.Tap(KeyCode.F3);
        rig.World.Steps(3);

        Assert.Empty(rig.DrawOverlay());
        Assert.False(rig.Physics.Debug.Recording);
        Assert.Equal(0, rig.Physics.Debug.Contacts.Count);
    }

    [Fact]
    public void Shown_view_marks_contacts_and_recent_casts_within_the_canvas_without_allocating()
    {
        using var rig = new ViewRig();
        rig.World.Wall(new Vector2(3f, 0f), new Vector2(1f, 6f));
        // The ball's edge starts at 2 + 0.5 = 2.5, right on the wall's face, and its velocity
        // presses it in, so contacts arise within the few steps that follow.
        rig.World.Ball(new Vector2(2f, 0f)).Velocity = new Vector2(5f, 0f);
        // Must come before the steps and casts, as neither is recorded while the view is hidden.
        rig.View.Visible = true;
        rig.World.Steps(5);
        rig.Physics.Raycast(Vector2.Zero, Vector2.UnitX, out _);
        rig.Physics.CircleCast(new Vector2(0f, 2f), 0.5f, Vector2.UnitX, out _);
        // Hits nothing and is given no maximum distance, so its line has to be cut off for the
        // canvas check below to pass.
        rig.Physics.Raycast(Vector2.Zero, -Vector2.UnitX, out _);

        var shown = rig.DrawOverlay();

        var view = rig.View;
        Assert.Contains(shown, q => q.Color == view.ContactColor);
        Assert.Contains(shown, q => q.Color == view.HitColor);
        // Two rays, and a swept circle: two circles of sixteen lines and their two sides.
        Assert.Equal(2 + 32 + 2, shown.Count(q => q.Color == view.CastColor));
        Assert.All(shown, q => Assert.True(rig.Canvas.Contains(q.TopLeft) && rig.Canvas.Contains(q.BottomRight)));
        // The legend is on during the measurement so that its drawing is covered as well, then off
        // again to keep its sprites out of the next overlay.
        rig.View.ShowLegend = true;
        Assert.Equal(0, Allocations.Steady(rig.World.Draw));
        rig.View.ShowLegend = false;

        // A cast stays on show for CastSteps steps, so after that many none may be left.
        rig.World.Steps(view.CastSteps);

        // Compares red and blue instead of the whole colour, so a cast line that is still drawn
        // with another alpha is caught too.
        Assert.DoesNotContain(rig.DrawOverlay(), q => q.Color.R == view.CastColor.R && q.Color.B == view.CastColor.B);
    }

    /// <summary>A world with a recording backend, a camera at the origin and the debug view without its legend, on F3 as in the game.</summary>
    private sealed class ViewRig : IDisposable
    {
        private readonly VirtualInputSource _keys = new();
        private readonly RecordingRenderBackend _backend = new();
        private readonly Camera _camera;

        public ViewRig()
        {
            World = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, InputSource = _keys });
            var render = RenderWorld.Install(World, new RenderSettings { PixelPerfect = false });
            // Set before the first draw, so that the sprites land in the list DrawOverlay reads.
            render.Backend = _backend;
            _camera = World.CreateObject("Camera").AddComponent<Camera>();
            View = World.GetService<PhysicsDebugView>();
            View.ShowLegend = false;
            HotKey.Bind(World, KeyCode.F3, View.Toggle);
        }

        public World World { get; }

        public PhysicsDebugView View { get; }

        public PhysicsWorld Physics => World.Physics();

        /// <summary>The canvas and a couple of pixels around it.</summary>
        public Bounds Canvas => new Bounds(Vector2.Zero, new Vector2(640f, 360f)).Expanded(2f);

        public List<SpriteDraw> DrawOverlay()
        {
            World.Draw();
            // Copies the overlay, so a result stays valid after later draws.
            return [.. _backend.Overlay];
        }

        public Bounds CanvasBounds(Bounds world)
        {
            // Maps two opposite corners and sorts them again per axis, since the corner that is
            // lowest in the world need not be lowest on the canvas.
            var a = _camera.WorldToCanvas(world.Min);
            var b = _camera.WorldToCanvas(world.Max);
            return new Bounds(Vector2.Min(a, b), Vector2.Max(a, b));
        }

        /// <summary>
        /// Takes two steps, one with the key down and one with it up, so that the next tap of the
        /// same key counts as a new press.
        /// </summary>
        public void Tap(KeyCode key)
        {
            _keys.Press(key);
            World.Steps(1);
            _keys.Release(key);
            World.Steps(1);
        }

        public void Dispose() => World.Dispose();
    }
}
