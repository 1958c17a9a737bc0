/*
 * Brings windows into the hierarchy and takes them out again. A window is handed over by a caller,
 * cloned from a resource template or collected from loaded scenes by LookForNewWindows; the three
 * routes meet in RegisterWindowInternal, and TryInitialize follows it. Unregistering does not
 * itself destroy the game object, while unloading does and is refused for a window that still
 * names a source scene. Registering needs the hierarchy and throws before the service has started.
 */
using Runtime.Content;
using Runtime.Scenes;

namespace Veltrane.UI;

// Registration, loading from resources and unloading of windows.
public partial class UIService
{
    private Hierarchy RequireHierarchy() => hierarchy ?? throw new InvalidOperationException("The UI service has not started: there is no window hierarchy yet.");

    /// <summary>Files the window under its key and binds it; false when the key was refused.</summary>
    private bool RegisterWindowInternal(IWindow window)
    {
        var target = RequireHierarchy();
        if (!target.IsValidWindowKey(window.Key))
            return false;
        target.AddWindow(window);
        // Binding and safe-area stretching need the concrete Window; another IWindow
        // implementation is only filed under its key.
        if (window is Window concrete)
        {
            concrete.BindToHierarchy(target, Layer, configNode.resetWindowPositionAtInit);
            // Inactive children count too, because windows collected from a scene group are
            // switched off while they wait.
            foreach (var stretch in concrete.GameObject.GetComponentsInChildren<SafeAreaStretch>(includeInactive: true))
                stretch.Apply(concrete);
        }
        return true;
    }

    public void RegisterWindow(IWindow window)
    {
        if (window is null)
            return;
        RegisterWindowInternal(window);
        (window as Window)?.TryInitialize();
    }

    public void UnregisterWindow(IWindow window)
    {
        if (window is null)
        {
            Log.Error("Window to unregister is null");
            return;
        }
        RequireHierarchy().RemoveWindow(window.Key);
        if (window is Window { useWindowPool: true })
            WindowsPools.ReleasePooledWindow(window);
    }

    public IWindow? LoadAndRegisterWindow(string resourcesPath) => LoadAndRegisterWindow(resourcesPath, "");

    /// <summary>Clones the window template at the resource path and registers it; null (reported) when that fails.</summary>
    public IWindow? LoadAndRegisterWindow(string resourcesPath, string overrideKey)
    {
        if (string.IsNullOrEmpty(resourcesPath))
            return null;
        var template = Runtime.Engine.Current.Resources.Load<Template>(resourcesPath);
        return template is null ? null : CreateAndRegister(template, resourcesPath, overrideKey);
    }

    /// <summary>Clones a loaded template and registers its window under its key (or <paramref name="overrideKey"/>).</summary>
    internal IWindow? CreateAndRegister(Template template, string resourcesPath, string overrideKey)
    {
        var clone = template.Instantiate();
        if (clone is null)
        {
            Log.Error("[ui] Instantiated object is null.");
            return null;
        }
        if (clone.GetComponent<Window>() is not { } window)
        {
            GameObject.Destroy(clone);
            Exceptions.Throw(new ArgumentException($"The window template '{resourcesPath}' has no window component on its root object.", nameof(resourcesPath)));
            return null;
        }
        // An override wins over the template's own key: a template keyed "Shop" loaded with the
        // override "Shop2" is checked and filed as "Shop2", so one template can serve two
        // registrations.
        var key = string.IsNullOrEmpty(overrideKey) ? window.Key : overrideKey;
        // Checked before registering, so a refused clone is destroyed and not left behind without
        // a registration.
        if (!RequireHierarchy().IsValidWindowKey(key))
        {
            GameObject.Destroy(clone);
            Exceptions.Throw(new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Window with key '{0}' is already registered in the hierarchy", key), nameof(resourcesPath)));
            return null;
        }
        clone.Name = template.Name;
        // The key has to change before registration, which files the window under window.Key.
        if (!string.IsNullOrEmpty(overrideKey))
            window.SetKeyInternal(overrideKey);
        RegisterWindowInternal(window);
        window.TryInitialize();
        // A window loaded by code belongs to no scene and survives scene unloads.
        window.SourceScene = "";
        clone.Transform.LocalScale = System.Numerics.Vector3.One;
        return window;
    }

    public void UnloadAndUnregisterWindow(IWindow window)
    {
        if (window is null)
        {
            Log.Error("Window to unregister is null");
            return;
        }
        // Deinitialize empties SourceScene before it calls this, which is how scene windows get
        // past the refusal at shutdown.
        if (!string.IsNullOrEmpty(window.SourceScene))
        {
            Log.ErrorFormat("Can't unload window '{0}' because it's bound to a scene. If you want to unregister window that manually register use 'UnregisterWindow'.", window.Key);
            return;
        }
        RequireHierarchy().RemoveWindow(window.Key);
        if (window is Window { useWindowPool: true })
            WindowsPools.ReleasePooledWindow(window);
        // IsAlive is read after the removal and the pool release, so an object destroyed by then
        // is not destroyed twice.
        if (window is Window { IsAlive: true } concrete)
            GameObject.Destroy(concrete.GameObject);
    }

    public void UnloadAndUnregisterWindow(string windowKey)
    {
        if (GetWindow(windowKey) is { } window)
            UnloadAndUnregisterWindow(window);
        else
            Log.Error("Window to unregister is null");
    }

    public void UnloadRegisteredWindow(IWindow window) => UnloadAndUnregisterWindow(window);

    public void UnloadRegisteredWindow(string windowKey) => UnloadAndUnregisterWindow(windowKey);

    /// <summary>Registers the windows of every active <see cref="WindowGroup"/>, then initializes them, then purges.</summary>
    public void LookForNewWindows()
    {
        if (hierarchy is null)
            return;
        var engine = Runtime.Engine.Current;
        var collected = new List<Window>();
        foreach (var group in engine.FindObjectsOfType<WindowGroup>())
        {
            collected.AddRange(group.CollectWindows());
            // Destroys the marker component, not its object, so the collected windows stay and a
            // later search does not collect them again.
            GameObject.Destroy(group);
        }
        // ToList runs the filter here, once, so the whole batch is registered before the first
        // window initializes and can find its neighbours by key. Left lazy, registering and
        // initializing would alternate. Refused windows drop out and are not initialized.
        var registered = collected.Where(RegisterWindowInternal).ToList();
        foreach (var window in registered)
            window.TryInitialize();
        // This takes whole objects, hence last: done earlier, it could destroy groups whose
        // windows were not collected yet.
        foreach (var purgeable in engine.FindObjectsOfType<PurgeableUIHierarchy>())
            GameObject.Destroy(purgeable.GameObject);
    }

    /// <summary>One raycast through every active raycaster, so canvases drop what they cached before assets are released.</summary>
    public void CleanUpCanvases()
    {
        var engine = Runtime.Engine.Current;
        var results = new List<Runtime.UI.RaycastResult>();
        // The screen centre, with float division: 1921 x 1080 gives (960.5, 540).
        var point = new System.Numerics.Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
        foreach (var raycaster in engine.FindObjectsOfType<Runtime.UI.GraphicRaycaster>())
            raycaster.Raycast(point, results, 0);
        results.Clear();
    }
}
