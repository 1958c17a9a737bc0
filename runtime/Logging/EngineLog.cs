using System.Diagnostics;

namespace Runtime.Logging;

/// <summary>Severity of an engine log entry; the numbers are the ones stored data and configuration use.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>One entry of the engine log. <see cref="Context"/> is the component or object it concerns, if any.</summary>
public sealed record LogEntry(LogType Type, string Message, object? Context, Exception? Exception);

/// <summary>
/// The engine's log sink. Everything the runtime reports, and every exception it catches, passes here; the
/// framework, the embedded server and the hosts write here too. Writing is safe from any thread.
/// </summary>
public sealed class EngineLog
{
    private readonly object gate = new();
    private readonly long started = Stopwatch.GetTimestamp();
    private int errors;
    private int exceptions;
    private string? firstException;

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>Whether entries are echoed to the console (stderr for errors and exceptions), each line stamped with
    /// the seconds since the log was made, so a slow start can be read from the output.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Errors and failed asserts written so far, whoever wrote them.</summary>
    public int ErrorCount => Volatile.Read(ref errors);

    /// <summary>Exceptions written so far.</summary>
    public int ExceptionCount => Volatile.Read(ref exceptions);

    /// <summary>The first exception written (with its stack when there was one), or null.</summary>
    public string? FirstException => Volatile.Read(ref firstException);

    /// <summary>Real time since the log was made (the engine's start).</summary>
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(started);

    public void Info(string message, object? context = null) => Write(LogType.Log, message, context);

    public void Warning(string message, object? context = null) => Write(LogType.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogType.Error, message, context);

    public void Exception(Exception exception, object? context = null)
    {
        var where = context is null ? "" : $" in {Describe(context)}";
        Write(new LogEntry(LogType.Exception, $"{exception.GetType().Name}{where}: {exception.Message}", context, exception));
    }

    public void Write(LogType type, string message, object? context = null) => Write(new LogEntry(type, message, context, null));

    public void Write(LogEntry entry)
    {
        if (entry.Type == LogType.Exception)
        {
            Interlocked.Increment(ref exceptions);
            Interlocked.CompareExchange(ref firstException, entry.Exception?.ToString() ?? entry.Message, null);
        }
        else if (entry.Type is LogType.Error or LogType.Assert)
            Interlocked.Increment(ref errors);
        if (EchoToConsole)
        {
            lock (gate)
            {
                var stamp = Elapsed.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture).PadLeft(7);
                var text = entry.Exception is null ? $"{stamp} [{entry.Type}] {entry.Message}" : $"{stamp} [{entry.Type}] {entry.Message}\n{entry.Exception}";
                if (entry.Type is LogType.Error or LogType.Exception or LogType.Assert)
                    Console.Error.WriteLine(text);
                else
                    Console.WriteLine(text);
            }
        }
        Logged?.Invoke(entry);
    }

    private static string Describe(object context) => context switch
    {
        Scenes.Component c => $"{c.GetType().Name} on '{c.GameObject.Name}'",
        Scenes.GameObject g => $"'{g.Name}'",
        _ => context.ToString() ?? context.GetType().Name,
    };
}
