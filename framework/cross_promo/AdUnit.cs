namespace Veltrane.CrossPromo;

/// <summary>The house-ad network's ad units; the pattern selector's parameters are kept per unit.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
    MoreGames = 4,
    InteractiveIcon = 5,
}
