using Runtime.Content;

namespace Runtime.Scenes;

// The loading half: scenes are content files found by name under "content/Scenes/". A load or unload advances
// once a frame in the main-thread drain, so it always spans at least two frames; the objects of a loaded scene
// are built, awakened and enabled in its last frame, and their starts run in the frame after.
public sealed partial class SceneManager
{
    /// <summary>The content folder holding scene files.</summary>
    public const string ScenesFolder = "Scenes";

    private readonly Queue<Action> waitingOperations = new();
    private bool operationRunning;

    /// <summary>
    /// Loads the scene file named <paramref name="name"/> ("Course" is "content/Scenes/Course.json", or a file of
    /// that name in a subfolder). Single unloads every loaded scene except the keep-across-loads one and makes the
    /// new scene active; additive adds it beside the others.
    /// </summary>
    public SceneOperation LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var operation = new SceneOperation(name, isLoad: true);
        var load = new LoadState(operation, mode);
        Enqueue(operation, () => StepLoad(load));
        return operation;
    }

    /// <summary>Unloads a loaded scene: its objects get disable and destroy, then the unloaded event fires.
    /// Unloading the active scene makes another loaded scene active; the last loaded scene cannot be unloaded.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var operation = new SceneOperation(scene.Name, isLoad: false) { Scene = scene };
        Enqueue(operation, () => StepUnload(operation, first: true));
        return operation;
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is not null)
            return UnloadSceneAsync(scene);
        var operation = new SceneOperation(name, isLoad: false);
        var error = $"Cannot unload scene '{name}': no loaded scene has that name.";
        engine.Log.Error(error);
        NextFrame(() => operation.Finish(error, engine.Log));
        return operation;
    }

    /// <summary>The content path of the scene file for a name, or null when there is none.</summary>
    public string? FindScenePath(string name)
    {
        var source = engine.Content.Source;
        if (ContentPath.TryNormalize($"{ScenesFolder}/{name}.json", out var direct, out _) && source.Exists(direct))
            return direct;
        if (name.Contains('/'))
            return null;
        return source.ListFiles(ScenesFolder, recursive: true)
            .FirstOrDefault(f => ContentPath.Extension(f) == ".json" && ContentPath.FileName(f) == name);
    }

    private void StepLoad(LoadState load)
    {
        try
        {
            StepLoadStage(load);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An operation left unfinished would hold up every scene operation queued after it.
            if (!load.Operation.IsDone)
                Fail(load.Operation, $"Scene '{load.Operation.SceneName}' could not be loaded: {e.Message}");
            else
                engine.Log.Exception(e, this);
        }
    }

    private void StepLoadStage(LoadState load)
    {
        var operation = load.Operation;
        switch (load.Stage)
        {
            case LoadStage.Start:
                load.Path = FindScenePath(operation.SceneName);
                if (load.Path is null)
                {
                    Fail(operation, $"Scene '{operation.SceneName}' was not found: no '{operation.SceneName}.json' under '{ScenesFolder}' in {engine.Content.Source.Description}.");
                    return;
                }
                var source = engine.Content.Source;
                var path = load.Path;
                var location = source.Locate(path);
                load.Reading = Task.Run(async () =>
                {
                    var bytes = await source.ReadAsync(path).ConfigureAwait(false)
                        ?? throw new ContentException(new ContentError(location, "$", "The scene file disappeared while loading."));
                    return ContentDocument.Parse(path, location, bytes);
                });
                operation.SetProgress(0.1f);
                load.Stage = LoadStage.Reading;
                break;

            case LoadStage.Reading:
                if (!load.Reading!.IsCompleted)
                    break;
                if (load.Reading.Exception?.InnerException is { } failure)
                {
                    Fail(operation, failure is ContentException ? failure.Message : $"Scene '{operation.SceneName}' could not be read: {failure.Message}");
                    return;
                }
                using (var document = load.Reading.Result)
                    load.Content = engine.Content.BindScene(document);
                if (load.Content is null)
                {
                    Fail(operation, $"Scene '{operation.SceneName}' ({load.Path}) is not a usable scene file; see the error above.");
                    return;
                }
                if (load.Mode == SceneLoadMode.Single)
                    BeginSingleLoad(load);
                operation.SetProgress(0.9f);
                load.Stage = LoadStage.Ready;
                break;

            case LoadStage.Ready:
                foreach (var dropped in load.Dropped)
                    RaiseUnloaded(dropped);
                var scene = load.Scene ?? CreateSceneInternal(operation.SceneName, load.Path);
                operation.Scene = scene;
                List<GameObject> roots;
                try
                {
                    roots = ObjectBuilder.Build(engine, load.Content!.Roots, scene);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A single load already dropped the old scenes: its new scene stays, empty, as the active one.
                    if (load.Mode == SceneLoadMode.Single)
                        scene.IsLoaded = true;
                    else
                        loaded.Remove(scene);
                    operation.Scene = null;
                    var reason = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                    Fail(operation, $"Scene '{operation.SceneName}' ({load.Path}) could not be built: {reason.GetType().Name}: {reason.Message}");
                    return;
                }
                foreach (var root in roots)
                    engine.ActivateBuilt(root);
                scene.IsLoaded = true;
                RaiseLoaded(scene, load.Mode);
                operation.Finish(null, engine.Log);
                if (load.Mode == SceneLoadMode.Single)
                    engine.Content.ReleaseUnusedAssets();
                return;
        }
        NextFrame(() => StepLoad(load));
    }

    // The old scenes go in the frame before the new one is built, so their disable and destroy callbacks run at
    // the end of that frame and their unloaded events fire before the new scene's loaded event.
    private void BeginSingleLoad(LoadState load)
    {
        var scene = CreateSceneInternal(load.Operation.SceneName, load.Path);
        scene.IsLoaded = false;
        load.Scene = scene;
        var previous = ActiveScene;
        ActiveScene = scene;
        // The old scenes' levels took their lightmaps with them.
        engine.LightmapSettings.Clear();
        Notify(() => ActiveSceneChanged?.Invoke(previous, scene));
        foreach (var old in loaded.Where(s => s != scene).ToArray())
        {
            RemoveScene(old);
            load.Dropped.Add(old);
        }
    }

    private void StepUnload(SceneOperation operation, bool first)
    {
        var scene = operation.Scene!;
        if (first)
        {
            if (!scene.IsLoaded || !loaded.Contains(scene))
            {
                Fail(operation, $"Cannot unload scene '{scene.Name}': it is not loaded.");
                return;
            }
            if (loaded.Count(s => s.IsLoaded) <= 1)
            {
                Fail(operation, $"Cannot unload scene '{scene.Name}': it is the only loaded scene; load another first.");
                return;
            }
            RemoveScene(scene);
            operation.SetProgress(0.5f);
            NextFrame(() => StepUnload(operation, first: false));
            return;
        }
        RaiseUnloaded(scene);
        operation.Finish(null, engine.Log);
    }

    private void Fail(SceneOperation operation, string error)
    {
        engine.Log.Error(error);
        operation.Finish(error, engine.Log);
    }

    private void NextFrame(Action step) => engine.MainThread.Post(static state => ((Action)state!)(), step);

    // Scene operations run one after another in the order asked for: a single load that began while another
    // was under way would otherwise drop a scene that was still being built and leave its objects alive.
    private void Enqueue(SceneOperation operation, Action firstStep)
    {
        operation.Completed += _ =>
        {
            if (waitingOperations.TryDequeue(out var next))
                NextFrame(next);
            else
                operationRunning = false;
        };
        if (operationRunning)
        {
            waitingOperations.Enqueue(firstStep);
            return;
        }
        operationRunning = true;
        NextFrame(firstStep);
    }

    private enum LoadStage
    {
        Start,
        Reading,
        Ready,
    }

    private sealed class LoadState(SceneOperation operation, SceneLoadMode mode)
    {
        public SceneOperation Operation { get; } = operation;
        public SceneLoadMode Mode { get; } = mode;
        public LoadStage Stage { get; set; }
        public string? Path { get; set; }
        public Task<ContentDocument>? Reading { get; set; }
        public BoundContent? Content { get; set; }
        public Scene? Scene { get; set; }
        public List<Scene> Dropped { get; } = new();
    }
}
