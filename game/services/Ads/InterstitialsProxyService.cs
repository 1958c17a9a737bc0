using Ads.Configs;
using Project.Services;
using Runtime.Content;
using Veltrane;

namespace Ads.Services;

/// <summary>
/// When an interstitial may show: the A/B variant of "InterstitialsConfig" enables them, the player has played
/// enough matches, and the cooldown since the last finished one (game time, counted from the application's start)
/// has run out. One request at a time holds its callback; a second replaces it.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(UserSaveDataService), typeof(IVideoAdsProxyService))]
public class InterstitialsProxyService : ICoreService
{
    private Action<AdvertisementResult>? interstitialCallback;
    private int configGroupIndex;
    private float lastTimeInterstitialWatched;
    private IVideoAdsProxyService? videoAds;
    private UserSaveDataService? userSaveData;

    public bool IsInitialized { get; private set; }

    /// <summary>An interstitial request runs.</summary>
    public bool IsAdShowing { get; private set; }

    public string CurrentInterstitialPlacement { get; private set; } = "";

    public string CurrentInterstitialContext { get; private set; } = "";

    /// <summary>The node as last read (each request reads it again, so remote changes apply).</summary>
    public InterstitialsConfig Config => Core.Config?.GetDeserializedPropertyTree<InterstitialsConfig>(InterstitialsConfig.ConfigKey) ?? new InterstitialsConfig();

    public void Initialize()
    {
        videoAds = Core.GetService<IVideoAdsProxyService>();
        userSaveData = Core.GetService<UserSaveDataService>();
        if (Config.variants.Count == 0)
            Log.Warning($"[{nameof(InterstitialsProxyService)}] \"{InterstitialsConfig.ConfigKey}\" has no variant: no interstitials are shown.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        interstitialCallback = null;
        IsAdShowing = false;
        IsInitialized = false;
    }

    public void SetTestGroup(int groupIndex) => configGroupIndex = groupIndex;

    public bool IsInterstitialsEnabled() => Config.GetVariantData(configGroupIndex) is { interstitialsEnabled: true } && videoAds?.AdsAvailable != false;

    public bool CanShowInterstitials() =>
        (userSaveData?.PlayedMatchesInTotal ?? 0) >= (Config.GetVariantData(configGroupIndex)?.matchesRequiredForInterstitials ?? 0);

    public bool IsInterstitialOnCooldown() =>
        IsAdShowing || (Config.GetVariantData(configGroupIndex)?.interstitialsCooldownTime ?? 0f) > Now() - lastTimeInterstitialWatched;

    public void StartInterstitialsCooldown() => lastTimeInterstitialWatched = Now();

    /// <summary>
    /// Shows an interstitial when the policy allows; false, without a call back, when it does not or when the ad
    /// network will show nothing. The callback gets the outcome once.
    /// </summary>
    public bool TryShowInterstitial(string placement, string context, Action<AdvertisementResult>? callback)
    {
        if (!IsInterstitialsEnabled() || !CanShowInterstitials() || IsInterstitialOnCooldown())
            return false;
        if (videoAds is null)
            return false;
        interstitialCallback = callback;
        CurrentInterstitialPlacement = placement;
        CurrentInterstitialContext = context;
        IsAdShowing = true;
        if (videoAds.ShowInterstitial(placement, (result, _) => OnInterstitialEnded(result)))
            return true;
        // Nothing will report: the caller goes on by itself, as for a refusal.
        IsAdShowing = false;
        interstitialCallback = null;
        CurrentInterstitialPlacement = CurrentInterstitialContext = "";
        return false;
    }

    private void OnInterstitialEnded(AdvertisementResult result)
    {
        IsAdShowing = false;
        if (result == AdvertisementResult.Finished)
            StartInterstitialsCooldown();
        CurrentInterstitialPlacement = CurrentInterstitialContext = "";
        var callback = interstitialCallback;
        interstitialCallback = null;
        callback?.Invoke(result);
    }

    private static float Now() => Runtime.Engine.CurrentOrNull?.Time.Time ?? 0f;
}
