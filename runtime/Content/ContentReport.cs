using Runtime.Logging;

namespace Runtime.Content;

/// <summary>Collects the problems of one load; each is logged as an error as it is found (unless there is no log).</summary>
internal sealed class ContentReport(EngineLog? log)
{
    private readonly List<ContentError> errors = new();

    public IReadOnlyList<ContentError> Errors => errors;

    public void Add(string file, string jsonPath, string message)
    {
        var error = new ContentError(file, jsonPath, message);
        errors.Add(error);
        log?.Error(error.ToString());
    }
}
