/*
 * Hands out one config object, the same on every Load of this loader.
 */
namespace Veltrane.FilteredLogger;

/// <summary>Loads the <see cref="BuiltInOutputConfig"/>; it never changes.</summary>
public sealed class BuiltInOutputConfigLoader : ILoggerOutputConfigLoader
{
    private readonly BuiltInOutputConfig config = new();

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom
    {
        // Subscribers are discarded, as there is no change to report.
        add { }
        remove { }
    }

    public bool AutogenerateCategories => config.categories is { Count: > 0 };

    public ILoggerOutputConfig? Load() => config;
}
