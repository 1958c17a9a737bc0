using Runtime.Scenes;

namespace Veltrane.UI;

/// <summary>The older module view of the UI service.</summary>
public interface UIModule
{
    GameObject? RootObject { get; }

    Transform? Transform { get; }

    Hierarchy? Hierarchy { get; }

    IEnumerable<IWindow> GetWindows(Type type);

    IEnumerable<T> GetWindows<T>() where T : class;
}
