/*
 * Wraps the SDK's banner, interstitial and rewarded ads behind ILevelPlayAd, so that a caller can
 * treat them alike. WrapperCreator picks the wrapper, whose constructor creates the SDK ad and
 * hooks handlers made by OnMain, which move the callbacks to the main thread. There the Handle
 * methods of LevelPlayAdBase update the flags and raise the wrapper's own callbacks. Load turns
 * IsLoading on and only the outcome of a load turns it off, so the flags hold the last reported
 * state; a fullscreen ad's IsReady asks the SDK instead. DestroyAd ends a wrapper's use by letting
 * go of the SDK ad.
 */
using System.Reflection;
using Veltrane.Utility;
using Sdk = Vendors.LevelPlay.LevelPlay;
using Vendors.LevelPlay;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>One SDK ad of one ad unit id, as the ad unit manager holds it: its flags, its revenues and its callbacks (multicast).</summary>
public interface ILevelPlayAd
{
    bool IsReady { get; }

    string AdUnitId { get; }

    /// <summary>The revenue the ad unit manager assigns, USD an impression.</summary>
    double Revenue { get; set; }

    bool IsLoading { get; }

    /// <summary>
    /// Turned on by the SDK's display callback, not by the call to Show, and off again when a
    /// display fails.
    /// </summary>
    bool WasShown { get; }

    /// <summary>
    /// Turned on by a failed load and by a failed display alike, so it does not tell which; a
    /// successful load turns it off.
    /// </summary>
    bool IsFailed { get; }

    /// <summary>
    /// Set by a successful load and cleared by a failed one; starting a load or closing the ad
    /// leaves it as it was.
    /// </summary>
    bool WasLoaded { get; }

    /// <summary>
    /// A delegate property, not an event: subscribe with += and leave with -=, since a plain
    /// assignment drops the handlers of everyone else. The same holds for the callbacks below.
    /// </summary>
    Action<LevelPlayAdInfo>? OnAdLoaded { get; set; }

    Action<LevelPlayAdError>? OnAdLoadFailed { get; set; }

    Action<LevelPlayAdInfo>? OnAdDisplayed { get; set; }

    Action<LevelPlayAdInfo?, LevelPlayAdError?>? OnAdDisplayFailed { get; set; }

    Action<LevelPlayAdInfo>? OnAdClicked { get; set; }

    Action<LevelPlayAdInfo>? OnAdClosed { get; set; }

    Action<LevelPlayAdInfo?>? OnAdInfoChanged { get; set; }

    void Load();

    void Show(string placement);

    void DestroyAd();
}

public interface ILevelPlayBanner
{
    Action<LevelPlayAdInfo>? OnAdCollapsed { get; set; }

    Action<LevelPlayAdInfo>? OnAdLeftApplication { get; set; }

    Action<LevelPlayAdInfo>? OnAdExpanded { get; set; }

    void HideAd();
}

public interface ILevelPlayRewarded
{
    Action<LevelPlayAdInfo, LevelPlayReward>? OnAdRewarded { get; set; }
}

/// <summary>A unit's name for logs: its <see cref="AdUnitNameAttribute"/>, else the type's name.</summary>
public static class AdUnitTypeUtility
{
    /// <summary>
    /// Only an attribute on the type itself counts, not an inherited one. Without it,
    /// IBannerAdResult gives "IBannerAdResult".
    /// </summary>
    public static string GetAdUnitName(Type thisResultType) => thisResultType.GetCustomAttribute<AdUnitNameAttribute>(inherit: false)?.adUnitName ?? thisResultType.Name;
}

/// <summary>
/// The part every wrapper shares: the flags of the last load and display, the revenue the SDK reported, the callbacks
/// re-raised, and a load error saying "already called" ignored (the SDK answers a second load so while one runs).
/// </summary>
public abstract class LevelPlayAdBase : ILevelPlayAd
{
    protected readonly string levelPlay;
    /// <summary>
    /// Null when the core has no configuration; failed displays are then not reloaded and no
    /// segment is set.
    /// </summary>
    protected readonly LevelPlayConfigNode? levelPlayConfig;
    private readonly TimeTracker msCreated = new(Platform.EngineBinding.Clock);

