using Runtime.Logging;
using Veltrane.Platform;

namespace Veltrane.Diagnostics;

/// <summary>
/// The engine's console log as the framework sees it. Everything the filtered logger lets through, and what the
/// framework writes before the logger exists, joins the bound engine's log.
/// </summary>
public static class EngineConsole
{
    public static void Write(Severity severity, string message, object? context = null) =>
        EngineBinding.Engine.Log.Write(ToLogType(severity), message, context);

    public static void Info(string message, object? context = null) => Write(Severity.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(Severity.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(Severity.Error, message, context);

    public static LogType ToLogType(Severity severity) => severity switch
    {
        Severity.Error => LogType.Error,
        Severity.Warning => LogType.Warning,
        _ => LogType.Log,
    };

    /// <summary>The framework severity of an engine log entry (errors, asserts and exceptions are errors).</summary>
    public static Severity ToSeverity(LogType type) => type switch
    {
        LogType.Error or LogType.Assert or LogType.Exception => Severity.Error,
        LogType.Warning => Severity.Warning,
        _ => Severity.Info,
    };
}
