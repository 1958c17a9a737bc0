/*
 * Tracks the loaded scenes, the active one and a separate keep scene, and moves root objects
 * between their root lists. The loading steps create a scene with CreateSceneInternal, take old
 * ones out with RemoveScene, and raise the loaded and unloaded events through RaiseLoaded and
 * RaiseUnloaded. Root membership is stored on both sides, in GameObject.RootScene and
 * Scene.RootList, so it changes through RemoveRoot followed by AddRoot. Events go through Notify,
 * which logs a throwing handler instead of letting it break the operation under way.
 */
namespace Runtime.Scenes;

/// <summary>The loaded scenes, the active one, and the scene that survives single loads.</summary>
public sealed partial class SceneManager
{
    /// <summary>Name of the scene holding objects kept across loads.</summary>
    public const string KeepSceneName = "KeepAcrossLoads";

    private readonly Engine engine;
    /// <summary>
    /// May hold a scene whose IsLoaded is still false: a single load adds its new scene here before
    /// the objects are built.
    /// </summary>
    private readonly List<Scene> loaded = new();
    /// <summary>
    /// Created on the first KeepAcrossLoads call and kept out of the loaded list, so a single
    /// load's sweep over that list passes it by.
    /// </summary>
    private Scene? keepScene;
    private int nextHandle = 1;

    internal SceneManager(Engine engine, string firstSceneName)
    {
        this.engine = engine;
        ActiveScene = CreateSceneInternal(firstSceneName, null);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order, not counting the keep-across-loads scene.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int SceneCount => loaded.Count;

    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>
    /// Raised a frame after RemoveScene, when the scene has already left LoadedScenes.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Every scene whose objects take part in finds: the loaded ones and the keep scene.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded)
            yield return s;
        if (keepScene is not null)
            yield return keepScene;
    }

    /// <summary>
    /// Loads do not check for duplicate names, so the earliest loaded match wins.
    /// </summary>
    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Creates an empty loaded scene.</summary>
    public Scene CreateScene(string name)
    {
        if (GetSceneByName(name) is not null)
            throw new InvalidOperationException($"A scene named '{name}' is already loaded.");
        var scene = CreateSceneInternal(name, null);
        RaiseLoaded(scene, SceneLoadMode.Additive);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        // The keep scene counts as loaded, so it needs its own test.
        if (!scene.IsLoaded || scene == keepScene)
            throw new InvalidOperationException($"Scene '{scene.Name}' cannot be made active: it is not loaded.");
        if (scene == ActiveScene)
            return;
        var previous = ActiveScene;
        ActiveScene = scene;
        Notify(() => ActiveSceneChanged?.Invoke(previous, scene));
    }

    /// <summary>Moves a root object into another loaded scene.</summary>
    public void MoveGameObjectToScene(GameObject root, Scene scene)
    {
        if (root.Transform.Parent is not null)
            throw new InvalidOperationException($"Only root objects move between scenes; '{root.Name}' has a parent.");
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        // Removal comes first because it finds the old list through RootScene, which AddRoot
        // overwrites.
        RemoveRoot(root);
        AddRoot(root, scene);
    }

    internal void KeepAcrossLoads(GameObject root)
    {
        if (root.Transform.Parent is not null)
        {
            engine.Log.Warning($"Only root objects can be kept across loads; '{root.Name}' has a parent.", root);
            return;
        }
        keepScene ??= new Scene(KeepSceneName, nextHandle++, null) { IsLoaded = true };
        RemoveRoot(root);
        AddRoot(root, keepScene);
    }

    internal Scene CreateSceneInternal(string name, string? path)
    {
        var scene = new Scene(name, nextHandle++, path) { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    internal void RaiseLoaded(Scene scene, SceneLoadMode mode) => Notify(() => SceneLoaded?.Invoke(scene, mode));

    /// <summary>Destroys a scene's roots and drops it; another loaded scene becomes active when it was.</summary>
    internal void RemoveScene(Scene scene)
    {
        // Loops over a copy, so the loop holds even if destroying a root edits RootList.
        foreach (var root in scene.RootList.ToArray())
            GameObject.Destroy(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (scene == ActiveScene)
        {
            // The scene has left the list by now, so it cannot be picked again: with A and B
            // loaded and A active, removing A makes B active. An empty list gets a fresh scene,
            // which keeps ActiveScene non-null. Single loads switch the active scene beforehand
            // and skip this branch.
            var next = loaded.FirstOrDefault() ?? CreateSceneInternal("Untitled", null);
            var previous = ActiveScene;
            ActiveScene = next;
            Notify(() => ActiveSceneChanged?.Invoke(previous, next));
        }
    }

    internal void RaiseUnloaded(Scene scene) => Notify(() => SceneUnloaded?.Invoke(scene));

    internal void AdoptNewRoot(GameObject go) => AddRoot(go, ActiveScene);

    internal void AddRoot(GameObject go, Scene scene)
    {
        go.RootScene = scene;
        scene.RootList.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.RootScene?.RootList.Remove(go);
    }

    private void Notify(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            // The state change is already made when handlers run, so the caller carries on.
            // Handlers after the throwing one are not called for this event.
            engine.Log.Exception(ex, this);
        }
    }
}
