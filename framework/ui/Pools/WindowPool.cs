using System.Numerics;
using Runtime.Scenes;

namespace Veltrane.UI;

/// <summary>
/// The instances of one pooled origin window. Each instance gets the origin's key followed by a running number
/// (Dialog1, Dialog2, ...) that is never handed out twice, is registered when taken and unregistered when returned.
/// </summary>
public sealed class WindowPool : BaseObjectPool<IWindow>, IWindowPool
{
    private readonly Window originWindow;
    private readonly GameObject poolParent;
    private readonly Func<IUIWindowRegistry?> registry;
    private int createdInstances;

    public WindowPool(IWindow origin, GameObject poolParent, Func<IUIWindowRegistry?> registry)
    {
        originWindow = origin as Window ?? throw new ArgumentException("WindowPool works only with Window class type.");
        this.poolParent = poolParent ?? throw new ArgumentNullException(nameof(poolParent));
        this.registry = registry ?? throw new ArgumentNullException(nameof(registry));
        var rect = originWindow.GameObject.RectTransform;
        var scale = originWindow.Transform.LocalScale;
        var offsetMin = rect?.OffsetMin ?? Vector2.Zero;
        var offsetMax = rect?.OffsetMax ?? Vector2.Zero;
        originWindow.Transform.SetParent(poolParent.Transform, false);
        originWindow.Transform.LocalScale = scale;
        if (rect is not null)
        {
            rect.OffsetMin = offsetMin;
            rect.OffsetMax = offsetMax;
        }
    }

    public Window OriginWindow => originWindow;

    public GameObject PoolParent => poolParent;

    public IReadOnlyList<IWindow> InstancesInUse => ObjectsInUse;

    public IWindow GetInstance() => Get();

    public void ReleaseInstance(IWindow instance) => Release(instance);

    /// <summary>Returns every instance in use, the last taken first, then destroys the pool's object.</summary>
    public void RemovePool()
    {
        for (var i = ObjectsInUse.Count - 1; i >= 0; i--)
            Release(ObjectsInUse[i]);
        if (poolParent.IsAlive)
            GameObject.Destroy(poolParent);
    }

    protected override IWindow CreateElement()
    {
        if (!poolParent.IsAlive)
            throw new InvalidOperationException("Could not create instance of origin window with key: " + originWindow.Key + ".");
        var clone = originWindow.Engine.Instantiate(originWindow.GameObject, poolParent.Transform);
        var instance = clone.GetComponent<Window>() ?? throw new InvalidOperationException(
            $"The clone of pooled window '{originWindow.Key}' has no window component.");
        // A running number of its own: the object pool's count goes down when a parked instance is destroyed,
        // and reusing it would give two live instances the same key.
        createdInstances++;
        instance.SetKeyInternal(originWindow.Key + createdInstances.ToString(System.Globalization.CultureInfo.InvariantCulture));
        instance.IsInstance = true;
        return instance;
    }

    protected override void DestroyElement(IWindow element)
    {
    }

    protected override void OnObjectTaken(IWindow element)
    {
        if (element is not Window instance)
            return;
        registry()?.RegisterWindow(instance);
        instance.Transform.LocalScale = originWindow.Transform.LocalScale;
        if (instance.GameObject.RectTransform is { } rect)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    protected override void OnObjectReturned(IWindow element)
    {
        if (element is not Window instance)
            throw new ArgumentException("WindowPool works only with Window class type.");
        instance.SourceScene = "";
        instance.ParentHierarchy?.RemoveWindow(instance.Key);
        if (instance.IsAlive && poolParent.IsAlive)
            instance.Transform.SetParent(poolParent.Transform, false);
    }
}
