namespace FourBanners.Game.Content;

/// <summary>One thing wrong in a content file: the file, the JSON path of the field, and what is wrong.</summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}

/// <summary>A content file that cannot be used; lists every fault found, each with its file and field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors, Exception? inner = null)
        : base(string.Join(Environment.NewLine, errors), inner)
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
