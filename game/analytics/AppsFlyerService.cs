using Runtime.Content;
using Veltrane;

namespace Project.Analytics;

/// <summary>
/// Attribution events, the least the match needs: an event is a name without parameters. There is no attribution
/// vendor on the desktop, so each goes to the analytics stand-in's records, marked as attribution.
/// </summary>
[RegisteredType]
public class AppsFlyerService : ICoreService
{
    /// <summary>The parameter that marks an attribution record among the analytics records.</summary>
    public const string SourceKey = "source";
    public const string SourceValue = "attribution";

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    public void SendEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName))
            return;
        Core.GetService<DevToDevAnalyticsService>()?.SendCustomEvent(eventName, new Dictionary<string, object?> { [SourceKey] = SourceValue });
    }
}
