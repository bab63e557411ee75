namespace Deepwake.Engine.Content;

/// <summary>What went wrong with one value or file of content.</summary>
public enum ContentErrorKind
{
    /// <summary>The file could not be read or is not valid JSON of the expected shape.</summary>
    Unreadable,

    /// <summary>A JSON member names no authored member of the type.</summary>
    UnknownMember,

    /// <summary>The JSON value has the wrong kind or format for the member.</summary>
    WrongValue,

    /// <summary>A string names no value of the enumeration.</summary>
    UnknownEnum,

    /// <summary>An id, template or object path that leads nowhere.</summary>
    MissingReference,

    /// <summary>A type name that matches no type, or more than one.</summary>
    UnknownType,

    /// <summary>An id already taken by another asset or template.</summary>
    DuplicateId,

    /// <summary>A prefab that is, through its bases, its own base.</summary>
    BaseCycle,

    /// <summary>An object that cannot be created (abstract, no usable constructor, or its constructor failed).</summary>
    CannotCreate,
}

/// <summary>One content problem: the file, the JSON path in it, the C# member concerned (if any) and what is wrong.</summary>
public sealed record ContentError(ContentErrorKind Kind, string File, string Path, string? Member, string Message)
{
    public override string ToString() =>
        Member is null ? $"{File}: {Path}: {Message}" : $"{File}: {Path} ({Member}): {Message}";
}

/// <summary>The outcome of one content load: how much was loaded and every problem met on the way.</summary>
public sealed class ContentReport
{
    internal ContentReport(List<ContentError> errors, int assets, int prefabs)
    {
        Errors = errors;
        AssetCount = assets;
        PrefabCount = prefabs;
    }

    /// <summary>Problems in file order; each left the member at its default or skipped the entry.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>Data assets created and registered.</summary>
    public int AssetCount { get; }

    /// <summary>Templates created and registered.</summary>
    public int PrefabCount { get; }

    /// <summary>True when nothing went wrong.</summary>
    public bool Succeeded => Errors.Count == 0;

    /// <summary>Writes every error to the log.</summary>
    public void LogErrors()
    {
        foreach (var error in Errors)
        {
            Log.Error(error.ToString());
        }
    }
}
