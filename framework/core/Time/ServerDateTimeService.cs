/*
 * Keeps a UTC time obtained from a server and carries it forward with a source of elapsed seconds.
 * Initialize starts a request cycle; a refresh, a resend or a return from the background can start
 * another. RequestDateTime opens the cycle, SendAttempt sends one request, and OnRequestCompleted
 * stores the answer or hands over to AttemptFailed, which either waits through RetryWait for
 * another attempt or ends the cycle. A non-null requestConfiguration marks a running cycle, waits
 * included, so two cycles cannot overlap. It is cleared before the closing callbacks run, which
 * lets them start a new cycle.
 */
using System.Collections;
using System.Net.Sockets;
using Veltrane.Utility;

namespace Veltrane.ServerTime;

/// <summary>
/// A current time that does not depend on the device clock: NTP first, an HTTPS date text as fallback, then a
/// monotonic clock from the moment of reception. Until an answer arrives <see cref="IsTrusted"/> is false and
/// <see cref="CurrentOrLocal"/> falls back to the local clock.
/// </summary>
public class ServerDateTimeService : CoreService
{
    private const float InitialRateBackoffSeconds = 16f;
    private const float MaximumRateBackoffSeconds = 1024f;

    /// <summary>
    /// The wait between two attempts; null when none is running.
    /// </summary>
    private IEnumerator? currentResendRequest;
    private bool defaultShouldTryUsingNtpServer;
    /// <summary>
    /// The choice for the next attempt. An NTP failure turns it off, so the cycle goes on over
    /// HTTPS; an HTTPS success or the last failed HTTPS attempt turns it on again if the configured
    /// default allows NTP.
    /// </summary>
    private bool shouldTryUsingNtpServer;
    private RequestConfiguration? requestConfiguration;
    private ISpanSource? spanSource;
    private string logPrefix = ServerDateTimeConfigNode.LogPrefix;
    private ITimeRequest? pendingRequest;
    /// <summary>
    /// A moment on the RealTime clock; before it, SendAttempt uses HTTPS even when NTP is allowed.
    /// </summary>
    private double ntpBackoffUntil;
    private float ntpBackoff = InitialRateBackoffSeconds;
    /// <summary>
    /// The host whose pause event was subscribed, kept so that Deinitialize detaches from that same
    /// object whatever Core.Host returns by then.
    /// </summary>
    private Engine.ICallbackHostService? subscribedHost;

    public event Action<string>? ParseError;

    public event Action? NtpSucceeded;

    public event Action? NtpFailed;

    public event Action? ReceivedSuccessfully;

    public event Action? FailedToReceive;

    /// <summary>True after the first answer; never cleared.</summary>
    public bool WasReceived { get; private set; }

    /// <summary>True while <see cref="Current"/> comes from a server answer rather than the device clock.</summary>
    public bool IsTrusted => WasReceived;

    /// <summary>The server's time at reception (UTC).</summary>
    public DateTime Received { get; private set; } = DateTime.MinValue;

    public ServerDateTimeConfigNode ConfigNode { get; private set; } = new();

    public bool CurrentRequestProcessorIsNtp { get; private set; }

    /// <summary>
    /// Stays 0 until a source exists, which keeps Current at DateTime.MinValue before the first
    /// answer.
    /// </summary>
    public double SecondsSinceTimeReceived => spanSource?.SecondsSinceReceived ?? 0;

    /// <summary>The received time running on; the minimum date-time before the first answer.</summary>
    public DateTime Current => Received.AddSeconds(SecondsSinceTimeReceived);

    /// <summary><see cref="Current"/> once trusted, else the local clock (check <see cref="IsTrusted"/>).</summary>
    public DateTime CurrentOrLocal => WasReceived ? Current : Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime;

    public bool IsDateTimeRequestPending => requestConfiguration is not null;

    protected override void Initialize()
    {
        WasReceived = false;
        Received = DateTime.MinValue;
        ConfigNode = Core.Config?.GetDeserializedPropertyTree<ServerDateTimeConfigNode>(ServerDateTimeConfigNode.ConfigKey) ?? new ServerDateTimeConfigNode();
        if (ConfigNode.updateOnBackFromBackground && Core.Host is { } host)
        {
            host.ApplicationPause += OnApplicationPause;
            subscribedHost = host;
        }
        logPrefix = ServerDateTimeConfigNode.LogPrefix;
        defaultShouldTryUsingNtpServer = shouldTryUsingNtpServer = ConfigNode.useNtpServerDateTimeRequest;
        RequestDateTime(new RequestConfiguration
        {
            retryInterval = ConfigNode.startupRetryInterval,
            retryAttemptsLeft = ConfigNode.startupRetryAttempts,
        });
    }

