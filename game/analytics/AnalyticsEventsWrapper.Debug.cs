using Game.Debug;

namespace Project.Analytics;

// The debug tools, and the gate that keeps a debug run's payments out of the data.
public partial class AnalyticsEventsWrapper
{
    public const string DEBUG_CHECK_NAME = "debug_check";
    public const string DEBUG_CONSOLE_OPENED_NAME = "debug_console";
    public const string TESTER_GUI_OPENED_NAME = "tester_gui";

    /// <summary>The remote value that switches the payment events and the vendor's payments off when not "TRUE".</summary>
    public const string PaymentEventsOnKey = "PAYMENT_EVENTS_ON";

    /// <summary>
    /// Whether payments are reported ("inapp_purchase", "offer_interaction", the vendor's real payment): not in a
    /// debug run, and only while the remote "PAYMENT_EVENTS_ON" (default "TRUE") is exactly "TRUE".
    /// </summary>
    public static bool PaymentEventsOn =>
        !DebugMode.IsOn && DebugMode.RemoteValue(PaymentEventsOnKey, "TRUE") == "TRUE";

    /// <summary>"debug_check", to the vendor only: something the game met that its content should not hold (a reward of no known item).</summary>
    public void DebugCheck(string message, string message2) =>
        SendEvent(DEBUG_CHECK_NAME, new Dictionary<string, object?> { ["message"] = message, ["stacktrace"] = message2 }, AnalyticType.DEV_TO_DEV_ONLY);

    /// <summary>"debug_console": the debug options panel was shown.</summary>
    public void DebugConsoleOpened() => SendEvent(DEBUG_CONSOLE_OPENED_NAME, new Dictionary<string, object?>(), AnalyticType.ALL);

    /// <summary>"tester_gui": the tester console was shown.</summary>
    public void TesterGuiOpened() => SendEvent(TESTER_GUI_OPENED_NAME, new Dictionary<string, object?>(), AnalyticType.ALL);
}
