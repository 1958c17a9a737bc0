namespace Veltrane.Plugins;

/// <summary>
/// The native plug-in service (<c>Core.Plugins</c>). No implementation is part of the system: the facade binds one
/// only when the configuration names an implementation that exists.
/// </summary>
[ServiceTypeKey("pluginsServiceType", "Veltrane.TestPlugins.TestPluginsService")]
public interface IPluginsService : ICoreServiceBase
{
    event Action Initialized;

    IPluginsTracking Tracking { get; }

    IPluginsSystem System { get; }

    IPluginsConfig Config { get; }
}

public interface IPluginsTracking
{
    void LogEvent(string eventName);
}

public interface IPluginsSystem
{
    event Action DisableAllTouches;

    event Action EnableAllTouches;
}

public interface IPluginsConfig
{
    /// <summary>Raised after each new download of the remote parameters.</summary>
    event Action NewConfigDownloaded;

    string GetParameter(string key, string defaultValue);
}
