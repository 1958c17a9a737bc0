using System.Globalization;
using System.Text;
using Veltrane.Firebase;
using Veltrane.Utility;
using Vendors.LevelPlay;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>When a loading pass counts as finished: at the first ad loaded, or when none is loading any more.</summary>
public enum AdLoadStrategy
{
    ReadyWhenFirst = 0,
    WaitForAllLoaded = 1,
}

/// <summary>The ad unit manager's settings, kept in "LevelPlayConfigNode".</summary>
[Serializable]
public class AdUnitManagerConfiguration
{
    public bool reloadAdsDespiteReady;
    public bool reloadAdsOnClose = true;
    public bool reloadAdsOnFailed;
    public AdLoadStrategy loadStrategy = AdLoadStrategy.ReadyWhenFirst;
    public uint increaseBidFloorByPercentRewarded = 20;
    public uint increaseBidFloorByPercentInterstitial = 15;
    public uint numberOfRetriesInterstitial = 1;
    public uint numberOfRetriesRewarded = 1;

    /// <summary>The revenue presumed for an ad that reports none; the single-precision 0.001 widened, as the packed value reads.</summary>
    public double fixedRevenue = 0.001f;

    public bool verboseAdUnitLogs;
}

/// <summary>The manager's view of its provider.</summary>
public interface ILevelPlayProviderInternal<out T> where T : IAdResult
{
    T CurrentResult { get; }

    AdState State { get; }

    void OnAdRewarded(LevelPlayAdInfo? info, LevelPlayReward? reward);

    void SetStateInternal(AdState state);

    void OnAdClosed(LevelPlayAdInfo? info);

    void OnAdClicked(LevelPlayAdInfo? info);

    void SetAdInto(LevelPlayAdInfo? adInfo);

    void OnAdShown(LevelPlayAdInfo? adInfo);

    void OnAdShowFailed(LevelPlayAdInfo? info, LevelPlayAdError? error);
}

/// <summary>
/// Several LevelPlay ad units of one type, loaded side by side. Each loaded ad's revenue is recorded (a presumed one
/// when it reports none); after a successful pass the weakest loaded unit is asked again with a bid floor p percent
/// above the best (the ladder), a failing request is retried at that floor, then at floors descending by p percent;
/// the loaded ad with the highest revenue is shown. Banners have no ladder.
/// </summary>
public class AdUnitManager<T> where T : IAdResult
{
    public const string AdUnitIDsKey = "_ADUNIT_IDS";
    public const string DisabledBidFloorMechanismKey = "DISABLED_BID_FLOOR_MECHANISM_";
    public const string IncreaseBidFloorKey = "INCREASE_BID_FLOOR_";
    public const string NumberOfBidRetriesKey = "NUMBER_OF_BID_RETRIES_";
    public const string FirebaseValueKey = "value";
    public const string AdRevenueEventName = "ad_bid_revenue_";
    public const string AdFixedRevenueEventName = "ad_fixed_revenue_";

    private readonly ILevelPlayProviderInternal<T> provider;
    private readonly AdUnitManagerConfiguration config;
    private readonly List<string> adUnIds;
    private readonly string logPrefix;
    private readonly string adType = GetAdType();
    private readonly Action<LevelPlayAdInfo> loadedHandler;
    private readonly Action<LevelPlayAdError> loadFailedHandler;
    private readonly Action<LevelPlayAdInfo> displayedHandler;
    private readonly Action<LevelPlayAdInfo> closedHandler;
    private readonly Action<LevelPlayAdInfo> clickedHandler;
    private readonly Action<LevelPlayAdInfo?, LevelPlayAdError?> displayFailedHandler;
    private readonly Action<LevelPlayAdInfo> closedReloadHandler;
    private readonly Action<LevelPlayAdInfo, LevelPlayReward> rewardedHandler;
    private ILevelPlayAd? selectedAd;
    private bool showing;
    private bool isLoadAllInProgress;
    private TimeTracker tt = new(Platform.EngineBinding.Clock);
    private double presumedRevenue;
    private uint increaseBidFloorByPercent;
    private bool disabledBidFloorMechanism;
    private uint failCounter;
    private bool failLimitReached;
    private uint numberOfRetries;
    private string presumedAdUnitId = "";
    private List<ILevelPlayAd>? ads;

