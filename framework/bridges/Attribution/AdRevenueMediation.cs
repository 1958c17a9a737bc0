namespace Veltrane.Attribution;

/// <summary>The mediation kinds of ad revenue reports.</summary>
public enum AdRevenueMediation
{
    LevelPlay = 0,
    AppLovinMax = 1,
    Custom = 2,
    Direct = 3,
    Other = 4,
}
