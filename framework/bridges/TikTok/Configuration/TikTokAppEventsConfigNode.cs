using Veltrane.StoreVariants;

namespace Veltrane.TikTokAppEvents.Configuration;

/// <summary>The node "TikTokAppEventsConfigNode": the app-events service's ids and tokens per platform, filled by
/// the store-variant import. The tokens are configuration, never constants of the program, and never shown.</summary>
[Serializable]
public class TikTokAppEventsConfigNode : ConfigNode
{
    public const string ConfigKey = "TikTokAppEventsConfigNode";

    [ImportedId("store_id", StorePlatform.Android)]
    public string androidAppId = "";

    [ImportedId("tiktok_app_secret", StorePlatform.Android)]
    public string androidAccessToken = "";

    [ImportedId("tiktok_app_id", StorePlatform.Android)]
    public string androidTiktokAppId = "";

    [ImportedId("store_id", StorePlatform.Apple)]
    public string iosAppId = "";

    [ImportedId("tiktok_app_secret", StorePlatform.Apple)]
    public string iosAccessToken = "";

    [ImportedId("tiktok_app_id", StorePlatform.Apple)]
    public string iosTiktokAppId = "";

    public bool enableDebugMode;

    public override string Key => ConfigKey;
}
