using Runtime.Scenes;
using Veltrane.Advertisements;
using Veltrane.Assets;
using Veltrane.Audio;
using Veltrane.Data;
using Veltrane.Engine;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Initialization;
using Veltrane.Input;
using Veltrane.Localization;
using Veltrane.Plugins;
using Veltrane.States;
using Veltrane.Store;
using Veltrane.UI;
using Veltrane.Utility;

namespace Veltrane;

/// <summary>
/// The static facade through which the game reaches the framework's services. <see cref="OnApplicationLoaded"/>
/// (called by the host once the engine runs) loads the packed configuration and, unless it says otherwise, starts
/// every service; <see cref="Deinitialize(Action?)"/> stops them in reverse order, and a later
/// <see cref="Initialize(Action{bool}?)"/> builds them anew.
/// </summary>
public static class Core
{
    public const string CoreSceneName = "Core";

    private static Scene? scene;
    private static Action? afterStart;

    public static CoreInitializer CoreInitializer { get; } = new(typeof(Core));

    public static bool IsInitialized => CoreInitializer.IsInitialized;

    public static bool IsInitializing => CoreInitializer.IsInitializing;

    public static bool IsDeinitializing { get; private set; }

    public static bool IsShuttingDown { get; private set; }

    public static Config? Config { get; set; }

    public static IDataService? Data { get; set; }

    public static ICallbackHostService? Host { get; set; }

    public static IActivityService? Activity { get; set; }

    public static IStateService? States { get; set; }

    public static IInputService? Input { get; set; }

    public static IAssetsService? Assets { get; set; }

    public static IAdvertsService? Adverts { get; set; }

    public static IAudioService? Audio { get; set; }

    public static ILocalizationService? Localization { get; set; }

    public static IPluginsService? Plugins { get; set; }

    public static IStoreService? Store { get; set; }

    public static IUIService? UI { get; set; }

    public static ILoggerConfiguratorService? LoggerConfigurator { get; set; }

    public static IRemoteConfigHandler? RemoteConfigHandler { get; set; }

    /// <summary>The localization service seen through its older interface.</summary>
    public static ILocaleService? Locale => Localization;

    /// <summary>The framework's own scene "Core", created when it is not loaded.</summary>
    public static Scene Scene
    {
        get
        {
            if (scene is { IsLoaded: true })
                return scene;
            var scenes = Runtime.Engine.Current.Scenes;
            scene = scenes.GetSceneByName(CoreSceneName) ?? scenes.CreateScene(CoreSceneName);
            return scene;
        }
    }

    public static event Action? WillInitialize;

    public static event Action? InitializationSucceeded;

    public static event Action? InitializationFailed;

    public static event Action? WillDeinitialize;

    public static event Action? Deinitialized;

    /// <summary>The start-up hook: makes this thread the main thread, loads the configuration and starts automatically unless configured off.</summary>
    public static void OnApplicationLoaded()
    {
        ThreadUtility.SetMainThreadId();
        Engine.Application.CacheRuntimeValues();
        CoreInitializer.InitializeLocalConfig();
        if (CoreInitializer.InitializeAutomatically)
            Initialize();
    }

    public static void Initialize() => Initialize(null);

    /// <summary>Starts the framework; <paramref name="callback"/> gets the result. Ignored (no callback) while starting or running.</summary>
    public static void Initialize(Action<bool>? callback)
    {
        if (CoreInitializer.IsInitialized || CoreInitializer.IsInitializing)
            return;
        WillInitialize?.Invoke();
        CoreInitializer.InitializeLocalConfig();
        CoreInitializer.Initialize(success =>
        {
            if (success)
            {
                States?.StartUp();
                InitializationSucceeded?.Invoke();
            }
            else
                InitializationFailed?.Invoke();
            try
            {
                callback?.Invoke(success);
            }
            finally
            {
                var pending = afterStart;
                afterStart = null;
                pending?.Invoke();
            }
        });
    }

    /// <summary>
    /// Runs <paramref name="stop"/> now, or once a running start has ended: a shut-down asked for meanwhile would
    /// otherwise report done while the services go on starting.
    /// </summary>
    private static void AfterStart(Action stop)
    {
        if (CoreInitializer.IsInitializing)
            afterStart += stop;
        else
            stop();
    }

    public static void Deinitialize() => Deinitialize(null);

    /// <summary>Full shut-down: the state service, the objects of the scene "Core", then every service in reverse order.</summary>
    public static void Deinitialize(Action? callback)
    {
        WillDeinitialize?.Invoke();
        IsDeinitializing = true;
        void StopServices()
        {
            if (scene is { IsLoaded: true } coreScene)
                foreach (var root in coreScene.GetRootGameObjects())
                    GameObject.Destroy(root);
            CoreInitializer.Deinitialize(true, () =>
            {
                IsDeinitializing = false;
                Deinitialized?.Invoke();
                callback?.Invoke();
            });
        }
        AfterStart(() =>
        {
            if (States is { } states)
                states.ShutDown(StopServices);
            else
                StopServices();
        });
    }

    public static void ShutDown(bool clearServiceInstances) => ShutDown(clearServiceInstances, null);

    /// <summary>Stops the services without the state service and without clearing the scene "Core".</summary>
    public static void ShutDown(bool clearServiceInstances, Action? callback)
    {
        IsShuttingDown = true;
        WillDeinitialize?.Invoke();
        IsDeinitializing = true;
        AfterStart(() => CoreInitializer.Deinitialize(clearServiceInstances, () =>
        {
            IsDeinitializing = false;
            IsShuttingDown = false;
            Deinitialized?.Invoke();
            callback?.Invoke();
        }));
    }

    /// <summary>The platform back request: the focused window if it handles it, else the state service, else hide the focused window.</summary>
    [Events.EventMethod]
    public static void RequestBack()
    {
        if (UI is { } ui)
        {
            if (ui.GetCurrentFocusedWindow() is IBackRequestHandler handler)
                handler.ProcessBackRequest();
            else if (States is { } states)
                states.ProcessBackRequest();
            else
                ui.HideCurrentFocusedWindow();
            return;
        }
        States?.ProcessBackRequest();
    }

    /// <summary>The first running service, in start order, whose implementation is a T.</summary>
    public static T? GetService<T>() where T : class => CoreInitializer.GetService<T>();

    [Obsolete("Use GetService<T>().")]
    public static T? GetModule<T>() where T : class => GetService<T>();
}
