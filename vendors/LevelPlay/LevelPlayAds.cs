/*
 * Gives the game three kinds of ad, interstitial, rewarded and banner, as thin shells that each
 * own one SimulatedAd. Calls go down to that core, which does the loading, timing and showing;
 * results come back through the Raise method handed to it, which turns a callback into the
 * matching event. Subscribe before LoadAd, since a callback without a subscriber is dropped. A
 * fullscreen ad must be loaded again after it was shown, while a banner may be told to show first
 * and appears when its load fills.
 */
namespace Vendors.LevelPlay;

/// <summary>An ad's configuration: the bid floor its load must reach (USD a thousand impressions). Each ad class has its own kind.</summary>
public abstract class LevelPlayAdConfig
{
    /// <summary>
    /// Null means no floor: the load then compares its eCPM with 0.
    /// </summary>
    public double? BidFloor { get; protected init; }
}

/// <summary>What both fullscreen ads share: one simulated ad of a unit and the callbacks it raises.</summary>
public abstract class LevelPlayFullscreenAd : IDisposable
{
    private readonly SimulatedAd core;

    /// <summary>
    /// Raise is virtual and the delegate made here reaches the override of the object's real class,
    /// so a rewarded ad gets its callbacks in its own Raise. The core only stores the delegate, so
    /// no callback arrives during construction.
    /// </summary>
    private protected LevelPlayFullscreenAd(string adUnitId, string format, LevelPlayAdConfig? config) =>
        core = new SimulatedAd(adUnitId, format, config?.BidFloor, Raise);

    public string AdUnitId => core.AdUnitId;

    public event Action<LevelPlayAdInfo>? OnAdLoaded;
    public event Action<LevelPlayAdError>? OnAdLoadFailed;
    public event Action<LevelPlayAdInfo>? OnAdDisplayed;
    public event Action<LevelPlayAdInfo, LevelPlayAdError>? OnAdDisplayFailed;
    public event Action<LevelPlayAdInfo>? OnAdClicked;
    public event Action<LevelPlayAdInfo>? OnAdClosed;
    public event Action<LevelPlayAdInfo>? OnAdInfoChanged;

    /// <summary>
    /// Static, as the cap belongs to the placement and not to one ad; false while there is no
    /// current SDK.
    /// </summary>
    public static bool IsPlacementCapped(string placementName) => LevelPlay.CurrentOrNull?.IsCapped(placementName) ?? false;

    public void LoadAd() => core.Load();

    /// <summary>
    /// Uses up the loaded ad, even when the display then fails, but a capped placement leaves it
    /// ready. Without a ready ad the call ends in OnAdDisplayFailed.
    /// </summary>
    public void ShowAd(string? placementName = null) => core.ShowFullscreen(placementName);

    public bool IsAdReady() => core.IsReady;

    public void Dispose() => core.Dispose();

    /// <summary>
    /// LoadFailed brings only an error, DisplayFailed both arguments and the other cases only the
    /// info, which is what the null-forgiving marks rely on. Rewarded has no case here because the
    /// core posts it for the rewarded format alone.
    /// </summary>
    private protected virtual void Raise(SimulatedAd.Callback callback, LevelPlayAdInfo? info, LevelPlayAdError? error)
    {
        switch (callback)
        {
            case SimulatedAd.Callback.Loaded: OnAdLoaded?.Invoke(info!); break;
            case SimulatedAd.Callback.LoadFailed: OnAdLoadFailed?.Invoke(error!); break;
            case SimulatedAd.Callback.Displayed: OnAdDisplayed?.Invoke(info!); break;
            case SimulatedAd.Callback.DisplayFailed: OnAdDisplayFailed?.Invoke(info!, error!); break;
            case SimulatedAd.Callback.Clicked: OnAdClicked?.Invoke(info!); break;
            case SimulatedAd.Callback.Closed: OnAdClosed?.Invoke(info!); break;
            case SimulatedAd.Callback.InfoChanged: OnAdInfoChanged?.Invoke(info!); break;
        }
    }
}

/// <summary>An interstitial of one ad unit.</summary>
public sealed class LevelPlayInterstitialAd(string adUnitId, LevelPlayInterstitialAd.Config? config = null)
    : LevelPlayFullscreenAd(adUnitId, SimulatedAd.Interstitial, config)
{
    public sealed class Config : LevelPlayAdConfig
    {
        /// <summary>
        /// Private, yet open to the nested Builder, so a Config comes only from Build and its floor
        /// cannot change afterwards.
        /// </summary>
        private Config(double? bidFloor) => BidFloor = bidFloor;

        public sealed class Builder
        {
            private double? bidFloor;

            public Builder SetBidFloor(double floor)
            {
                bidFloor = floor;
                return this;
            }

            public Config Build() => new(bidFloor);
        }
    }
}

