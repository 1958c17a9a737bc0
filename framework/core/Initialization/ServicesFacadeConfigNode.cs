namespace Veltrane.Initialization;

/// <summary>How the facade starts (key "servicesFacade"; the implementation names live under "servicesFacade/servicesConfig").</summary>
public class ServicesFacadeConfigNode : ConfigNode
{
    public const string ConfigKey = "servicesFacade";
    public const string ServicesConfigPath = "servicesFacade/servicesConfig";

    public bool initializeCoreAutomatically = true;
    public string remoteConfigHandlerTypeName = "Veltrane.Initialization.PluginsRemoteConfigHandler";
    public bool loadRemoteConfigOnInitializationInEditor = true;
    public bool waitForRemoteConfig;

    /// <summary>Longest wait, in seconds of real time, for an awaited remote configuration before the services start without it.</summary>
    public float remoteConfigWaitTimeout = 10f;

    public ServicesConfig servicesConfig = new();
    public List<string> ignoredInitializationFailureTypes = new();

    public override string Key => ConfigKey;
}

/// <summary>Implementation type names of the configurable services; empty uses the interface's default.</summary>
public class ServicesConfig
{
    public string assetsServiceType = "";
    public string advertsServiceType = "";
    public string audioServiceType = "";
    public string dataServiceType = "";
    public string localizationServiceType = "";
    public string loggerConfiguratorServiceType = "";
    public string pluginsServiceType = "";
    public string stateServiceType = "";
    public string storeServiceType = "";
    public string dateTimeServiceType = "";
}

/// <summary>The exception switch's node (key "diagnostics").</summary>
public class DiagnosticsConfig : ConfigNode
{
    public const string ConfigKey = "diagnostics";

    public bool throwExceptions = true;

    public override string Key => ConfigKey;
}
