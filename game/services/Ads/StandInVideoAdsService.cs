using Runtime.Content;
using Veltrane;
using Vendors.Ads;

namespace Ads.Services;

/// <summary>The node "AdsStandInConfig": what the stand-in network's ads end with ("finished", "failed", "canceled", "nofill", "off") and how long they run.</summary>
[Serializable]
[RegisteredType]
public class AdsStandInConfig : ConfigNode
{
    public const string ConfigKey = "AdsStandInConfig";

    public string outcome = "finished";
    public float seconds = 3f;

    public override string Key => ConfigKey;
}

/// <summary>The ad wrapper over the stand-in network of <c>Vendors.Ads</c>; no fill reaches the policy as a failure.</summary>
[RegisteredType]
public class StandInVideoAdsService : IVideoAdsProxyService
{
    public bool IsInitialized { get; private set; }

    public bool AdsAvailable => Network?.Options.Outcome != AdOutcome.Off;

    /// <summary>The network, for a look at its overlay.</summary>
    public AdsNetwork? Network { get; private set; }

    public void Initialize()
    {
        var config = Core.Config?.GetDeserializedPropertyTree<AdsStandInConfig>(AdsStandInConfig.ConfigKey) ?? new AdsStandInConfig();
        var outcome = AdsOptions.ParseOutcome(config.outcome);
        if (outcome is null)
            Log.Error($"[{nameof(StandInVideoAdsService)}] \"{AdsStandInConfig.ConfigKey}\": outcome \"{config.outcome}\" is none of finished, failed, canceled, nofill, off; ads finish.");
        Network = new AdsNetwork(new AdsOptions { Outcome = outcome ?? AdOutcome.Finished, Seconds = config.seconds });
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        Network = null;
        IsInitialized = false;
    }

    public bool ShowInterstitial(string placement, Action<AdvertisementResult, string> onResult) => Show("Interstitial", placement, onResult);

    public bool ShowRewardedVideo(string placement, Action<AdvertisementResult, string> onResult) => Show("Rewarded", placement, onResult);

    private bool Show(string format, string placement, Action<AdvertisementResult, string> onResult) =>
        Network?.Show(format, placement, (outcome, source) => onResult(ToResult(outcome), source)) == true;

    public static AdvertisementResult ToResult(AdOutcome outcome) => outcome switch
    {
        AdOutcome.Finished => AdvertisementResult.Finished,
        AdOutcome.Canceled => AdvertisementResult.Canceled,
        _ => AdvertisementResult.Failed,
    };
}
