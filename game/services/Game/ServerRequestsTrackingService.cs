/*
 * Measures how long backend work takes by pairing a start event with its end event and sending the
 * difference to analytics. Function calls are paired by name through a dictionary, while interval
 * refreshes share a single pending name and start time. The configuration is consulted when work
 * starts, and the end handlers report only what a start handler recorded.
 */
using Project.Analytics;
using Runtime.Content;
using Tarvik.Backend;
using Veltrane;

namespace Project.Services;

/// <summary>Times the backend's calls and timed refreshes in real time and reports them to analytics.</summary>
[RegisteredType]
[RequiredServices(typeof(IBackendService), typeof(AnalyticsEventsWrapper), typeof(AnalyticsConfigsProviderService))]
public class ServerRequestsTrackingService : ICoreService
{
    /// <summary>
    /// Function name to start time in seconds; an entry lives from the trigger to the finish of
    /// that name.
    /// </summary>
    private readonly Dictionary<string, float> triggeredFunctions = new(StringComparer.Ordinal);
    private IBackendService? backendService;
    private AnalyticsEventsWrapper? analyticsEventsWrapper;
    private AnalyticsConfigsProviderService? analyticsConfigProvider;
    /// <summary>
    /// Name to report for the pending refresh; empty means that nothing is to be reported.
    /// </summary>
    private string requestedIntervalDataType = "";
    private float requestedIntervalDataTime;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        backendService = Core.GetService<IBackendService>();
        analyticsEventsWrapper = Core.GetService<AnalyticsEventsWrapper>();
        analyticsConfigProvider = Core.GetService<AnalyticsConfigsProviderService>();
        if (backendService is null)
            return;
        backendService.IntervalDataRequested += OnIntervalDataRequested;
        backendService.IntervalDataReceived += OnIntervalDataReceived;
        backendService.ExecuteFunctionTriggered += OnExecuteFunctionTriggered;
        backendService.ExecuteFunctionFinished += OnExecuteFunctionFinished;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        if (backendService is null)
            return;
        backendService.IntervalDataRequested -= OnIntervalDataRequested;
        backendService.IntervalDataReceived -= OnIntervalDataReceived;
        backendService.ExecuteFunctionTriggered -= OnExecuteFunctionTriggered;
        backendService.ExecuteFunctionFinished -= OnExecuteFunctionFinished;
    }

    /// <summary>
    /// Read afresh at each start event, and false while the provider or its configuration is
    /// absent.
    /// </summary>
    private bool Tracking => analyticsConfigProvider?.config?.trackServerRequests ?? false;

    /// <summary>Seconds since start-up on the engine's real-time clock.</summary>
    private static float RealTime => Runtime.Engine.CurrentOrNull?.Time.RealtimeSinceStartup ?? 0f;

    private void OnIntervalDataRequested(List<string> flags)
    {
        if (!Tracking)
            return;
        requestedIntervalDataTime = RealTime;
        // Any count other than one is reported as mixed, an empty list included; this also guards
        // the flags[0] below.
        if (flags.Count != 1)
        {
            requestedIntervalDataType = "IntervalDataMixed";
            return;
        }
        // An unrecognised flag leaves the name as it was: if it was empty, the reply sends no
        // report.
        requestedIntervalDataType = flags[0] switch
        {
            IntervalDataRefreshFlags.intervalDataFlagUserData => "IntervalDataUser",
            IntervalDataRefreshFlags.intervalDataFlagGuildData => "IntervalDataGuild",
            IntervalDataRefreshFlags.intervalDataInboxData => "IntervalDataInbox",
            _ => requestedIntervalDataType,
        };
    }

    private void OnIntervalDataReceived(PropertyTree reply)
    {
        if (requestedIntervalDataType.Length > 0)
            analyticsEventsWrapper?.ServerRequest(requestedIntervalDataType, RealTime - requestedIntervalDataTime);
        // Cleared after each reply, so a further reply without a new tracked request reports
        // nothing.
        requestedIntervalDataType = "";
    }

    private void OnExecuteFunctionTriggered(string functionName)
    {
        if (!Tracking || analyticsConfigProvider?.config?.ignoredServerRequests?.Contains(functionName) == true)
            return;
        triggeredFunctions[functionName] = RealTime;
    }

    private void OnExecuteFunctionFinished(string functionName, bool isSuccess, string errorMessage)
    {
        // Removing the entry and testing for it in one step skips calls that were ignored or
        // untracked when triggered. A call triggered at 12.0 and finished at 12.5 reports 0.5
        // seconds, as a request or as an error with its message.
        if (!triggeredFunctions.Remove(functionName, out var started))
            return;
        var elapsed = RealTime - started;
        if (isSuccess)
            analyticsEventsWrapper?.ServerRequest(functionName, elapsed);
        else
            analyticsEventsWrapper?.ServerRequestError(functionName, elapsed, errorMessage);
    }
}
