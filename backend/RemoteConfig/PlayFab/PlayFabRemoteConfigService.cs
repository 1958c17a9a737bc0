/*
 * Keeps the latest configuration diff as text and passes it on to listeners. Initialize subscribes
 * to the backend's two data events and the host's pause event and registers a callback that
 * supplies refresh flags; Deinitialize undoes all of it. Both data events end in TakeDiff, which
 * stores the text before raising OnConfigDiffReceived, so a listener that calls GetConfigDiff
 * already gets the new one. The pause handler only sets a flag, which the callback uses up when
 * the flags are next collected.
 */
using Veltrane;

namespace Tarvik.Backend.RemoteConfig.PlayFab;

/// <summary>
/// Takes the configuration diff ("configDiffData") out of the backend's replies: from the application data of every
/// application start and refresh (always announced) and from the top level of refresh replies (announced when it
/// changed). After a return from the background the next refresh asks for the application data again, so a diff
/// changed on the server arrives without a restart.
/// </summary>
[RequiredServices(typeof(IBackendService))]
public class PlayFabRemoteConfigService : CoreService, IRemoteConfigService
{
    public const string ConfigDiffDataPropertyKey = "configDiffData";

    private readonly List<string> intervalDataFlags = new();
    private PlayFabRemoteConfigConfigNode? configNode;
    private IBackendService? backendService;
    private string userDataConfigDiff = "";
    private bool unresolvedApplicationUnpause;
    private bool subscribed;

    public event Action<string>? OnConfigDiffReceived;

    public bool HasReceivedApplicationData { get; private set; }

    /// <summary>
    /// Looked up on first use, after which the same node is reused; without a configuration or
    /// node, an empty one stands in, which leaves the feature on.
    /// </summary>
    private PlayFabRemoteConfigConfigNode ConfigNode => configNode ??=
        Core.Config?.GetDeserializedPropertyTree<PlayFabRemoteConfigConfigNode>(PlayFabRemoteConfigConfigNode.ConfigKey) ?? new PlayFabRemoteConfigConfigNode();

    /// <summary>A node without its "remoteConfigConfig" record keeps the record's default: on.</summary>
    public bool IsFeatureEnabled() => ConfigNode.remoteConfigConfig?.EnableFeature ?? true;

    public string GetConfigDiff() => userDataConfigDiff;

    protected override void Initialize()
    {
        if (!IsFeatureEnabled())
        {
            // With the feature off nothing is subscribed, so no reply could ever set this for
            // those who wait on it.
            HasReceivedApplicationData = true;
            return;
        }
        backendService = Core.GetService<IBackendService>();
        if (backendService is null)
        {
            Log.Error("[PlayFabRemoteConfigService] No backend service is running: no configuration diff will arrive.");
            return;
        }
        backendService.ApplicationDataReceived += OnApplicationDataReceived;
        backendService.IntervalDataReceived += OnIntervalDataReceived;
        backendService.GetIntervalDataRefreshFlags.Add(GetIntervalDataFlags);
        if (Core.Host is { } host)
            host.ApplicationPause += OnApplicationPause;
        subscribed = true;
    }

    protected override void Deinitialize()
    {
        // Initialize can return before subscribing, and then there is nothing to undo.
        if (!subscribed)
            return;
        subscribed = false;
        if (backendService is { } backend)
        {
            backend.ApplicationDataReceived -= OnApplicationDataReceived;
            backend.IntervalDataReceived -= OnIntervalDataReceived;
            backend.GetIntervalDataRefreshFlags.Remove(GetIntervalDataFlags);
        }
        if (Core.Host is { } host)
            host.ApplicationPause -= OnApplicationPause;
    }

    private void OnApplicationDataReceived(PropertyTree applicationData)
    {
        TakeDiff(applicationData, first: true);
        // Turns true even when the data held no diff; listeners called from TakeDiff just before
        // still see the earlier value.
        HasReceivedApplicationData = true;
    }

    private void OnIntervalDataReceived(PropertyTree reply) => TakeDiff(reply, first: false);

    private void TakeDiff(PropertyTree tree, bool first)
    {
        if (!tree.ContainsKey(ConfigDiffDataPropertyKey))
            return;
        try
        {
            var diff = tree.GetProperty(ConfigDiffDataPropertyKey)?.Value
                ?? throw new FormatException($"\"{ConfigDiffDataPropertyKey}\" is not a text.");
            // Two equal diffs in a row raise the event once when the second comes from a refresh,
            // but twice when it comes from application data.
            if (!first && diff == userDataConfigDiff)
                return;
            userDataConfigDiff = diff;
            OnConfigDiffReceived?.Invoke(diff);
        }
        catch (Exception e)
        {
            Log.Error("[PlayFabRemoteConfigService] UpdateConfigDiffData: " + e.Message);
            // A failed refresh leaves the stored diff in place, while failed application data
            // resets it to empty and announces that.
            if (!first)
                return;
            userDataConfigDiff = "";
            OnConfigDiffReceived?.Invoke("");
        }
    }

    private void OnApplicationPause(bool paused)
    {
        if (!paused)
            unresolvedApplicationUnpause = true;
    }

    private List<string> GetIntervalDataFlags()
    {
        intervalDataFlags.Clear();
        if (unresolvedApplicationUnpause)
        {
            // Cleared as the flag is handed out, so several resumes before one refresh lead to a
            // single request.
            unresolvedApplicationUnpause = false;
            intervalDataFlags.Add(IntervalDataRefreshFlags.intervalDataFlagApplicationData);
        }
        return intervalDataFlags;
    }
}
