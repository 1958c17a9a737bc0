namespace Veltrane.Diagnostics;

/// <summary>
/// The engine's console log as the framework sees it. Everything the filtered logger lets through, and what the
/// framework writes before the logger exists, goes to <see cref="Sink"/>.
/// </summary>
public static class EngineConsole
{
    private static IEngineLogSink sink = new ConsoleLogSink();

    /// <summary>The current sink; an engine sets its own so framework output joins the engine log.</summary>
    public static IEngineLogSink Sink
    {
        get => Volatile.Read(ref sink);
        set => Volatile.Write(ref sink, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static void Info(string message, object? context = null) => Sink.Write(Severity.Info, message, context);

    public static void Warning(string message, object? context = null) => Sink.Write(Severity.Warning, message, context);

    public static void Error(string message, object? context = null) => Sink.Write(Severity.Error, message, context);
}
