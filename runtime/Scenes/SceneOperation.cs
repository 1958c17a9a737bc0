namespace Runtime.Scenes;

/// <summary>
/// A scene load or unload in progress. It runs over at least two frames: <see cref="Progress"/> rises from 0
/// through values in between to 1, and in the last frame the work completes, the scene event fires, and then
/// <see cref="IsDone"/> turns true and <see cref="Completed"/> fires. A routine may yield it to wait.
/// </summary>
public sealed class SceneOperation : AsyncOperation<SceneOperation, Scene>
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }

    /// <summary>True for a load, false for an unload.</summary>
    public bool IsLoad { get; }

    /// <summary>The loaded (or unloaded) scene once known.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Ends the operation; <paramref name="error"/> says why it failed (the scene was not found, its file was unusable).</summary>
    internal void Finish(string? error, Logging.EngineLog log) => Complete(error is null ? Scene : null, error, log);

    public override string ToString() => $"{(IsLoad ? "load" : "unload")} of scene '{SceneName}'";
}
