namespace Veltrane.Initialization;

/// <summary>The plug-in handler's node (key "PluginsRemoteHandlerConfig").</summary>
public class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string ConfigKey = "PluginsRemoteHandlerConfig";

    /// <summary>The remote parameter that carries a configuration patch.</summary>
    public string coreDiffKey = "CORE_CONFIG_DIFF";

    public override string Key => ConfigKey;
}

/// <summary>
/// The default remote-configuration handler: once the framework has started, applies the patch the plug-in
/// service's remote parameter carries, and again after each new download. Not awaitable.
/// </summary>
public class PluginsRemoteConfigHandler : IRemoteConfigHandler
{
    private string? coreDiffKey;
    private Plugins.IPluginsService? plugins;

    public bool IsAwaitable => false;

    public void Initialize(Action? configDownloadedCallback)
    {
        var node = Core.Config?.GetDeserializedPropertyTree<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.ConfigKey);
        if (node is null)
            Log.Error("[PluginsRemoteConfigHandler] The node \"PluginsRemoteHandlerConfig\" could not be read; remote patches from plug-ins are off.");
        else if (!string.IsNullOrEmpty(node.coreDiffKey))
        {
            coreDiffKey = node.coreDiffKey;
            Core.InitializationSucceeded += OnCoreInitialized;
        }
        configDownloadedCallback?.Invoke();
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        if (plugins is not null)
        {
            plugins.Initialized -= OnPluginsInitialized;
            plugins.Config.NewConfigDownloaded -= ApplyPatch;
            plugins = null;
        }
        callback?.Invoke();
    }

    private void OnCoreInitialized()
    {
        if (Core.Plugins is not { } service)
            return;
        plugins = service;
        if (service.IsInitialized)
            OnPluginsInitialized();
        else
            service.Initialized += OnPluginsInitialized;
    }

    private void OnPluginsInitialized()
    {
        if (plugins is null)
            return;
        plugins.Initialized -= OnPluginsInitialized;
        ApplyPatch();
        plugins.Config.NewConfigDownloaded -= ApplyPatch;
        plugins.Config.NewConfigDownloaded += ApplyPatch;
    }

    private void ApplyPatch()
    {
        var patch = plugins?.Config.GetParameter(coreDiffKey!, "");
        if (!string.IsNullOrEmpty(patch))
            ConfigTools.ApplyPatch(patch, true);
    }
}
