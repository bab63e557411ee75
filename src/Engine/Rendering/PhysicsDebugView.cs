using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// The physics debug view: shows, over the game and through the main camera, the outline of every
/// collider (solid and trigger in their own colours, static and sleeping ones dimmer), the contact points of the
/// last step with their normals, and recent ray and circle casts with their hits, with a small legend. Lines are
/// one canvas pixel wide. While shown it keeps <see cref="PhysicsDebug.Recording"/> on; hidden, it draws and
/// records nothing. The game binds the key that toggles it (F3), so the physics never reads input.
/// </summary>
public sealed class PhysicsDebugView : IWorldService<PhysicsDebugView>, IOverlayRenderer
{
    /// <summary>Order among the render world's overlays: over the user interface.</summary>
    public const int OverlayOrder = 1000;

    // Circles and rounded ends: steps per half turn.
    private const int ArcSegments = 8;
    private const float LegendPadding = 3f;

    private static readonly string[] LegendLabels = ["solid", "trigger", "resting", "contact", "cast", "hit"];

    private readonly World _world;
    private readonly RenderWorld _render;
    private readonly Vector2[] _points = new Vector2[(4 * ArcSegments) + 4];
    private readonly Vector2[] _unitCircle = new Vector2[2 * ArcSegments];
    private readonly TextLayout[] _legend = new TextLayout[LegendLabels.Length];
    private PhysicsWorld? _physics;
    private Sprite? _white;
    private bool _legendLaidOut;
    private bool _visible;

    private PhysicsDebugView(World world)
    {
        _world = world;
        _render = world.GetService<RenderWorld>();
        for (var i = 0; i < _unitCircle.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * i / ArcSegments);
            _unitCircle[i] = new Vector2(cos, sin);
        }

        for (var i = 0; i < _legend.Length; i++)
        {
            _legend[i] = new TextLayout();
        }

