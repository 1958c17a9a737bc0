using Veltrane.Events;

namespace Veltrane.UI;

/// <summary>Window operations that event actions configured in data may call.</summary>
public static class UICommands
{
    [EventMethod]
    public static void ShowWindow(string windowKey) => Core.UI?.ShowWindow(windowKey);

    [EventMethod]
    public static void HideWindow(string windowKey) => Core.UI?.HideWindow(windowKey);
}
