/*
 * Models the click destinations of one promoted app as plain data, with one nullable entry per
 * store or web page. MoreGamesWaterfallSource picks one of the Android entries by platform.
 */
namespace Veltrane.CrossPromo.WaterfallSource;

/// <summary>Where a click on an item may lead, per store.</summary>
[Serializable]
public class CrossPromoClickTarget
{
    public CrossPromoAppStoreClickTarget? appStore;
    public CrossPromoWebTarget? web;
    /// <summary>
    /// Also the fallback when the entry of the current store is null; without it the app is
    /// skipped.
    /// </summary>
    public CrossPromoAndroidTarget? googlePlay;
    public CrossPromoAndroidTarget? partnerStore;
    public CrossPromoAndroidTarget? vendorStore;
}

[Serializable]
public class CrossPromoAppStoreClickTarget
{
    public string url = "";
    public bool useDefaultPage;
    public string appleId = "";
    public string productPageId = "";
    public bool ignoreWhitelist;
}

[Serializable]
public class CrossPromoWebTarget
{
    public string url = "";
    public bool ignoreWhitelist;
}

[Serializable]
public class CrossPromoAndroidTarget
{
    public string url = "";
    public bool useDefaultPage;
    public string bundleId = "";
    public string utmSource = "";
    public bool ignoreWhitelist;
}