    public AdUnitManager(ILevelPlayProviderInternal<T> provider, AdUnitManagerConfiguration configuration, List<string> adUnIds)
        : this(provider, configuration)
    {
        this.adUnIds = [.. adUnIds];
        // The remote values arrive later, maybe on another thread; they change the ads on the main thread.
        Core.GetService<IFirebaseRemoteConfigService>()?.FetchRemoteConfig(values => ThreadUtility.ExecuteOnMainThread(() => FetchRemoteConfiguration(values)), null);
    }

    public AdUnitManager(ILevelPlayProviderInternal<T> provider, AdUnitManagerConfiguration configuration, List<ILevelPlayAd> ads)
        : this(provider, configuration)
    {
        adUnIds = ads.Select(a => a.AdUnitId).ToList();
        this.ads = [.. ads];
        foreach (var ad in this.ads)
            BindLoadCallbacks(ad);
    }

    private AdUnitManager(ILevelPlayProviderInternal<T> provider, AdUnitManagerConfiguration configuration)
    {
        this.provider = provider;
        config = configuration ?? new AdUnitManagerConfiguration();
        adUnIds = [];
        logPrefix = string.Format("[LevelPlay:{0}]", AdUnitTypeUtility.GetAdUnitName(typeof(T)));
        presumedRevenue = config.fixedRevenue;
        loadedHandler = HandleAdLoaded;
        loadFailedHandler = HandleAdLoadFailed;
        displayedHandler = HandleAdDisplayed;
        closedHandler = HandleAdClosed;
        clickedHandler = HandleAdClicked;
        displayFailedHandler = HandleAdDisplayFailed;
        closedReloadHandler = HandleAdClosedReload;
        rewardedHandler = (info, reward) => provider.OnAdRewarded(info, reward);
        if (adType == "REWARDED")
            (increaseBidFloorByPercent, numberOfRetries) = (config.increaseBidFloorByPercentRewarded, config.numberOfRetriesRewarded);
        else
            (increaseBidFloorByPercent, numberOfRetries) = (config.increaseBidFloorByPercentInterstitial, config.numberOfRetriesInterstitial);
    }

    /// <summary>One ad per id, in the configuration's order, made on first use.</summary>
    public List<ILevelPlayAd> Ads
    {
        get
        {
            if (ads is not null)
                return ads;
            ads = adUnIds.Select(id => WrapperCreator.GetWrapper<T>(id, null)).ToList();
            foreach (var ad in ads)
                BindLoadCallbacks(ad);
            return ads;
        }
    }

    public IReadOnlyList<string> AdUnitIds => adUnIds;

    public bool IsReady => Ads.Any(a => a.IsReady);

    public int ReadyCount => Ads.Count(a => a.IsReady);

    public int Count => Ads.Count;

    /// <summary>The ready ad with the highest revenue; of equal ones the later.</summary>
    public ILevelPlayAd? HighestRevenueAd
    {
        get
        {
            ILevelPlayAd? best = null;
            foreach (var ad in Ads)
                if (ad.IsReady && (best is null || ad.Revenue >= best.Revenue))
                    best = ad;
            return best;
        }
    }

    /// <summary>The ready ad with the lowest revenue; of equal ones the earlier.</summary>
    public ILevelPlayAd? LowestRevenueAd
    {
        get
        {
            ILevelPlayAd? worst = null;
            foreach (var ad in Ads)
                if (ad.IsReady && (worst is null || ad.Revenue < worst.Revenue))
                    worst = ad;
            return worst;
        }
    }

    public double ExpectedRevenue => HighestRevenueAd?.Revenue ?? 0;

    public double PresumedRevenue
    {
        get => presumedRevenue;
        set => presumedRevenue = value;
    }

    public ILevelPlayAd? SelectedAd => selectedAd;

    public uint IncreaseBidFloorByPercent => increaseBidFloorByPercent;

    public bool DisabledBidFloorMechanism => disabledBidFloorMechanism;

    public uint NumberOfRetries => numberOfRetries;

    public uint FailCounter => failCounter;

    public bool FailLimitReached => failLimitReached;

