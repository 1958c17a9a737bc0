/*
 * Provides fixed defaults that need no stored configuration.
 */
using Veltrane.FilteredLogger.Config;
using Veltrane.FilteredLogger.Output;

namespace Veltrane.FilteredLogger;

/// <summary>The logger's own configuration: the engine console, everything shown.</summary>
public sealed class BuiltInOutputConfig : ILoggerOutputConfig
{
    public Type outputProviderType = typeof(EngineConsoleOutput);
    public List<CategoryConfig>? categories;
    /// <summary>
    /// The low 31 bits are all set, so a bitwise test against any of them succeeds.
    /// </summary>
    public Severity typeFilter = (Severity)0x7FFFFFFF;

    /// <summary>
    /// Null unless code assigns the field, meaning no category list exists.
    /// </summary>
    public List<CategoryConfig>? Categories => categories;

    public Severity TypeFilter => typeFilter;

    public Type? OutputProviderType => outputProviderType;

    public bool DisableBuiltInOutput => false;
}
