namespace Veltrane.UI;

/// <summary>The pools of pooled windows, one per origin.</summary>
public interface IWindowsPools
{
    void Initialize();

    void Deinitialize();

    IWindow GetPooledWindowInstance(IWindow originWindow);

    void ReleasePooledWindow(IWindow iwindow);

    IWindowPool? GetWindowPool(IWindow iwindow);

    IWindowPool GetOrCreateWindowPool(IWindow iwindow);
}

/// <summary>The pool of one origin window.</summary>
public interface IWindowPool
{
    /// <summary>Instances handed out and not yet returned, in hand-out order.</summary>
    IReadOnlyList<IWindow> InstancesInUse { get; }

    IWindow GetInstance();

    void RemovePool();

    void ReleaseInstance(IWindow instance);

    void Populate(uint size);
}
