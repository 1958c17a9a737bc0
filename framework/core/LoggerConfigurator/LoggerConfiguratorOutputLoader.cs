/*
 * Connects the configuration node to the logger through static state, so all loader instances
 * share one node and one list of subscribers. LoadConfig fetches the node and subscribes to its
 * updates; an update then raises the change event.
 */
using Veltrane.FilteredLogger;
using Veltrane.FilteredLoggerConfigurator.Configuration;

namespace Veltrane.FilteredLoggerConfigurator;

/// <summary>Gives the logger the "logger" node of the configuration, and re-gives it whenever a patch updates the node.</summary>
public sealed class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    private static LoggerConfiguratorConfigNode? configNode;
    private static Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? changed;

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom
    {
        add => changed += value;
        remove => changed -= value;
    }

    public static LoggerConfiguratorConfigNode? LoggerOutputConfig => configNode;

    /// <summary>
    /// False until a node has been loaded.
    /// </summary>
    public bool AutogenerateCategories => configNode?.CurrentBuildFilterSettings.autogenerateCategories ?? false;

    public ILoggerOutputConfig? Load() => LoadConfig();

    public static LoggerConfiguratorConfigNode? LoadConfig()
    {
        // Detach from the previous node first; if the same node came back, a second subscription
        // would raise each change twice.
        if (configNode is not null)
            configNode.UpdatedExternally -= OnConfigNodeUpdatedExternally;
        // A missing node is replaced by one with default settings, so the result is not null.
        var node = ConfigTools.LoadConfig().GetConfigNode<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey)
            ?? new LoggerConfiguratorConfigNode();
        configNode = node;
        node.UpdatedExternally += OnConfigNodeUpdatedExternally;
        return node;
    }

    public static void OnLoggerOutputConfigChangedFrom(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig) =>
        changed?.Invoke(newConfig, oldConfig);

    /// <summary>
    /// The node is updated in place, so new and old are the same object and cannot be compared for
    /// differences.
    /// </summary>
    public static void OnConfigNodeUpdatedExternally() => OnLoggerOutputConfigChangedFrom(configNode, configNode);
}
