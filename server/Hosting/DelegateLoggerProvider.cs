/*
 * Turns each log entry into one call of the sink, made directly on the logging thread, with the
 * level, the category its logger was created for and the finished text.
 */
using Microsoft.Extensions.Logging;

namespace Server.Hosting;

/// <summary>Hands log entries at or above a level to a callback, so the game can route them into its own log.</summary>
public sealed class DelegateLoggerProvider(Action<LogLevel, string, string> sink, LogLevel minimum) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(sink, minimum, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(Action<LogLevel, string, string> sink, LogLevel minimum, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// None is the highest level (6), so it would pass any minimum without the second test.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var text = formatter(state, exception);
            // The usual formatters leave the exception out of their text, so it is appended with
            // its stack trace; the sink can get several lines.
            if (exception != null)
                text += Environment.NewLine + exception;
            sink(logLevel, category, text);
        }
    }
}
