using Game.Tests.Fakes;
using Tarvik.Backend.DailyMissions;
using Veltrane;
using Veltrane.Advertisements;

namespace Game.Tests.Ads;

/// <summary>An ad service whose interstitial and rewarded controllers the test ends; <see cref="WithoutRewarded"/> leaves the rewarded unit out.</summary>
public sealed class FakeAdsService : CoreService, IAdvertisementsService
{
    public static bool WithoutRewarded;

    public FakeAdController<IInterstitialAdResult> Interstitial { get; } = new InterstitialUnit();

    public FakeAdController<IRewardedAdResult> Rewarded { get; } = new RewardedUnit();

    public Action<IAdImpressionInfo>? AdImpression { get; set; }

    public Action<bool>? FullscreenAdShown { get; set; }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public IAdUnitController<T>? GetAdUnitController<T>() where T : IAdResult =>
        (Interstitial as IAdUnitController<T>) ?? (WithoutRewarded ? null : Rewarded as IAdUnitController<T>);

    public IAdUnitController<T>? GetController<T>() where T : IAdResult => GetAdUnitController<T>();

    private sealed class InterstitialUnit : FakeAdController<IInterstitialAdResult>, IInterstitialController;

    private sealed class RewardedUnit : FakeAdController<IRewardedAdResult>, IRewardedController;
}

/// <summary>A controller that records its shows; the test raises how each ends.</summary>
public abstract class FakeAdController<T> : IAdUnitController<T> where T : IAdResult
{
    public event Action? Ready;
    public event Action? PrepareFailed;
    public event Action? WillShow;
    public event Action? Showing;
    public event Action? ShowFailed;
    public event Action? Clicked;
    public event Action<T>? Finished;

    public List<string> Shows { get; } = [];

    public void Finish(T result) => Finished?.Invoke(result);

    public void FailShow() => ShowFailed?.Invoke();

    public IAdUnitProvider<T>? CurrentProvider => null;
    public AdState State => AdState.Default;
    public Action<AdState>? StateChanged { get; set; }
    public bool IsReady { get; set; }
    public bool IsShowing => false;
    public Action<bool>? AvailabilityChanged { get; set; }
    public IReadOnlyList<IAdUnitProvider<T>> Providers => [];
    public void Initialize() { }
    public void Initialize(List<IAdUnitProvider<T>> suppliedProviders, ISelector<T>? selector) { }
    public void Deinitialize() { }
    public void Prepare(string placement) { }
    public void Show(string placement) => Shows.Add(placement);
    public void Prepare() { }
    public void Show() => Show("default");
    public void Prepare(Action<bool>? prepareCallback, string placement) { }
    public void Show(Action<T>? resultCallback, string placement) => Show(placement);
    public void Prepare(Action<bool>? prepareCallback) { }
    public void Show(Action<T>? resultCallback) => Show("default");

    // Raised by no test; kept so the events are used.
    protected void Unused() { Ready?.Invoke(); PrepareFailed?.Invoke(); WillShow?.Invoke(); Showing?.Invoke(); Clicked?.Invoke(); }
}

/// <summary>The daily missions as the ad policy sees them: a configuration and progress the test sets, and the progress asked for.</summary>
public sealed class AdMissions : FakeFeature, IDailyMissionsService
{
    public List<string> Local { get; } = [];
    public List<string> Server { get; } = [];

    public DailyMissionsUserData? UserData { get; set; }
    public DailyMissionsConfig? Config { get; set; }

    public void IncreaseMissionProgressLocally(string missionType, int progressChange, string missionParameters) => Local.Add($"{missionType} {progressChange} '{missionParameters}'");
    public void IncreaseMissionProgress(string missionType, string parameters, Action<bool, object?>? callback) => Server.Add($"{missionType} {parameters}");

    public event Action? DailyMissionsUserDataUpdated { add { } remove { } }
    public event Action<DailyMissionProgressData>? DailyMissionCompleted { add { } remove { } }
    public TimeSpan GetWeeklyChallengeTimeLeft() => TimeSpan.Zero;
    public TimeSpan GetDailyTimeLeft() => TimeSpan.Zero;
    public TimeSpan GetRefillTimeLeft(DailyMissionProgressData missionProgress) => TimeSpan.Zero;
    public bool IsRefillCountdownStarted(DailyMissionProgressData missionProgress) => false;
    public DailyMissionData? GetMissionData(int missionId, bool isSeasonal) => null;
    public void CollectWeeklyReward(int rewardIndex, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void CollectMissionReward(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void RefillSlotsForAd(int missionId, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void RerollMission(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void GetDailyMissions(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void SetAvailableRefillsCount(int count, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
}
