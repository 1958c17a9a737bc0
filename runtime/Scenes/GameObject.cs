namespace Runtime.Scenes;

/// <summary>
/// An object of a scene: a name, a layer, a tag, an active flag, a transform and components. New objects join
/// the engine's active scene as roots.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    public GameObject(string name = "GameObject") : this(Engine.Current, name, false) { }

    public GameObject(string name, params Type[] componentTypes) : this(Engine.Current, name, false)
    {
        foreach (var type in componentTypes)
            AddComponent(type);
    }

    internal GameObject(Engine engine, string name, bool rect)
    {
        Engine = engine;
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this, engine.NextSequence());
        Transform.Awakened = true;
        components.Add(Transform);
        engine.Scenes.AdoptNewRoot(this);
    }

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/>, as UI elements need.</summary>
    public static GameObject CreateUI(string name) => new(Engine.Current, name, true);

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0-31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            layer = value;
        }
    }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>False from the moment the object is destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!IsAlive)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf)
                    return false;
            return true;
        }
    }

    /// <summary>The scene of the object's root.</summary>
    public Scene Scene => Transform.Root.GameObject.RootScene!;

    internal Scene? RootScene { get; set; }

    internal IReadOnlyList<Component> ComponentList => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
            Engine.Lifecycle.HierarchyActivationChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; awake and enable run before this returns when the object is active.</summary>
    public Component AddComponent(Type type)
    {
        if (!IsAlive)
        {
            // Calls on destroyed objects are safe: the caller gets a component that is already dead.
            Engine.Log.Error($"{type.Name} was not added to '{Name}': the object was destroyed.", this);
            var dead = (Component)(Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"Cannot create {type.FullName}."));
            dead.Attach(this, Engine.NextSequence());
            dead.Destroyed = true;
            return dead;
        }
        var component = CreateComponent(type);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component without running its callbacks; the caller fills it and then calls
    /// <see cref="Engine.ActivateBuilt"/> for the whole built tree.</summary>
    internal Component CreateComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform; it is created with the object.", nameof(type));
        if (!IsAlive)
            throw new InvalidOperationException($"Cannot add {type.Name} to '{Name}': the object was destroyed.");
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create {type.FullName}."));
        component.Attach(this, Engine.NextSequence());
        components.Add(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.Destroyed && c is T t)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.Destroyed && type.IsInstanceOfType(c))
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Adds this object's live components of type T to <paramref name="results"/>, for callers that reuse one list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in components)
            if (!c.Destroyed && c is T t)
                results.Add(t);
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy))
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!IsAlive || (!includeInactive && !activeSelf))
            return;
        foreach (var c in components)
            if (!c.Destroyed && c is T t)
                list.Add(t);
        foreach (var child in Transform.ChildList)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy)
                continue;
            var found = go.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
                continue;
            list.AddRange(t.GameObject.GetComponents<T>());
        }
        return list;
    }

    /// <summary>Moves this root object to the scene that survives single scene loads.</summary>
    public void KeepAcrossLoads() => Engine.Scenes.KeepAcrossLoads(this);

    /// <summary>Marks the object and its children destroyed at once; their callbacks run at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is { IsAlive: true })
            gameObject.Engine.Lifecycle.Destroy(gameObject);
    }

    public static void Destroy(Component? component)
    {
        if (component is { IsAlive: true })
            component.Engine.Lifecycle.Destroy(component);
    }

    /// <summary>An active object by name or by a path of names ("Root/Child") in the loaded scenes.</summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    public override string ToString() => Name;
}
