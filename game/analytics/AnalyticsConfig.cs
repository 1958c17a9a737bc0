using Runtime.Content;
using Veltrane;

namespace Project.Analytics;

/// <summary>The node "analytics": which backend calls are timed, and the products reported to attribution.</summary>
[Serializable]
[RegisteredType]
public class AnalyticsConfig : ConfigNode
{
    public const string ConfigKey = "analytics";

    public bool canSendUiWindowEventsShow = true;
    public bool canSendUiWindowEventsHide = true;
    public int windowsEventsMaxGameplayCount = 4;
    public bool useFTUE_WindowList = true;
    public List<string> ftueWindowList = new();

    /// <summary>Whether backend calls are timed and reported ("server_request").</summary>
    public bool trackServerRequests = true;

    /// <summary>Cloud-function names that are never timed.</summary>
    public List<string> ignoredServerRequests = new();

    public List<string> iapIdsForAppsflyer = new();

    public override string Key => ConfigKey;
}