    protected override void Deinitialize()
    {
        if (subscribedHost is not null)
            subscribedHost.ApplicationPause -= OnApplicationPause;
        subscribedHost = null;
        StopRetryWait();
        // Detaching keeps a late completion from reaching a service that has shut down. An
        // interrupted cycle ends silently: neither of its callbacks is called here.
        if (pendingRequest is not null)
            pendingRequest.Completed -= OnRequestCompleted;
        pendingRequest = null;
        requestConfiguration = null;
    }

    /// <summary>Asks again unless a cycle runs or a time was already received (then <paramref name="failure"/> is called).</summary>
    public void ResendDateTimeSetRequest(Action? success = null, Action? failure = null)
    {
        if (IsDateTimeRequestPending || WasReceived)
        {
            failure?.Invoke();
            return;
        }
        RequestDateTime(ManualConfiguration(success, failure));
    }

    /// <summary>Asks again whether or not a time was received; refused (<paramref name="failure"/>) while a cycle runs.</summary>
    public void RefreshDateTimeFromServer(Action? success = null, Action? failure = null)
    {
        if (IsDateTimeRequestPending)
        {
            failure?.Invoke();
            return;
        }
        RequestDateTime(ManualConfiguration(success, failure));
    }

    /// <summary>
    /// Lets code outside this class raise ParseError, since C# allows an event to be invoked only
    /// by its declaring type.
    /// </summary>
    public void OnParseError(string errorMessage) => ParseError?.Invoke(errorMessage);

    private RequestConfiguration ManualConfiguration(Action? success, Action? failure) => new()
    {
        successCallback = success,
        failureCallback = failure,
        retryInterval = ConfigNode.manualRetryInterval,
        retryAttemptsLeft = ConfigNode.manualRequestRetryAttempts,
    };

    private void OnApplicationPause(bool paused)
    {
        // Reacts to the return to the foreground, not to the pause itself. It refreshes rather
        // than resends because a resend is refused once a time was received.
        if (!paused && !IsDateTimeRequestPending)
            RefreshDateTimeFromServer();
    }

    private void RequestDateTime(RequestConfiguration configuration)
    {
        if (requestConfiguration is not null)
        {
            configuration.failureCallback?.Invoke();
            return;
        }
        requestConfiguration = configuration;
        StopRetryWait();
        SendAttempt();
    }

    private void SendAttempt()
    {
        // During a back-off the attempt goes straight to HTTPS, so its failure then uses up a
        // retry.
        var useNtp = shouldTryUsingNtpServer && RealTime() >= ntpBackoffUntil;
        CurrentRequestProcessorIsNtp = useNtp;
        var name = useNtp ? ConfigNode.ntpRequestProcessor : ConfigNode.httpsRequestProcessor;
        // Tested after the processor is chosen, so a missing network counts against that
        // processor: it switches NTP off or costs one HTTPS retry.
        if (Platform.EngineBinding.Engine.Device.InternetReachability == Runtime.Device.InternetReachability.NotReachable)
        {
            AttemptFailed();
            return;
        }
        var request = CreateRequest(name);
        if (request is null)
        {
            Log.ErrorFormat("{0} Could not create request of type '{1}'.", logPrefix, name);
            AttemptFailed();
            return;
        }
        if (request is IServiceBoundTimeRequest bound)
            bound.Service = this;
        // Recorded and subscribed before Send, so that a request completing inside Send is still
        // recognised as the pending one.
        pendingRequest = request;
        request.Completed += OnRequestCompleted;
        bool sent;
        try
        {
            sent = request.Send();
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or IOException)
        {
            Log.ErrorFormat("{0} {1} caught {2} with a message: '{3}'.", logPrefix, GetType().Name, e.GetType().Name, e.Message);
            sent = false;
        }
        if (!sent)
        {
            request.Completed -= OnRequestCompleted;
            pendingRequest = null;
            AttemptFailed();
        }
    }

    private static ITimeRequest? CreateRequest(string? name)
    {
        // A name that resolves to no type, or an instance that is no ITimeRequest, yields null,
        // which SendAttempt treats as a failed attempt.
        var type = ReflectionUtility.GetTypeIncludingFormerNames(name, typeof(ITimeRequest));
        return type is null ? null : ReflectionUtility.CreateInstance(type) as ITimeRequest;
    }

