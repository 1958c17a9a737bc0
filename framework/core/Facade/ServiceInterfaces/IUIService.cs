namespace Veltrane.UI;

/// <summary>The UI service of the facade (<c>Core.UI</c>).</summary>
[ServiceTypeKey("uiModuleType", "Veltrane.UI.UIService")]
public interface IUIService : ICoreServiceBase
{
    /// <summary>The window that has the focus, or null.</summary>
    object? GetCurrentFocusedWindow();

    void HideCurrentFocusedWindow();

    /// <summary>The window of that type, or null.</summary>
    T? GetWindow<T>() where T : class;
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
