using Veltrane.Utility;
using Veltrane.Web;

namespace Veltrane.WebConfigurator.Testing;

/// <summary>
/// Uploads the configuration patch this device applied last ("lastPatch.json" in the data folder) to the web
/// configurator's test route of the platform's version configuration, signed with the player's backend session.
/// One request at a time is remembered; a new upload replaces it. Nothing is retried and nothing received is kept.
/// </summary>
public class UploadConfigDiffService : CoreService
{
    public const string UploadConfigDiffEndpoint = "test/upload-config-diff";

    private WebRequest? webRequest;
    private IWebConfiguratorTestSession? waitingFor;

    /// <summary>The last upload's state as the tester console shows it.</summary>
    public string UploadStatus { get; private set; } = "Not uploaded";

    /// <summary>What this start's automatic upload decided (<see cref="UploadConfig"/>).</summary>
    public string AutomaticUploadStatus { get; private set; } = "Waiting for the remote values";

    /// <summary>Uploads the server accepted in this run.</summary>
    public int UploadsAccepted { get; private set; }

    public bool IsUploading => webRequest is not null;

    /// <summary>An upload state changed (started, ended, not sent).</summary>
    public event Action? StatusChanged;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
        webRequest = null;
        StopWaiting();
    }

    private void OnSessionStarted()
    {
        StopWaiting();
        if (IsInitialized)
            SendRequestUploadConfigDiff();
    }

    private void StopWaiting()
    {
        if (waitingFor is not null)
            waitingFor.SessionStarted -= OnSessionStarted;
        waitingFor = null;
    }

    /// <summary>The absolute path of the last applied patch.</summary>
    public string GetTargetDiffPath() => FileUtility.GetGlobalPathToFile(ConfigTools.LastPatchFilename, TargetDirectory.PersistentDataPath) ?? ConfigTools.LastPatchFilename;

    /// <summary>Uploads the last applied patch, once the player is signed in; without a version configuration for this
    /// platform and version, a patch file or a backend session nothing is sent and the status says why.</summary>
    public void SendRequestUploadConfigDiff()
    {
        var node = TestToolRequests.Node;
        var platform = node.PlatformName;
        if (node.GetVersionConfigUuid(platform) is not { Length: > 0 } uuid)
        {
            webRequest = null;
            SetUploadStatus($"Not sent: no version configuration for {platform} {node.ApplicationVersionName}");
            return;
        }
        if (!FileUtility.FileExists(ConfigTools.LastPatchFilename, TargetDirectory.PersistentDataPath)
            || FileUtility.ReadTextFile(ConfigTools.LastPatchFilename, TargetDirectory.PersistentDataPath) is not { } patch)
        {
            webRequest = null;
            SetUploadStatus("Not sent: no applied patch (" + ConfigTools.LastPatchFilename + ")");
            return;
        }
        var web = node.webRequestConfiguration ?? new WebRequestConfiguration();
        // The uuid comes from configuration: escaped, so it stays one path segment.
        var url = web.requestUrl + UploadConfigDiffEndpoint + "/" + Uri.EscapeDataString(uuid);
        var session = TestToolRequests.Session;
        if (TestToolRequests.TicketOf(session) is not { } ticket)
        {
            webRequest = null;
            if (session is null)
            {
                Log.Error($"[UploadConfig] The patch was not uploaded: {TestToolRequests.NoSessionMessage}.");
                SetUploadStatus("Not sent: " + TestToolRequests.NoSessionMessage);
                return;
            }
            // A start reads its switches before the login: the upload goes once the player is signed in.
            if (waitingFor is null)
            {
                waitingFor = session;
                session.SessionStarted += OnSessionStarted;
            }
            SetUploadStatus(TestToolRequests.WaitingForLoginMessage);
            return;
        }
        var request = TestToolRequests.Create(url, new UploadConfigDiffPayload(patch), web.timeoutSeconds, ticket);
        webRequest = request;
        SetUploadStatus("Uploading... (Started " + TestToolRequests.Now + ")");
        request.Send(() => RequestOnExecuted(request, url));
    }

    private void RequestOnExecuted(WebRequest request, string url)
    {
        if (webRequest == request)
            webRequest = null;
        var response = request.Response;
        if (response is null)
        {
            Log.Error("Failed to get response from server ( upload config ).");
            SetUploadStatus("Failure: no response (" + TestToolRequests.Now + ")");
            return;
        }
        if (!response.Success)
        {
            Log.ErrorFormat("Failure during uploading config from {0}.\nError: {1}", url, response.Message ?? "");
            SetUploadStatus("Failure: " + response.Message + " (" + TestToolRequests.Now + ")");
            return;
        }
        UploadsAccepted++;
        SetUploadStatus("Success (" + TestToolRequests.Now + ")");
    }

    internal void SetAutomaticUploadStatus(string status)
    {
        AutomaticUploadStatus = status;
        StatusChanged?.Invoke();
    }

    private void SetUploadStatus(string status)
    {
        UploadStatus = status;
        StatusChanged?.Invoke();
    }
}
