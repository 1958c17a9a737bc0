namespace Runtime.Scenes;

/// <summary>A loaded set of root objects. Children belong to their root's scene.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle, string? path)
    {
        Name = name;
        Handle = handle;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The content path it was loaded from, or null for a scene created in code.</summary>
    public string? Path { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    internal List<GameObject> RootList { get; } = new();

    public int RootCount => RootList.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => RootList.ToArray();

    public override string ToString() => Name;
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum SceneLoadMode
{
    Single = 0,
    Additive = 1,
}
