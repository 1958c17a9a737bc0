using Veltrane.FilteredLogger.Config;

namespace Veltrane.FilteredLogger;

/// <summary>Filters of one output: severity, categories and the output type to create.</summary>
public interface ILoggerOutputConfig
{
    List<CategoryConfig>? Categories { get; }

    Severity TypeFilter { get; }

    Type? OutputProviderType { get; }

    bool DisableBuiltInOutput { get; }
}
