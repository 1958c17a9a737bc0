namespace Veltrane.CrossPromo;

/// <summary>A unit's queue controller; its default placement is the unit's configured one.</summary>
public abstract class QueueUnitController(ICrossPromoQueueHost host, AdUnit unit) : AdUnitControllerBase(host)
{
    public override AdUnit SupportedAdUnit => unit;

    public override string DefaultPlacement => Host.GetAdUnitConfiguration(unit)?.defaultPlacementIdentifier ?? AdUnitConfiguration.DefaultPlacementIdentifier;
}
