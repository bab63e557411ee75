using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

/// <summary>
/// The level drawn on the processor and held against a picture kept with the tests: any change to the level's
/// rendering (art, painting, dressing, sorting, the play screen) shows here. A wanted change is taken by running the
/// tests once with DEEPWAKE_UPDATE_GOLDEN=1 and looking at the new picture before committing it.
/// </summary>
public sealed class GoldenPictureTests(SharedContent content) : IClassFixture<SharedContent>
{
    private const string Name = "sea_floor_seed7_frame45.png";

    [Fact]
    public void The_level_of_seed_7_draws_as_its_golden_picture_at_frame_45()
    {
        using var world = TestWorld.LoadLevel(content, 7);
        var picture = new SoftwareRenderBackend();
        world.GetService<RenderWorld>().Backend = picture;
        world.Run(45);
        world.Draw();
        var png = picture.EncodePng();

        var golden = Path.Combine(Folder(), Name);
        if (Environment.GetEnvironmentVariable("DEEPWAKE_UPDATE_GOLDEN") == "1")
        {
            File.WriteAllBytes(golden, png);
        }

        Assert.True(File.Exists(golden), $"No golden picture at {golden}; run the tests with DEEPWAKE_UPDATE_GOLDEN=1 to make it.");
        if (!Rgb(File.ReadAllBytes(golden)).AsSpan().SequenceEqual(Rgb(png)))
        {
            var actual = Path.Combine(Path.GetTempPath(), "deepwake-" + Name);
            File.WriteAllBytes(actual, png);
            Assert.Fail($"The level no longer draws as {golden}: the picture drawn now is {actual}.");
        }
    }

    private static string Folder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "golden");

    // The pixel rows of an unfiltered 8-bit RGB picture, as the software backend writes them.
    private static byte[] Rgb(byte[] png)
    {
        using var idat = new MemoryStream();
        var width = 0;
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var kind = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8));
            }
            else if (kind == "IDAT")
            {
                idat.Write(png, at + 8, length);
            }

            at += 12 + length;
        }

        idat.Position = 0;
        using var raw = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            zlib.CopyTo(raw);
        }

        var rows = raw.ToArray();
        var stride = (width * 3) + 1;
        var pixels = new byte[rows.Length / stride * width * 3];
        for (var y = 0; y < rows.Length / stride; y++)
        {
            Array.Copy(rows, (y * stride) + 1, pixels, y * width * 3, width * 3);
        }

        return pixels;
    }
}
