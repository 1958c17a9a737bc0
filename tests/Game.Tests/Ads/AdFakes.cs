/*
 * Stands in for the ad service and the daily missions, so that a test ends each ad itself and
 * reads back what the policy asked for. A request for a controller is matched by its result type
 * against two fake units, and a mission credit is written as text to one of two lists. Nothing
 * here ends an ad or moves mission progress on its own. The switch that withholds the rewarded
 * unit is static, so it outlives a service instance and has to be put back after use.
 */
using Game.Tests.Fakes;
using Tarvik.Backend.DailyMissions;
using Veltrane;
using Tests.Support;
using Veltrane.Advertisements;

namespace Game.Tests.Ads;

/// <summary>An ad service whose interstitial and rewarded controllers the test ends; <see cref="WithoutRewarded"/> leaves the rewarded unit out.</summary>
public sealed class FakeAdsService : CoreService, IAdvertisementsService
{
    /// <summary>
    /// Static because AdsPolicyRig hands this service over as a type and has no instance yet; the
    /// rig sets it before building the match and clears it in Dispose.
    /// </summary>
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

    /// <summary>
    /// The casts pick by T and the interstitial unit is tried first. The result is null when
    /// neither unit serves T, or when only the rewarded one would and it is withheld.
    /// </summary>
    public IAdUnitController<T>? GetAdUnitController<T>() where T : IAdResult =>
        (Interstitial as IAdUnitController<T>) ?? (WithoutRewarded ? null : Rewarded as IAdUnitController<T>);

    public IAdUnitController<T>? GetController<T>() where T : IAdResult => GetAdUnitController<T>();

    private sealed class InterstitialUnit : FakeAdController<IInterstitialAdResult>, IInterstitialController;

    private sealed class RewardedUnit : FakeAdController<IRewardedAdResult>, IRewardedController;
}

/// <summary>The daily missions as the ad policy sees them: a configuration and progress the test sets, and the progress asked for.</summary>
public sealed class AdMissions : FakeFeature, IDailyMissionsService
{
    /// <summary>
    /// One watched ad with empty parameters is stored as "WatchAd 1 ''", the exact text the
    /// rewarded-video table compares with.
    /// </summary>
    public List<string> Local { get; } = [];
    public List<string> Server { get; } = [];

    public DailyMissionsUserData? UserData { get; set; }
    public DailyMissionsConfig? Config { get; set; }

    public void IncreaseMissionProgressLocally(string missionType, int progressChange, string missionParameters) => Local.Add($"{missionType} {progressChange} '{missionParameters}'");
    public void IncreaseMissionProgress(string missionType, string parameters, Action<bool, object?>? callback) => Server.Add($"{missionType} {parameters}");

    /// <summary>
    /// Empty accessors accept and drop the subscriber, so these events never fire.
    /// </summary>
    public event Action? DailyMissionsUserDataUpdated { add { } remove { } }
    public event Action<DailyMissionProgressData>? DailyMissionCompleted { add { } remove { } }
    public TimeSpan GetWeeklyChallengeTimeLeft() => TimeSpan.Zero;
    public TimeSpan GetDailyTimeLeft() => TimeSpan.Zero;
    public TimeSpan GetRefillTimeLeft(DailyMissionProgressData missionProgress) => TimeSpan.Zero;
    public bool IsRefillCountdownStarted(DailyMissionProgressData missionProgress) => false;
    public DailyMissionData? GetMissionData(int missionId, bool isSeasonal) => null;
    /// <summary>
    /// Answers at once with a failure and no data, unlike IncreaseMissionProgress, which records
    /// the request and leaves its callback uncalled.
    /// </summary>
    public void CollectWeeklyReward(int rewardIndex, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void CollectMissionReward(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void RefillSlotsForAd(int missionId, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void RerollMission(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void GetDailyMissions(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void SetAvailableRefillsCount(int count, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
}
