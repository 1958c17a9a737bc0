namespace Veltrane.CrossPromo;

/// <summary>
/// What the ad selectors ask of the house-ad service: the pattern selector's parameters of a unit, from the queue the
/// server answered for the unit's default placement. Until the service runs, the facade finds none and the selectors
/// take their defaults.
/// </summary>
public interface ICrossPromoService
{
    /// <summary>The unit's parameters, or null when the server sent none.</summary>
    Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, CancellationToken cancellationToken);
}
