/*
 * Carries the device, locale and unit data posted as JSON to the server; MoreGamesWaterfallSource
 * fills it for its request.
 */
namespace Veltrane.CrossPromo.WaterfallSource;

/// <summary>The body of a queue or more-games request.</summary>
[Serializable]
public class CrossPromoWaterfallQuery
{
    public string? productId;
    public string? queueName;
    public string? idfa = "";
    public string? idfv;
    public string? gaid;
    public string? userCountry;
    public string? userRegion;
    public CrossPromoScreenResolution? resolution;
    public string? osType;
    public string? osVersion;
    /// <summary>
    /// Stays 0 in the more-games request, which does not set it.
    /// </summary>
    public int deviceMemory;
    public string? userAgent;
    public List<string>? supportedClickTargets;
    public List<string>? adUnits;
    public string? deviceModel;
}

[Serializable]
public class CrossPromoScreenResolution
{
    public int width;
    public int height;
}
