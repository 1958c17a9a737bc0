using System.Reflection;
using Veltrane.FilteredLogger;
using Veltrane.Utility;

namespace Veltrane.Initialization;

/// <summary>
/// Starts and stops the services of a facade class: discovers them, orders them by their declared requirements and
/// starts them one after another (waiting for asynchronous ones), binding each to the facade's static property of its
/// interface. A fatal start-up failure stops what was started, clears the bindings and leaves the initializer ready
/// for another attempt.
/// </summary>
public sealed class CoreInitializer
{
    private readonly Type coreClassType;
    private PropertyInfo[]? coreProperties;
    private IRemoteConfigHandler? remoteConfigHandler;
    private PropertyInfo? remoteConfigHandlerPropertyInfo;
    private List<CoreServiceInitializer<ICoreServiceBase>>? coreServiceInitializers;
    private Action<bool>? initializationCallback;
    private Action? deinitializationCallback;
    private int currentlyInitializedServiceIndex;
    private ServicesFacadeConfigNode? servicesFacadeConfigNode;
    private int servicesStarted;
    private ITimer? remoteConfigBound;

    public CoreInitializer(Type coreClassType)
    {
        this.coreClassType = coreClassType ?? throw new ArgumentNullException(nameof(coreClassType));
    }

    /// <summary>Where the service classes come from; by default every admitted type deriving from <see cref="ICoreServiceBase"/>.</summary>
    public Func<IEnumerable<Type>> ServiceTypes { get; set; } =
        () => ReflectionUtility.GetInheritingTypes(typeof(ICoreServiceBase), includeAbstract: true, includeInterfaces: true);

    public Config? Config { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsInitializing { get; private set; }

    public bool IsDeinitializing { get; private set; }

    /// <summary>The initializers in start order; null before the first start and after a shut-down.</summary>
    public IReadOnlyList<CoreServiceInitializer<ICoreServiceBase>>? ServiceInitializers => coreServiceInitializers;

    /// <summary>Every static property of the facade class that can be written.</summary>
    public PropertyInfo[] CoreProperties => coreProperties ??= coreClassType
        .GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(p => p.CanWrite)
        .ToArray();

    public ServicesFacadeConfigNode ServicesFacadeConfigNode => servicesFacadeConfigNode ??=
        Config?.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey) ?? new ServicesFacadeConfigNode();

    /// <summary>True without configuration, without "servicesFacade" or its leaf; otherwise the leaf read as "true" (any case).</summary>
    public bool InitializeAutomatically
    {
        get
        {
            var leaf = Config?.GetPropertyTree(ServicesFacadeConfigNode.ConfigKey)?.GetProperty("initializeCoreAutomatically");
            return leaf is null || string.Equals(leaf.Value, "true", StringComparison.OrdinalIgnoreCase);
        }
    }

    public void InitializeLocalConfig()
    {
        if (Config is not null)
            return;
        var property = CoreProperties.FirstOrDefault(p => p.PropertyType == typeof(Config))
            ?? throw new ArgumentException(
                $"Type '{coreClassType.FullName}' does not contain public static Config property and as such is not fit to be treated as 'Core' class.");
        // The loaded tree is cached, so a restart works on the same tree object the facade already holds.
        Config = property.GetValue(null) as Config ?? ConfigTools.LoadConfig();
        property.SetValue(null, Config);
    }

