/*
 * Turns the text of a sprite file into named pictures in memory, which SpriteLibrary then packs
 * into atlas pages. Parse walks the file once with a single line reader that its helpers share and
 * advance: ReadRows takes the indented rows below a sprite line, while Generate computes its
 * pixels from a shape formula. The palette is running state, so a sprite is coloured by the use
 * and palette lines above it. An error is thrown out of Parse, so a file gives either its whole
 * list or nothing.
 */
using System.Numerics;

namespace Deepwake.Engine;

/// <summary>The pixels of one named picture read from a sprite file, before packing.</summary>
public sealed record SpriteImage(string Name, int Width, int Height, uint[] Pixels, Vector2 Pivot, float PixelsPerUnit, string File, int Line)
{
    /// <summary>
    /// Rows are stored one after another from the top: at Width 6, (2, 1) reads element 8. Keep x
    /// below Width, because x = 6 would land on the next row.
    /// </summary>
    public uint this[int x, int y] => Pixels[(y * Width) + x];
}

/// <summary>
/// Reads sprite files: pixel art as rows of palette characters, several named sprites a file, and small
/// procedural pictures for effects.
/// <code>
/// use deep-sea                       # start from the shared palette deep-sea.palette
/// palette                            # add or change entries for this file
///   k #08111f
/// sprite crate pivot=0.5,0.25 ppu=16
///   .kkkk.
///   kooook
/// circle bubble size=6 color=#7fd6c2
/// ring ripple size=16 width=1 color=#ffffff
/// glow lamp size=32 color=#7fd6c2 falloff=2
/// rect pixel size=1,1 color=#ffffff
/// </code>
/// Pivots are fractions of the size from the bottom-left (default the centre); ppu is pixels per world unit (default 16).
/// </summary>
public static class SpriteSheet
{
    private static readonly string[] SpriteOptions = ["pivot", "ppu"];
    private static readonly string[] CircleOptions = ["size", "color", "pivot", "ppu"];
    private static readonly string[] RingOptions = ["size", "width", "color", "pivot", "ppu"];
    private static readonly string[] GlowOptions = ["size", "color", "falloff", "pivot", "ppu"];
    private static readonly string[] RectOptions = ["size", "color", "pivot", "ppu"];

    /// <summary>Largest side of one picture, in pixels.</summary>
    public const int MaxSide = 1024;

    /// <summary>Parses one sprite file; <paramref name="sharedPalette"/> resolves "use NAME" (null: unknown).</summary>
    public static List<SpriteImage> Parse(string text, string file, Func<string, Palette?>? sharedPalette = null)
    {
        var lines = new ContentLines(text, file);
        var palette = new Palette();
        var images = new List<SpriteImage>();
        while (lines.Next(out var line, out var indented))
        {
            // The directives that own indented lines read them themselves, so one that turns up
            // here stands at the top of the file or after a directive that takes none.
            if (indented)
            {
                throw lines.Error($"'{line}' is indented but belongs to no directive");
            }

            var words = ContentLines.Words(line);
            switch (words[0])
            {
                case "use":
                    if (words.Length != 2)
                    {
                        throw lines.Error("expected 'use PALETTE'");
                    }

                    // Copies the shared palette because a later palette block edits this object in
                    // place; without the copy those edits would reach other files using the same
                    // palette. Entries set earlier in this file are dropped. A missing resolver
                    // and an unknown name both end in the error.
                    palette = sharedPalette?.Invoke(words[1])?.Copy()
                        ?? throw lines.Error($"unknown palette '{words[1]}' (no {words[1]}.palette file)");
                    break;
                case "palette":
                    // Affects only the sprites below, since those already read hold finished pixel
                    // values.
                    palette.ReadEntries(lines);
                    break;
                case "sprite":
                    images.Add(ReadRows(lines, words, palette));
                    break;
                case "circle" or "ring" or "glow" or "rect":
                    images.Add(Generate(lines, words));
                    break;
                default:
                    throw lines.Error($"unknown directive '{words[0]}' (use, palette, sprite, circle, ring, glow, rect)");
            }
        }

        return images;
    }

