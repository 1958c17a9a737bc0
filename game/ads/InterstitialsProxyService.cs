using Ads.Configs;
using Project.Analytics;
using Project.Services;
using Runtime.Content;
using Tarvik.Backend.PlayerProfile;
using Veltrane;
using Veltrane.Advertisements;
using Veltrane.Data;
using Veltrane.ServerTime;

namespace Ads.Services;

/// <summary>
/// When an interstitial may show: the A/B variant of "InterstitialsConfig" enables them (and review mode is off,
/// and a payer is spared when the variant says so), the player has played enough matches, and the cooldown since
/// the last finished one (game time, counted from the application's start) has run out. It also schedules the
/// remove-ads popup, kept in the cloud-saved container, and reports every request's outcome to analytics.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService))]
[InitializeAfterServices(typeof(UserSaveDataService), typeof(VideoAdsProxyService), typeof(FirebaseWrapperService), typeof(IPlayerProfileService),
    typeof(ServerDateTimeService), typeof(AnalyticsEventsWrapper))]
public class InterstitialsProxyService : DataRequiredService, IInterstitialsProxyService
{
    public const string RemoveAdsPopupShownCountKey = "Game-Interstitials-RemoveAdsPopupShownCount";
    public const string LastRemoveAdsPopupTimeKey = "Game-Interstitials-LastRemoveAdsPopupTime";

    private int configGroupIndex;
    private bool interstitialPlaying;
    private float lastTimeInterstitialWatched;
    private Action<AdvertisementResult>? interstitialCallback;
    private string currentInterstitialPlacement = "";
    private string currentInterstitialContext = "";
    private SmartProperty<int>? removeAdsPopupShownCount;
    private SmartProperty<DateTime>? lastRemoveAdsPopupTime;
    private FirebaseWrapperService? firebaseWrapper;
    private UserSaveDataService? userSaveData;
    private VideoAdsProxyService? videoAdsProxy;
    private IPlayerProfileService? playerProfile;
    private bool adsOff;

    /// <summary>An interstitial request runs.</summary>
    public bool IsAdShowing => interstitialPlaying;

    /// <summary>The node as the configuration holds it now: remote patches and replaced trees both apply.</summary>
    public InterstitialsConfig Config => Core.Config?.GetDeserializedPropertyTree<InterstitialsConfig>(InterstitialsConfig.ConfigKey) ?? new InterstitialsConfig();

