namespace Veltrane.CrossPromo;

/// <summary>A unit's queue controller; its default placement is the unit's configured one.</summary>
public abstract class QueueUnitController(ICrossPromoQueueHost host, AdUnit unit) : AdUnitControllerBase(host)
{
    public override AdUnit SupportedAdUnit => unit;

    public override string DefaultPlacement => Host.GetAdUnitConfiguration(unit)?.defaultPlacementIdentifier ?? AdUnitConfiguration.DefaultPlacementIdentifier;
}

/// <summary>The embedded square's queues (its player comes with the square's own issue).</summary>
public sealed class EmbeddedSquareController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.EmbeddedSquare);

/// <summary>The banner's queues.</summary>
public sealed class BannerController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.Banner);

/// <summary>The interstitial's queues.</summary>
public sealed class InterstitialController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.Interstitial), IFullscreenAdController
{
    public bool IsCurrentlyDisplayingFullscreenAd => false;
}

/// <summary>The rewarded ad's queues.</summary>
public sealed class RewardedController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.Rewarded), IFullscreenAdController
{
    public bool IsCurrentlyDisplayingFullscreenAd => false;
}

/// <summary>The interactive icons' queues.</summary>
public sealed class InteractiveIconsController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.InteractiveIcon);
