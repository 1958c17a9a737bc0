/*
 * Answers questions about the recharge ladder by combining two inputs: the held player record,
 * whose RechargeLevel is an index, and the configured list of levels it points into. Commands are
 * refused locally when the offer's state rules them out; otherwise they go to the server through
 * Call, and the reply's record is stored before events are raised and rewards handed out. Pushed
 * records arrive through the hook and end in the same Update. Start also binds two stored values,
 * which stay null until their container is ready.
 */
using System.Globalization;
using Runtime.Content;
using Veltrane;
using Veltrane.Data;

namespace Tarvik.Backend.Upselling.PlayFab;

/// <summary>
/// The recharge offer over the server's record "upsellingUserData": a pushed record replaces the held one without an
/// event; the answers come from the configured ladder; gems bought in the store count locally at once
/// (<see cref="AddGemsToRechargeLocal"/>), and the purchase's reply settles them with the server's record.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(IDataService))]
public class PlayFabUpsellingService : BackendFeatureService, IUpsellingService
{
    public const string UserDataKey = "upsellingUserData";
    public const string WindowSeenKey = "Game-Upselling-UpsellingOfferSeen";
    public const string SeenLevelKey = "Game-Upselling-SeenLevel";
    public const string Source = "upselling";
    public const string AwaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT;

    private const string Tag = "Upselling";

    private IDataService? dataService;
    private ContainerBinding? seenBinding;
    private PlayFabUpsellingConfigNode? config;

    /// <summary>True once the two device-stored values are bound.</summary>
    public bool IsDataLoaded { get; private set; }

    public UpsellingUserData? UpsellingUserData { get; private set; }

    public SmartProperty<bool>? upsellingOfferWindowSeen { get; private set; }

    public SmartProperty<int>? seenLevel { get; private set; }

    public event Action? OfferActivated;

    public event Action? GemsToRechargeChanged;

    public event Action? UpsellingFinished;

