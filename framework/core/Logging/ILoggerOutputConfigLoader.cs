namespace Veltrane.FilteredLogger;

/// <summary>Supplies an output configuration when the logger is created, and reports later changes.</summary>
public interface ILoggerOutputConfigLoader
{
    /// <summary>Raised with (new, old); either may be null.</summary>
    event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    bool AutogenerateCategories { get; }

    ILoggerOutputConfig? Load();
}