    protected LevelPlayAdBase(string adUnitId, Type resultType)
    {
        AdUnitId = adUnitId ?? throw new ArgumentNullException(nameof(adUnitId));
        levelPlayConfig = Core.Config?.GetConfigNode<LevelPlayConfigNode>(LevelPlayConfigNode.ConfigKey);
        Config = levelPlayConfig?.adUnitManagerConfiguration;
        levelPlay = string.Format("[LevelPlayAd:{0}]", AdUnitTypeUtility.GetAdUnitName(resultType));
    }

    public string AdUnitId { get; }

    public bool IsLoading { get; protected set; }

    public bool WasShown { get; protected set; }

    public bool IsShowing { get; protected set; }

    public bool IsFailed { get; protected set; }

    /// <summary>The revenue of the last load, display or info change as the SDK reported it (0 without one).</summary>
    public double ExpectedRevenue { get; protected set; }

    public string? LastPlacement { get; protected set; }

    public double Revenue { get; set; }

    /// <summary>
    /// The info of the last load or info change; a display updates ExpectedRevenue but not this.
    /// </summary>
    public LevelPlayAdInfo? CurrentAdInfo { get; protected set; }

    public Action<LevelPlayAdInfo>? OnAdLoaded { get; set; }

    public Action<LevelPlayAdError>? OnAdLoadFailed { get; set; }

    public Action<LevelPlayAdInfo>? OnAdDisplayed { get; set; }

    public Action<LevelPlayAdInfo?, LevelPlayAdError?>? OnAdDisplayFailed { get; set; }

    public Action<LevelPlayAdInfo>? OnAdClicked { get; set; }

    public Action<LevelPlayAdInfo>? OnAdClosed { get; set; }

    public Action<LevelPlayAdInfo?>? OnAdInfoChanged { get; set; }

    public AdUnitManagerConfiguration? Config { get; }

    public bool WasLoaded { get; protected set; }

    public abstract bool IsReady { get; }

    public abstract void Load();

    public abstract void Show(string placement);

    public abstract void DestroyAd();

    public override string ToString() => $"{levelPlay} {AdUnitId} ready {IsReady} loading {IsLoading} revenue {Revenue}";

    protected virtual void HandleAdLoaded(LevelPlayAdInfo adInfo)
    {
        // The state is complete before the callback is raised, so a listener that reads the flags
        // sees the finished load. A load without info still counts, with a revenue of 0.
        CurrentAdInfo = adInfo;
        IsLoading = false;
        IsFailed = false;
        ExpectedRevenue = adInfo?.Revenue ?? 0;
        WasLoaded = true;
        OnAdLoaded?.Invoke(adInfo!);
    }

    protected virtual void HandleAdLoadFailed(LevelPlayAdError error)
    {
        // The first load is still running when this answer comes, so IsLoading must stay on and
        // the listeners hear nothing. A missing error or message does not match and counts as a
        // real failure.
        if (error?.ErrorMessage?.Contains("already called", StringComparison.Ordinal) == true)
            return;
        IsLoading = false;
        IsFailed = true;
        WasLoaded = false;
        OnAdLoadFailed?.Invoke(error!);
    }

    protected virtual void HandleAdDisplayed(LevelPlayAdInfo adInfo)
    {
        WasShown = true;
        IsShowing = true;
        ExpectedRevenue = adInfo?.Revenue ?? 0;
        OnAdDisplayed?.Invoke(adInfo!);
    }

    protected virtual void HandleAdDisplayFailed(LevelPlayAdInfo? adInfo, LevelPlayAdError? error)
    {
        WasShown = false;
        IsShowing = false;
        IsFailed = true;
        OnAdDisplayFailed?.Invoke(adInfo, error);
        Log.ErrorFormat("{0} id: {1} AdDisplayFailed {2} after {3}", levelPlay, AdUnitId, adInfo?.AdUnitId ?? "null", msCreated.ToString());
        // Comes after the listeners, so they still find IsFailed on; a Load ahead of them could
        // already have cleared it.
        if (Config is { reloadAdsOnFailed: true })
            Load();
    }

    protected virtual void HandleAdClicked(LevelPlayAdInfo adInfo) => OnAdClicked?.Invoke(adInfo);

