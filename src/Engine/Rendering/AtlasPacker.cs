/*
 * Packs pictures into as few-branching shelves as a single pass allows: `Pack` sorts indices, then
 * offers each picture to the open pages in order and starts a new page when all refuse.
 * `PageBuilder` holds one page's shelf cursor and its accepted items, and copies pixels only in
 * `Build`, once everything is placed. Placements follow the input order, not the packing order,
 * and their page numbers index the returned list.
 */
namespace Deepwake.Engine;

/// <summary>
/// Packs pictures into atlas pages on shelves, tallest first. Each picture gets a one-pixel border that
/// repeats its edge pixels, so filtering or rounding at the edge never picks up a neighbour.
/// </summary>
internal static class AtlasPacker
{
    public const int Border = 1;

    /// <summary>Where a picture landed: its page and the top-left corner of its pixels (inside the border).</summary>
    public readonly record struct Placement(int Page, int X, int Y);

    public static List<Texture> Pack(IReadOnlyList<SpriteImage> images, int pageSize, string pageName, out Placement[] placements)
    {
        placements = new Placement[images.Count];
        // Indices are sorted rather than pictures, so each placement can be written back to its
        // picture's own slot.
        var order = new int[images.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        // Tallest first, then widest, then by name so packing never depends on file order.
        Array.Sort(order, (a, b) =>
        {
            // Operands are swapped to sort descending. With heights falling, a shelf's first
            // picture sets its height and later ones fit under it.
            var c = images[b].Height.CompareTo(images[a].Height);
            if (c == 0)
            {
                c = images[b].Width.CompareTo(images[a].Width);
            }

            return c != 0 ? c : string.CompareOrdinal(images[a].Name, images[b].Name);
        });

        var pages = new List<PageBuilder>();
        foreach (var index in order)
        {
            var image = images[index];
            var w = image.Width + (2 * Border);
            var h = image.Height + (2 * Border);
            PageBuilder? target = null;
            int x = 0, y = 0;
            // A picture too big with its border gets a page of exactly its size. That page is then
            // full, so later pictures are refused there.
            if (w > pageSize || h > pageSize)
            {
                target = new PageBuilder(w, h);
                pages.Add(target);
                target.TryPlace(w, h, out x, out y);
            }
            else
            {
                foreach (var page in pages)
                {
                    if (page.TryPlace(w, h, out x, out y))
                    {
                        target = page;
                        break;
                    }
                }

                if (target is null)
                {
                    target = new PageBuilder(pageSize, pageSize);
                    pages.Add(target);
                    target.TryPlace(w, h, out x, out y);
                }
            }

            // `TryPlace` returns the corner of the bordered cell; adding the border gives the
            // picture's own first pixel.
            target.Items.Add((image, x + Border, y + Border));
            placements[index] = new Placement(pages.IndexOf(target), x + Border, y + Border);
        }

        var textures = new List<Texture>(pages.Count);
        for (var p = 0; p < pages.Count; p++)
        {
            textures.Add(pages[p].Build($"{pageName}#{p}"));
        }

        return textures;
    }

    private sealed class PageBuilder(int width, int height)
    {
        private int _shelfY;
        private int _shelfHeight;
        private int _cursorX;
        private int _usedWidth;

        public List<(SpriteImage Image, int X, int Y)> Items { get; } = new();

        /// <summary>
        /// With a width of 64, three 32 by 32 cells land at (0, 0), (32, 0) and (0, 32). A refusal
        /// may still close the current shelf, but `_shelfY + _shelfHeight` keeps its sum, so the
        /// height used in `Build` is unaffected.
        /// </summary>
        public bool TryPlace(int w, int h, out int x, out int y)
        {
            if (_cursorX + w > width)
            {
                _shelfY += _shelfHeight;
                _shelfHeight = 0;
                _cursorX = 0;
            }

            if (_shelfY + h > height || w > width)
            {
                x = y = 0;
                return false;
            }

            x = _cursorX;
            y = _shelfY;
            _cursorX += w;
            _shelfHeight = Math.Max(_shelfHeight, h);
            _usedWidth = Math.Max(_usedWidth, _cursorX);
            return true;
        }

        public Texture Build(string name)
        {
            // The texture is trimmed to the area used, so it can be smaller than the page size.
            var texture = new Texture(name, Math.Max(1, _usedWidth), Math.Max(1, _shelfY + _shelfHeight));
            foreach (var (image, x, y) in Items)
            {
                Blit(texture, image, x, y);
            }

            return texture;
        }

        private static void Blit(Texture page, SpriteImage image, int left, int top)
        {
            // Copy with the border: every border pixel repeats the nearest edge pixel.
            for (var y = -Border; y < image.Height + Border; y++)
            {
                // Row -1 reads row 0, and row `Height` reads `Height - 1`. Pictures need at least
                // one pixel each way, since `Math.Clamp` throws when its maximum is below its
                // minimum.
                var sy = Math.Clamp(y, 0, image.Height - 1);
                var row = (top + y) * page.Width;
                for (var x = -Border; x < image.Width + Border; x++)
                {
                    var sx = Math.Clamp(x, 0, image.Width - 1);
                    page.Pixels[row + left + x] = image.Pixels[(sy * image.Width) + sx];
                }
            }
        }
    }
}
