/*
 * Hands out clones of origin windows and takes them back. The first request for an origin creates
 * its WindowPool, which moves the origin under a pool object; each clone handed out is then
 * remembered with its pool, so lookup and release accept an origin or a clone. Initialize has to
 * run before the first request for pools to sit under the shared inactive parent, and Deinitialize
 * destroys that parent and empties both maps.
 */
using Runtime.Scenes;

namespace Veltrane.UI;

/// <summary>
/// Keeps one <see cref="WindowPool"/> per pooled origin window under the inactive object "CoreWindowsPools", so
/// everything parked in a pool is inactive.
/// </summary>
public sealed class WindowsPools : IWindowsPools
{
    public const string PoolsParentName = "CoreWindowsPools";

    /// <summary>
    /// Both maps compare by reference, so an Equals override in a window type cannot make two
    /// windows share an entry.
    /// </summary>
    private readonly Dictionary<IWindow, WindowPool> pools = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IWindow, WindowPool> instancesFromPools = new(ReferenceEqualityComparer.Instance);
    private readonly Func<IUIWindowRegistry?> registry;
    private GameObject? poolsParent;

    /// <summary>Pools whose instances are registered through the facade's UI service.</summary>
    public WindowsPools() : this(() => Core.UI)
    {
    }

    public WindowsPools(Func<IUIWindowRegistry?> registry) => this.registry = registry ?? throw new ArgumentNullException(nameof(registry));

    public GameObject? PoolsParent => poolsParent is { IsAlive: true } parent ? parent : null;

    public void Initialize()
    {
        poolsParent = new GameObject(PoolsParentName);
        poolsParent.KeepAcrossLoads();
        poolsParent.SetActive(false);
    }

    public void Deinitialize()
    {
        if (poolsParent is { IsAlive: true } parent)
            GameObject.Destroy(parent);
        poolsParent = null;
        pools.Clear();
        instancesFromPools.Clear();
    }

    public IWindow GetPooledWindowInstance(IWindow originWindow)
    {
        ArgumentNullException.ThrowIfNull(originWindow);
        // The lookup also accepts a clone: passing Dialog1 finds the pool of Dialog, so the next
        // new clone is Dialog2, not Dialog11.
        var pool = GetWindowPool(originWindow) as WindowPool ?? RegisterPooledWindow(originWindow)
            ?? throw new ArgumentException("Could not create window pool for origin window with key: " + originWindow.Key + ".");
        var instance = pool.GetInstance();
        instancesFromPools[instance] = pool;
        return instance;
    }

    public void ReleasePooledWindow(IWindow iwindow)
    {
        if (iwindow is null)
            return;
        // A clone goes back to its pool, while an origin takes its whole pool down after the
        // instances in use are returned. A window in neither map is ignored.
        if (instancesFromPools.Remove(iwindow, out var pool))
        {
            pool.ReleaseInstance(iwindow);
            return;
        }
        if (pools.Remove(iwindow, out var originPool))
            originPool.RemovePool();
    }

    public IWindowPool? GetWindowPool(IWindow iwindow)
    {
        if (iwindow is null)
            return null;
        if (instancesFromPools.TryGetValue(iwindow, out var pool))
            return pool;
        return pools.GetValueOrDefault(iwindow);
    }

    public IWindowPool GetOrCreateWindowPool(IWindow iwindow) => GetWindowPool(iwindow) ?? RegisterPooledWindow(iwindow);

    private WindowPool RegisterPooledWindow(IWindow origin)
    {
        if (pools.ContainsKey(origin))
            throw new ArgumentException(string.Format(
                "WindowPool with the same origin window is already registered. Type of origin window: {0}, key of origin window: {1}.",
                origin.GetType().FullName, origin.Key));
        if (origin is not Window window)
            throw new ArgumentException("WindowPool works only with Window class type.");
        var parent = new GameObject(window.GameObject.Name + " Pool");
        // Attached before the WindowPool is built, because its constructor moves the origin under
        // this object and the origin should become inactive there. Without a live root the pool
        // object stays unparented and active.
        if (PoolsParent is { } root)
            parent.Transform.SetParent(root.Transform, false);
        var pool = new WindowPool(window, parent, registry);
        pools[origin] = pool;
        return pool;
    }
}
