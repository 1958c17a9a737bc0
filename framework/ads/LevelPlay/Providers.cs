/*
 * Connects the three ad types to the mediation SDK: LevelPlayMediationProviderSource picks the
 * provider class, and LevelPlayProviderBase holds the flow they share. Initialize builds the ad
 * unit manager and must come first, since without it nothing is ready, loaded or shown. Prepare
 * loads through LevelPlayInitializer, and Show creates a result and passes the placement to the
 * manager. The OnAd callbacks then write into that result and move the state. The banner replaces
 * Show with one that can wait for a load.
 */
using Vendors.LevelPlay;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>Marks the providers of the LevelPlay adapter.</summary>
public interface ILevelPlayAdUnitProvider;

/// <summary>A result that carries the SDK's information of the ad shown.</summary>
public interface ILevelPlayResult
{
    LevelPlayAdInfo? AdInfo { get; set; }
}

public class LevelPlayInterstitialAdResult(string? placement) : InterstitialAdResult(placement), ILevelPlayResult
{
    public LevelPlayAdInfo? AdInfo { get; set; }
}

public class LevelPlayRewardedAdResult(string? placement) : RewardedAdResult(placement), ILevelPlayResult
{
    public LevelPlayAdInfo? AdInfo { get; set; }

    /// <summary>
    /// Reads the same value as AdInfo; nothing is stored twice.
    /// </summary>
    public LevelPlayAdInfo? adInfo => AdInfo;
}

