using System.Reflection;
using Veltrane.Utility;

namespace Veltrane.Initialization;

/// <summary>
/// Wraps one service class for the facade's start-up: its implementation and identifying types, its declared
/// requirements, and the creation, start, stop and dropping of its instance.
/// </summary>
public abstract class CoreServiceInitializer<TService> where TService : class, ICoreServiceBase
{
    private Action<bool>? initializeCallback;
    private Action? deinitializeCallback;

    public TService? ServiceInstance { get; private set; }

    /// <summary>The facade property bound to this service, or null.</summary>
    public PropertyInfo? CorePropertyInfo { get; set; }

    /// <summary>From the implementation's <see cref="RequiredServicesAttribute"/>; null when it declares none. Unknown names are null entries.</summary>
    public List<Type?>? RequiredServices { get; private set; }

    public List<Type?>? InitializeAfterServices { get; private set; }

    public bool IsServiceInitialized { get; private set; }

    public IAsyncCoreService? AsyncService { get; private set; }

    /// <summary>The implementation type; null when it could not be resolved.</summary>
    public abstract Type? ServiceType { get; }

    /// <summary>The interface under which the service is identified and bound.</summary>
    public abstract Type ServiceIdentifyingType { get; }

    public bool CanCreateInstance => ServiceType is not null;

    public ServiceInitializationConfigurationAttribute? ServiceInitializationConfiguration =>
        ServiceIdentifyingType.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(inherit: false)
        ?? ServiceType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(inherit: false);

    public bool FailCoreInitializationOnServiceInitializationFail =>
        ServiceInitializationConfiguration?.FailCoreInitializationOnServiceInitializationFail ?? false;

    public virtual void Initialize()
    {
    }

    public virtual void CreateServiceInstance()
    {
        if (ServiceInstance is not null || ServiceType is null)
            return;
        var created = ReflectionUtility.CreateInstance(ServiceType);
        ServiceInstance = (TService)created!;
        if (!ServiceIdentifyingType.IsInstanceOfType(ServiceInstance))
        {
            Exceptions.Throw(new InvalidCastException(
                $"'{ServiceInstance}' is not an implementation of '{ServiceIdentifyingType}'. Invalid 'Services Facade Config'."));
            return;
        }
        if (ServiceInstance is IAsyncCoreService asyncService)
        {
            AsyncService = asyncService;
            asyncService.InitializationSucceeded += OnAsyncInitializationSucceeded;
            asyncService.InitializationFailed += OnAsyncInitializationFailed;
            asyncService.Deinitialized += OnAsyncDeinitialized;
        }
        CorePropertyInfo?.SetValue(null, ServiceInstance);
    }

    public virtual void ClearServiceInstance()
    {
        if (AsyncService is { } asyncService)
        {
            asyncService.InitializationSucceeded -= OnAsyncInitializationSucceeded;
            asyncService.InitializationFailed -= OnAsyncInitializationFailed;
            asyncService.Deinitialized -= OnAsyncDeinitialized;
        }
        AsyncService = null;
        ServiceInstance = null;
        CorePropertyInfo?.SetValue(null, null);
    }

    /// <summary>Starts the service; <paramref name="callback"/> gets the result (at once for a synchronous service).</summary>
    public void InitializeService(Action<bool> callback)
    {
        if (IsServiceInitialized)
        {
            callback(true);
            return;
        }
        if (AsyncService is { } asyncService)
        {
            initializeCallback = callback;
            asyncService.Initialize();
            return;
        }
        if (ServiceInstance is { } instance)
        {
            instance.Initialize();
            IsServiceInitialized = instance.IsInitialized;
            callback(IsServiceInitialized);
            return;
        }
        callback(false);
    }

    public void DeinitializeService(Action callback)
    {
        if (AsyncService is { } asyncService)
        {
            deinitializeCallback = callback;
            asyncService.Deinitialize();
            return;
        }
        if (ServiceInstance is { } instance)
        {
            instance.Deinitialize();
            IsServiceInitialized = false;
        }
        callback();
    }

    public override string ToString() => $"{ServiceType} - {GetType().Name}";

#pragma warning disable CS0618 // the obsolete attributes are still honoured when the new ones are absent
    protected void InitializeRequiredServicesTypesList()
    {
        var type = ServiceType;
        if (type is null)
            return;
        var required = type.GetCustomAttribute<RequiredServicesAttribute>(inherit: false)?.RequiredServicesTypeNames
            ?? type.GetCustomAttribute<RequiredModulesAttribute>(inherit: false)?.RequiredModulesTypeNames;
        RequiredServices = required?.Select(ResolveName).ToList();
        var after = type.GetCustomAttribute<InitializeAfterServicesAttribute>(inherit: false)?.ServicesTypeNames
            ?? type.GetCustomAttribute<InitializeAfterModulesAttribute>(inherit: false)?.ModulesTypeNames;
        InitializeAfterServices = after?.Select(ResolveName).ToList();
    }
#pragma warning restore CS0618

    private static Type? ResolveName(string name) => ReflectionUtility.TryGetType(name, out var type, out _) ? type : null;

    private void OnAsyncInitializationSucceeded() => ReportStart(true);

    private void OnAsyncInitializationFailed() => ReportStart(false);

    private void ReportStart(bool success)
    {
        var callback = initializeCallback;
        if (callback is null)
            return;
        IsServiceInitialized = success;
        initializeCallback = null;
        callback(success);
    }

    private void OnAsyncDeinitialized()
    {
        IsServiceInitialized = false;
        var callback = deinitializeCallback;
        deinitializeCallback = null;
        callback?.Invoke();
    }
}
