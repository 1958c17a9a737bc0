namespace Veltrane.Events;

/// <summary>Log targets for event bindings: only errors write (info and warning need a priority the binding cannot give).</summary>
public static class LogEvents
{
    [EventMethod]
    public static void Info(string message)
    {
    }

    [EventMethod]
    public static void Warning(string message)
    {
    }

    [EventMethod]
    public static void Error(string message) => Log.Error(message);
}
