using System.Collections;
using Runtime.Content;
using Runtime.Scenes;
using Veltrane;
using Veltrane.UI;

namespace Tarvik.UI;

/// <summary>
/// Loading game windows on demand from the resource folder "Windows/" under the window class's name. Every helper
/// acts on the facade's UI service, whatever service it is invoked on.
/// </summary>
public static class UIExtensions
{
    public const string WindowsFolder = "Windows/";

    private static IUIService? Service => Core.UI;

    /// <summary>The registered T, or the one loaded from "Windows/" + T's class name; null (logged) when there is none.</summary>
    public static T? GetOrLoadWindow<T>(this IUIService? ui) where T : class
    {
        if (Service is not { } service)
            return null;
        if (service.GetWindow<T>() is { } registered)
            return registered;
        var path = WindowsFolder + typeof(T).Name;
        var loaded = service.LoadAndRegisterWindow(path);
        if (loaded is null)
        {
            Runtime.Engine.Current.Log.Error($"The window template '{path}' could not be loaded, so there is no window {typeof(T).Name}.");
            return null;
        }
        return loaded as T ?? throw new InvalidCastException($"The window template '{path}' holds a {loaded.GetType().Name}, not a {typeof(T).Name}.");
    }

    public static IWindow? GetOrLoadWindow(this IUIService? ui, string windowKey)
    {
        if (Service is not { } service)
            return null;
        return service.GetWindow(windowKey) ?? service.LoadAndRegisterWindow(WindowsFolder + windowKey);
    }

    /// <summary>Starts loading "Windows/" + T's class name; the window is created and registered once the load completes.</summary>
    public static ResourceRequest LoadWindow<T>(this IUIService? ui) where T : class
    {
        var request = Runtime.Engine.Current.Resources.LoadAsync<Template>(WindowsFolder + typeof(T).Name);
        request.Completed += OnWindowLoaded;
        return request;
    }

    public static IEnumerator LoadWindow<T>(this IUIService? ui, Action<T?>? callback) where T : class =>
        LoadWindow(ui, typeof(T).Name, callback);

    /// <summary>Loads "Windows/" + <paramref name="name"/> frame by frame, then creates and registers the window.</summary>
    public static IEnumerator LoadWindow<T>(this IUIService? ui, string name, Action<T?>? callback) where T : class
    {
        OnWindowLoadStarted(name);
        var request = Runtime.Engine.Current.Resources.LoadAsync<Template>(WindowsFolder + name);
        while (!request.IsDone)
            yield return null;
        var window = request.Asset is Template template ? CreateAndRegisterWindow(template) as T : null;
        OnWindowLoadFinished(name);
        callback?.Invoke(window);
    }

    /// <summary>A request that has not finished creates no window any more.</summary>
    public static void ClearLoadWindowRequest(ResourceRequest? request)
    {
        if (request is { IsDone: false })
            request.Completed -= OnWindowLoaded;
    }

    public static void UnloadWindow(this IUIService? ui, IWindow window) => Service?.UnloadAndUnregisterWindow(window);

    /// <summary>Clones the template, registers (and so initializes) its window, and detaches it from any scene.</summary>
    public static IWindow? CreateAndRegisterWindow(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Service is not { } service)
            return null;
        var clone = template.Instantiate();
        clone.Name = template.Name;
        if (clone.GetComponent<Window>() is not { } window)
        {
            GameObject.Destroy(clone);
            Runtime.Engine.Current.Log.Error($"The window template '{template.Path}' has no window component on its root object.");
            return null;
        }
        service.RegisterWindow(window);
        window.SourceScene = "";
        clone.Transform.LocalScale = System.Numerics.Vector3.One;
        return window;
    }

    private static void OnWindowLoaded(ResourceRequest request)
    {
        if (request.Asset is Template template)
            CreateAndRegisterWindow(template);
    }

    private static void OnWindowLoadStarted(string name)
    {
    }

    private static void OnWindowLoadFinished(string name)
    {
    }
}