/// <summary>
/// The mediation provider of one ad type: its ad unit manager loads the type's units, reports readiness and the
/// best revenue to the selectors, and shows the best ad; the SDK's show callbacks become the provider's states.
/// </summary>
public abstract class LevelPlayProviderBase<T> : StateEventBase, IAdUnitProvider<T>, IMediationProvider, ILevelPlayAdUnitProvider, ILevelPlayProviderInternal<T>
    where T : class, IAdResult
{
    /// <summary>
    /// The placement last prepared, used when a show names none.
    /// </summary>
    protected string currentPlacement = "";
    protected T? currentResult;
    protected AdUnitManager<T>? adUnitManager;
    /// <summary>
    /// One delegate serves every preparation, so the initializer's check for queued work recognizes
    /// it and queues it once.
    /// </summary>
    private readonly Action startLoading;

    protected LevelPlayProviderBase() => startLoading = StartLoading;

    public abstract string LogPrefix { get; }

    /// <summary>The provider's ad unit manager, once initialized.</summary>
    public AdUnitManager<T>? Manager => adUnitManager;

    /// <summary>
    /// Until a show has set the field, each read makes a new result for "_" that is not kept, so
    /// values written to it are lost.
    /// </summary>
    public T CurrentResult => currentResult ?? CreateResult("_");

    public bool IsReady => adUnitManager?.IsReady ?? false;

    public double ExpectedRevenue => adUnitManager?.ExpectedRevenue ?? 0;

    public virtual void Initialize()
    {
        var node = Core.Config?.GetConfigNode<LevelPlayConfigNode>(LevelPlayConfigNode.ConfigKey) ?? new LevelPlayConfigNode();
        // With no ids configured this is a list holding one empty id, not an empty list.
        var ids = node.GetAdUnitIds<T>();
        adUnitManager = new AdUnitManager<T>(this, node.adUnitManagerConfiguration ?? new AdUnitManagerConfiguration(), ids);
        // Asks for the SDK's start early, with work that does nothing; loading still waits for
        // Prepare.
        if (node.startMediationOnInitialization)
            LevelPlayInitializer.EnsureLevelPlayIsInitialized(NothingToDo);
    }

    public void Deinitialize()
    {
    }

    public void Prepare(string placement)
    {
        currentPlacement = placement;
        // A ready ad needs no new load. In PreInitialization the provider's state has not followed
        // yet, so the pass runs all the same.
        if (IsReady && State != AdState.PreInitialization)
            return;
        // Set before loading, so that an answer given within the call comes after it and is not
        // overwritten.
        SetState(AdState.Preparing);
        if (LevelPlayInitializer.IsInitialized)
            StartLoading();
        else
            LevelPlayInitializer.EnsureLevelPlayIsInitialized(startLoading);
    }

    public virtual void Show(string placement)
    {
        // Starts a load when nothing is ready, but the show still goes on to the manager below.
        if (!IsReady)
            Prepare(placement);
        if (string.IsNullOrEmpty(placement))
            placement = currentPlacement;
        // A new result for each show, made before the manager is called because the callbacks
        // write into it and may come within that call.
        currentResult = CreateResult(placement);
        adUnitManager?.Show(placement);
    }

    public abstract T CreateResult(string placement);

    public void SetStateInternal(AdState newState) => SetState(newState);

    public void OnAdShown(LevelPlayAdInfo? adInfo)
    {
        // The result is filled in before the state changes, so listeners to Showing already read
        // the success.
        CurrentResult.WasSuccess = true;
        SetAdInto(adInfo);
        // A repeated callback refreshes the ad information without setting the state again.
        if (State != AdState.Showing)
            SetState(AdState.Showing);
    }

    public void OnAdShowFailed(LevelPlayAdInfo? info, LevelPlayAdError? error)
    {
        if (info is not null && error is not null)
            Log.ErrorFormat("{0} OnAdShowFailed() - adInfo: {1}, error code: {2}, description: {3}", LogPrefix, info.AdUnitId, error.ErrorCode, error.ErrorMessage);
        else
            Log.ErrorFormat("{0} OnAdShowFailed() - error or adInfo is null", LogPrefix);
        // Held in a local because CurrentResult can make a new object at each read; both writes
        // must reach the same one.
        var result = CurrentResult;
        result.WasSuccess = false;
        result.ErrorDescription = string.IsNullOrEmpty(error?.ErrorMessage) ? "Unknown error" : error.ErrorMessage;
        // Missing information leaves what an earlier callback stored.
        if (info is not null)
            SetAdInto(info);
        SetState(AdState.ShowFailed);
    }

    public void OnAdClicked(LevelPlayAdInfo? info)
    {
        CurrentResult.WasClicked = true;
        SetState(AdState.Clicked);
    }

    public void OnAdClosed(LevelPlayAdInfo? info)
    {
        // Replaces the stored information even with null, unlike a failed show. Success stays as
        // OnAdShown or OnAdShowFailed left it.
        SetAdInto(info);
        SetState(AdState.Finished);
    }

    /// <summary>
    /// Only marks the result; the state is left to the other callbacks, and the reward's content is
    /// not read.
    /// </summary>
    public void OnAdRewarded(LevelPlayAdInfo? info, LevelPlayReward? reward)
    {
        if (CurrentResult is IRewardedAdResult rewarded)
            rewarded.WasRewarded = true;
    }

    public void SetAdInto(LevelPlayAdInfo? adInfo)
    {
        // Results that do not carry the SDK's information are left as they are.
        if (CurrentResult is ILevelPlayResult result)
            result.AdInfo = adInfo;
    }

    /// <summary>Loads the units; a manager without ids reports the failure, which stands.</summary>
    private void StartLoading()
    {
        adUnitManager?.LoadAll();
        // A pass that ended at once (nothing to load) keeps its answer.
        if (State is not (AdState.PrepareFailed or AdState.Ready))
            SetState(AdState.Preparing);
    }

    private static void NothingToDo()
    {
    }
}

public class LevelPlayInterstitialProvider : LevelPlayProviderBase<IInterstitialAdResult>, IPlacementCap
{
    public override string LogPrefix => "[LevelPlay:Interstitial]";

    public override IInterstitialAdResult CreateResult(string placement) => new LevelPlayInterstitialAdResult(placement);

    public bool IsCapped(string placement) => LevelPlayInterstitialAd.IsPlacementCapped(placement);
}

public class LevelPlayRewardedProvider : LevelPlayProviderBase<IRewardedAdResult>, IPlacementCap
{
    public override string LogPrefix => "[LevelPlay:Rewarded]";

    public override IRewardedAdResult CreateResult(string placement) => new LevelPlayRewardedAdResult(placement);

