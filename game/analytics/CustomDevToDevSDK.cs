using Runtime.Content;
using Runtime.Scenes;
using Vendors.Analytics;

namespace Project.Analytics;

/// <summary>One platform's application key for the analytics vendor.</summary>
[RegisteredType]
[Serializable]
public class DevToDevCredentials
{
    public AnalyticsPlatform platform;

    public string key = "";
}

/// <summary>
/// Carries the analytics vendor's credentials and log level (set on the resource "DevToDevSDK", never in code) and
/// starts the vendor's client with them; kept across scene loads once started.
/// </summary>
[RegisteredType]
public class CustomDevToDevSDK : Component
{
    public const string ResourcePath = "DevToDevSDK";

    /// <summary>The platform whose key this build uses.</summary>
    public const AnalyticsPlatform CurrentPlatform = AnalyticsPlatform.Desktop;

    public AnalyticsLogLevel logLevel = AnalyticsLogLevel.Warning;

    public List<DevToDevCredentials> credentials = new();

    /// <summary>
    /// A copy of the resource's component (the one a framework restart left running, if any), or null when the
    /// resource is missing or has none.
    /// </summary>
    public static CustomDevToDevSDK? Instantiate()
    {
        var engine = Runtime.Engine.Current;
        if (engine.FindObjectOfType<CustomDevToDevSDK>() is { IsAlive: true } running)
            return running;
        if (!engine.Resources.Exists(ResourcePath, typeof(Template)))
            return null;
        var copy = engine.Resources.Load<Template>(ResourcePath)?.Instantiate();
        if (copy?.GetComponent<CustomDevToDevSDK>() is { } sdk)
            return sdk;
        if (copy is not null)
            GameObject.Destroy(copy);
        return null;
    }

    /// <summary>Starts the client for the player with this platform's key; false (nothing started) without one.</summary>
    public bool Initialize(AnalyticsClient client, string playerId)
    {
        ArgumentNullException.ThrowIfNull(client);
        GameObject.KeepAcrossLoads();
        return InitializeAnalytics(client, CurrentPlatform, playerId);
    }

    public bool InitializeAnalytics(AnalyticsClient client, AnalyticsPlatform platform, string playerId)
    {
        var entry = credentials.FirstOrDefault(c => c.platform == platform);
        if (entry is null || string.IsNullOrEmpty(entry.key))
            return false;
        client.Start(entry.key, GetConfiguration(playerId));
        return true;
    }

    public AnalyticsConfiguration GetConfiguration(string playerId) => new()
    {
        ApplicationVersion = Engine.Device.ApplicationVersion,
        TrackingAvailability = true,
        LogLevel = logLevel,
        CurrentLevel = 1,
        UserId = playerId,
    };
}