    private void OnRequestCompleted(ITimeRequest request)
    {
        request.Completed -= OnRequestCompleted;
        // Ignores a completion that no longer belongs to the running cycle.
        if (!ReferenceEquals(request, pendingRequest) || requestConfiguration is null)
            return;
        pendingRequest = null;
        if (request is NtpServerTimeRequest { KissCode: "RATE" })
        {
            // The server asked us to slow down: leave NTP alone for a while, longer each time.
            ntpBackoffUntil = RealTime() + ntpBackoff;
            // Doubles the next pause up to the ceiling: 16, 32, 64 and so on, reaching 1024
            // seconds at the seventh RATE answer.
            ntpBackoff = Math.Min(ntpBackoff * 2, MaximumRateBackoffSeconds);
        }
        if (!request.Success)
        {
            AttemptFailed();
            return;
        }
        DateTime date;
        try
        {
            date = request.ReceivedDate;
        }
        catch (Exception e)
        {
            // Logs the inner exception when there is one, since a wrapper says little about the
            // cause; a SocketException is logged as it is.
            var named = e is SocketException ? e : e.InnerException ?? e;
            Log.ErrorFormat("{0} {1} caught {2} with a message: '{3}'.", logPrefix, GetType().Name, named.GetType().Name, named.Message);
            AttemptFailed();
            return;
        }
        // SpecifyKind only labels the value as UTC and converts nothing, so ReceivedDate has to be
        // in UTC already.
        Received = DateTime.SpecifyKind(date, DateTimeKind.Utc);
        var success = requestConfiguration.successCallback;
        requestConfiguration = null;
        WasReceived = true;
        // A new source for each answer, because a source counts from its own creation; reusing the
        // old one would add the time since the previous answer to the new date.
        spanSource = CreateSpanSource(ConfigNode.spanSource);
        if (CurrentRequestProcessorIsNtp)
            NtpSucceeded?.Invoke();
        else if (defaultShouldTryUsingNtpServer)
            shouldTryUsingNtpServer = true;
        success?.Invoke();
        ReceivedSuccessfully?.Invoke();
    }

    private ISpanSource CreateSpanSource(string? name)
    {
        var type = ReflectionUtility.GetTypeIncludingFormerNames(name, typeof(ISpanSource));
        return (type is null ? null : ReflectionUtility.CreateInstance(type) as ISpanSource) ?? new EngineTimeSpanSource();
    }

    private void AttemptFailed()
    {
        var configuration = requestConfiguration;
        if (configuration is null)
            return;
        // An NTP failure costs no retry. With two retries left and NTP on, a cycle that keeps
        // failing makes one NTP attempt and then three HTTPS attempts, the count going 2, 1, 0.
        if (CurrentRequestProcessorIsNtp)
        {
            shouldTryUsingNtpServer = false;
            NtpFailed?.Invoke();
            StartRetryWait();
            return;
        }
        // A count of -1 is never lowered and so retries without end; 0 ends the cycle.
        if (configuration.retryAttemptsLeft > 0 || configuration.retryAttemptsLeft == -1)
        {
            if (configuration.retryAttemptsLeft > 0)
                configuration.retryAttemptsLeft--;
            StartRetryWait();
            return;
        }
        var failure = configuration.failureCallback;
        requestConfiguration = null;
        if (defaultShouldTryUsingNtpServer)
            shouldTryUsingNtpServer = true;
        failure?.Invoke();
        FailedToReceive?.Invoke();
    }

    private void StartRetryWait()
    {
        StopRetryWait();
        if (Core.Host is not { } host)
        {
            Log.ErrorFormat("{0} No callback host to wait on; the request cycle ends.", logPrefix);
            EndWithoutHost();
            return;
        }
        // The field is set before the routine starts because RetryWait clears it when the wait is
        // over. A null result from StartRoutine is taken as a wait that never began, and the cycle
        // ends as failed.
        currentResendRequest = RetryWait(RealTime() + (requestConfiguration?.retryInterval ?? 0));
        if (host.StartRoutine(currentResendRequest) is null)
        {
            currentResendRequest = null;
            EndWithoutHost();
        }
    }

    private void EndWithoutHost()
    {
        var failure = requestConfiguration?.failureCallback;
        requestConfiguration = null;
        failure?.Invoke();
        FailedToReceive?.Invoke();
    }

    private void StopRetryWait()
    {
        if (currentResendRequest is not null)
            Core.Host?.StopRoutine(currentResendRequest);
        currentResendRequest = null;
    }

    private IEnumerator RetryWait(double target)
    {
        while (RealTime() < target)
            yield return null;
        // Cleared before sending: if the attempt fails at once, StartRetryWait calls
        // StopRetryWait, which would otherwise stop the very routine that is still executing here.
        currentResendRequest = null;
        if (requestConfiguration is not null)
            SendAttempt();
    }

    /// <summary>
    /// Retry waits and NTP back-off both use this clock, so changing the device's date does not
    /// shorten or lengthen them.
    /// </summary>
    private static double RealTime() => Platform.EngineBinding.Engine.Time.RealtimeSinceStartupAsDouble;
}
