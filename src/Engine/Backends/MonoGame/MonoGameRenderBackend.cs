/*
 * Turns one RenderFrame into pixels in two passes: Render fills the canvas through DrawAll, Draw
 * and Resolve, then PresentTo copies it to the window. The canvas and its letterbox stay after the
 * frame, so PresentTo can be called again for another target. GPU copies hang on each Texture's
 * BackendHandle and are also listed in _uploaded, which is how Dispose reaches them. Both passes
 * share one SpriteBatch, so each batch must be ended before the next begins.
 */
using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Deepwake.Engine.Backends.MonoGame;

/// <summary>
/// Draws frames with SpriteBatch: the world and overlay onto a canvas render target at the virtual
/// resolution (point sampling, premultiplied alpha), then the canvas scaled into the letterbox. Textures
/// are uploaded on first use and again when they change; silhouettes use a white-mask copy of the page.
/// Consecutive quads of one blend mode share a batch, and SpriteBatch groups those of one page.
/// </summary>
internal sealed class MonoGameRenderBackend : IRenderBackend, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly BlendState _additive;
    private readonly List<GpuTexture> _uploaded = new();
    private RenderTarget2D? _canvas;
    private Letterbox _lastBox;
    /// <summary>
    /// Grows to the largest upload so far and is reused, so entries beyond the current texture's
    /// pixel count hold stale data.
    /// </summary>
    private uint[] _scratch = [];

    public MonoGameRenderBackend(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);

        // Premultiplied colours add as they are.
        _additive = new BlendState
        {
            Name = "AdditivePremultiplied",
            ColorSourceBlend = Blend.One,
            AlphaSourceBlend = Blend.One,
            ColorDestinationBlend = Blend.One,
            AlphaDestinationBlend = Blend.One,
        };
    }

    /// <summary>The canvas of the last frame (the world and overlay at the virtual resolution).</summary>
    public RenderTarget2D? Canvas => _canvas;

    public void Render(in RenderFrame frame)
    {
        var box = frame.Letterbox;
        // A changed virtual size disposes the old canvas, so a reference taken from Canvas must
        // not be held across frames.
        if (_canvas is null || _canvas.Width != box.VirtualWidth || _canvas.Height != box.VirtualHeight)
        {
            _canvas?.Dispose();
            _canvas = new RenderTarget2D(_device, box.VirtualWidth, box.VirtualHeight, false, SurfaceFormat.Color, DepthFormat.None);
        }

        _device.SetRenderTarget(_canvas);
        _device.Clear(Premultiplied(frame.Background.WithAlpha(1f)));
        DrawAll(frame.World);
        DrawAll(frame.Overlay);

        _lastBox = box;
        PresentTo(null);
    }

    /// <summary>Draws the last frame's canvas letterboxed as the window shows it, into <paramref name="target"/> (null: the window).</summary>
    public void PresentTo(RenderTarget2D? target)
    {
        _device.SetRenderTarget(target);
        _device.Clear(XnaColor.Black);
        if (_canvas is null)
        {
            return;
        }

        var d = _lastBox.Destination;
        // Opaque blending overwrites the black inside the box, so the canvas's own alpha has no
        // effect on the picture.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_canvas, new Rectangle(d.X, d.Y, d.Width, d.Height), XnaColor.White);
        _batch.End();
        if (target is not null)
        {
            // Unbinds the target so that it can be read as a texture and later drawing does not
            // land in it.
            _device.SetRenderTarget(null);
        }
    }

    public void Dispose()
    {
        foreach (var texture in _uploaded)
        {
            texture.Dispose();
        }

        _uploaded.Clear();
        _canvas?.Dispose();
        _batch.Dispose();
        _additive.Dispose();
    }

    private void DrawAll(ReadOnlySpan<SpriteDraw> draws)
    {
        var open = false;
        var blend = BlendMode.Alpha;
        foreach (ref readonly var draw in draws)
        {
            // Draw order decides what covers what, so quads are never regrouped by blend: Alpha,
            // Alpha, Additive, Alpha makes three batches. The starting value of blend does not
            // count until a batch is open.
            if (!open || draw.Material.Blend != blend)
            {
                if (open)
                {
                    _batch.End();
                }

                blend = draw.Material.Blend;
                _batch.Begin(SpriteSortMode.Deferred, blend == BlendMode.Additive ? _additive : BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                open = true;
            }

            Draw(draw);
        }

        if (open)
        {
            _batch.End();
        }
    }

    private void Draw(in SpriteDraw draw)
    {
        // The quad's axes as SpriteBatch sees them: rotation from the row axis, scale along it, and the
        // column axis's part across it (negative when mirrored; the batch does not cull).
        var u = draw.AxisX;
        var v = draw.AxisY;
        var sx = u.Length();
        // A row axis of zero length has no width to show and would make the division below fail.
        if (sx <= 0f)
        {
            return;
        }

        // The cross product over the row length is the column axis's part at right angles to the
        // row; any part along the row (shear) is dropped. With u = (0, 2) and v = (-3, 0), sx is
        // 2, sy is 6 / 2 = 3 and the rotation is a quarter turn; v = (3, 0) gives sy = -3, a
        // mirrored quad.
        var sy = ((u.X * v.Y) - (u.Y * v.X)) / sx;
        var rotation = MathF.Atan2(u.Y, u.X);
        var s = draw.Source;
        _batch.Draw(
            Resolve(draw.Texture, draw.Material.Silhouette),
            new XnaVector2(draw.Origin.X, draw.Origin.Y),
            new Rectangle(s.X, s.Y, s.Width, s.Height),
            Premultiplied(draw.Color),
            rotation,
            XnaVector2.Zero,
            new XnaVector2(sx, sy),
            SpriteEffects.None,
            0f);
    }

    private Texture2D Resolve(Texture texture, bool mask)
    {
        // A handle made for another device cannot be used here, so it is replaced by a new entry
        // that this backend owns.
        if (texture.BackendHandle is not GpuTexture gpu || gpu.Device != _device)
        {
            gpu = new GpuTexture(_device);
            texture.BackendHandle = gpu;
            _uploaded.Add(gpu);
        }

        if (gpu.Version != texture.Version || gpu.Normal is null)
        {
            gpu.Version = texture.Version;
            gpu.Normal = Upload(gpu.Normal, texture, mask: false);
            // An existing mask is refreshed together with the normal copy, because both share one
            // Version; a missing one waits until a silhouette is drawn.
            if (gpu.Mask is not null)
            {
                gpu.Mask = Upload(gpu.Mask, texture, mask: true);
            }
        }

        if (mask)
        {
            return gpu.Mask ??= Upload(null, texture, mask: true);
        }

        return gpu.Normal;
    }

    private Texture2D Upload(Texture2D? target, Texture texture, bool mask)
    {
        // Reuses the target when the size still fits and otherwise disposes it, so the caller must
        // store the returned texture in place of the one passed in.
        if (target is null || target.Width != texture.Width || target.Height != texture.Height)
        {
            target?.Dispose();
            target = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }

        var count = texture.Width * texture.Height;
        if (_scratch.Length < count)
        {
            _scratch = new uint[count];
        }

        var source = texture.Pixels;
        for (var i = 0; i < count; i++)
        {
            var p = source[i];
            var a = p >> 24;
            if (mask)
            {
                // Alpha in all four channels is premultiplied white, so the tint alone gives the
                // colour: a = 0x80 becomes 0x80808080.
                _scratch[i] = a | (a << 8) | (a << 16) | (a << 24);
                continue;
            }

            // Red sits in the low byte and alpha in the top one; division rounds down. 0x80FF8040
            // has a = 128, giving r = 32, g = 64, b = 128, stored as 0x80804020.
            var r = (p & 0xFF) * a / 255;
            var g = ((p >> 8) & 0xFF) * a / 255;
            var b = ((p >> 16) & 0xFF) * a / 255;
            _scratch[i] = r | (g << 8) | (b << 16) | (a << 24);
        }

        target.SetData(_scratch, 0, count);
        return target;
    }

    private static XnaColor Premultiplied(Color c)
    {
        // Clamping comes before the multiplication so that no colour channel can exceed alpha: (1,
        // 0.5, 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private sealed class GpuTexture(GraphicsDevice device) : IDisposable
    {
        public GraphicsDevice Device { get; } = device;

        public Texture2D? Normal { get; set; }

        public Texture2D? Mask { get; set; }

        public int Version { get; set; } = -1;

        public void Dispose()
        {
            Normal?.Dispose();
            Mask?.Dispose();
        }
    }
}
