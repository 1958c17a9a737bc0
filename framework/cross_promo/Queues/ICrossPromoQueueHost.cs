namespace Veltrane.CrossPromo;

/// <summary>What the controllers and queues ask of the service: the unit settings, the filter and the downloads.</summary>
public interface ICrossPromoQueueHost
{
    AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit);

    bool CanShowAd(AdData adData);

    AssetsDownloadManager AssetsDownloadManager { get; }
}
