using System.Globalization;

namespace Deepwake.Engine;

/// <summary>
/// Reads the line-based text formats of sprites and fonts: a directive starts at the left margin, the lines
/// that belong to it (palette entries, pixel rows) are indented. Blank lines and lines starting with '#' are skipped.
/// </summary>
internal sealed class ContentLines
{
    private readonly string[] _lines;
    private int _next;

    public ContentLines(string text, string file)
    {
        _lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        File = file;
    }

    public string File { get; }

    /// <summary>One-based number of the line last read.</summary>
    public int LineNumber { get; private set; }

    /// <summary>Reads the next meaningful line: its trimmed text and whether it was indented.</summary>
    public bool Next(out string text, out bool indented)
    {
        while (_next < _lines.Length)
        {
            var raw = _lines[_next++];
            var trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#')
            {
                continue;
            }

            LineNumber = _next;
            text = trimmed;
            indented = char.IsWhiteSpace(raw[0]);
            return true;
        }

        text = string.Empty;
        indented = false;
        return false;
    }

    /// <summary>True when the next meaningful line is indented (it belongs to the current directive).</summary>
    public bool NextIsIndented()
    {
        for (var i = _next; i < _lines.Length; i++)
        {
            var raw = _lines[i];
            var trimmed = raw.AsSpan().Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#')
            {
                continue;
            }

            return char.IsWhiteSpace(raw[0]);
        }

        return false;
    }

    public ContentFormatException Error(string problem) => new(File, LineNumber, problem);

    /// <summary>
    /// Reads the indented pixel rows that follow a directive: all as wide as the first, every character in
    /// <paramref name="palette"/>, and no more than <paramref name="maxSide"/> rows or pixels a row.
    /// <paramref name="what"/> names the picture in error messages ("sprite 'crate'").
    /// </summary>
    public List<string> PixelRows(Palette palette, string what, int maxSide = int.MaxValue)
    {
        var rows = new List<string>();
        while (NextIsIndented() && Next(out var row, out _))
        {
            if (rows.Count > 0 && row.Length != rows[0].Length)
            {
                throw Error($"{what}: row is {row.Length} pixels wide, the first row is {rows[0].Length}");
            }

            if (row.Length > maxSide || rows.Count >= maxSide)
            {
                throw Error($"{what} is larger than {maxSide} pixels");
            }

            for (var x = 0; x < row.Length; x++)
            {
                if (!palette.TryGet(row[x], out _))
                {
                    throw Error($"{what}: '{row[x]}' (column {x + 1}) is not in the palette");
                }
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>Splits "name key=value key=value" after the directive word; every key must be one of <paramref name="allowed"/>.</summary>
    public Dictionary<string, string> Options(string[] words, int first, params string[] allowed)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = first; i < words.Length; i++)
        {
            var eq = words[i].IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || eq == words[i].Length - 1)
            {
                throw Error($"expected key=value, found '{words[i]}'");
            }

            var key = words[i][..eq];
            if (Array.IndexOf(allowed, key) < 0)
            {
                throw Error($"unknown option '{key}' (known: {string.Join(", ", allowed)})");
            }

            options[key] = words[i][(eq + 1)..];
        }

        return options;
    }

    public float Float(string value, string what)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var result) || !float.IsFinite(result))
        {
            throw Error($"{what}: '{value}' is not a number");
        }

        return result;
    }

    public int Int(string value, string what, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var result) || result < min || result > max)
        {
            throw Error($"{what}: '{value}' is not a whole number from {min} to {max}");
        }

        return result;
    }

    /// <summary>"a,b" as two numbers.</summary>
    public (float A, float B) Pair(string value, string what)
    {
        var comma = value.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0)
        {
            var single = Float(value, what);
            return (single, single);
        }

        return (Float(value[..comma], what), Float(value[(comma + 1)..], what));
    }

    /// <summary>"clear", "#RRGGBB" or "#RRGGBBAA".</summary>
    public Color Colour(string value)
    {
        if (value.Equals("clear", StringComparison.OrdinalIgnoreCase))
        {
            return Color.Clear;
        }

        try
        {
            return Color.FromHex(value);
        }
        catch (FormatException)
        {
            throw Error($"'{value}' is not a colour (#RRGGBB, #RRGGBBAA or clear)");
        }
    }

    public static string[] Words(string text) => text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
}