    protected virtual void HandleAdClosed(LevelPlayAdInfo adInfo)
    {
        // Only IsShowing ends here. WasShown stays on, which tells a closed ad from one not yet
        // displayed.
        IsShowing = false;
        OnAdClosed?.Invoke(adInfo);
    }

    protected virtual void HandleAdInfoChanged(LevelPlayAdInfo? adInfo)
    {
        // A null info is taken as it is: it replaces the stored one, sets the revenue to 0 and is
        // passed on.
        CurrentAdInfo = adInfo;
        ExpectedRevenue = adInfo?.Revenue ?? 0;
        OnAdInfoChanged?.Invoke(adInfo);
    }

    /// <summary>
    /// Files the user under the segment of the loaded ad's eCPM: the one with the smallest threshold still at or above
    /// it, walking the node's list in its order; an eCPM above the first threshold chooses none.
    /// </summary>
    protected void SetDynamicSegment(LevelPlayAdInfo? adInfo, bool isInterstitial)
    {
        if (levelPlayConfig is not { } node)
            return;
        double value;
        if (adInfo?.Revenue is { } revenue)
        {
            // Each kind has its own switch, and the other kind's switch has no effect on it.
            if (!((node.rewardedDynamicSegmentation && !isInterstitial) || (node.interstitialDynamicSegmentation && isInterstitial)))
                return;
            // The revenue is per impression and the thresholds are per thousand: 0.008 becomes 8.
            value = revenue * 1000.0;
        }
        else
        {
            // Without a revenue an interstitial goes on with a value of 0, while a rewarded ad
            // leaves the segment alone.
            if (!(node.interstitialDynamicSegmentation && isInterstitial))
                return;
            value = 0;
        }
        DynamicSegment? candidate = null;
        // Relies on the list running from the highest threshold to the lowest. With 20, 10 and 5
        // and a value of 8, first 20 and then 10 becomes the candidate, and 5, being below 8, ends
        // the walk: 10 is chosen. A value of 25 stops at the first entry with no candidate; a
        // value of 0 runs on to 5.
        foreach (var segment in node.dynamicSegments ?? [])
        {
            // The desktop runs the Android profile.
            if (segment.androidThreshold < value)
                break;
            candidate = segment;
        }
        // With no candidate the SDK is not called, so a segment set by an earlier load is not
        // replaced.
        if (candidate is not null)
            Sdk.SetSegment(new LevelPlaySegment { SegmentName = candidate.segmentName });
    }

    /// <summary>SDK callbacks may come from another thread: the wrapper's flags and its listeners change on the main thread.</summary>
    protected static Action<TArg> OnMain<TArg>(Action<TArg> handler) => arg => ThreadUtility.ExecuteOnMainThread(() => handler(arg));

    /// <summary>
    /// The form for display failures and rewards. Each call returns a new delegate, so a caller
    /// that wants to unhook it later has to keep it.
    /// </summary>
    protected static Action<TArg1, TArg2> OnMain<TArg1, TArg2>(Action<TArg1, TArg2> handler) => (a, b) => ThreadUtility.ExecuteOnMainThread(() => handler(a, b));
}

/// <summary>
/// Hooks neither closing nor info changes, so this class does not raise OnAdClosed or
/// OnAdInfoChanged for a banner.
/// </summary>
public class BannerWrapper : LevelPlayAdBase, ILevelPlayBanner
{
    private readonly LevelPlayBannerAd banner;
    /// <summary>
    /// Kept in fields because -= needs the delegates that were added; calling OnMain again would
    /// make new ones that do not match.
    /// </summary>
    private readonly Action<LevelPlayAdInfo> loaded, displayed, clicked, collapsed, left, expanded;
    private readonly Action<LevelPlayAdError> loadFailed;
    private readonly Action<LevelPlayAdInfo, LevelPlayAdError> displayFailed;

