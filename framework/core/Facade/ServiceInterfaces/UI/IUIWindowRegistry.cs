namespace Veltrane.UI;

/// <summary>
/// What windows, pools and hierarchies need of the UI service (<c>Core.UI</c>): its window pools, registration of
/// pooled instances, and unloading of windows whose scene went away. The UI service implements it.
/// </summary>
public interface IUIWindowRegistry
{
    IWindowsPools WindowsPools { get; }

    /// <summary>Registers <paramref name="window"/> in the hierarchy (bound to it) and initializes it.</summary>
    void RegisterWindow(IWindow window);

    /// <summary>Removes <paramref name="window"/> from the hierarchy and destroys its object.</summary>
    void UnloadAndUnregisterWindow(IWindow window);
}
