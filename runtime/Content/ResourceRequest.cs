using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// An asset loading in the background. It completes on the main thread in a later frame: <see cref="IsDone"/>
/// turns true, <see cref="Asset"/> holds the asset (null when it was missing or broken, with the reason in
/// <see cref="Error"/>), and <see cref="Completed"/> fires. A routine may yield it to wait.
/// </summary>
public sealed class ResourceRequest : AsyncOperation<ResourceRequest, object>
{
    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        AssetType = type;
    }

    /// <summary>The path as asked for.</summary>
    public string Path { get; }

    public Type AssetType { get; }

    /// <summary>The asset, or null when it was missing or broken. Progress is 0 when queued, 0.5 once the file is read, 1 when done.</summary>
    public object? Asset { get; private set; }

    internal void Finish(object? asset, string? error, Logging.EngineLog log)
    {
        if (IsDone)
            return;
        Asset = asset;
        Complete(asset, error, log);
    }

    public override string ToString() => $"request for {Path} ({AssetType.Name})";
}
