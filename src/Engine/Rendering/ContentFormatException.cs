namespace Deepwake.Engine;

/// <summary>A content file that cannot be read; the message names the file and the line.</summary>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>One-based line number (0 when the problem is the file as a whole).</summary>
    public int Line { get; }

    public string Problem { get; }
}