/// <summary>A rewarded ad of one ad unit.</summary>
public sealed class LevelPlayRewardedAd(string adUnitId, LevelPlayRewardedAd.Config? config = null)
    : LevelPlayFullscreenAd(adUnitId, SimulatedAd.Rewarded, config)
{
    public event Action<LevelPlayAdInfo, LevelPlayReward>? OnAdRewarded;

    private protected override void Raise(SimulatedAd.Callback callback, LevelPlayAdInfo? info, LevelPlayAdError? error)
    {
        // The reward is fixed at 1 "reward" whatever the unit. It comes when the countdown ends,
        // so before OnAdClosed, and not at all for a canceled ad.
        if (callback == SimulatedAd.Callback.Rewarded)
            OnAdRewarded?.Invoke(info!, new LevelPlayReward("reward", 1));
        else
            base.Raise(callback, info, error);
    }

    public sealed class Config : LevelPlayAdConfig
    {
        private Config(double? bidFloor) => BidFloor = bidFloor;

        public sealed class Builder
        {
            private double? bidFloor;

            public Builder SetBidFloor(double floor)
            {
                bidFloor = floor;
                return this;
            }

            public Config Build() => new(bidFloor);
        }
    }
}

/// <summary>A banner of one ad unit: shown once loaded, kept on screen until hidden or destroyed, a new load replacing it when it fills.</summary>
public sealed class LevelPlayBannerAd
{
    private readonly SimulatedAd core;

    public LevelPlayBannerAd(string adUnitId, Config? config = null) =>
        core = new SimulatedAd(adUnitId, SimulatedAd.BannerFormat, config?.BidFloor, Raise);

    public string AdUnitId => core.AdUnitId;

    public event Action<LevelPlayAdInfo>? OnAdLoaded;
    public event Action<LevelPlayAdError>? OnAdLoadFailed;
    public event Action<LevelPlayAdInfo>? OnAdDisplayed;
    public event Action<LevelPlayAdInfo, LevelPlayAdError>? OnAdDisplayFailed;
    public event Action<LevelPlayAdInfo>? OnAdClicked;
    public event Action<LevelPlayAdInfo>? OnAdLeftApplication;

#pragma warning disable CS0067 // The simulated banner never expands: the events exist for the adapter to bind.
    public event Action<LevelPlayAdInfo>? OnAdCollapsed;
    public event Action<LevelPlayAdInfo>? OnAdExpanded;
#pragma warning restore CS0067

    public void LoadAd() => core.Load();

    public void ShowAd() => core.ShowBanner();

    /// <summary>
    /// Keeps the loaded ad, so a later ShowAd can show it again without a load; that showing raises
    /// OnAdDisplayed and an impression once more.
    /// </summary>
    public void HideAd() => core.HideBanner();

    public void DestroyAd() => core.Dispose();

    internal void Raise(SimulatedAd.Callback callback, LevelPlayAdInfo? info, LevelPlayAdError? error)
    {
        switch (callback)
        {
            case SimulatedAd.Callback.Loaded: OnAdLoaded?.Invoke(info!); break;
            case SimulatedAd.Callback.LoadFailed: OnAdLoadFailed?.Invoke(error!); break;
            case SimulatedAd.Callback.Displayed: OnAdDisplayed?.Invoke(info!); break;
            case SimulatedAd.Callback.DisplayFailed: OnAdDisplayFailed?.Invoke(info!, error!); break;
            // One tap raises two events, the click first and then the leaving of the application.
            case SimulatedAd.Callback.Clicked:
                OnAdClicked?.Invoke(info!);
                OnAdLeftApplication?.Invoke(info!);
                break;
        }
    }

    public sealed class Config : LevelPlayAdConfig
    {
        private Config(double? bidFloor) => BidFloor = bidFloor;

        public sealed class Builder
        {
            private double? bidFloor;

            public Builder SetBidFloor(double floor)
            {
                bidFloor = floor;
                return this;
            }

            /// <summary>
            /// Takes the floor last set, or null if none was; using the builder further leaves this
            /// Config as it is.
            /// </summary>
            public Config Build() => new(bidFloor);
        }
    }
}
