/*
 * Wraps an ObjectPool whose creator adds a T to a single container object and whose destructor
 * destroys that component alone, leaving the container in place.
 */
using Runtime.Scenes;

namespace Veltrane;

/// <summary>A pool of components of type T that all live on one container object.</summary>
public class ComponentObjectPool<T> : IObjectPool<T> where T : Component
{
    private readonly ObjectPool<T> objectPool;

    public ComponentObjectPool()
    {
        // GetType gives the runtime type, so a subclass gets its own container name. The container
        // must exist before the pool first calls its creator.
        ContainerObject = new GameObject(GetType().FullName + "Root");
        objectPool = new ObjectPool<T>(
            () => (T)ContainerObject.AddComponent(typeof(T)),
            component => GameObject.Destroy(component));
    }

    public GameObject ContainerObject { get; }

    public int Count => objectPool.Count;

    public int Active => objectPool.Active;

    public int Inactive => objectPool.Inactive;

    public uint MaximumInactiveElements
    {
        get => objectPool.MaximumInactiveElements;
        set => objectPool.MaximumInactiveElements = value;
    }

    public T Get() => objectPool.Get();

    public void Release(T element) => objectPool.Release(element);

    /// <summary>
    /// Destroys the inactive components; those in use stay on the container.
    /// </summary>
    public virtual void Clear() => objectPool.Clear();

    public void Populate(uint size) => objectPool.Populate(size);
}
