namespace Veltrane.CrossPromo;

/// <summary>
/// The interactive icons' queues and their ad objects: one live icon per promoted app, so presenters that take
/// several icons show different apps, and the queue moves past apps that already have one.
/// </summary>
public sealed class InteractiveIconsController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.InteractiveIcon)
{
    private readonly Dictionary<string, InteractiveIcon> icons = new(StringComparer.Ordinal);

    /// <summary>The live icons by id (a copy).</summary>
    public IReadOnlyDictionary<string, InteractiveIcon> Icons => new Dictionary<string, InteractiveIcon>(icons);

    /// <summary>The service that counts the icons' impressions and clicks.</summary>
    internal IWebViewAdHost? AdHost => Host as IWebViewAdHost;

    public override void Initialize()
    {
        if (Core.Host is { } callbacks)
            callbacks.ApplicationFocus += OnResume;
    }

    public override void Deinitialize()
    {
        if (Core.Host is { } callbacks)
            callbacks.ApplicationFocus -= OnResume;
    }

    private void OnResume(bool focus)
    {
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable)
            return null;
        var key = queues.ContainsKey(placement ?? "") ? placement! : DefaultPlacement;
        if (!queues.ContainsKey(key))
            return null;
        var first = NextReady(key, requireHostContent: false, requireAssetContent: true);
        var candidate = first;
        while (candidate is not null)
        {
            var appId = candidate.internalIdentifier;
            if (!icons.Values.Any(icon => icon.AdInfo.promotedAppId == appId))
            {
                var icon = new InteractiveIcon(Guid.NewGuid().ToString("D"), candidate.localContentAssetUrl ?? "",
                    DisplayedAdInfo.FromAdData(candidate, placement ?? key), this);
                icons[icon.id] = icon;
                AdvanceQueue(key);
                return icon;
            }
            AdvanceQueue(key);
            candidate = NextReady(key, requireHostContent: false, requireAssetContent: true);
            if (candidate is null || candidate.internalIdentifier == first!.internalIdentifier)
                return null;
        }
        return null;
    }

    /// <summary>The icon left its presenter: its app can be taken again.</summary>
    public void OnAdUnloaded(string adId) => icons.Remove(adId);
}
