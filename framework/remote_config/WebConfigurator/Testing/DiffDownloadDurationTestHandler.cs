using System.Globalization;
using System.Text;
using Veltrane.Firebase;
using Veltrane.Serialization.Json;
using Veltrane.Web;

namespace Veltrane.WebConfigurator.Testing;

/// <summary>
/// Reports, for one finished diff download, when the server last changed that diff (its reply's header
/// "ModificationTimeStamp"), once the diff it brought has updated the node "diffInfo": only when the remote value
/// "SEND_TIME_DIFF" is on. One handler per download; it lets go of the node after its report, or when
/// <see cref="Cancel"/> is called (a newer download takes over).
/// </summary>
public sealed class DiffDownloadDurationTestHandler
{
    public const string FirebaseRemoteConfigParameterSendTimeDiff = "SEND_TIME_DIFF";
    public const string TimeDiffEndpoint = "test/upload-time-diff";
    public const string ModificationTimeStampHeaderName = "ModificationTimeStamp";

    /// <summary>How the server writes the header, whatever the device's culture.</summary>
    public const string HeaderFormat = "M/d/yyyy H:mm:ss";

    private string modificationTimeStampHeader = "";
    private WebRequest? webRequestDiff;
    private DateTime modificationTimeDate;
    private WebRequest? downloadRequest;
    private RemoteDiffConfigNode? node;
    private bool nodeUpdated;
    private bool armed;
    private bool finished;
    private IWebConfiguratorTestSession? waitingFor;

    /// <summary>Where the report stands, as the tester console shows it.</summary>
    public string Status { get; private set; } = "Waiting for the remote values";

    /// <summary>The report was accepted by the server.</summary>
    public bool Reported { get; private set; }

    /// <summary>The report is on its way.</summary>
    public bool IsSending => webRequestDiff is not null;

    public event Action? StatusChanged;

