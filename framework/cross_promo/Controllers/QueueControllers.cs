namespace Veltrane.CrossPromo;

/// <summary>A unit's queue controller; its default placement is the unit's configured one.</summary>
public abstract class QueueUnitController(ICrossPromoQueueHost host, AdUnit unit) : AdUnitControllerBase(host)
{
    public override AdUnit SupportedAdUnit => unit;

    public override string DefaultPlacement => Host.GetAdUnitConfiguration(unit)?.defaultPlacementIdentifier ?? AdUnitConfiguration.DefaultPlacementIdentifier;
}

/// <summary>The embedded square's queues (its player comes with the square's own issue).</summary>
public sealed class EmbeddedSquareController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.EmbeddedSquare);

/// <summary>The interactive icons' queues.</summary>
public sealed class InteractiveIconsController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.InteractiveIcon);
