using Veltrane.CrossPromo.AdvertisementsProvider;

namespace Veltrane.CrossPromo;

/// <summary>The embedded square's queues; each request makes a new square over the placement's next ready creation.</summary>
public sealed class EmbeddedSquareController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.EmbeddedSquare)
{
    /// <summary>The service that counts the squares' impressions and clicks.</summary>
    internal IWebViewAdHost? AdHost => Host as IWebViewAdHost;

    /// <summary>Where the squares ask for their next creation (the service, or a test's source).</summary>
    public static ICrossPromoAdSource? SourceOverride { get; set; }

    internal static ICrossPromoAdSource? Source => SourceOverride ?? Core.GetService<CrossPromoService>();

    public override IAd? GetAdForPlacement(string placement)
    {
        // The entry stays in its queue until the square's impression advances it.
        if (NextReady(placement, requireHostContent: false, requireAssetContent: true) is not { } entry)
            return null;
        return new EmbeddedSquare(entry.localContentAssetUrl ?? "", true, DisplayedAdInfo.FromAdData(entry, placement), this);
    }
}
