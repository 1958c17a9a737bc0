namespace Runtime.Scenes;

/// <summary>
/// A scene load or unload in progress. It runs over at least two frames: <see cref="Progress"/> rises from 0
/// through values in between to 1, and in the last frame the work completes, the scene event fires, and then
/// <see cref="IsDone"/> turns true and <see cref="Completed"/> fires. A routine may yield it to wait.
/// </summary>
public sealed class SceneOperation : AsyncOperation
{
    private readonly TaskCompletionSource<Scene?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<SceneOperation>? completed;
    private float progress;
    private bool isDone;

    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }

    /// <summary>True for a load, false for an unload.</summary>
    public bool IsLoad { get; }

    public override float Progress => progress;

    public override bool IsDone => isDone;

    /// <summary>The loaded (or unloaded) scene once known.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the operation failed (the scene was not found, its file was unusable), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Fires once when done; a handler added after that runs at once.</summary>
    public event Action<SceneOperation>? Completed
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

    public Task<Scene?> AsTask() => completion.Task;

    internal void SetProgress(float value) => progress = value;

    internal void Finish(string? error, Logging.EngineLog log)
    {
        if (IsDone)
            return;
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
        completion.TrySetResult(error is null ? Scene : null);
    }

    public override string ToString() => $"{(IsLoad ? "load" : "unload")} of scene '{SceneName}'";
}