        _render.AddOverlay(this, OverlayOrder);
    }

    /// <summary>Makes the view and hooks it into the render world's overlays (hidden at first).</summary>
    public static PhysicsDebugView Create(World world) => new(world);

    /// <summary>Shown: draws every frame and keeps the physics recording contacts and casts.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value)
            {
                return;
            }

            _visible = value;
            if (value)
            {
                Physics.Debug.Recording = true;
            }
            else if (_physics is not null)
            {
                _physics.Debug.Recording = false;
            }
        }
    }

    /// <summary>Draw the legend of colours in the top-left corner.</summary>
    public bool ShowLegend { get; set; } = true;

    /// <summary>Colour of solid colliders.</summary>
    public Color SolidColor { get; set; } = new(0.45f, 1f, 0.5f);

    /// <summary>Colour of trigger colliders.</summary>
    public Color TriggerColor { get; set; } = new(1f, 0.8f, 0.25f);

    /// <summary>Brightness of static and sleeping colliders against moving ones (the alpha is scaled).</summary>
    public float RestingDim { get; set; } = 0.45f;

    /// <summary>Colour of contact points and their normals.</summary>
    public Color ContactColor { get; set; } = new(1f, 0.35f, 0.35f);

    /// <summary>Colour of rays and swept circles.</summary>
    public Color CastColor { get; set; } = new(0.45f, 0.8f, 1f);

    /// <summary>Colour of the mark where a cast first hit.</summary>
    public Color HitColor { get; set; } = new(1f, 0.45f, 1f);

    /// <summary>Length of a drawn contact normal, in world units.</summary>
    public float NormalLength { get; set; } = 0.5f;

    /// <summary>Casts stay drawn this many physics steps, fading out.</summary>
    public int CastSteps { get; set; } = 15;

    private PhysicsWorld Physics => _physics ??= _world.GetService<PhysicsWorld>();

    /// <summary>Shows the view when hidden and hides it when shown.</summary>
    public void Toggle() => Visible = !Visible;

    void IOverlayRenderer.DrawOverlay(OverlayCanvas canvas)
    {
        if (!_visible)
        {
            return;
        }

        _white ??= _world.GetService<SpriteLibrary>().White;
        if (_render.MainCamera is { } camera)
        {
            var pen = new Pen(canvas, _white, camera.WorldToCanvasMatrix);
            var half = camera.ViewSize * 0.5f;
            var center = camera.ViewCenter;
            var view = new Bounds(center - half, center + half);
            DrawShapes(pen, view);
            DrawContacts(pen);
            DrawCasts(pen);
        }

        if (ShowLegend)
        {
            DrawLegend(canvas);
        }
    }

    private void DrawShapes(in Pen pen, Bounds view)
    {
        var points = _points.AsSpan();
        foreach (var shape in Physics.Debug.Shapes)
        {
            if (!shape.Bounds.Overlaps(view))
            {
                continue;
            }

            var colour = shape.IsTrigger ? TriggerColor : SolidColor;
            if (shape.IsStatic || shape.IsSleeping)
            {
                colour = colour.WithAlpha(colour.A * RestingDim);
            }

            var count = shape.WriteOutline(points, ArcSegments);
            if (count == 1)
            {
                pen.Dot(points[0], colour);
                continue;
            }

            for (var i = 0; i < count; i++)
            {
                pen.Line(points[i], points[(i + 1) % count], colour);
            }
        }
    }

    private void DrawContacts(in Pen pen)
    {
        var contacts = Physics.Debug.Contacts;
        var step = Physics.StepCount;
        for (var age = 0; age < contacts.Count; age++)
        {
            var contact = contacts[age];
            if (contact.Step != step)
            {
                break;
            }

            pen.Line(contact.Point, contact.Point + (contact.Normal * NormalLength), ContactColor);
            pen.Square(contact.Point, 3f, ContactColor);
        }
    }

    private void DrawCasts(in Pen pen)
    {
        var casts = Physics.Debug.Casts;
        var step = Physics.StepCount;
        var steps = Math.Max(1, CastSteps);
        for (var age = 0; age < casts.Count; age++)
        {
            var cast = casts[age];
            var old = step - cast.Step;
            if (old >= steps)
            {
                break;
            }

            var fade = 1f - (old / (float)steps);
            var colour = CastColor.WithAlpha(CastColor.A * fade);
            var hit = cast.HitCount > 0;
            var end = cast.Origin + (cast.Direction * (hit ? cast.FirstHitDistance : cast.Distance));
            if (cast.Radius <= 0f)
            {
                pen.Line(cast.Origin, end, colour);
            }
            else
            {
                // A swept circle: the circle where it starts and where it stops, joined along both sides.
                var side = new Vector2(-cast.Direction.Y, cast.Direction.X) * cast.Radius;
                Circle(pen, cast.Origin, cast.Radius, colour);
                Circle(pen, end, cast.Radius, colour);
                pen.Line(cast.Origin + side, end + side, colour);
                pen.Line(cast.Origin - side, end - side, colour);
            }

            if (hit)
            {
                pen.Cross(cast.FirstHit, 2, HitColor.WithAlpha(HitColor.A * fade));
            }
        }
    }

    private void Circle(in Pen pen, Vector2 center, float radius, Color colour)
    {
        var previous = center + (_unitCircle[^1] * radius);
        for (var i = 0; i < _unitCircle.Length; i++)
        {
            var next = center + (_unitCircle[i] * radius);
            pen.Line(previous, next, colour);
            previous = next;
        }
    }

    private void DrawLegend(OverlayCanvas canvas)
    {
        var font = _world.GetService<FontLibrary>().Default;
        if (!_legendLaidOut)
        {
            _legendLaidOut = true;
            for (var i = 0; i < LegendLabels.Length; i++)
            {
                font.Layout(LegendLabels[i], default, _legend[i]);
            }
        }

        // One row in the top-left corner: a swatch and a word per colour on a dark band.
        const float corner = 2f;
        const float swatch = 5f;
        const float gap = 6f;
        var width = LegendPadding - gap;
        for (var i = 0; i < _legend.Length; i++)
        {
            width += gap + swatch + 2f + _legend[i].Width;
        }

        canvas.FillRect(corner, corner, width + LegendPadding, font.Height + (2f * LegendPadding), new Color(0.02f, 0.05f, 0.09f, 0.8f));
        var x = corner + LegendPadding;
        var top = corner + LegendPadding;
        for (var i = 0; i < _legend.Length; i++)
        {
            canvas.FillRect(x, top + MathF.Floor((font.Height - swatch) * 0.5f), swatch, swatch, LegendColour(i));
            x += swatch + 2f;
            canvas.DrawText(_legend[i], new Vector2(x, top), new Color(0.9f, 0.96f, 0.94f));
            x += _legend[i].Width + gap;
        }
    }

    private Color LegendColour(int entry) => entry switch
    {
        0 => SolidColor,
        1 => TriggerColor,
        2 => SolidColor.WithAlpha(SolidColor.A * RestingDim),
        3 => ContactColor,
        4 => CastColor,
        _ => HitColor,
    };

    /// <summary>Draws one-pixel lines and marks at world points onto the overlay, clipped to the canvas.</summary>
    private readonly struct Pen(OverlayCanvas canvas, Sprite white, Matrix3x2 worldToCanvas)
    {
        public void Line(Vector2 worldA, Vector2 worldB, Color colour)
        {
            var a = Vector2.Transform(worldA, worldToCanvas);
            var b = Vector2.Transform(worldB, worldToCanvas);
            if (!Clip(ref a, ref b))
            {
                return;
            }

            // Ends on pixel centres, and half a pixel past them, so lines meet at corners and cover whole pixels.
            a = Snap(a);
            b = Snap(b);
            var delta = b - a;
            var length = delta.Length();
            var along = length > 1e-3f ? delta / length : Vector2.UnitX;
            var across = new Vector2(-along.Y, along.X);
            canvas.DrawQuad(white.Texture, white.Rect, a - ((along + across) * 0.5f), along * (length + 1f), across, colour);
        }

        public void Dot(Vector2 world, Color colour) => Square(world, 1f, colour);

        /// <summary>A filled square of <paramref name="size"/> canvas pixels centred on the point.</summary>
        public void Square(Vector2 world, float size, Color colour)
        {
            var p = Snap(Vector2.Transform(world, worldToCanvas));
            if (Inside(p))
            {
                canvas.FillRect(p.X - (size * 0.5f), p.Y - (size * 0.5f), size, size, colour);
            }
        }

        /// <summary>An X reaching <paramref name="arm"/> canvas pixels from the point each way.</summary>
        public void Cross(Vector2 world, int arm, Color colour)
        {
            var p = Snap(Vector2.Transform(world, worldToCanvas));
            if (!Inside(p))
            {
                return;
            }

            Pixel(p, colour);
            for (var i = 1; i <= arm; i++)
            {
                Pixel(p + new Vector2(i, i), colour);
                Pixel(p + new Vector2(-i, -i), colour);
                Pixel(p + new Vector2(i, -i), colour);
                Pixel(p + new Vector2(-i, i), colour);
            }
        }

        private void Pixel(Vector2 centre, Color colour) => canvas.FillRect(centre.X - 0.5f, centre.Y - 0.5f, 1f, 1f, colour);

        private bool Inside(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X <= canvas.Width && p.Y <= canvas.Height;

        private static Vector2 Snap(Vector2 p) => new(MathF.Floor(p.X) + 0.5f, MathF.Floor(p.Y) + 0.5f);

        /// <summary>Cuts the segment to the canvas (and a pixel around it); false when none of it is on the canvas.</summary>
        private bool Clip(ref Vector2 a, ref Vector2 b)
        {
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(b.X) || !float.IsFinite(b.Y))
            {
                return false;
            }

            var d = b - a;
            var t0 = 0f;
            var t1 = 1f;
            if (!Edge(-d.X, a.X + 1f, ref t0, ref t1) || !Edge(d.X, canvas.Width + 1f - a.X, ref t0, ref t1)
                || !Edge(-d.Y, a.Y + 1f, ref t0, ref t1) || !Edge(d.Y, canvas.Height + 1f - a.Y, ref t0, ref t1))
            {
                return false;
            }

            var start = a;
            a = start + (d * t0);
            b = start + (d * t1);
            return true;
        }

        // One side of the clip box: p·t ≤ q keeps the segment's parameter inside [t0, t1].
        private static bool Edge(float p, float q, ref float t0, ref float t1)
        {
            if (p == 0f)
            {
                return q >= 0f;
            }

            var t = q / p;
            if (p < 0f)
            {
                if (t > t1)
                {
                    return false;
                }

                t0 = MathF.Max(t0, t);
            }
            else
            {
                if (t < t0)
                {
                    return false;
                }

                t1 = MathF.Min(t1, t);
            }

            return true;
        }
    }
}
