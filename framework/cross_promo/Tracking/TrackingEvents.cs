/*
 * Turns the raw click and impression URLs of one ad into URLs ready to be requested. The
 * constructor picks up the raw lists and the asset parameters; reading Clicks or Impressions then
 * runs ProcessUrls, which builds the macro map once per call, replaces the macros in each URL and
 * appends the parameters. Nothing processed is stored, so a later read sees a changed region or a
 * parameter added in between.
 */
using System.Text;
using Veltrane.AppMetadata;
using Veltrane.Platform;

namespace Veltrane.CrossPromo;

/// <summary>
/// An ad's tracking lists with the server's macros filled at the moment of use and the asset parameters appended.
/// Every value goes in percent-encoded, so a device model with spaces or brackets keeps the URL whole.
/// </summary>
public class TrackingEvents : ITrackingEvents
{
    public const string AssetIdParam = "af_ad_id";
    public const string AssetUnitFormatParam = "af_ad";
    protected const string OsVersionKey = "{OS_VERSION}";

    protected readonly AdData adData;
    private readonly List<string> clickUrlsRaw;
    private readonly List<string> impressionUrlsRaw;
    private readonly List<KeyValuePair<string, string>> additionalAssetParams = [];

    public TrackingEvents(AdData adData)
    {
        this.adData = adData;
        clickUrlsRaw = adData.clickUrlsRaw;
        impressionUrlsRaw = adData.impressionUrlsRaw;
        // The asset is read once, at construction, so a later change of the current content does
        // not alter the parameters. If any link of this chain is null, no parameters are added.
        if (adData.CurrentContent?.VideoAsset?.AssetInfo is { } info)
        {
            // AddParameter is virtual, so an override runs here before the body of the derived
            // constructor has run.
            AddParameter(AssetIdParam, info.assetId ?? "");
            AddParameter(AssetUnitFormatParam, info.originalName ?? "");
        }
    }

    public virtual List<string> Clicks => ProcessUrls(clickUrlsRaw);

    public virtual List<string> Impressions => ProcessUrls(impressionUrlsRaw);

    /// <summary>"&amp;name=value" per parameter in insertion order, both percent-encoded.</summary>
    public string AdditionalAssetParams
    {
        get
        {
            var text = new StringBuilder();
            foreach (var (key, value) in additionalAssetParams)
                text.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value ?? ""));
            return text.ToString();
        }
    }

    /// <summary>
    /// Null gives an empty list and empty URLs are dropped, so the result can be shorter than the
    /// input.
    /// </summary>
    public virtual List<string> ProcessUrls(IEnumerable<string>? urls)
    {
        var processed = new List<string>();
        if (urls is null)
            return processed;
        var map = BuildReplaceMap();
        foreach (var url in urls)
        {
            if (string.IsNullOrEmpty(url))
                continue;
            var replaced = ReplaceMapKeys(url, map);
            // The parameter text brings its own leading "&", so it can follow an existing query
            // directly. With campaign "a b" and parameters 7 and x, "/c?id={CAMPAIGN_ID}" becomes
            // "/c?id=a%20b&af_ad_id=7&af_ad=x", while "/c" becomes "/c?&af_ad_id=7&af_ad=x".
            processed.Add(replaced.Contains('?', StringComparison.Ordinal) ? replaced + AdditionalAssetParams : replaced + "?" + AdditionalAssetParams);
        }
        return processed;
    }

    public virtual void AddParameter(string key, string value)
    {
        // Replacing in place keeps a name unique and in its first position.
        var index = additionalAssetParams.FindIndex(p => p.Key == key);
        if (index >= 0)
            additionalAssetParams[index] = new(key, value);
        else
            additionalAssetParams.Add(new(key, value));
    }

    /// <summary>The macros and their values, in replacement order.</summary>
    public virtual List<KeyValuePair<string, string?>> BuildReplaceMap() =>
    [
        new("{SOURCE_APP_ID}", Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier),
        new("{CAMPAIGN_ID}", adData.campaignId),
        new("{CREATIVE_ID}", adData.creativeId),
        new("{DEVICE_MODEL}", EngineBinding.IsBound ? EngineBinding.Engine.Device.DeviceModel : null),
        new("{REGION}", SystemLocaleProvider.RegionInfo.TwoLetterISORegionName),
        new("{CREATIVE_NAME}", adData.creativeName),
    ];

    private static string ReplaceMapKeys(string url, List<KeyValuePair<string, string?>> map)
    {
        // Encoding turns braces in a value into %7B and %7D, so an inserted value cannot be taken
        // for a later macro. A null or empty value removes the macro from the URL.
        foreach (var (macro, value) in map)
            url = url.Replace(macro, string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value), StringComparison.Ordinal);
        return url;
    }
}
