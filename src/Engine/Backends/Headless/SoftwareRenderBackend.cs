/*
 * Composes a frame's quads on the processor into a float canvas and hands the picture out as
 * packed pixels or a PNG. Render sizes the canvas, fills it with the background and passes the
 * world quads, then the overlay quads, to Draw, which blends them in one by one. Pixels and
 * EncodePng read what the last Render left behind, so they are called after it; before the first
 * frame the picture is 0 by 0. The private helpers below EncodePng supply the chunk framing and
 * checksums of the PNG format.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// Draws frames on the processor into a picture at the canvas size, as the window's backend composes them (premultiplied
/// alpha or additive blending, tints, silhouettes, nearest texels), so headless runs and tests can look at a frame. Slow:
/// for pictures, not for play.
/// </summary>
public sealed class SoftwareRenderBackend : IRenderBackend
{
    /// <summary>
    /// Four floats per pixel (R, G, B, A) in 0..1, colour already multiplied by alpha, rows from
    /// the top; pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    private float[] _canvas = [];

    /// <summary>Width of the last frame's picture (the canvas).</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Frames rendered so far.</summary>
    public int FrameCount { get; private set; }

    public void Render(in RenderFrame frame)
    {
        Width = frame.Letterbox.VirtualWidth;
        Height = frame.Letterbox.VirtualHeight;
        // Only the length is compared: going from 200×100 to 100×200 keeps the array, which is
        // fine because the background fill overwrites each element.
        if (_canvas.Length != Width * Height * 4)
        {
            _canvas = new float[Width * Height * 4];
        }

        var background = frame.Background;
        for (var i = 0; i < _canvas.Length; i += 4)
        {
            (_canvas[i], _canvas[i + 1], _canvas[i + 2], _canvas[i + 3]) = (Clamp(background.R), Clamp(background.G), Clamp(background.B), 1f);
        }

        // There is no depth test, so list order decides what covers what; the overlay has to come
        // second to lie on top.
        foreach (ref readonly var draw in frame.World)
        {
            Draw(draw);
        }

        foreach (ref readonly var draw in frame.Overlay)
        {
            Draw(draw);
        }

        FrameCount++;
    }

    /// <summary>The last frame as opaque pixels, row by row from the top, packed as 0xAABBGGRR.</summary>
    public uint[] Pixels()
    {
        var pixels = new uint[Width * Height];
        for (var i = 0; i < pixels.Length; i++)
        {
            var r = ToByte(_canvas[i * 4]);
            var g = ToByte(_canvas[(i * 4) + 1]);
            var b = ToByte(_canvas[(i * 4) + 2]);
            // Red goes in the low byte: r = 255, g = 128, b = 0 packs to 0xFF0080FF. Alpha is
            // forced to 255 whatever the canvas holds.
            pixels[i] = r | (g << 8) | (b << 16) | 0xFF000000u;
        }

        return pixels;
    }

    /// <summary>The last frame as a PNG file (8-bit RGB, no filtering).</summary>
    public byte[] EncodePng()
    {
        var pixels = Pixels();
        // Each row is one filter byte plus three bytes per pixel, so a 2×2 picture takes 2 * (6 +
        // 1) = 14 bytes.
        var raw = new byte[Height * ((Width * 3) + 1)];
        var at = 0;
        for (var y = 0; y < Height; y++)
        {
            raw[at++] = 0;
            for (var x = 0; x < Width; x++)
            {
                var p = pixels[(y * Width) + x];
                raw[at++] = (byte)p;
                raw[at++] = (byte)(p >> 8);
                raw[at++] = (byte)(p >> 16);
            }
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Eight bits per sample, then colour type 2 (RGB). The last three header bytes stay 0:
        // deflate, the standard filter method, no interlacing.
        header[8] = 8;
        header[9] = 2;
        WriteChunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposing the ZLibStream writes its last block and checksum, so this using must end
            // before packed is read, or the image data would be cut short.
            using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                zlib.Write(raw);
            }

            WriteChunk(file, "IDAT", packed.ToArray());
        }

        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is byte n after eight shift steps, low bit first: 128 shifts down to 1 in seven
    /// steps and the eighth turns it into 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);

    private static uint ToByte(float v) => (uint)MathF.Round(Clamp(v) * 255f);

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, while the CRC covers
    /// type and data, which is why both are joined in one array first.
    /// </summary>
    private static void WriteChunk(Stream file, string kind, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            typed[i] = (byte)kind[i];
        }

        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    private void Draw(in SpriteDraw draw)
    {
        var u = draw.AxisX;
        var v = draw.AxisY;
        var det = (u.X * v.Y) - (u.Y * v.X);
        // A quad squashed to a line or point covers no area, and det is the divisor below.
        if (MathF.Abs(det) < 1e-9f)
        {
            return;
        }

        var (min, max) = draw.Bounds;
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(max.X));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
        var source = draw.Source;
        var texture = draw.Texture;
        var tint = draw.Color;
        var a = Clamp(tint.A);
        // The tint is premultiplied once here to match the premultiplied texel colours.
        var (tr, tg, tb) = (Clamp(tint.R) * a, Clamp(tint.G) * a, Clamp(tint.B) * a);
        var additive = draw.Material.Blend == BlendMode.Additive;
        var silhouette = draw.Material.Silhouette;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // The pixel centre in the quad's texel coordinates.
                var d = new Vector2(x + 0.5f, y + 0.5f) - draw.Origin;
                // Solves d = s * u + t * v by Cramer's rule. With u = (2, 0), v = (0, 2) and d =
                // (5, 3), det is 4, s = 2.5 and t = 1.5, which picks texel (2, 1) of the source.
                var s = ((d.X * v.Y) - (d.Y * v.X)) / det;
                var t = ((u.X * d.Y) - (u.Y * d.X)) / det;
                if (s < 0f || t < 0f || s >= source.Width || t >= source.Height)
                {
                    continue;
                }

                var texel = texture.Pixels[((source.Y + (int)t) * texture.Width) + source.X + (int)s];
                var ta = (texel >> 24) / 255f;
                if (ta <= 0f)
                {
                    continue;
                }

                // A silhouette ignores the texel's colour and keeps its alpha, so the shape is
                // filled with the tint.
                var (r, g, b) = silhouette ? (ta, ta, ta) : ((texel & 0xFF) / 255f * ta, ((texel >> 8) & 0xFF) / 255f * ta, ((texel >> 16) & 0xFF) / 255f * ta);
                r *= tr;
                g *= tg;
                b *= tb;
                var sa = ta * a;
                var i = ((y * Width) + x) * 4;
                // White at half alpha over 0.2 gives 0.5 + 0.2 * 0.5 = 0.6 when blended, and 0.5 +
                // 0.2 = 0.7 when additive.
                var keep = additive ? 1f : 1f - sa;
                _canvas[i] = Clamp(r + (_canvas[i] * keep));
                _canvas[i + 1] = Clamp(g + (_canvas[i + 1] * keep));
                _canvas[i + 2] = Clamp(b + (_canvas[i + 2] * keep));
                _canvas[i + 3] = Clamp(sa + (_canvas[i + 3] * keep));
            }
        }
    }
}
