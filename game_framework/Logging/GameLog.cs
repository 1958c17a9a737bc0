using Runtime;

namespace Tarvik.Logging;

/// <summary>
/// Where the game framework's diagnostics go until the framework's filtered logger is available; every call
/// site goes through here so the switch is one file.
/// </summary>
internal static class GameLog
{
    public static void Error(string message, object? context = null) => Engine.CurrentOrNull?.Log.Error(message, context);

    public static void Warning(string message, object? context = null) => Engine.CurrentOrNull?.Log.Warning(message, context);
}
