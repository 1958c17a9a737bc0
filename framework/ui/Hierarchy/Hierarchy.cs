using Runtime.Scenes;
using Veltrane.UI.Internal;
using Veltrane.Worker;

namespace Veltrane.UI;

/// <summary>
/// The registry behind the UI service: every registered window by key, the focus stack, the history, the task
/// worker that runs queued shows and hides one at a time, the render queue of visible windows and three counters
/// (modal lock, history transitions, focus transitions). Concrete hierarchies decide how the render queue becomes
/// draw order (<see cref="AssignWindow"/>, <see cref="SortWindow"/>).
/// </summary>
public abstract partial class Hierarchy : IDisposable
{
    private readonly List<IFocusable> focusStack = new();
    private readonly List<IHistoryTrigger> history = new();
    private readonly Dictionary<string, IWindow> windows = new(StringComparer.Ordinal);
    private readonly List<Window> visibleWindows = new();
    private readonly Semaphore modalWindowsSemaphore = new();
    private readonly Semaphore historyTransitionsSemaphore = new();
    private readonly Semaphore focusTransitionSemaphore = new();
    private readonly Runtime.Engine? engine;

    protected Hierarchy() : this(() => Core.Host)
    {
    }

    protected Hierarchy(Func<Veltrane.Engine.ICallbackHostService?> host)
    {
        CommandWorker = new Worker<UITask>(host);
        modalWindowsSemaphore.Locked += OnModalLock;
        modalWindowsSemaphore.Unlocked += OnModalUnlock;
        engine = Runtime.Engine.CurrentOrNull;
        if (engine is not null)
            engine.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    public bool IsShrankToSafeArea { get; protected set; }

    public event Action<IWindow>? WindowHidden;

    public event Action<IWindow>? WindowShown;

    public event Action<IWindow>? WindowDisabled;

    public event Action<IWindow>? WindowEnabled;

    public event Action<IWindow>? WindowWillShow;

    public event Action<IWindow>? WindowWillHide;

    public event Action<IFocusable>? WindowFocused;

    public event Action<IFocusable>? WindowUnfocused;

    /// <summary>Raised when a history transition starts while none is running (from, to; either may be null).</summary>
    public event Action<IHistoryTrigger?, IHistoryTrigger?>? HistoryTransitionWillStart;

    /// <summary>Raised when the last running history transition ends (from, to).</summary>
    public event Action<IHistoryTrigger?, IHistoryTrigger?>? HistoryTransitionEnded;

    public event Action<IHistoryTrigger?, IHistoryTrigger?>? TransitionWillStart
    {
        add => HistoryTransitionWillStart += value;
        remove => HistoryTransitionWillStart -= value;
    }

    public event Action<IHistoryTrigger?, IHistoryTrigger?>? TransitionEnded
    {
        add => HistoryTransitionEnded += value;
        remove => HistoryTransitionEnded -= value;
    }

    public Worker<UITask> CommandWorker { get; }

    public IFocusable? CurrentFocusedWindow => focusStack.Count > 0 ? focusStack[^1] : null;

    public bool IsLockedByModal => modalWindowsSemaphore.IsLocked;

    public int ModalLockDepth => modalWindowsSemaphore.Value;

    public bool IsInTransition => focusTransitionSemaphore.IsLocked;

    public bool IsFocusInTransition => focusTransitionSemaphore.IsLocked;

    public bool IsHistoryInTransition => historyTransitionsSemaphore.IsLocked;

    /// <summary>The render queue, bottom first.</summary>
    public IReadOnlyList<Window> VisibleWindows => visibleWindows;

    /// <summary>The focus stack, bottom first; the last entry has the focus.</summary>
    public IReadOnlyList<IFocusable> FocusStack => focusStack;

    /// <summary>Puts a newly bound window where hidden windows wait (its canvas or the common root).</summary>
    public abstract void AssignWindow(Window window);

    /// <summary>Makes <paramref name="window"/> draw at <paramref name="index"/> of the render queue.</summary>
    public abstract void SortWindow(Window window, int index);

    public virtual void WindowWasHidden(Window window)
    {
        visibleWindows.Remove(window);
        WindowHidden?.Invoke(window);
    }

    protected virtual void RemoveWindowInternal(Window window)
    {
    }

    /// <summary>Binding step: fits every safe-area stretch below a newly bound window, inactive ones included.</summary>
    public virtual void ApplySafeAreaStretches(Window window)
    {
    }

    public IWindow? GetWindow(string key) => key is not null && windows.TryGetValue(key, out var window) ? window : null;

    public IEnumerable<IWindow> GetWindows() => windows.Values.ToList();

    public IEnumerable<IWindow> GetWindows(Type type) => windows.Values.Where(type.IsInstanceOfType).ToList();

    public T? GetWindow<T>() where T : class => windows.Values.OfType<T>().FirstOrDefault();

    public T? GetWindow<T>(string key) where T : class => GetWindow(key) as T;

    public IEnumerable<T> GetWindows<T>() where T : class => windows.Values.OfType<T>().ToList();

    /// <summary>False (logged) for an empty key or one already registered.</summary>
    public bool IsValidWindowKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("[ui] A window key is null or empty.");
            return false;
        }
        if (windows.ContainsKey(key))
        {
            Log.ErrorFormat("[ui] A window with key {0} is already registered in hierarchy.", key);
            return false;
        }
        return true;
    }

    public void AddWindow(IWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        window.KeyChanged += OnWindowKeyChanged;
        windows[window.Key] = window;
    }

    public void CreateShowRequest(UIElement element, ShowCallArgs args) => CommandWorker.RegisterTask(new UIShowElementTask(element, args));

    public void CreateHideRequest(UIElement element, HideCallArgs args) => CommandWorker.RegisterTask(new UIHideElementTask(element, args));

    public void CancelShowRequest(UIElement element) =>
        CommandWorker.RemoveTask(t => t is UIShowElementTask && ReferenceEquals(t.TargetElement, element));

    public void CancelHideRequest(UIElement element) =>
        CommandWorker.RemoveTask(t => t is UIHideElementTask && ReferenceEquals(t.TargetElement, element));

    public bool HasTasksForElement(UIElement element) => CommandWorker.Tasks.Any(t => ReferenceEquals(t.TargetElement, element));

    public bool HasShowTaskForElement(UIElement element) =>
        CommandWorker.Tasks.Any(t => t is UIShowElementTask && ReferenceEquals(t.TargetElement, element));

    public bool HasHideTaskForElement(UIElement element) =>
        CommandWorker.Tasks.Any(t => t is UIHideElementTask && ReferenceEquals(t.TargetElement, element));

    /// <summary>Drops null and destroyed entries from the focus stack and the history.</summary>
    public void Validate()
    {
        focusStack.RemoveAll(f => f is null || f is UIElement { IsAlive: false });
        history.RemoveAll(h => h is null || h is UIElement { IsAlive: false });
    }

    private void OnWindowKeyChanged(string oldKey, string newKey)
    {
        if (!windows.Remove(oldKey, out var window))
            return;
        windows[newKey] = window;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        Validate();
        var keys = windows.Where(pair => pair.Value.SourceScene == scene.Name && pair.Value.SourceScene.Length > 0)
            .Select(pair => pair.Key).ToList();
        foreach (var key in keys)
        {
            if (GetWindow(key) is not { } window)
                continue;
            if (window is Window concrete)
                concrete.SourceScene = "";
            if (Core.UI is { } registry)
                registry.UnloadAndUnregisterWindow(window);
            else
                RemoveWindow(key);
        }
    }

    /// <summary>Stops following engine events; call when the hierarchy is discarded.</summary>
    public void Dispose()
    {
        if (engine is { IsDisposed: false })
            engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
    }
}