    public BannerWrapper(string adUnitId, LevelPlayBannerAd.Config? config)
        : base(adUnitId, typeof(IBannerAdResult))
    {
        banner = new LevelPlayBannerAd(adUnitId, config);
        loaded = OnMain<LevelPlayAdInfo>(HandleAdLoaded);
        loadFailed = OnMain<LevelPlayAdError>(HandleAdLoadFailed);
        displayed = OnMain<LevelPlayAdInfo>(HandleAdDisplayed);
        displayFailed = OnMain<LevelPlayAdInfo, LevelPlayAdError>(HandleAdDisplayFailed);
        clicked = OnMain<LevelPlayAdInfo>(HandleAdClicked);
        // The property is read when the callback comes, so listeners added after construction are
        // called too.
        collapsed = OnMain<LevelPlayAdInfo>(i => OnAdCollapsed?.Invoke(i));
        left = OnMain<LevelPlayAdInfo>(i => OnAdLeftApplication?.Invoke(i));
        expanded = OnMain<LevelPlayAdInfo>(i => OnAdExpanded?.Invoke(i));
        banner.OnAdLoaded += loaded;
        banner.OnAdLoadFailed += loadFailed;
        banner.OnAdDisplayed += displayed;
        banner.OnAdDisplayFailed += displayFailed;
        banner.OnAdClicked += clicked;
        banner.OnAdCollapsed += collapsed;
        banner.OnAdLeftApplication += left;
        banner.OnAdExpanded += expanded;
    }

    public Action<LevelPlayAdInfo>? OnAdCollapsed { get; set; }

    public Action<LevelPlayAdInfo>? OnAdLeftApplication { get; set; }

    public Action<LevelPlayAdInfo>? OnAdExpanded { get; set; }

    /// <summary>A banner can always be shown: showing it loads it.</summary>
    public override bool IsReady
    {
        get
        {
            // Reading the property has an effect: a banner counts as loaded once someone has asked
            // whether it is ready.
            WasLoaded = true;
            return true;
        }
    }

    public override void Load()
    {
        // The flags are reset only when a new load begins, but the SDK is asked each time;
        // HandleAdLoadFailed ignores its refusal of a second request.
        if (!IsLoading)
        {
            IsFailed = false;
            IsLoading = true;
            WasShown = false;
        }
        banner.LoadAd();
    }

    public override void Show(string placement)
    {
        // Loading and showing are asked for in one go, without waiting for the load to finish. The
        // placement is not handed to the SDK, only kept in LastPlacement.
        Load();
        LastPlacement = placement;
        banner.ShowAd();
    }

    public void HideAd() => banner.HideAd();

    public override void DestroyAd()
    {
        banner.OnAdLoaded -= loaded;
        banner.OnAdLoadFailed -= loadFailed;
        banner.OnAdDisplayed -= displayed;
        banner.OnAdDisplayFailed -= displayFailed;
        banner.OnAdClicked -= clicked;
        banner.DestroyAd();
    }
}

/// <summary>What the interstitial and rewarded wrappers share: the SDK's callbacks taken to the main thread and let go at the end.</summary>
public abstract class FullscreenWrapper<TAd> : LevelPlayAdBase where TAd : LevelPlayFullscreenAd
{
    /// <summary>
    /// Created in the subclass's constructor call but owned here: DestroyAd disposes of it.
    /// </summary>
    protected readonly TAd ad;
    private readonly Action<LevelPlayAdInfo> loaded, displayed, clicked, closed, infoChanged;
    private readonly Action<LevelPlayAdError> loadFailed;
    private readonly Action<LevelPlayAdInfo, LevelPlayAdError> displayFailed;

    protected FullscreenWrapper(string adUnitId, Type resultType, TAd ad, bool isInterstitial)
        : base(adUnitId, resultType)
    {
        this.ad = ad;
        loaded = OnMain<LevelPlayAdInfo>(info =>
        {
            // Runs before HandleAdLoaded, so the segment is chosen by the time a listener reacts
            // to the load, for instance by showing the ad.
            SetDynamicSegment(info, isInterstitial);
            HandleAdLoaded(info);
        });
        loadFailed = OnMain<LevelPlayAdError>(HandleAdLoadFailed);
        displayed = OnMain<LevelPlayAdInfo>(HandleAdDisplayed);
        displayFailed = OnMain<LevelPlayAdInfo, LevelPlayAdError>(HandleAdDisplayFailed);
        clicked = OnMain<LevelPlayAdInfo>(HandleAdClicked);
        closed = OnMain<LevelPlayAdInfo>(HandleAdClosed);
        infoChanged = OnMain<LevelPlayAdInfo>(HandleAdInfoChanged);
        ad.OnAdLoaded += loaded;
        ad.OnAdLoadFailed += loadFailed;
        ad.OnAdDisplayed += displayed;
        ad.OnAdDisplayFailed += displayFailed;
        ad.OnAdClicked += clicked;
        ad.OnAdClosed += closed;
        ad.OnAdInfoChanged += infoChanged;
    }

