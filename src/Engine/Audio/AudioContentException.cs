namespace Deepwake.Engine.Audio;

/// <summary>A sound recipe or music track that cannot be read; the message names the file and the field.</summary>
public sealed class AudioContentException : Exception
{
    /// <summary>Creates the error for <paramref name="field"/> (a path such as "layers[1].envelope.attack") of <paramref name="file"/>.</summary>
    public AudioContentException(string file, string field, string problem, Exception? inner = null)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (or source name) that holds the error.</summary>
    public string File { get; }

    /// <summary>Path of the offending field; empty when the whole file is unreadable.</summary>
    public string Field { get; }

    /// <summary>What is wrong with it.</summary>
    public string Problem { get; }
}