    /// <summary>Given the finished request that downloaded a diff: reports it when "SEND_TIME_DIFF" is on.</summary>
    public void TrySendDiffDownloadReport(WebRequest webRequest)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        if (Core.GetService<IFirebaseRemoteConfigService>() is not { } remote)
        {
            Finish("Off: no remote configuration");
            return;
        }
        downloadRequest = webRequest;
        // Watched from now on: the diff is applied right after its download, often before the remote values arrive.
        node = Core.Config?.GetDeserializedPropertyTree<RemoteDiffConfigNode>(RemoteDiffConfigNode.ConfigKey);
        if (node is not null)
            node.UpdatedExternally += OnNodeUpdated;
        remote.FetchRemoteConfig(values =>
        {
            if (finished)
                return;
            if (values.TryGetValue(FirebaseRemoteConfigParameterSendTimeDiff, out var value) && string.Equals(value?.ToUpperInvariant(), "TRUE", StringComparison.Ordinal))
                SendDiffDownloadReport(webRequest);
            else
                Finish($"Off: {FirebaseRemoteConfigParameterSendTimeDiff} is not set");
        }, () => Finish("Off: the remote values could not be fetched"));
    }

    /// <summary>Sends the report once the diff of <paramref name="webRequest"/> has updated the node (at once when it already has).</summary>
    public void SendDiffDownloadReport(WebRequest webRequest)
    {
        downloadRequest = webRequest;
        if (node is null)
        {
            node = Core.Config?.GetDeserializedPropertyTree<RemoteDiffConfigNode>(RemoteDiffConfigNode.ConfigKey);
            if (node is null)
            {
                Finish("Off: no node \"" + RemoteDiffConfigNode.ConfigKey + "\"");
                return;
            }
            node.UpdatedExternally += OnNodeUpdated;
        }
        armed = true;
        if (nodeUpdated)
            Report();
        else
            SetStatus("Waiting for the diff to be applied");
    }

    /// <summary>Stops waiting; a report in flight still ends.</summary>
    public void Cancel()
    {
        if (!finished)
            Finish("Replaced by a newer download");
    }

    /// <summary>The header read as UTC, in the server's invariant form; false for a missing or malformed one.</summary>
    public static bool TryParseHeader(string? header, out DateTime at) =>
        DateTime.TryParseExact(header?.Trim(), HeaderFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out at);

    private void OnNodeUpdated()
    {
        nodeUpdated = true;
        if (armed && !finished)
            Report();
    }

    private void Report()
    {
        Unsubscribe();
        modificationTimeStampHeader = downloadRequest?.GetResponseHeader(ModificationTimeStampHeaderName) ?? "";
        if (modificationTimeStampHeader.Length == 0)
        {
            Finish("Not sent: the download had no " + ModificationTimeStampHeaderName);
            return;
        }
        if (!TryParseHeader(modificationTimeStampHeader, out modificationTimeDate))
        {
            Finish($"Not sent: {ModificationTimeStampHeaderName} '{modificationTimeStampHeader}' is not {HeaderFormat}");
            return;
        }
        SendRequestTimeDiff();
    }

    private void SendRequestTimeDiff()
    {
        if (modificationTimeStampHeader.Length == 0)
            return;
        var config = TestToolRequests.Node;
        var web = config.webRequestConfiguration ?? new WebRequestConfiguration();
        var diffUuid = node?.diffUuid ?? "";
        var url = web.requestUrl + TimeDiffEndpoint + "/" + Uri.EscapeDataString(diffUuid);
        var body = Json.SerializeToString(new TimeDiffPayload { modificationTimeStamp = modificationTimeDate });
        var session = TestToolRequests.Session;
        if (TestToolRequests.TicketOf(session) is not { } ticket)
        {
            if (session is null)
            {
                Log.Error($"TIME DIFF The report was not sent: {TestToolRequests.NoSessionMessage}.");
                Finish("Not sent: " + TestToolRequests.NoSessionMessage);
                return;
            }
            // The start's download comes before the login: the report goes once the player is signed in.
            if (waitingFor is null)
            {
                waitingFor = session;
                session.SessionStarted += OnSessionStarted;
            }
            SetStatus(TestToolRequests.WaitingForLoginMessage);
            return;
        }
        var request = TestToolRequests.Create(url, new JsonPayload(body), web.timeoutSeconds, ticket);
        webRequestDiff = request;
        SetStatus("Sending " + modificationTimeStampHeader + " for " + diffUuid);
        request.Send(() => RequestOnExecutedTimeDiff(request, url));
    }

    private void RequestOnExecutedTimeDiff(WebRequest request, string url)
    {
        webRequestDiff = null;
        var response = request.Response;
        if (response is null)
        {
            Log.Error("TIME DIFF Failed to get response from server");
            Finish("Failure: no response");
            return;
        }
        if (!response.Success)
        {
            Log.ErrorFormat("TIME DIFF Failure during fetching config from {0}.\nError: {1}", url, response.Message ?? "");
            Finish("Failure: " + response.Message);
            return;
        }
        Reported = true;
        Finish($"Sent {modificationTimeStampHeader} for {node?.diffUuid} ({TestToolRequests.Now})");
    }

    private void OnSessionStarted()
    {
        StopWaitingForSession();
        if (!finished)
            SendRequestTimeDiff();
    }

    private void Finish(string status)
    {
        finished = true;
        Unsubscribe();
        StopWaitingForSession();
        SetStatus(status);
    }

    private void Unsubscribe()
    {
        if (node is not null)
            node.UpdatedExternally -= OnNodeUpdated;
    }

    private void StopWaitingForSession()
    {
        if (waitingFor is not null)
            waitingFor.SessionStarted -= OnSessionStarted;
        waitingFor = null;
    }

    private void SetStatus(string status)
    {
        Status = status;
        StatusChanged?.Invoke();
    }

    private sealed class JsonPayload(string text) : IWebRequestPayload
    {
        public string? Payload => text;

        public string ContentType => "application/json";

        public string DefaultMethod => "POST";

        public bool AttachToUri => false;

        public byte[]? BinaryData { get; } = Encoding.UTF8.GetBytes(text);
    }
}
