using Runtime.UI;

namespace Veltrane.UI;

/// <summary>A window registered in the hierarchy under a unique key.</summary>
public interface IWindow : IUIElement
{
    string Key { get; }

    /// <summary>Name of the scene the window came from; empty for windows loaded by code.</summary>
    string SourceScene { get; }

    int RenderLayer { get; }

    int RenderOffset { get; }

    /// <summary>The canvas currently holding the window (set by the hierarchy).</summary>
    Canvas? Canvas { get; }

    string Group { get; }

    event Action<string, string>? KeyChanged;

    /// <summary>Asks the hierarchy to drop the window; the callback is not used.</summary>
    void Drop(Action? callback);
}
