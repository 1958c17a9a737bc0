using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// An asset loading in the background. It completes on the main thread in a later frame: <see cref="IsDone"/>
/// turns true, <see cref="Asset"/> holds the asset (null when it was missing or broken, with the reason in
/// <see cref="Error"/>), and <see cref="Completed"/> fires. A routine may yield it to wait.
/// </summary>
public sealed class ResourceRequest : AsyncOperation
{
    private readonly TaskCompletionSource<object?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<ResourceRequest>? completed;
    private volatile float progress;
    private bool isDone;

    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        AssetType = type;
    }

    /// <summary>The path as asked for.</summary>
    public string Path { get; }

    public Type AssetType { get; }

    public override bool IsDone => isDone;

    /// <summary>0 when queued, 0.5 once the file is read, 1 when done.</summary>
    public override float Progress => progress;

    public object? Asset { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Fires once when done; a handler added after that runs at once.</summary>
    public event Action<ResourceRequest>? Completed
    {
        add
        {
            if (IsDone)
                value?.Invoke(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>The asset as a task that completes with the request.</summary>
    public Task<object?> AsTask() => completion.Task;

    internal void SetProgress(float value) => progress = value;

    internal void Finish(object? asset, string? error, Logging.EngineLog log)
    {
        if (IsDone)
            return;
        Asset = asset;
        Error = error;
        progress = 1f;
        isDone = true;
        var handlers = completed;
        completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            log.Exception(e, this);
        }
        completion.TrySetResult(asset);
    }

    public override string ToString() => $"request for {Path} ({AssetType.Name})";
}