    public override void Initialize()
    {
        base.Initialize();
        if (Config.variants.Count == 0)
            Log.Warning($"[{nameof(InterstitialsProxyService)}] \"{InterstitialsConfig.ConfigKey}\" has no variant: no interstitials are shown.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        firebaseWrapper = Core.GetService<FirebaseWrapperService>();
        userSaveData = Core.GetService<UserSaveDataService>();
        videoAdsProxy = Core.GetService<VideoAdsProxyService>();
        playerProfile = Core.GetService<IPlayerProfileService>();
        adsOff = AdsStandInConfig.Current == AdsStandInOutcome.Off;
    }

    public override void Deinitialize()
    {
        interstitialCallback = null;
        interstitialPlaying = false;
        base.Deinitialize();
    }

    protected override void InitializeWithData()
    {
        var data = DataService!;
        removeAdsPopupShownCount = data.GetProperty(RemoveAdsPopupShownCountKey, 0, data.DefaultCloudContainerKey);
        lastRemoveAdsPopupTime = data.GetProperty(LastRemoveAdsPopupTimeKey, DateTime.MinValue, data.DefaultCloudContainerKey);
    }

    public void SetTestGroup(int groupIndex) => configGroupIndex = groupIndex;

    private InterstitialsVariantData? Variant => Config.GetVariantData(configGroupIndex);

    public bool IsInterstitialsEnabled()
    {
        if (adsOff || Variant is not { interstitialsEnabled: true } variant)
            return false;
        if (firebaseWrapper?.ReviewMode == true)
            return false;
        return !variant.interstitialsDisabledForPayers || playerProfile?.IsPayer != true;
    }

    public bool CanShowInterstitials() => (userSaveData?.PlayedMatchesInTotal ?? 0) >= (Variant?.matchesRequiredForInterstitials ?? 0);

    public bool IsInterstitialOnCooldown() => interstitialPlaying || (Variant?.interstitialsCooldownTime ?? 0f) > Now() - lastTimeInterstitialWatched;

    public void StartInterstitialsCooldown() => lastTimeInterstitialWatched = Now();

    /// <summary>
    /// Shows an interstitial when the policy allows and true; false, without a call back, when it does not. The
    /// callback gets the outcome once.
    /// </summary>
    public bool TryShowInterstitial(string placement, string context, Action<AdvertisementResult>? callback)
    {
        if (!IsInterstitialsEnabled() || !CanShowInterstitials() || IsInterstitialOnCooldown())
            return false;
        interstitialCallback = callback;
        currentInterstitialPlacement = placement;
        currentInterstitialContext = context;
        interstitialPlaying = true;
        if (videoAdsProxy is { } proxy)
            proxy.ShowInterstitial(placement, OnInterstitialEnded);
        else
            OnInterstitialEnded(AdvertisementResult.Failed, "");
        return true;
    }

    /// <summary>The remove-ads popup is due: interstitials on, then after 6 matches, 3 days after the first, 7 days after each later one.</summary>
    public bool CanShowRemoveAdsWindow()
    {
        if (!IsDataLoaded || removeAdsPopupShownCount is null || lastRemoveAdsPopupTime is null || !IsInterstitialsEnabled())
            return false;
        var config = Config;
        var count = removeAdsPopupShownCount.Value;
        var days = (Today() - lastRemoveAdsPopupTime.Value).TotalDays;
        if (count < 1 && (userSaveData?.PlayedMatchesInTotal ?? 0) >= config.firstRemoveAdsPopupShowGames)
            return true;
        if (count == 1 && days > config.firstRemoveAdsPopupIntervalInDays)
            return true;
        if (count <= 1)
            return false;
        return days > config.removeAdsPopupIntervalInDays;
    }

    public void OnRemoveAdsWindowShown()
    {
        if (!IsDataLoaded || removeAdsPopupShownCount is null || lastRemoveAdsPopupTime is null)
            return;
        removeAdsPopupShownCount.Value = Math.Max(removeAdsPopupShownCount.Value + 1, 1);
        lastRemoveAdsPopupTime.Value = Today();
    }

    /// <summary>Starts the remove-ads schedule over (for testing).</summary>
    public void ResetRemoveAdsPopup()
    {
        if (!IsDataLoaded || removeAdsPopupShownCount is null || lastRemoveAdsPopupTime is null)
            return;
        removeAdsPopupShownCount.Value = 0;
        lastRemoveAdsPopupTime.Value = DateTime.MinValue;
    }

    private void OnInterstitialEnded(AdvertisementResult result, string adSource)
    {
        interstitialPlaying = false;
        if (result == AdvertisementResult.Finished)
            StartInterstitialsCooldown();
        Core.GetService<AnalyticsEventsWrapper>()?.Interstitial(currentInterstitialPlacement, VideoAdsProxyService.GetAdvertisementResultActionString(result),
            currentInterstitialContext, adSource);
        currentInterstitialPlacement = currentInterstitialContext = "";
        var callback = interstitialCallback;
        interstitialCallback = null;
        callback?.Invoke(result);
    }

    // The server's time once received, else the device's: before the first answer the server's reads as the year 1.
    private static DateTime Today() => Core.GetService<ServerDateTimeService>()?.CurrentOrLocal ?? Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime;

    private static float Now() => Runtime.Engine.CurrentOrNull?.Time.Time ?? 0f;
}