    /// <summary>Uses <paramref name="config"/> as the configuration (instead of the packed one) until the next reset.</summary>
    public void UseConfig(Config config)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        servicesFacadeConfigNode = null;
        CoreProperties.FirstOrDefault(p => p.PropertyType == typeof(Config))?.SetValue(null, config);
    }

    public T? GetService<T>() where T : class
    {
        if (coreServiceInitializers is null)
            return null;
        foreach (var initializer in coreServiceInitializers)
            if (initializer.ServiceType is { } type && typeof(T).IsAssignableFrom(type))
                return initializer.ServiceInstance as T;
        return null;
    }

    public void Initialize(Action<bool>? callback)
    {
        if (IsInitialized || IsInitializing)
            return;
        IsInitializing = true;
        initializationCallback = callback;
        servicesStarted = 0;
        InitializeLocalConfig();
        remoteConfigHandlerPropertyInfo = CoreProperties.FirstOrDefault(p => p.PropertyType == typeof(IRemoteConfigHandler));
        if (remoteConfigHandlerPropertyInfo is not null)
        {
            var node = ServicesFacadeConfigNode;
            remoteConfigHandler = CreateHandler(node.remoteConfigHandlerTypeName);
            if (remoteConfigHandler is not null)
            {
                remoteConfigHandlerPropertyInfo.SetValue(null, remoteConfigHandler);
                if (remoteConfigHandler.IsAwaitable && node.waitForRemoteConfig)
                {
                    StartRemoteConfigBound(node.remoteConfigWaitTimeout);
                    remoteConfigHandler.Initialize(() => OnMainThread(StartServicesOnce));
                    return;
                }
                remoteConfigHandler.Initialize(null);
            }
        }
        StartServicesOnce();
        if (GetServiceBoundToType(typeof(Plugins.IPluginsService)) is Plugins.IPluginsService plugins && !ConfigTools.IsConfigFileUnchanged)
            plugins.Tracking.LogEvent("core_config_hash_mismatch");
    }

    public void Deinitialize(Action? callback) => Deinitialize(true, callback);

    public void Deinitialize(bool clearServiceInstances, Action? callback)
    {
        if (!IsInitialized || IsDeinitializing)
        {
            callback?.Invoke();
            return;
        }
        IsDeinitializing = true;
        deinitializationCallback = callback;
        StopFrom((coreServiceInitializers?.Count ?? 0) - 1, clearServiceInstances, () =>
        {
            IsInitialized = false;
            IsDeinitializing = false;
            var done = deinitializationCallback;
            deinitializationCallback = null;
            done?.Invoke();
        });
    }

    private static IRemoteConfigHandler? CreateHandler(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
            return null;
        var type = ReflectionUtility.GetTypeIncludingFormerNames(typeName, typeof(IRemoteConfigHandler));
        return type is null ? null : ReflectionUtility.CreateInstance(type) as IRemoteConfigHandler;
    }

    private object? GetServiceBoundToType(Type type) =>
        CoreProperties.FirstOrDefault(p => p.PropertyType == type && p.GetMethod is not null)?.GetValue(null);

    private void StartRemoteConfigBound(float seconds)
    {
        var clock = Platform.EngineBinding.Clock;
        var wait = TimeSpan.FromSeconds(seconds > 0 ? seconds : 10);
        remoteConfigBound = clock.CreateTimer(_ => OnMainThread(() =>
        {
            if (Volatile.Read(ref servicesStarted) != 0 || !IsInitializing)
                return;
            Log.ErrorFormat("[Core] The remote configuration did not arrive within {0} s; the services start without it.", wait.TotalSeconds);
            StartServicesOnce();
        }), null, wait, Timeout.InfiniteTimeSpan);
    }

    private static bool IsEngineThread() => Platform.EngineBinding.Engine.MainThread.IsMainThread;

    private static void OnMainThread(Action action)
    {
        var engine = Platform.EngineBinding.Engine;
        if (engine.MainThread.IsMainThread)
            action();
        else
            engine.MainThread.Post(_ => action(), null);
    }

    private void StartServicesOnce()
    {
        if (Interlocked.Exchange(ref servicesStarted, 1) != 0)
            return;
        remoteConfigBound?.Dispose();
        remoteConfigBound = null;
        InitializeServices();
    }

    private void InitializeServices()
    {
        var config = Config;
        Exceptions.Initialize(config?.GetPropertyTree(DiagnosticsConfig.ConfigKey));
        var types = ServiceTypes().ToList();
        var configurable = types.Where(t => t.IsDefined(typeof(ServiceTypeKeyAttribute), inherit: false)).ToList();
        var configurableInitializers = new List<TypeConfigurableCoreServiceInitializer>();
        foreach (var type in configurable)
        {
            var initializer = new TypeConfigurableCoreServiceInitializer(type, config);
            initializer.Initialize();
            configurableInitializers.Add(initializer);
        }
        var list = new List<CoreServiceInitializer<ICoreServiceBase>>();
        foreach (var type in types)
            if (!type.IsInterface && !type.IsAbstract && !configurable.Any(c => c.IsAssignableFrom(type)))
                list.Add(new TypeCoreServiceInitializer(type));
        list.AddRange(configurableInitializers.Where(i => i.CanCreateInstance));
        var identifying = configurableInitializers.Select(i => (Type?)i.ServiceIdentifyingType).ToList();
        foreach (var initializer in list)
            initializer.CorePropertyInfo = CoreProperties.FirstOrDefault(p => p.PropertyType == initializer.ServiceIdentifyingType);

        var dependencies = new ServiceDependencies(list, identifying);
        try
        {
            coreServiceInitializers = list.TopologicalSort(dependencies.Of, throwOnCycle: true);
        }
        catch (InvalidOperationException e)
        {
            coreServiceInitializers = list;
            Log.Error("Core initialization failed. Cyclic dependency between services found. "
                + string.Format("Details can be found in inner exception:\n'{0}'", e.Message));
            Fail();
            return;
        }
        if (dependencies.HasProblem)
        {
            Fail();
            return;
        }
        foreach (var initializer in coreServiceInitializers)
            initializer.CreateServiceInstance();
        currentlyInitializedServiceIndex = 0;
        StartNext();
    }

    private void StartNext()
    {
        var list = coreServiceInitializers!;
        while (currentlyInitializedServiceIndex < list.Count)
        {
            var initializer = list[currentlyInitializedServiceIndex];
            var reported = 0;
            bool? immediate = null;
            var inCall = true;
            void Report(bool success)
            {
                if (Interlocked.Exchange(ref reported, 1) != 0)
                    throw new InvalidOperationException($"Service '{initializer.ServiceType?.FullName}' reported the end of its start twice.");
                if (inCall && IsEngineThread())
                    immediate = success;
                else
                    OnMainThread(() => OnServiceStarted(initializer, success));
            }
            try
            {
                initializer.InitializeService(Report);
            }
            catch (Exception e)
            {
                Log.ErrorFormat("Exception while initializing services:\n{0}", e);
                if (Volatile.Read(ref reported) == 0)
                {
                    reported = 1;
                    immediate = false;
                }
            }
            inCall = false;
            if (immediate is not { } result)
                return;
            if (!Advance(initializer, result))
                return;
        }
        Finish(true);
    }

    private void OnServiceStarted(CoreServiceInitializer<ICoreServiceBase> initializer, bool success)
    {
        if (!IsInitializing || coreServiceInitializers is null)
            return;
        if (Advance(initializer, success))
            StartNext();
    }

    /// <summary>Moves past a service's result; false when the start-up ended with it.</summary>
    private bool Advance(CoreServiceInitializer<ICoreServiceBase> initializer, bool success)
    {
        if (!success && initializer.FailCoreInitializationOnServiceInitializationFail
            && !ServicesFacadeConfigNode.ignoredInitializationFailureTypes.Contains(initializer.ServiceType?.FullName ?? ""))
        {
            Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", initializer.ServiceType?.FullName);
            Fail();
            return false;
        }
        if (success)
            Log.InfoFormat(Logger.DefaultPriority, "[Core] Service '{0}' started.", initializer.ServiceType?.FullName);
        else
            Log.ErrorFormat("[Core] Service '{0}' failed to start; the start-up goes on without it.", initializer.ServiceType?.FullName);
        currentlyInitializedServiceIndex++;
        return true;
    }

    /// <summary>A fatal failure: stop what started (in reverse), clear the bindings and the configuration reference, report false.</summary>
    private void Fail()
    {
        var last = Math.Min(currentlyInitializedServiceIndex, (coreServiceInitializers?.Count ?? 0) - 1);
        StopFrom(last, clearServiceInstances: true, () => Finish(false));
    }

    private void Finish(bool success)
    {
        IsInitializing = false;
        IsInitialized = success;
        currentlyInitializedServiceIndex = 0;
        var callback = initializationCallback;
        initializationCallback = null;
        callback?.Invoke(success);
    }

    /// <summary>Stops the services from <paramref name="index"/> down to 0, then the remote handler, then resets.</summary>
    private void StopFrom(int index, bool clearServiceInstances, Action finished)
    {
        var list = coreServiceInitializers;
        void Step(int i)
        {
            while (list is not null && i >= 0)
            {
                var initializer = list[i];
                if (initializer.ServiceInstance is null)
                {
                    i--;
                    continue;
                }
                var next = i - 1;
                var sync = true;
                var advanced = false;
                initializer.DeinitializeService(() =>
                {
                    if (sync)
                        advanced = true;
                    else
                        OnMainThread(() => Step(next));
                });
                sync = false;
                if (!advanced)
                    return;
                i = next;
            }
            StopHandler(() => Reset(clearServiceInstances, finished));
        }
        Step(index);
    }

    private void StopHandler(Action then)
    {
        var handler = remoteConfigHandler;
        if (handler is null)
        {
            then();
            return;
        }
        handler.Deinitialize(() =>
        {
            remoteConfigHandlerPropertyInfo?.SetValue(null, null);
            remoteConfigHandler = null;
            remoteConfigHandlerPropertyInfo = null;
            then();
        });
    }

    private void Reset(bool clearServiceInstances, Action finished)
    {
        if (clearServiceInstances && coreServiceInitializers is not null)
            foreach (var initializer in coreServiceInitializers)
                initializer.ClearServiceInstance();
        Config?.ClearWeakReferences();
        Config = null;
        servicesFacadeConfigNode = null;
        coreServiceInitializers = null;
        finished();
    }
}
