using Veltrane.StoreVariants;

namespace Veltrane.Attribution.AppsFlyer;

/// <summary>The node "appsFlyer": the attribution SDK's settings, as far as the desktop reads them.</summary>
[Serializable]
public class AppsFlyerConfigNode : ConfigNode
{
    public const string ConfigKey = "appsFlyer";

    /// <summary>The vendor's developer key; configuration, never a constant of the program.</summary>
    [ImportedId("appsflyer_dev_key")]
    public string devKey = "";

    /// <summary>Start the SDK during initialization (or when the custom user id arrives).</summary>
    public bool startAutomatically = true;

    /// <summary>The start waits until a custom user id is set.</summary>
    public bool startRequiresCustomUserId;

    public override string Key => ConfigKey;
}

/// <summary>The node "attributionStandIn": what the desktop's attribution SDK reports as the install's conversion.</summary>
[Serializable]
public class AttributionStandInConfig : ConfigNode
{
    public const string ConfigKey = "attributionStandIn";

    /// <summary>"organic", or the media source a non-organic install came from.</summary>
    public string conversion = "organic";

    public override string Key => ConfigKey;
}