    /// <summary>
    /// Asked of the SDK on each read, so it can be false while WasLoaded is still on.
    /// </summary>
    public override bool IsReady => ad.IsAdReady();

    public override void Show(string placement)
    {
        LastPlacement = placement;
        ad.ShowAd(placement);
    }

    public override void DestroyAd()
    {
        ad.OnAdLoaded -= loaded;
        ad.OnAdLoadFailed -= loadFailed;
        ad.OnAdDisplayed -= displayed;
        ad.OnAdDisplayFailed -= displayFailed;
        ad.OnAdClicked -= clicked;
        ad.OnAdClosed -= closed;
        ad.OnAdInfoChanged -= infoChanged;
        // A subclass's own hooks have to come off before Dispose, while the ad is still usable.
        ReleaseOwnCallbacks();
        ad.Dispose();
    }

    /// <summary>Lets go of the callbacks a kind adds to the shared ones.</summary>
    protected virtual void ReleaseOwnCallbacks() { }
}

/// <summary>
/// The SDK ad is created in the base call, so it exists when the base constructor hooks its
/// callbacks.
/// </summary>
public class InterstitialWrapper(string adUnitId, LevelPlayInterstitialAd.Config? config)
    : FullscreenWrapper<LevelPlayInterstitialAd>(adUnitId, typeof(IInterstitialAdResult), new LevelPlayInterstitialAd(adUnitId, config), isInterstitial: true)
{
    /// <summary>Asks the SDK every time, even while a load runs (the SDK answers "already called", which is ignored).</summary>
    public override void Load()
    {
        // Set before the SDK is called, so an answer that arrives during LoadAd is not
        // overwritten.
        IsLoading = true;
        IsFailed = false;
        ad.LoadAd();
    }
}

public class RewardedWrapper : FullscreenWrapper<LevelPlayRewardedAd>, ILevelPlayRewarded
{
    private readonly Action<LevelPlayAdInfo, LevelPlayReward> rewarded;

    public RewardedWrapper(string adUnitId, LevelPlayRewardedAd.Config? config)
        : base(adUnitId, typeof(IRewardedAdResult), new LevelPlayRewardedAd(adUnitId, config), isInterstitial: false)
    {
        rewarded = OnMain<LevelPlayAdInfo, LevelPlayReward>((info, reward) => OnAdRewarded?.Invoke(info, reward));
        // The one hook the base constructor does not make; ReleaseOwnCallbacks takes it off again
        // when DestroyAd runs.
        ad.OnAdRewarded += rewarded;
    }

    public Action<LevelPlayAdInfo, LevelPlayReward>? OnAdRewarded { get; set; }

    public override void Load()
    {
        // A new load makes the ad count as not shown. While one runs the flags stay as they are,
        // though the SDK is still asked.
        if (!IsLoading)
        {
            IsFailed = false;
            IsLoading = true;
            WasShown = false;
        }
        ad.LoadAd();
    }

    protected override void ReleaseOwnCallbacks() => ad.OnAdRewarded -= rewarded;
}

/// <summary>Makes the wrapper of a result type; a configuration of another ad kind is passed on as none.</summary>
public static class WrapperCreator
{
    public static ILevelPlayAd GetWrapper<T>(string id, LevelPlayAdConfig? config) where T : IAdResult
    {
        // Rewarded is matched by assignability, so a type derived from IRewardedAdResult is
        // accepted too. The other two must be exactly the named interfaces, and any other type
        // ends in the exception.
        if (typeof(IRewardedAdResult).IsAssignableFrom(typeof(T)))
            return new RewardedWrapper(id, config as LevelPlayRewardedAd.Config);
        if (typeof(T) == typeof(IInterstitialAdResult))
            return new InterstitialWrapper(id, config as LevelPlayInterstitialAd.Config);
        if (typeof(T) == typeof(IBannerAdResult))
            return new BannerWrapper(id, config as LevelPlayBannerAd.Config);
        throw new ArgumentException("Invalid type provided " + typeof(T).Name);
    }
}