    /// <summary>
    /// Loaded on first use and then cached, so later reads share one node until Start loads it
    /// again when ReadsConfigAtStart is set.
    /// </summary>
    public PlayFabUpsellingConfigNode Config => config ??= LoadConfig();

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, OnUserDataEntryReceived);

    protected override void Start()
    {
        dataService = Core.Data;
        if (ReadsConfigAtStart)
            config = LoadConfig();
        // Bind dereferences dataService, so the field must be assigned before the binding starts.
        seenBinding = ContainerBinding.Start(dataService, data => data.DefaultCloudContainerKey, _ => Bind());
    }

    /// <summary>
    /// The binding is stopped before dataService is cleared, because Bind needs it. The record, the
    /// config and the bound properties stay in place.
    /// </summary>
    protected override void Stop()
    {
        seenBinding?.Stop();
        seenBinding = null;
        dataService = null;
    }

    /// <summary>
    /// Without a record this is a fresh default on each read: inactive, level 0, no gems. Changes
    /// made to it would be lost, so writers must go through UpsellingUserData.
    /// </summary>
    private UpsellingUserData Data => UpsellingUserData ?? new UpsellingUserData();

    private List<UpsellingRewards> Levels => Config.upsellingConfig?.rewards ?? new List<UpsellingRewards>();

    /// <summary>
    /// Hands out the config's own list when there is one, so a caller that edits it changes the
    /// ladder for every query here.
    /// </summary>
    public List<UpsellingRewards> GetAllRewards() => Levels;

    public UpsellingRewards? GetCurrentRewards()
    {
        var level = Data.RechargeLevel;
        // With three levels, indexes 0 to 2 return a level; 3, reached after the last claim,
        // returns null.
        return level >= 0 && level < Levels.Count ? Levels[level] : null;
    }

    public bool IsOfferActive() => Data.UpsellingOfferActive;

    /// <summary>
    /// An empty ladder counts as fully claimed even at level 0, since 0 &gt;= 0.
    /// </summary>
    public bool AllRewardsClaimed() => Data.RechargeLevel >= Levels.Count;

    public int GetGemsToRechargeForCurrentLevel() => GetCurrentRewards()?.gemsToRecharge ?? 0;

    public int GetGemsLeftToRecharge() => GetCurrentRewards() is { } level ? level.gemsToRecharge - Data.CurrentGems : 0;

    public string GetCurrentOfferName(bool initial) => GetCurrentRewards()?.offerName ?? "";

    public int GetCurrentOfferValue() => GetCurrentRewards()?.offerValue ?? 0;

    public int GetMatchesCountForPopup() => Config.matchesToUpsellingPopup;

    public string GetOfferKeyStore() => Config.upsellingStoreKey;

    public bool IsRewardReady()
    {
        if (!IsOfferActive())
            return false;
        // The first level needs no purchase, so its gemsToRecharge is not consulted.
        if (Data.RechargeLevel == 0)
            return true;
        return GetCurrentRewards() is { } level && Data.CurrentGems >= level.gemsToRecharge;
    }

    public void AddGemsToRechargeLocal(int gemsCount)
    {
        // Requires a real, active record, because the count is changed in place on that object.
        // The level never moves here; enough gems only make IsRewardReady true.
        if (UpsellingUserData is not { UpsellingOfferActive: true } data || AllRewardsClaimed())
            return;
        data.CurrentGems += gemsCount;
        GemsToRechargeChanged?.Invoke();
    }

    public void ActivateOffer(Action<bool, object?>? callback)
    {
        if (IsOfferActive())
        {
            Log.Error("Try to activate - Upselling offer activated already");
            callback?.Invoke(false, null);
            return;
        }
        Call<UpsellingClaimRewardResponse>("UpsellingOfferActivate", null, reply =>
        {
            // The record is stored first so that OfferActivated handlers already read the new
            // state.
            Update(reply?.UserData);
            OfferActivated?.Invoke();
            HandleRewards(reply?.Rewards);
        }, callback);
    }

    public void ClaimNextRewards(Action<bool, object?>? callback)
    {
        if (!IsOfferActive() || AllRewardsClaimed())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ClaimNextRewards - Upselling offer activated status: {0}, Is all rewardsClaimed : {1}", IsOfferActive(), AllRewardsClaimed()));
            callback?.Invoke(false, null);
            return;
        }
        Call<UpsellingClaimRewardResponse>("UpsellingOfferClaimNextRewards", null, reply =>
        {
            Update(reply?.UserData);
            // Must follow Update: with three levels, the claim that moves RechargeLevel from 2 to
            // 3 is recognised only from the new record.
            if (AllRewardsClaimed())
                UpsellingFinished?.Invoke();
            HandleRewards(reply?.Rewards);
        }, callback);
    }

    public void AddGemsToRecharge(int gemsCount, Action<bool, object?>? callback)
    {
        if (!IsOfferActive() || AllRewardsClaimed())
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "AddGemsToRecharge - Upselling offer activated status: {0}, Is all rewardsClaimed : {1}", IsOfferActive(), AllRewardsClaimed()));
            callback?.Invoke(false, null);
            return;
        }
        // The difference from the reply's count is added: with 40 held and 90 in the reply, 50 is
        // added, which lands on 90 and raises GemsToRechargeChanged.
        Call<UpsellingUpdateUserDataResponse>("DebugUpsellingOfferAddGemsToRecharge", new AddGemsArgs { gemsCount = gemsCount }, reply =>
        {
            // Only the gem count moves, through the local path.
            if (reply?.UserData is { } data)
                AddGemsToRechargeLocal(data.CurrentGems - Data.CurrentGems);
        }, callback);
    }

    public void ResetUserData(Action<bool, object?>? callback) =>
        Call<UpsellingClaimRewardResponse>("DebugUpsellingOfferResetUserData", null, reply => Update(reply?.UserData), callback);

    private void HandleRewards(List<RewardData>? rewards)
    {
        if (rewards is { Count: > 0 })
            Backend?.HandleRewards(rewards, Source);
    }

    private void Call<T>(string function, object? args, Action<T?> apply, Action<bool, object?>? callback) where T : class =>
        BackendHooks.Call(Backend, function, args, apply, callback, AwaitType);

    /// <summary>The update step of this feature: no comparison, no event.</summary>
    private void Update(UpsellingUserData? record)
    {
        // A null record leaves the held one untouched and is logged only if there is one to keep.
        if (record is null)
        {
            if (UpsellingUserData is not null)
                Log.Error($"[{Tag}] You are trying to update user data with null value.");
            return;
        }
        // The whole object is swapped, not merged: 150 gems counted locally become 100 if the new
        // record says 100. References taken earlier go stale.
        UpsellingUserData = record;
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (UserDataEntries.Receive<UpsellingUserData>(userData, UserDataKey, Tag, held: UpsellingUserData is not null, out var record) == PushedEntry.Absent)
            return;
        // Null and unreadable entries both arrive here without a record. A held record survives
        // them; otherwise a default one is created, so the property is non-null afterwards.
        if (record is null)
        {
            UpsellingUserData ??= new UpsellingUserData();
            return;
        }
        Update(record);
    }

    private void Bind()
    {
        var cloud = dataService!.DefaultCloudContainerKey;
        upsellingOfferWindowSeen = dataService.GetProperty(WindowSeenKey, false, cloud);
        // The default of -1 lies below the first level's index, 0, so an unset mark differs from a
        // mark on that level.
        seenLevel = dataService.GetProperty(SeenLevelKey, -1, cloud);
        IsDataLoaded = true;
    }

    /// <summary>
    /// Without a config node the defaults apply: the ladder is empty, so AllRewardsClaimed is true
    /// and claims and gem additions are refused.
    /// </summary>
    private static PlayFabUpsellingConfigNode LoadConfig() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabUpsellingConfigNode>(PlayFabUpsellingConfigNode.ConfigKey) ?? new PlayFabUpsellingConfigNode();
}

/// <summary>The argument of "DebugUpsellingOfferAddGemsToRecharge".</summary>
public class AddGemsArgs
{
    public int gemsCount { get; set; }
}
