/*
 * Serves windows and pools by passing registration, lookups and event subscriptions on to the
 * Hierarchy it is given. A window enters through RegisterWindow and leaves through
 * UnloadAndUnregisterWindow. The service itself holds only the pools and the initialized flag,
 * which Initialize and Deinitialize switch together.
 */
using Veltrane;
using Veltrane.UI;

namespace Presentation.Tests.UI;

/// <summary>The parts of the UI service that windows and pools call: registration, pools, unloading.</summary>
public sealed class TestUIService : IUIService, IUIWindowRegistry
{
    public const int UiLayer = 5;

    public TestUIService(Hierarchy hierarchy)
    {
        Hierarchy = hierarchy;
        WindowsPools = new WindowsPools(() => this);
    }

    public Hierarchy Hierarchy { get; }

    public IWindowsPools WindowsPools { get; }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        WindowsPools.Initialize();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        WindowsPools.Deinitialize();
        IsInitialized = false;
    }

    public void RegisterWindow(IWindow window)
    {
        // Other IWindow implementations are ignored without an error, since binding and
        // initializing need the concrete class.
        if (window is not Window concrete)
            return;
        // A window with an invalid key is still initialized, but stays outside the hierarchy.
        // Binding comes before TryInitialize because a window with visibleOnActivation shows
        // itself during initialization.
        if (Hierarchy.IsValidWindowKey(window.Key))
        {
            Hierarchy.AddWindow(window);
            concrete.BindToHierarchy(Hierarchy, UiLayer, true);
        }
        concrete.TryInitialize();
    }

    public void UnloadAndUnregisterWindow(IWindow window)
    {
        // Unregistering comes first, so a show still running is aborted while the object exists.
        // Only a Window that is still alive is then destroyed.
        Hierarchy.RemoveWindow(window.Key);
        if (window is Window { IsAlive: true } concrete)
            Runtime.Scenes.GameObject.Destroy(concrete.GameObject);
    }

    public object? GetCurrentFocusedWindow() => Hierarchy.CurrentFocusedWindow;

    public void HideCurrentFocusedWindow() => Hierarchy.HideCurrentFocusedWindow();

    public IHistoryTrigger? GetTopHistoryWindow() => Hierarchy.TopHistoryWindow;

    /// <summary>
    /// ToList makes a snapshot, so callers can change the result without touching the history.
    /// </summary>
    public List<IHistoryTrigger> GetWindowsHistory() => Hierarchy.WindowsHistory.ToList();

    public void RemoveWindowFromHistory(IHistoryTrigger window) => Hierarchy.RemoveWindowFromHistory(window);

    public IEnumerable<T> GetWindows<T>() where T : class => Hierarchy.GetWindows<T>();

    public T? GetWindow<T>() where T : class => Hierarchy.GetWindow<T>();

    public IWindow? GetWindow(string key) => Hierarchy.GetWindow(key);

    public IWindow? ShowWindow(string key)
    {
        var window = GetWindow(key);
        // An unknown key shows nothing and returns null. Otherwise the window may still be in
        // transition, or waiting in the queue, when it is returned.
        window?.Show();
        return window;
    }

    public IWindow? HideWindow(string key)
    {
        var window = GetWindow(key);
        window?.Hide();
        return window;
    }

    public IWindow? LoadAndRegisterWindow(string resourcesPath) => throw new NotSupportedException("The test UI service registers windows made by the test.");

    public bool IsShrankToSafeArea => false;

    public void CleanUpCanvases()
    {
    }

    /// <summary>
    /// Handlers are attached to the hierarchy's own event, so this service neither stores nor
    /// raises anything.
    /// </summary>
    public event Action<IWindow>? WindowShown { add => Hierarchy.WindowShown += value; remove => Hierarchy.WindowShown -= value; }

    public event Action<IWindow>? WindowWillHide { add => Hierarchy.WindowWillHide += value; remove => Hierarchy.WindowWillHide -= value; }

    public event Action<IWindow>? WindowHidden { add => Hierarchy.WindowHidden += value; remove => Hierarchy.WindowHidden -= value; }
}
