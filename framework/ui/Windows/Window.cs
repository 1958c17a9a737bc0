using Runtime.UI;
using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>
/// A UI element registered in the hierarchy under a unique key, with a draw order (<see cref="RenderLayer"/>,
/// <see cref="RenderOffset"/>), a canvas group that follows its enabled state, and optionally a pool of numbered
/// instances (<see cref="useWindowPool"/>): a pool origin is never shown itself.
/// </summary>
public abstract partial class Window : UIElement, IWindow, IHierarchyManagedWindow
{
    /// <summary>Name of the canvas configuration this window is drawn on; empty or unknown means "main".</summary>
    public string alternativeCanvas = "";

    /// <summary>Windows of one group can be dropped together.</summary>
    public string groupIdentifier = "";

    public string key = "";

    /// <summary>The registered window is a pool origin that hands out instances.</summary>
    public bool useWindowPool;

    public event Action<string, string>? KeyChanged;

    /// <summary>Raised after the hierarchy has processed a hide.</summary>
    public event Action? PostHiddenInHierarchyCompleted;

    public bool IsInstance { get; internal set; }

    public Canvas? Canvas { get; set; }

    public string SourceScene { get; set; } = "";

    public CanvasGroup? CanvasGroup { get; private set; }

    public virtual string Key => key;

    public virtual string Group => groupIdentifier;

    public virtual int RenderLayer => 0;

    public virtual int RenderOffset => 0;

    public override int HierarchyPower => 1;

    /// <summary>Changes the key; refused (nothing changes) when the hierarchy rejects the new key.</summary>
    public virtual void SetKey(string newKey)
    {
        if (ParentHierarchy is { } hierarchy && !hierarchy.IsValidWindowKey(newKey))
            return;
        SetKeyInternal(newKey);
    }

    /// <summary>Changes the key without the hierarchy's check (pools and the UI service).</summary>
    public void SetKeyInternal(string newKey)
    {
        var oldKey = key;
        key = newKey ?? "";
        KeyChanged?.Invoke(oldKey, key);
    }

    public bool IsPoolOrigin() => useWindowPool && !IsInstance;

    /// <summary>For a pool origin, the last instance in use (or null); otherwise this window.</summary>
    public T? GetLastWindowInstance<T>() where T : class
    {
        if (!IsPoolOrigin())
            return this as T;
        var pool = Core.UI?.WindowsPools.GetWindowPool(this);
        if (pool is null || pool.InstancesInUse.Count == 0)
            return null;
        return pool.InstancesInUse[^1] as T;
    }

    /// <summary>For a pool origin, a fresh instance from its pool; otherwise this window.</summary>
    public T GetNewWindowInstance<T>() where T : class
    {
        if (!IsPoolOrigin())
            return this as T ?? throw new InvalidCastException($"Window '{key}' is a {GetType().Name}, not a {typeof(T).Name}.");
        var instance = Core.UI?.WindowsPools.GetPooledWindowInstance(this) as T;
        return instance ?? throw new InvalidOperationException("Could not create instance of origin window with key: " + key + ".");
    }

    public virtual void Drop(Action? callback)
    {
        if (ParentHierarchy is { } hierarchy)
            hierarchy.DropWindow(this);
    }

    public virtual void DropInternal(Action? callback)
    {
        var args = new HideCallArgs
        {
            OverrideCall = true,
            SkipQueue = true,
            TriggerHierarchyEvents = false,
        };
        args.AddSuccessCallback(callback);
        args.AddFailCallback(callback);
        Hide(args);
    }

    /// <summary>The hierarchy's modal lock enabling the window (a refusal terminates the call).</summary>
    internal void EnableFromHierarchy(EnableCallArgs args) => Enable(args);

    /// <summary>The hierarchy's modal lock disabling the window (over-modal HUDs refuse).</summary>
    internal void DisableFromHierarchy(DisableCallArgs args) => Disable(args);

    /// <summary>Raises <see cref="PostHiddenInHierarchyCompleted"/>; the hierarchy's hide processing is done.</summary>
    protected void RaisePostHiddenInHierarchyCompleted() => PostHiddenInHierarchyCompleted?.Invoke();
}
