namespace Veltrane.UI;

/// <summary>The UI service of the facade (<c>Core.UI</c>).</summary>
[ServiceTypeKey("uiModuleType", "Veltrane.UI.UIService")]
public interface IUIService : ICoreServiceBase
{
    /// <summary>The window that has the focus, or null.</summary>
    object? GetCurrentFocusedWindow();

    void HideCurrentFocusedWindow();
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
