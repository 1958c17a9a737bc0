using Runtime.Content;
using Veltrane;

namespace Project.Analytics;

/// <summary>Holds the node "analytics".</summary>
[RegisteredType]
[RequiredServices]
public class AnalyticsConfigsProviderService : ICoreService
{
    public const string ConfigKey = "analytics";

    public bool IsInitialized { get; private set; }

    public AnalyticsConfig? config { get; private set; }

    public void Initialize()
    {
        config = Core.Config?.GetDeserializedPropertyTree<AnalyticsConfig>(ConfigKey) ?? new AnalyticsConfig();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        config = null;
        IsInitialized = false;
    }
}

/// <summary>The node "analytics": which backend calls are timed.</summary>
[Serializable]
[RegisteredType]
public class AnalyticsConfig : ConfigNode
{
    public bool trackServerRequests;

    /// <summary>Cloud-function names that are never timed.</summary>
    public List<string> ignoredServerRequests = new();

    public override string Key => AnalyticsConfigsProviderService.ConfigKey;
}
