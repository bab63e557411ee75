/*
 * Checks that sprite pictures survive packing into texture pages and that a sprite folder loads
 * into a library that copes with bad content. The first test packs generated pictures and compares
 * page pixels directly. The second writes a small folder to disk, loads it and examines the
 * sprites together with the captured log, deleting the folder whatever the outcome.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class AtlasTests
{
    [Fact]
    public void Packing_keeps_every_picture_intact_inside_its_page_with_an_extruded_border()
    {
        // A fixed seed repeats the same pictures on each run, and the random colours make a
        // shifted or swapped pixel show up as a mismatch.
        var random = new Random(5);
        var images = new List<SpriteImage>();
        for (var i = 0; i < 60; i++)
        {
            var (w, h) = (random.Next(1, 20), random.Next(1, 20));
            var pixels = new uint[w * h];
            for (var p = 0; p < pixels.Length; p++)
            {
                pixels[p] = (uint)random.Next() | 0xFF000000u;
            }

            images.Add(new SpriteImage($"i{i}", w, h, pixels, new Vector2(0.5f, 0.5f), 16f, "test", i));
        }

        // At 70 pixels this picture is wider than the requested page size of 64. The range checks
        // below can hold only if its page is at least 1 + 70 + 1 = 72 wide.
        images.Add(new SpriteImage("huge", 70, 3, new uint[210], default, 16f, "test", 99));

        var pages = AtlasPacker.Pack(images, 64, "test", out var placements);

        Assert.True(pages.Count > 1);
        var claimed = new Dictionary<Texture, bool[]>();
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            var place = placements[i];
            var page = pages[place.Page];
            // The border starts at X - 1 and ends at X + Width, which must not exceed the page's
            // last column, so X - 1 may be at most page.Width - image.Width - 2.
            Assert.InRange(place.X - 1, 0, page.Width - image.Width - 2);
            Assert.InRange(place.Y - 1, 0, page.Height - image.Height - 2);
            for (var y = -1; y <= image.Height; y++)
            {
                for (var x = -1; x <= image.Width; x++)
                {
                    // Clamping gives each border position the nearest edge pixel of the picture. A
                    // 1 by 1 picture therefore has to appear as a 3 by 3 block of one colour.
                    var expected = image[Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1)];
                    var at = ((place.Y + y) * page.Width) + place.X + x;
                    Assert.Equal(expected, page.Pixels[at]);

                    // No two pictures (borders included) share a page pixel.
                    var used = claimed.TryGetValue(page, out var u) ? u : claimed[page] = new bool[page.Pixels.Length];
                    Assert.False(used[at], $"{image.Name} overlaps another picture at {x},{y}");
                    used[at] = true;
                }
            }
        }
    }

    [Fact]
    public void The_library_serves_sprites_by_name_and_warns_once_for_a_missing_one()
    {
        var folder = Directory.CreateTempSubdirectory("deepwake-sprites-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "shared.palette"), "k #102030\n");
            File.WriteAllText(Path.Combine(folder.FullName, "good.sprites"), "use shared\nsprite box pivot=0,0 ppu=8\n  kk\n  k.\n");
            Directory.CreateDirectory(Path.Combine(folder.FullName, "more"));
            File.WriteAllText(Path.Combine(folder.FullName, "more", "broken.sprites"), "sprite fine\n  .\nsprite bad\n  ?\n");
            // Capture has to start before loading, because the error for the broken file is logged
            // by Load and the warning by the first Get.
            using var log = Log.Capture();

            var library = SpriteLibrary.Load(folder.FullName);
            var box = library.Get("box");
            var missing1 = library.Get("nope");
            var missing2 = library.Get("nope");

            // Where the packer puts the box is not fixed, so its own X and Y are reused and only
            // the size, pivot and scale are really compared.
            Assert.Equal((new RectInt(box.Rect.X, box.Rect.Y, 2, 2), Vector2.Zero, 8f), (box.Rect, box.Pivot, box.PixelsPerUnit));
            Assert.Equal(Color.FromHex("#102030").ToPackedAbgr(), box.Texture.Pixels[(box.Rect.Y * box.Texture.Width) + box.Rect.X]);
            Assert.Same(library.Placeholder, missing1);
            Assert.Same(missing1, missing2);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'nope'", StringComparison.Ordinal));
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken.sprites:4:", StringComparison.Ordinal));
            // The faulty row is in the second sprite, yet the valid "fine" before it is absent
            // too: one error rejects the whole file.
            Assert.False(library.Contains("fine"));
            Assert.Equal(0xFFFFFFFFu, library.White.Texture.Pixels[(library.White.Rect.Y * library.White.Texture.Width) + library.White.Rect.X]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
