namespace Veltrane.FilteredLoggerConfigurator;

/// <summary>The logger-configurator service of the facade (<c>Core.LoggerConfigurator</c>).</summary>
[ServiceTypeKey("loggerConfiguratorServiceType", "Veltrane.FilteredLoggerConfigurator.LoggerConfiguratorService")]
public interface ILoggerConfiguratorService : ICoreServiceBase
{
}
