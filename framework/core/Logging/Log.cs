/*
 * Owns the single shared logger and routes entries to it. The Logger property builds it on first
 * use under a lock, and the Write methods send entries to it or, while this thread is building it,
 * straight to the engine console. Reset swaps the instance under the same lock.
 */
using Veltrane.Diagnostics;
using Veltrane.FilteredLogger;

namespace Veltrane;

public static partial class Log
{
    /// <summary>
    /// Guards creation and replacement, so Reset cannot run in the middle of another thread's
    /// build.
    /// </summary>
    private static readonly object creationGate = new();
    private static Logger? logger;
    private static volatile bool isCreated;

    /// <summary>
    /// Per thread, so only the building thread falls back to the console; others wait at the lock
    /// for the finished logger.
    /// </summary>
    [ThreadStatic]
    private static bool creating;

    /// <summary>False while the logger is being built (configuration loading runs inside it), true afterwards.</summary>
    public static bool IsCreated => isCreated;

    public static bool AutogenerateCategories
    {
        get => Logger.AutogenerateCategories;
        set => Logger.AutogenerateCategories = value;
    }

    internal static Logger Logger
    {
        get
        {
            // Once the logger exists, this read avoids the lock; the volatile write below ensures
            // that a fully constructed object is seen.
            var current = Volatile.Read(ref logger);
            if (current is not null)
                return current;
            lock (creationGate)
            {
                // Check again, since another thread may have built the logger while this one
                // waited.
                if (logger is null)
                {
                    // The lock admits its own thread again, so without this flag a log call during
                    // construction would start a second build inside the first.
                    creating = true;
                    try
                    {
                        var created = new Logger();
                        Volatile.Write(ref logger, created);
                        isCreated = true;
                    }
                    finally
                    {
                        // Cleared even when construction throws; the logger then stays null and
                        // the next use tries again.
                        creating = false;
                    }
                }
                return logger;
            }
        }
    }

    public static void AddConfig(ILoggerOutputConfig config) => Logger.AddConfig(config);

    public static void RemoveConfig(ILoggerOutputConfig config) => Logger.RemoveConfig(config);

    public static bool CanDisplayLog(Severity severity) => Logger.CanDisplayLog(Logger.DefaultPriority, severity);

    public static bool CanDisplayLog(uint priority, Severity severity) => Logger.CanDisplayLog(priority, severity);

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, Severity severity) =>
        CanDisplayLog(outputConfig, Logger.DefaultPriority, severity);

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity)
    {
        // Matches by reference, so a config with equal contents is not found, and an unregistered
        // one yields the default value.
        var configuration = Logger.OutputConfigurations.FirstOrDefault(c => ReferenceEquals(c.config, outputConfig));
        return Logger.CanDisplayLog(configuration, priority, severity);
    }

    /// <summary>Replaces the logger (tests and restarts); null makes the next use build a fresh one.</summary>
    internal static void Reset(Logger? replacement)
    {
        lock (creationGate)
        {
            Volatile.Write(ref logger, replacement);
            isCreated = replacement is not null;
        }
    }

    private static void Write(object message, uint priority, Severity severity, object? context)
    {
        // Entries on this path bypass priority and severity filters.
        if (creating)
        {
            // A log call from inside the logger's own construction cannot reach the logger yet.
            EngineConsole.Write(severity, message?.ToString() ?? "null", context);
            return;
        }
        Logger.Log(message ?? "null", priority, severity, context);
    }

    private static void Write(Func<string> messageBuilder, uint priority, Severity severity, object? context)
    {
        if (creating)
        {
            // The builder runs at once here, because no filter can decide whether its text is
            // needed.
            EngineConsole.Write(severity, messageBuilder(), context);
            return;
        }
        Logger.Log(messageBuilder, priority, severity, context);
    }

    private static void WriteFormat(in MessageArgs args, uint priority, Severity severity, object? context)
    {
        if (creating)
        {
            EngineConsole.Write(severity, args.GetMessage(), context);
            return;
        }
        Logger.LogFormat(args, priority, severity, context);
    }
}