    /// <summary>"REWARDED", "INTERSTITIAL", "BANNER" or "UNKNOWN": the name the remote keys and events carry.</summary>
    public static string GetAdType()
    {
        if (typeof(IRewardedAdResult).IsAssignableFrom(typeof(T)))
            return "REWARDED";
        if (typeof(T) == typeof(IInterstitialAdResult))
            return "INTERSTITIAL";
        if (typeof(T) == typeof(IBannerAdResult))
            return "BANNER";
        return "UNKNOWN";
    }

    /// <summary>Starts a loading pass: every ad not ready (or all, when configured) loads.</summary>
    public void LoadAll()
    {
        if (Ads.Count == 0 || string.IsNullOrEmpty(Ads[0].AdUnitId))
        {
            Log.ErrorFormat("{0} No AdUnit IDs defined. {1} is not going to work outside Editor", logPrefix, AdUnitTypeUtility.GetAdUnitName(typeof(T)));
            provider.SetStateInternal(AdState.PrepareFailed);
            return;
        }
        if (!LevelPlayInitializer.IsInitialized)
        {
            LevelPlayInitializer.EnsureLevelPlayIsInitialized(LoadAll);
            return;
        }
        if (isLoadAllInProgress)
            return;
        tt = new TimeTracker(Platform.EngineBinding.Clock);
        var started = 0;
        foreach (var ad in Ads.ToList())
            if (config.reloadAdsDespiteReady || !ad.IsReady)
            {
                ad.Load();
                started++;
            }
        // Nothing to load (a banner reports ready before it loads): the pass ends at once, or a show waiting for
        // the provider's readiness would wait for ever.
        if (started == 0)
            OnLoadFinished();
    }

    /// <summary>Shows the best ready ad; without one the show fails at once.</summary>
    public void Show(string placement)
    {
        failCounter = 0;
        failLimitReached = false;
        tt = new TimeTracker(Platform.EngineBinding.Clock);
        if (selectedAd is not null)
            UnbindShowCallbacks(selectedAd);
        selectedAd = HighestRevenueAd;
        if (selectedAd is null)
        {
            provider.OnAdShowFailed(null, null);
            return;
        }
        provider.CurrentResult.Placement = placement;
        showing = true;
        BindShowCallbacks(selectedAd);
        Core.GetService<IFirebaseService>()?.LogEvent(AdRevenueEventName + adType.ToLowerInvariant(), new Dictionary<string, object> { [FirebaseValueKey] = selectedAd.Revenue });
        selectedAd.Show(placement);
    }

    /// <summary>The ads' state, for logs and the tester.</summary>
    public string Dump(string step)
    {
        var text = new StringBuilder().Append(logPrefix).Append(' ').Append(AdUnitTypeUtility.GetAdUnitName(typeof(T))).Append(" AD INFO STATUS DUMP (multiline): ").Append(step);
        var list = Ads;
        for (var i = 0; i < list.Count; i++)
        {
            var ad = list[i];
            text.AppendFormat(CultureInfo.InvariantCulture, "\n[{0}] Ready: {1} '{2}' {3}  {4} {5}", i, ad.IsReady, ad.AdUnitId, ad.IsLoading ? "LOADING " : "not loading",
                ad.Revenue > 0 ? "Revenue:" + ad.Revenue.ToString(CultureInfo.InvariantCulture) : "", ad.WasShown ? "WAS SHOWN" : "");
        }
        return text.ToString();
    }

