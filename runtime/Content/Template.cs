using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// A template (prefab) loaded from content: an object tree that <see cref="Instantiate(Transform?, bool)"/> builds
/// as an independent copy. The copy keeps the template's name; awake and enable run once it is complete.
/// </summary>
public sealed class Template
{
    private readonly Engine engine;

    internal Template(Engine engine, string path, ObjectPlan root, IReadOnlyList<object> assets, IReadOnlyList<ContentError> errors)
    {
        this.engine = engine;
        Path = path;
        Root = root;
        AssetList = assets;
        Errors = errors;
        ObjectCount = root.Count();
    }

    /// <summary>The name of the root object, which every instance keeps.</summary>
    public string Name => Root.Name;

    /// <summary>The content path it was loaded from ("Resources/Kit/Wall.json").</summary>
    public string Path { get; }

    /// <summary>The problems found at load (already logged); the template was built without the faulty parts.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>Objects in one instance, the root included.</summary>
    public int ObjectCount { get; }

    internal ObjectPlan Root { get; }

    /// <summary>Assets and nested templates its values use.</summary>
    internal IReadOnlyList<object> AssetList { get; }

    /// <summary>Builds a copy in the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = Build(parent, worldPositionStays);
        engine.ActivateBuilt(copy);
        return copy;
    }

    /// <summary>Builds a copy at a world position and rotation, optionally under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Build(parent, false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        engine.ActivateBuilt(copy);
        return copy;
    }

    /// <summary>Instantiates and returns the root's component of type T (null when it has none).</summary>
    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent).GetComponent<T>();

    /// <summary>
    /// The id by which this template's file refers to an object of one of its instances ("gate/left" inside a nested
    /// instance), or null when the object has none (also when a nested instance on the way has no id, since the file
    /// cannot name what is inside it). <paramref name="instance"/> is the root of an instance as built,
    /// its children not reordered since; <paramref name="target"/> is that root or one of its descendants.
    /// </summary>
    public string? FindId(GameObject instance, GameObject target)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(target);
        var path = new List<int>();
        for (var t = target.Transform; t != instance.Transform; t = t.Parent)
        {
            if (t.Parent is null)
                throw new ArgumentException($"'{target.Name}' is not part of the instance '{instance.Name}'.", nameof(target));
            path.Add(t.GetSiblingIndex());
        }
        var plan = Root;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] >= plan.Children.Count)
                return null;
            plan = plan.Children[path[i]];
        }
        // Instances without an id get a made-up "#n/" prefix for the binder's own use, which no file can write.
        return plan.Ids.FirstOrDefault(id => !id.Split('/').Any(part => part.StartsWith('#')));
    }

    public override string ToString() => $"{Name} ({Path})";

    private GameObject Build(Transform? parent, bool worldPositionStays)
    {
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        if (!engine.MainThread.IsMainThread)
            throw new InvalidOperationException($"Template '{Name}' is instantiated from a worker thread; post the work to Engine.MainThread instead.");
        var copy = ObjectBuilder.Build(engine, [Root], null)[0];
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays);
        return copy;
    }
}
