using Veltrane.StoreVariants;

namespace Veltrane.Attribution.AppsFlyer;

/// <summary>The node "appsFlyer": the attribution SDK's settings.</summary>
[Serializable]
public class AppsFlyerConfigNode : ConfigNode
{
    public const string ConfigKey = "appsFlyer";

    /// <summary>The vendor's developer key; configuration, never a constant of the program, and never shown.</summary>
    [ImportedId("appsflyer_dev_key")]
    public string devKey = "";

    /// <summary>Start the SDK during initialization (or when the custom user id arrives).</summary>
    public bool startAutomatically = true;

    /// <summary>The start waits until a custom user id is set.</summary>
    public bool startRequiresCustomUserId;

    /// <summary>Let the vendor's purchase connector log store purchases (where the billing library is present).</summary>
    public bool usePurchaseConnector = true;

    /// <summary>Attribute user invites; needs <see cref="oneLinkId"/>.</summary>
    public bool userInviteAttribution;

    /// <summary>The vendor's one-link template id, 4 characters.</summary>
    public string oneLinkId = "";

    public bool debugMode;

    public bool purchaseConnectorSandbox;

    /// <summary>The store this build is for.</summary>
    [ImportedId("store")]
    public StoreVariants.Store storeVariant = StoreVariants.Store.invalid;

    public StoreKitVersion storeKitVersion = StoreKitVersion.SK1;

    public override string Key => ConfigKey;

    public override bool IsValid()
    {
        if (userInviteAttribution && (oneLinkId ?? "").Length != 4)
            return false;
        return base.IsValid();
    }
}

/// <summary>The Apple store-kit version the purchase connector uses.</summary>
public enum StoreKitVersion
{
    SK1 = 0,
    SK2 = 1,
}

/// <summary>The node "attributionStandIn": what the desktop's attribution SDK reports as the install's conversion and deep link.</summary>
[Serializable]
public class AttributionStandInConfig : ConfigNode
{
    public const string ConfigKey = "attributionStandIn";

    /// <summary>"organic", or the media source a non-organic install came from.</summary>
    public string conversion = "organic";

    /// <summary>"none" (no answer), "found:&lt;link&gt;", "notfound" or "error:&lt;kind&gt;" (timeout, network, http, unexpected).</summary>
    public string deepLink = "none";

    public override string Key => ConfigKey;
}
