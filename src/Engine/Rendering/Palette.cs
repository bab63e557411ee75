namespace Deepwake.Engine;

/// <summary>Characters of pixel rows and the colours they stand for ('.' is transparent unless redefined).</summary>
public sealed class Palette
{
    private readonly Dictionary<char, uint> _colours = new();

    public Palette() => _colours['.'] = 0;

    public int Count => _colours.Count;

    /// <summary>Makes <paramref name="key"/> stand for <paramref name="colour"/> (replacing what it stood for).</summary>
    public void Set(char key, Color colour) => _colours[key] = colour.ToPackedAbgr();

    /// <summary>The colour packed as 0xAABBGGRR.</summary>
    public bool TryGet(char key, out uint packed) => _colours.TryGetValue(key, out packed);

    /// <summary>A palette of its own with the same entries, to extend without changing this one.</summary>
    public Palette Copy()
    {
        var copy = new Palette();
        foreach (var (key, value) in _colours)
        {
            copy._colours[key] = value;
        }

        return copy;
    }

    /// <summary>The pixels of equally wide rows whose characters are all in the palette, row by row from the top.</summary>
    internal uint[] Pixels(List<string> rows)
    {
        var width = rows.Count > 0 ? rows[0].Length : 0;
        var pixels = new uint[width * rows.Count];
        for (var y = 0; y < rows.Count; y++)
        {
            for (var x = 0; x < width; x++)
            {
                TryGet(rows[y][x], out pixels[(y * width) + x]);
            }
        }

        return pixels;
    }

    /// <summary>Reads a ".palette" file: one entry a line, "k #08111f" (anything after the colour is a label).</summary>
    public static Palette Parse(string text, string file)
    {
        var lines = new ContentLines(text, file);
        var palette = new Palette();
        while (lines.Next(out var line, out _))
        {
            palette.ReadEntry(lines, line);
        }

        return palette;
    }

    /// <summary>Reads the indented entries that follow a "palette" directive.</summary>
    internal void ReadEntries(ContentLines lines)
    {
        while (lines.NextIsIndented() && lines.Next(out var line, out _))
        {
            ReadEntry(lines, line);
        }
    }

    private void ReadEntry(ContentLines lines, string line)
    {
        var words = ContentLines.Words(line);
        if (words.Length < 2 || words[0].Length != 1)
        {
            throw lines.Error($"a palette entry is one character and a colour, as 'k #08111f'; found '{line}'");
        }

        if (words[0][0] == '#')
        {
            throw lines.Error("'#' starts a comment and cannot be a palette character");
        }

        Set(words[0][0], lines.Colour(words[1]));
    }
}