    public bool IsCapped(string placement) => LevelPlayRewardedAd.IsPlacementCapped(placement);
}

/// <summary>The banner: its first show waits for the SDK and the first load; later shows go straight to the manager.</summary>
public class LevelPlayBannerProvider : LevelPlayProviderBase<IBannerAdResult>, IHideableAdProvider, IDestroyableAdProvider
{
    /// <summary>
    /// Set by the first Show and not cleared afterwards; from then on readiness alone decides
    /// between showing at once and waiting.
    /// </summary>
    private bool prepareCalled;
    private bool showAfterLoad;
    /// <summary>
    /// The waiting handler, kept so that it can be unsubscribed; null when no show waits.
    /// </summary>
    private Action<AdState>? deferredShow;

    public override string LogPrefix => "[LevelPlay:Banner]";

    public bool ShowAfterLoad => showAfterLoad;

    public override IBannerAdResult CreateResult(string placement) => new BannerAdResult(placement);

    public override void Show(string placement)
    {
        // A given placement is stored at once, because the waiting show reads the field when the
        // load ends: Show("a") and then Show("b") during loading shows "b".
        if (string.IsNullOrEmpty(placement))
            placement = currentPlacement;
        else
            currentPlacement = placement;
        if (prepareCalled && IsReady)
        {
            // Drops a show still waiting, which would otherwise show the banner a second time at
            // the next Ready.
            CancelDeferredShow();
            ShowNow(placement);
            return;
        }
        prepareCalled = true;
        showAfterLoad = true;
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(() =>
        {
            // A newer request replaces the waiting handler, so that one load leads to one show.
            if (deferredShow is not null)
                StateChanged -= deferredShow;
            deferredShow = state =>
            {
                // Other states keep the handler waiting: after a failed preparation, a later Ready
                // still shows the banner.
                if (state != AdState.Ready || !showAfterLoad)
                    return;
                // Unsubscribed before showing, so that states set during the show do not come back
                // here.
                CancelDeferredShow();
                // Once, with a successful result: the banner is shown as soon as a unit has loaded.
                ShowNow(currentPlacement);
            };
            // Listening first: the preparation can end within the call.
            StateChanged += deferredShow;
            Prepare(placement);
        });
    }

    public void Hide()
    {
        try
        {
            if (adUnitManager?.SelectedAd is ILevelPlayBanner banner)
                banner.HideAd();
        }
        catch (Exception)
        {
            // The SDK failing to hide must not keep the state from following.
        }
        // Also reached when no banner is selected, so the provider ends as Hidden either way.
        SetState(AdState.Hidden);
    }

    public void Destroy()
    {
        try
        {
            // The ad is destroyed only when the selected one is a banner; an exception is
            // swallowed so that the state still changes.
            if (adUnitManager?.SelectedAd is { } selected and ILevelPlayBanner)
                selected.DestroyAd();
        }
        catch (Exception)
        {
        }
        SetState(AdState.Hidden);
    }

    private void ShowNow(string placement)
    {
        currentResult = CreateResult(placement);
        // Success is assumed before the manager is called; a later OnAdShowFailed turns it to
        // false.
        currentResult.WasSuccess = true;
        adUnitManager?.Show(placement);
    }

    private void CancelDeferredShow()
    {
        showAfterLoad = false;
        if (deferredShow is not null)
            StateChanged -= deferredShow;
        deferredShow = null;
    }
}

/// <summary>The LevelPlay provider of each of the three units.</summary>
public class LevelPlayMediationProviderSource : IMediationProviderSource
{
    /// <summary>
    /// Matches the exact interface only: a class such as LevelPlayRewardedAdResult gives null,
    /// although it implements a matched one.
    /// </summary>
    public Type? GetProviderType(Type adResultType) => adResultType switch
    {
        var t when t == typeof(IBannerAdResult) => typeof(LevelPlayBannerProvider),
        var t when t == typeof(IInterstitialAdResult) => typeof(LevelPlayInterstitialProvider),
        var t when t == typeof(IRewardedAdResult) => typeof(LevelPlayRewardedProvider),
        _ => null,
    };
}
