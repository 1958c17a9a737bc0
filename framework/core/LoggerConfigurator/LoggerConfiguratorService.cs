using Veltrane.FilteredLoggerConfigurator.Configuration;

namespace Veltrane.FilteredLoggerConfigurator;

/// <summary>The facade's logger-configurator service: the logger loads its node by itself, so starting and stopping do no work.</summary>
// First of the services: it depends on nothing.
[InitializeAfterServices]
public sealed class LoggerConfiguratorService : AsyncCoreService, ILoggerConfiguratorService
{
    /// <summary>The "logger" node the logger was configured from.</summary>
    public LoggerConfiguratorConfigNode? LoggerOutputConfig => LoggerConfiguratorOutputLoader.LoggerOutputConfig;

    protected override void Initialize(Action<bool> callback) => callback(true);

    protected override void Deinitialize(Action callback) => callback();
}