    /// <summary>The remote values of this type: more unit ids, the ladder switched off, its step and its retries.</summary>
    public void FetchRemoteConfiguration(IReadOnlyDictionary<string, string>? remoteConfig)
    {
        if (remoteConfig is null || adType == "UNKNOWN")
            return;
        if (remoteConfig.TryGetValue(adType + AdUnitIDsKey, out var ids) && !string.IsNullOrEmpty(ids))
        {
            var list = Ads;
            foreach (var id in ids.Split(',').Select(i => i.Trim()))
            {
                if (adUnIds.Contains(id))
                    continue;
                adUnIds.Add(id);
                var ad = WrapperCreator.GetWrapper<T>(id, null);
                BindLoadCallbacks(ad);
                list.Add(ad);
            }
        }
        if (remoteConfig.TryGetValue(DisabledBidFloorMechanismKey + adType, out var disabled))
            disabledBidFloorMechanism = string.Equals(disabled?.ToUpperInvariant(), "TRUE", StringComparison.Ordinal);
        var configured = adType == "REWARDED"
            ? (config.increaseBidFloorByPercentRewarded, config.numberOfRetriesRewarded)
            : (config.increaseBidFloorByPercentInterstitial, config.numberOfRetriesInterstitial);
        if (remoteConfig.TryGetValue(IncreaseBidFloorKey + adType, out var increase))
            increaseBidFloorByPercent = uint.TryParse(increase, NumberStyles.None, CultureInfo.InvariantCulture, out var p) ? p : configured.Item1;
        if (remoteConfig.TryGetValue(NumberOfBidRetriesKey + adType, out var retries))
            numberOfRetries = uint.TryParse(retries, NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : configured.Item2;
    }

    private void HandleAdLoaded(LevelPlayAdInfo info)
    {
        if (info?.Revenue is { } revenue && Ads.FirstOrDefault(a => a.AdUnitId == info.AdUnitId) is { } ad)
        {
            if (revenue > 0)
            {
                if (presumedAdUnitId == info.AdUnitId)
                    presumedAdUnitId = "";
                ad.Revenue = revenue;
            }
            else
            {
                presumedAdUnitId = info.AdUnitId;
                ad.Revenue = presumedRevenue;
                Core.GetService<IFirebaseService>()?.LogEvent(AdFixedRevenueEventName + adType.ToLowerInvariant());
            }
        }
        if (config.loadStrategy == AdLoadStrategy.ReadyWhenFirst || !Ads.Any(a => a.IsLoading))
            OnLoadFinished();
        if (disabledBidFloorMechanism || adType == "BANNER")
            return;
        if (!Ads.Any(a => a.IsLoading) && !failLimitReached)
        {
            failCounter = 0;
            LoadAfter();
        }
    }

    private void HandleAdLoadFailed(LevelPlayAdError error)
    {
        var loading = Ads.Count(a => a.IsLoading);
        if (!disabledBidFloorMechanism && adType != "BANNER")
        {
            if (failCounter >= numberOfRetries)
                failLimitReached = true;
            failCounter++;
            LoadAgain();
        }
        if (Ads.Any(a => a.IsReady))
        {
            if (config.loadStrategy == AdLoadStrategy.ReadyWhenFirst || loading == 0)
                OnLoadFinished();
        }
        else if (loading == 0)
            OnLoadFinished();
    }

    private void OnLoadFinished()
    {
        isLoadAllInProgress = false;
        if (IsReady && provider.State != AdState.Ready)
            provider.SetStateInternal(AdState.Ready);
        else if (!IsReady && provider.State != AdState.PrepareFailed)
            provider.SetStateInternal(AdState.PrepareFailed);
    }

    /// <summary>The climb: the weakest loaded unit asked again at p percent above the best.</summary>
    private void LoadAfter()
    {
        var list = Ads;
        if (list.Count < 2 || ReferenceEquals(HighestRevenueAd, LowestRevenueAd))
            return;
        var weakest = LowestRevenueAd!;
        var id = weakest.AdUnitId;
        Replace(list.First(a => a.AdUnitId == id));
        Request(id, RaisingFloor());
    }

    /// <summary>After a failed request: the weakest unit neither ready nor loading asked again, at the raised floor until the retries are used up, then lower.</summary>
    private void LoadAgain()
    {
        var list = Ads;
        if (list.Count < 2)
            return;
        ILevelPlayAd? weakest = null;
        foreach (var ad in list)
            if (!ad.IsReady && !ad.IsLoading && !IsOnScreen(ad) && (weakest is null || ad.Revenue < weakest.Revenue))
                weakest = ad;
        if (weakest is null)
            return;
        Replace(weakest);
        Request(weakest.AdUnitId, failLimitReached ? DescendingFloor() : RaisingFloor());
    }

    /// <summary>The ad being shown is neither ready nor loading, yet replacing it would destroy it on screen and its
    /// close would never come: it stays until it has closed or failed to show.</summary>
    private bool IsOnScreen(ILevelPlayAd ad) => ReferenceEquals(ad, selectedAd) && (showing || ad is LevelPlayAdBase { IsShowing: true });

    /// <summary>p percent above the best ready ad, USD a thousand impressions.</summary>
    private double RaisingFloor() => HighestRevenueAd is { IsReady: true } best ? best.Revenue * (increaseBidFloorByPercent + 100) * 10 : 0;

    /// <summary>m = p × (failures − retries) percent below the best; none from 100 percent on.</summary>
    private double DescendingFloor()
    {
        if (HighestRevenueAd is not { IsReady: true } best)
            return 0;
        var m = unchecked(increaseBidFloorByPercent * (failCounter - numberOfRetries));
        return m >= 100 ? 0 : (100 - m) * best.Revenue * 10;
    }

    private void Replace(ILevelPlayAd ad)
    {
        UnbindLoadCallbacks(ad);
        Ads.Remove(ad);
        ad.DestroyAd();
    }

    private void Request(string id, double floor)
    {
        LevelPlayAdConfig configuration = adType switch
        {
            "REWARDED" => new LevelPlayRewardedAd.Config.Builder().SetBidFloor(floor).Build(),
            "INTERSTITIAL" => new LevelPlayInterstitialAd.Config.Builder().SetBidFloor(floor).Build(),
            _ => new LevelPlayBannerAd.Config.Builder().SetBidFloor(floor).Build(),
        };
        var replacement = WrapperCreator.GetWrapper<T>(id, configuration);
        BindLoadCallbacks(replacement);
        Ads.Add(replacement);
        isLoadAllInProgress = true;
        replacement.Load();
    }

    private void BindLoadCallbacks(ILevelPlayAd ad)
    {
        ad.OnAdLoaded += loadedHandler;
        ad.OnAdLoadFailed += loadFailedHandler;
    }

    private void UnbindLoadCallbacks(ILevelPlayAd ad)
    {
        ad.OnAdLoaded -= loadedHandler;
        ad.OnAdLoadFailed -= loadFailedHandler;
    }

    private void BindShowCallbacks(ILevelPlayAd ad)
    {
        ad.OnAdDisplayed += displayedHandler;
        ad.OnAdClosed += closedHandler;
        ad.OnAdClicked += clickedHandler;
        ad.OnAdDisplayFailed += displayFailedHandler;
        ad.OnAdClosed += closedReloadHandler;
        if (ad is ILevelPlayRewarded rewarded)
            rewarded.OnAdRewarded += rewardedHandler;
    }

    private void UnbindShowCallbacks(ILevelPlayAd ad)
    {
        ad.OnAdDisplayed -= displayedHandler;
        ad.OnAdClosed -= closedHandler;
        ad.OnAdClicked -= clickedHandler;
        ad.OnAdDisplayFailed -= displayFailedHandler;
        ad.OnAdClosed -= closedReloadHandler;
        if (ad is ILevelPlayRewarded rewarded)
            rewarded.OnAdRewarded -= rewardedHandler;
    }

    private void HandleAdDisplayed(LevelPlayAdInfo info)
    {
        provider.OnAdShown(info);
        // The unit that had to be presumed shows what it really earns.
        if (info?.Revenue is double revenue && revenue > 0 && info.AdUnitId == presumedAdUnitId)
            presumedRevenue = revenue;
    }

    private void HandleAdClosed(LevelPlayAdInfo info)
    {
        showing = false;
        provider.OnAdClosed(info);
    }

    private void HandleAdClicked(LevelPlayAdInfo info)
    {
        provider.CurrentResult.WasClicked = true;
        provider.SetStateInternal(AdState.Clicked);
        provider.OnAdClicked(info);
    }

    private void HandleAdDisplayFailed(LevelPlayAdInfo? info, LevelPlayAdError? error)
    {
        showing = false;
        provider.OnAdShowFailed(info, error);
    }

    private void HandleAdClosedReload(LevelPlayAdInfo info)
    {
        if (selectedAd is null)
        {
            Log.ErrorFormat("{0} Received AdClosed with selected ad == null, info.AdUnitId = {1}.", logPrefix, info?.AdUnitId);
            return;
        }
        if (config.reloadAdsOnClose)
            selectedAd.Load();
    }
}
