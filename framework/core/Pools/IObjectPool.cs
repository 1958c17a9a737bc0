namespace Veltrane;

/// <summary>A pool that keeps released objects for reuse instead of destroying them.</summary>
public interface IObjectPool<T>
{
    /// <summary>Objects the pool created and still accounts for (in use and inactive).</summary>
    int Count { get; }

    int Active { get; }

    int Inactive { get; }

    /// <summary>Cap on kept inactive objects; 0 means no cap.</summary>
    uint MaximumInactiveElements { get; set; }

    T Get();

    void Release(T element);

    void Clear();

    /// <summary>Creates inactive objects until at least <paramref name="size"/> are inactive.</summary>
    void Populate(uint size);
}
