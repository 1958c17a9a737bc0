using Veltrane.StoreVariants;

namespace Veltrane.AppMetadata.Configuration;

/// <summary>The privacy-policy and terms links of one language.</summary>
[Serializable]
public class LocalizedPrivacyPolicyUrls
{
    /// <summary>Two-letter language code, compared ignoring case.</summary>
    public string isoLanguageCode = "";
    public string privacyPolicyUrl = "";
    public string termsOfServiceUrl = "";
}

/// <summary>The node "core_applicationMetadata": the policy links by language and the store build's ids.</summary>
[Serializable]
[ImportedIdPlatformConstraint(StorePlatform.Apple)]
public class ApplicationMetadataConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "core_applicationMetadata";

    [NonSerialized]
    public int companyIndex;

    [NonSerialized]
    public bool useCustomUrls;

    public string termsOfServiceUrl = "";
    public string privacyPolicyUrl = "";
    public List<LocalizedPrivacyPolicyUrls> localizedUrls = new();

    /// <summary>Where the store's ad-network attribution reports are copied to.</summary>
    public string advertisingAttributionReportEndpoint = "";

    /// <summary>The endpoint <see cref="advertisingAttributionReportEndpoint"/> is upgraded to.</summary>
    public string defaultAdvertisingAttributionReportEndpoint = "";

    /// <summary>Former endpoints that an upgrade replaces with the default.</summary>
    public List<string> legacyAdvertisingAttributionReportEndpoints = new();

    [ImportedId("store_id", StorePlatform.Apple)]
    public string appStoreId = "";

    public override string Key => ConfigKey;

    public void UpgradeVersion() => TryUpgradeVersion();

    /// <summary>Replaces a legacy endpoint with the default; true when something changed.</summary>
    public bool TryUpgradeVersion()
    {
        if (string.IsNullOrEmpty(advertisingAttributionReportEndpoint) || !legacyAdvertisingAttributionReportEndpoints.Contains(advertisingAttributionReportEndpoint))
            return false;
        advertisingAttributionReportEndpoint = defaultAdvertisingAttributionReportEndpoint;
        return true;
    }
}
