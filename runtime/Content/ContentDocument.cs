using System.Text.Json;

namespace Runtime.Content;

/// <summary>What a content file holds.</summary>
public enum ContentKind
{
    Template,
    Scene,
}

/// <summary>A content file parsed as JSON, not yet bound: parsing may run on a worker thread, binding may not.</summary>
internal sealed class ContentDocument(string path, string location, JsonDocument json) : IDisposable
{
    public string Path { get; } = path;

    /// <summary>The file as the source locates it, for messages.</summary>
    public string Location { get; } = location;

    public JsonDocument Json { get; } = json;

    public static ContentDocument Parse(string path, string location, byte[] bytes)
    {
        try
        {
            var json = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
            return new ContentDocument(path, location, json);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, column {e.BytePositionInLine + 1})" : "";
            throw new ContentException(new ContentError(location, e.Path ?? "$", $"The file is not valid JSON{where}: {e.Message}"));
        }
    }

    public void Dispose() => Json.Dispose();
}
