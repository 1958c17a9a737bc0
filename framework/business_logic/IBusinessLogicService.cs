using Veltrane.Advertisements;

namespace Veltrane.BusinessLogic;

/// <summary>Revenue tracking: impressions and purchases that did not come through the ad and store services, and the payer status.</summary>
[ServiceIdentifyingType]
public interface IBusinessLogicService : ICoreService
{
    void TrackCustomAdImpression(IAdImpressionInfo adImpressionInfo);

    void TrackCustomPurchase(double revenue, string currency, string contentId);

    /// <summary>The purchase tracker, as the ad selection reads it; null before the start.</summary>
    IPurchaseDataSource? PurchaseStatus { get; }
}
