namespace Runtime.Content;

/// <summary>A problem in a content file: the file, the JSON path of the value ("$.root.children[0].name") and what to fix.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File} at {JsonPath}: {Message}";
}

/// <summary>A content file that cannot be used at all (missing, not JSON, not a template or scene).</summary>
public sealed class ContentException(ContentError error) : Exception(error.ToString())
{
    public ContentError Error { get; } = error;
}