    private static SpriteImage ReadRows(ContentLines lines, string[] words, Palette palette)
    {
        // The line number is taken before the rows are read, so that it stays that of the sprite
        // line, which SpriteLibrary quotes for duplicate names.
        var (name, startLine) = (NameOf(lines, words), lines.LineNumber);
        var (pivot, ppu) = Placement(lines, lines.Options(words, 2, SpriteOptions));
        var rows = lines.PixelRows(palette, $"sprite '{name}'", MaxSide);
        if (rows.Count == 0)
        {
            throw lines.Error($"sprite '{name}' has no pixel rows (indent them under the sprite line)");
        }

        // The first row alone sets the width, so all rows must be equally long for the pixels to
        // fit.
        return new SpriteImage(name, rows[0].Length, rows.Count, palette.Pixels(rows), pivot, ppu, lines.File, startLine);
    }

    private static SpriteImage Generate(ContentLines lines, string[] words)
    {
        var kind = words[0];
        var name = NameOf(lines, words);
        var options = lines.Options(words, 2, kind switch
        {
            "circle" => CircleOptions,
            "ring" => RingOptions,
            "glow" => GlowOptions,
            _ => RectOptions,
        });
        if (!options.TryGetValue("size", out var sizeText) || !options.TryGetValue("color", out var colourText))
        {
            throw lines.Error($"{kind} '{name}' needs size= and color=");
        }

        var colour = lines.Colour(colourText);
        var (pivot, ppu) = Placement(lines, options);
        var line = lines.LineNumber;
        int width, height;
        if (kind == "rect")
        {
            var (w, h) = lines.Pair(sizeText, "size");
            (width, height) = ((int)w, (int)h);
            // Comparing with the truncated values rejects fractions: 2.5 becomes 2 and no longer
            // matches.
            if (w != width || h != height || width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            {
                throw lines.Error($"size: '{sizeText}' is not two whole numbers from 1 to {MaxSide}");
            }
        }
        else
        {
            width = height = lines.Int(sizeText, "size", 1, MaxSide);
        }

        if (lines.NextIsIndented())
        {
            // Steps onto the stray row first, so the reader stands there when the error is made.
            lines.Next(out _, out _);
            throw lines.Error($"{kind} '{name}' is generated and takes no pixel rows");
        }

        var ringWidth = options.TryGetValue("width", out var rw) ? lines.Float(rw, "width") : 1f;
        var falloff = options.TryGetValue("falloff", out var f) ? lines.Float(f, "falloff") : 2f;
        var pixels = new uint[width * height];
        var radius = width / 2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Measures from the pixel's centre. For a circle of size 6 the radius is 3: pixel
                // (0, 0) is 3.54 away and stays empty, (1, 0) is 2.92 away and is filled.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius, radius));
                // A ring of size 16 and width 1 keeps distances above 7 up to 8. A glow of size 32
                // with falloff 2 has 0.25 at distance 8, (1 - 8/16) squared; the clamp keeps the
                // power's base from going negative in the corners.
                var alpha = kind switch
                {
                    "circle" => d <= radius ? 1f : 0f,
                    "ring" => d <= radius && d > radius - ringWidth ? 1f : 0f,
                    "glow" => MathF.Pow(Math.Clamp(1f - (d / radius), 0f, 1f), falloff),
                    _ => 1f,
                };
                // The shape's alpha scales the colour's own, so 0.25 on a half-transparent colour
                // gives 0.125.
                pixels[(y * width) + x] = alpha <= 0f ? 0u : colour.WithAlpha(colour.A * alpha).ToPackedAbgr();
            }
        }

        return new SpriteImage(name, width, height, pixels, pivot, ppu, lines.File, line);
    }

    private static (Vector2 Pivot, float PixelsPerUnit) Placement(ContentLines lines, Dictionary<string, string> options)
    {
        var pivot = new Vector2(0.5f, 0.5f);
        if (options.TryGetValue("pivot", out var p))
        {
            var (px, py) = lines.Pair(p, "pivot");
            pivot = new Vector2(px, py);
        }

        var ppu = Sprite.DefaultPixelsPerUnit;
        if (options.TryGetValue("ppu", out var u))
        {
            ppu = lines.Float(u, "ppu");
            // Sprite.Size divides by this value, so zero would give an infinite size.
            if (ppu <= 0f)
            {
                throw lines.Error("ppu must be above 0");
            }
        }

        return (pivot, ppu);
    }

    /// <summary>
    /// A second word containing '=' is an option, not a name, so "circle size=6" fails here instead
    /// of naming the picture "size=6".
    /// </summary>
    private static string NameOf(ContentLines lines, string[] words) =>
        words.Length >= 2 && !words[1].Contains('=', StringComparison.Ordinal)
            ? words[1]
            : throw lines.Error($"'{words[0]}' needs a name");
}
