/*
 * Reads the analytics node at Initialize and keeps it until Deinitialize, so config is null
 * outside that span.
 */
using Runtime.Content;
using Veltrane;

namespace Project.Analytics;

/// <summary>Holds the "analytics" node for the services that read it.</summary>
[RegisteredType]
public class AnalyticsConfigsProviderService : ICoreService
{
    public AnalyticsConfig? config;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        // Without a configuration or a result, the class's defaults apply, for example
        // trackServerRequests true.
        config = Core.Config?.GetDeserializedPropertyTree<AnalyticsConfig>(AnalyticsConfig.ConfigKey) ?? new AnalyticsConfig();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        config = null;
        IsInitialized = false;
    }
}
