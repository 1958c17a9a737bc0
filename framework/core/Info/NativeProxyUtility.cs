using Runtime.Scenes;

namespace Veltrane.Native;

/// <summary>Hidden named objects, kept across scene loads, that receive callbacks from native platform plug-ins.</summary>
public static class NativeProxyUtility
{
    public const string NativeProxyParentName = "NativeProxyParent";

    private static GameObject? nativeProxyParent;
    private static readonly Dictionary<Type, Dictionary<string, Component>> proxies = new();

    public static GameObject NativeProxyParent
    {
        get
        {
            if (nativeProxyParent is { IsAlive: true })
                return nativeProxyParent;
            nativeProxyParent = new GameObject(NativeProxyParentName);
            nativeProxyParent.KeepAcrossLoads();
            return nativeProxyParent;
        }
    }

    public static T GetOrAddNativeProxy<T>(string name) where T : Component => GetOrAddNativeProxy<T>(name, null, []);

    public static T GetOrAddNativeProxy<T>(string name, params Type[] additionalComponents) where T : Component =>
        GetOrAddNativeProxy<T>(name, null, additionalComponents);

    public static T GetOrAddNativeProxy<T>(string name, Action<T, Component[]>? initializer, params Type[] additionalComponents) where T : Component
    {
        if (!proxies.TryGetValue(typeof(T), out var byName))
            proxies[typeof(T)] = byName = new Dictionary<string, Component>(StringComparer.Ordinal);
        if (byName.TryGetValue(name, out var existing) && existing is T { IsAlive: true } live)
            return live;
        var proxy = new GameObject(name);
        proxy.SetActive(false);
        var component = (T)proxy.AddComponent(typeof(T));
        foreach (var type in additionalComponents)
            proxy.AddComponent(type);
        proxy.Transform.SetParent(NativeProxyParent.Transform, false);
        proxy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        byName[name] = component;
        initializer?.Invoke(component, proxy.GetComponents<Component>().ToArray());
        proxy.SetActive(true);
        return component;
    }

    public static bool RemoveNativeProxy<T>(string name) where T : Component
    {
        if (!proxies.TryGetValue(typeof(T), out var byName) || !byName.Remove(name, out var component))
            return false;
        if (!component.IsAlive)
            return false;
        GameObject.Destroy(component.GameObject);
        return true;
    }
}
