namespace Veltrane.UI;

/// <summary>
/// The UI service of the facade (<c>Core.UI</c>): everything other services and the game ask of it, so none of them
/// needs to know which implementation runs.
/// </summary>
[ServiceTypeKey("uiModuleType", "Veltrane.UI.UIService")]
public interface IUIService : ICoreServiceBase, IUIWindowRegistry
{
    /// <summary>The window that has the focus, or null.</summary>
    object? GetCurrentFocusedWindow();

    void HideCurrentFocusedWindow();

    /// <summary>The top window of the back-navigation history, or null.</summary>
    IHistoryTrigger? GetTopHistoryWindow();

    /// <summary>A copy of the back-navigation history, bottom first.</summary>
    List<IHistoryTrigger> GetWindowsHistory();

    void RemoveWindowFromHistory(IHistoryTrigger window);

    /// <summary>The registered windows of a type (a class or an interface such as <see cref="IFocusable"/>).</summary>
    IEnumerable<T> GetWindows<T>() where T : class;

    /// <summary>The window of that type, or null.</summary>
    T? GetWindow<T>() where T : class;

    /// <summary>The window registered under <paramref name="key"/>, or null.</summary>
    IWindow? GetWindow(string key);

    /// <summary>Shows the window registered under <paramref name="key"/>; null when there is none.</summary>
    IWindow? ShowWindow(string key);

    /// <summary>Hides the window registered under <paramref name="key"/>; null when there is none.</summary>
    IWindow? HideWindow(string key);

    /// <summary>Instantiates the window template at a resources path and registers the window; null (logged) when it cannot.</summary>
    IWindow? LoadAndRegisterWindow(string resourcesPath);

    /// <summary>Whether the canvases were shrunk to the screen's safe area.</summary>
    bool IsShrankToSafeArea { get; }

    /// <summary>Makes the canvases drop what they cached, before unused assets are released.</summary>
    void CleanUpCanvases();

    event Action<IWindow>? WindowShown;

    event Action<IWindow>? WindowWillHide;

    event Action<IWindow>? WindowHidden;
}

[Obsolete("Use IUIService.")]
public interface IUIModule : IUIService
{
}

/// <summary>A window that handles the platform back request itself.</summary>
public interface IBackRequestHandler
{
    void ProcessBackRequest();
}

/// <summary>The predefined window the activity service shows over everything.</summary>
public interface IActivityWindow
{
    bool IsVisible { get; }

    void Show(Action? onShown, Action? onFailed);

    void ShowWithoutTransition(Action? onShown, Action? onFailed);

    void Hide(Action? onHidden, Action? onFailed);

    void HideWithoutTransition(Action? onHidden, Action? onFailed);

    void HideWithoutTransition();
}
