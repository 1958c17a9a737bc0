/*
 * Tests the reward helpers of MoreUtils: which window or animation a reward list leads to, how
 * rewards are grouped by chest and merged, and what follows a watched mystery video. The
 * constructor puts recording windows into the static MoreUtils.RewardWindows, and each test starts
 * a rig whose chest, mystery, mission and free reward services are the nested classes below. The
 * helpers run against these, and the tests then compare the short texts the windows wrote down.
 * Saves counts the save requests raised on the project bus meanwhile.
 */
using System.Numerics;
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project;
using Runtime.Tweening;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.MysteryRewards;
using UI.Chests;
using Utils;
using Veltrane.Localization;
using Veltrane.UI;

namespace Game.Tests.Services.Utils;

using Core = Veltrane.Core;
using DefinedStrings = Tarvik.Backend.DefinedStrings;

/// <summary>Which presentation a reward list gets, how rewards are grouped and merged, and the mystery reward's video.</summary>
[Collection("Engine")]
public sealed class RewardPresentationTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts with empty recordings.
    /// </summary>
    private readonly FakeWindows windows = new();

    public RewardPresentationTests() => MoreUtils.RewardWindows = windows;

    /// <summary>
    /// The windows are held in a static, so the game's own must be put back or later tests would
    /// keep showing rewards in these recorders.
    /// </summary>
    public void Dispose() => MoreUtils.RewardWindows = new GameRewardWindows();

    private static GameRig Rig() => new(SaveDataServiceTests.NoTimeServer,
        [typeof(RewardChests), typeof(RewardMystery), typeof(RewardMissions), typeof(RewardFreeRewards)], withData: false);

    private static RewardData Currency(string name, int count) => new(DefinedStrings.RewardTypeCurrency, name, count);

    /// <summary>
    /// A null source makes a loose reward that belongs to no chest. With countAfterAdd at zero the
    /// chest window recorder leaves out the "(before to after)" part.
    /// </summary>
    private static RewardData Item(string name, int count, string? source = null, long before = 0, long after = 0) =>
        new(DefinedStrings.RewardTypeItem, name, count) { source = source, countBeforeAdd = before, countAfterAdd = after };

    /// <summary>
    /// A forced save counts 100, so an expected 1 means exactly one request and not a forced one.
    /// The count is read as soon as act returns; requests raised in later frames are not included.
    /// </summary>
    private static int Saves(ProjectEventBus bus, Action act)
    {
        var saves = 0;
        bus.Register<DataSaveAllRequestEvent>(e => saves += e.Force ? 100 : 1);
        act();
        return saves;
    }

    [Fact]
    public void One_currency_amount_flies_to_the_top_bar_and_anything_else_opens_the_chest_window()
    {
        using var rig = Rig();
        var (_, bus, _) = rig.ProjectContext(withCascade: false);
        var results = new List<bool>();

        // False means that no window was opened: the single currency only flies to the top bar.
        // The save is requested within the call itself, before the flight has ended.
        var saves = Saves(bus, () => Assert.False(MoreUtils.ShowRewardsAnimation([Currency("SC", 50)], position: new Vector3(1, 2, 3), callback: results.Add)));
        Assert.Equal([(new Vector3(1, 2, 3), "SC", 50)], windows.Hud.Flights);
        // The callback waits for the flight. The top bar's sequence lasts half a second, and the
        // 60 frames below run it to its end.
        Assert.Empty(results);
        rig.Frames(60);
        Assert.Equal([false], results);
        Assert.Equal(1, saves);
        Assert.Empty(windows.Chest.Shown);

        results.Clear();
        // A second currency is enough to need the window, so the result is true and the callback
        // now waits for the window to hide.
        Assert.True(MoreUtils.ShowRewardsAnimation([Currency("SC", 50), Currency("HC", 5)], callback: results.Add));
        Assert.Equal(["list SC,HC"], windows.Chest.Shown);
        windows.Chest.Hide();
        // Hiding twice raises HideStarted twice, yet the callback may run only once.
        windows.Chest.Hide();
        Assert.Equal([true], results);

        // An empty or null list shows nothing and saves nothing; the single flight checked at the
        // end is still the one from the start.
        Assert.Equal(0, Saves(bus, () => Assert.False(MoreUtils.ShowRewardsAnimation([]))));
        Assert.False(MoreUtils.ShowRewardsAnimation(null));
        Assert.Single(windows.Hud.Flights);
    }

    [Fact]
    public void A_chest_with_extra_gold_is_one_chest_and_with_any_other_reward_several()
    {
        using var rig = Rig();
        rig.ProjectContext(withCascade: false);
        // Both bats share name and source, so they are merged into one entry of 1 + 2 = 3. The
        // extra gold has no source but does not count as a second chest.
        var oneChest = new List<RewardData> { Item("bat_pro", 1, "golden", 0, 1), Item("bat_pro", 2, "golden", 0, 2), new(DefinedStrings.RewardTypeCurrency, "extraGold", 30) };
        Assert.False(MoreUtils.HasMultipleChests(oneChest));
        Assert.True(MoreUtils.ShowRewardsAnimation(oneChest));
        Assert.Equal(["chest golden bat_pro x3 (0 to 3), extraGold x30"], windows.Chest.Shown);

        windows.Chest.Shown.Clear();
        // The source "golden-2" leads to the chest with id "golden". The currency has no source
        // and forms a second group, which the recorder shows as "-".
        var several = new List<RewardData> { Item("bat_pro", 1, "golden-2"), Currency("SC", 100) };
        Assert.True(MoreUtils.HasMultipleChests(several));
        Assert.True(MoreUtils.ShowRewardsAnimation(several));
        Assert.Equal(["chests golden: bat_pro | -: SC"], windows.Chest.Shown);
        Assert.True(MoreUtils.HasMultipleChests([Item("a", 1, "golden-2"), Item("b", 1, "wooden")]));
        // A source that no chest matches is treated like a missing one, so there is no chest here
        // at all and thus not several.
        Assert.False(MoreUtils.HasMultipleChests([Item("a", 1, "nowhere"), Item("b", 1)]));
    }

    [Fact]
    public void Rewards_group_by_chest_in_order_with_the_loose_ones_last_and_merge_only_true_duplicates()
    {
        using var rig = Rig();
        // Covers each kind: a has no source, b and d share a chest, c has a suffix on its source,
        // and e names a chest that does not exist.
        var rewards = new List<RewardData> { Item("a", 1), Item("b", 1, "wooden"), Item("c", 1, "golden-2"), Item("d", 1, "wooden"), Item("e", 1, "unknown") };

        var groups = MoreUtils.GetRewardsDictionary(rewards)!;
        // Chests come in order of first appearance and the loose group, under the empty key, goes
        // last although "a" comes first in the list. The keys keep the full source, so it is
        // "golden-2" here but "golden" as chest id below.
        Assert.Equal(["wooden", "golden-2", ""], groups.Keys);
        Assert.Equal(["a", "e"], groups[""].Select(r => r.name));
        var bought = MoreUtils.GetBoughtChestDataList(rewards)!;
        Assert.Equal(["wooden", "golden", null], bought.Select(b => b.chest?.chestId));
        // The chest lists hold copies, so changing them leaves the caller's rewards alone; unlike
        // the simple form tested below, these copies keep their source.
        Assert.NotSame(rewards[1], bought[0].chestRewards[0]);
        Assert.Equal(("b", "wooden"), (bought[0].chestRewards[0].name, bought[0].chestRewards[0].source));
        Assert.Null(MoreUtils.GetRewardsDictionary([]));
        Assert.Null(MoreUtils.GetBoughtChestDataList(null));

        // The same name from different sources is no duplicate. With nothing to merge, the very
        // same list comes back and not a copy.
        var distinct = new List<RewardData> { Item("x", 1, "wooden"), Item("x", 1, "golden-2"), Item("x", 1) };
        Assert.Same(distinct, MoreUtils.MergeDuplicateRewards(distinct));
        // The two x rewards share name and source and become one with count 2 + 3 = 5, at the
        // place of the first, ahead of y.
        var merged = MoreUtils.MergeDuplicateRewards([Item("x", 2, "wooden", 5, 7), Item("y", 1), Item("x", 3, "wooden", 7, 10)])!;
        Assert.Equal([("x", 5, 5L, 17L), ("y", 1, 0L, 0L)], merged.Select(r => (r.name!, r.count, r.countBeforeAdd, r.countAfterAdd)));
        // The first reward that has a known chest decides: "a" has no source, so "b" gives
        // "wooden". If none has one, the result is null.
        var fromChest = MoreUtils.GetRewardChestDataFromRewards(rewards)!;
        Assert.Equal((DefinedStrings.RewardTypeChest, "wooden"), (fromChest.rewardType, fromChest.name));
        Assert.Null(MoreUtils.GetRewardChestDataFromRewards([Item("a", 1, "unknown")]));
    }

    [Fact]
    public void The_simple_form_keeps_sources_out_of_its_copies_and_only_one_plain_currency_flies()
    {
        using var rig = Rig();
        var (_, bus, _) = rig.ProjectContext(withCascade: false);
        Assert.Equal(1, Saves(bus, () => Assert.False(MoreUtils.NEWShowRewardsAnimation([Currency("HC", 3)]))));
        Assert.Single(windows.Hud.Flights);
        // The same single currency that just flew now opens the window, because the caller forces
        // it.
        Assert.True(MoreUtils.NEWShowRewardsAnimation([Currency("HC", 3)], forceOpenChestWindow: true));
        Assert.True(MoreUtils.NEWShowRewardsAnimation([Item("bat", 1, "wooden", 0, 1)]));
        // LastList holds the rewards as the window received them: the source is gone from the
        // copy, while the counts are carried over.
        Assert.Null(windows.Chest.LastList![0].source);
        Assert.Equal(1, windows.Chest.LastList[0].countAfterAdd);
    }

    /// <summary>
    /// Only a finished video asks for the reward. The server's answer then decides: rewards open
    /// the video window, success without rewards shows nothing, and a refusal shows an error
    /// dialog. A failed or cancelled video cancels the reward instead, and this must work whether
    /// the cancel request itself succeeds or not.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, true, true, "video mysteryReward")]
    [InlineData(ShowResult.Finished, true, false, "")]
    [InlineData(ShowResult.Finished, false, false, "dialog warning/serverError/okText")]
    [InlineData(ShowResult.Failed, true, false, "cancelled")]
    [InlineData(ShowResult.Canceled, false, false, "cancelled")]
    public void Every_outcome_of_the_mystery_video_leaves_no_waiting_window(ShowResult result, bool success, bool withRewards, string expected)
    {
        using var rig = Rig();
        var mystery = Core.GetService<RewardMystery>()!;
        mystery.Success = success;
        mystery.Reply = withRewards ? new List<RewardData> { new(DefinedStrings.RewardTypeCurrency, "SC", 10) { source = "mysteryReward" } } : null;

        // The services answer within the call, so the whole outcome has been reached when it
        // returns and no frames need to run.
        MoreUtils.OnRewardedVideoWatched(result);

        Assert.False(windows.Waiting.Visible);
        // All outcomes are joined into one text, so a dialog or a cancel that appears besides the
        // expected window fails the case too.
        var seen = string.Join(",", new[]
        {
            windows.Chest.Shown.LastOrDefault(),
            windows.Dialog.Shown.LastOrDefault(),
            mystery.Cancelled ? "cancelled" : null,
        }.Where(s => s is not null));
        Assert.Equal(expected, seen);
        // A video counts toward the video chest only once the server granted for it.
        Assert.Equal(result == ShowResult.Finished && success ? 1 : 0, Core.GetService<RewardFreeRewards>()!.Watched);
        // The mission moves on by one step only when rewards really arrived; a success with an
        // empty reply does not count.
        Assert.Equal(withRewards ? ["AnyDeal 1 mysteryReward"] : [], Core.GetService<RewardMissions>()!.Progress);
    }

    public sealed class RewardChests : FakeFeature, IChestsService
    {
        public static ChestData Chest(string id) => new() { chestId = id };

        public ChestsUserData? ChestsUserData => null;

        /// <summary>
        /// Knows two chests at any level. The null for every other id is what turns sources such as
        /// "unknown" and "nowhere" into loose rewards.
        /// </summary>
        public ChestData? GetChestData(string chestId, int chestLevel) => chestId is "wooden" or "golden" ? Chest(chestId) : null;

        /// <summary>
        /// The empty accessors satisfy the interface; subscribers are dropped and the event is
        /// never raised.
        /// </summary>
        public event Action? ChestsUserDataUpdated { add { } remove { } }

        public void CancelAdChest()
        {
        }

        public void CollectAdChest(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    }

    /// <summary>
    /// Answers at once with what the test has set in Success and Reply, and remembers whether a
    /// cancel was asked for.
    /// </summary>
    public sealed class RewardMystery : FakeFeature, IMysteryRewardsService
    {
        public bool Success;
        public object? Reply;
        public bool Cancelled;

        /// <summary>
        /// On failure the callback gets the text "failed" in place of the reply, so the caller must
        /// look at the flag before it reads the object as rewards.
        /// </summary>
        public void MysteryRewardsGetReward(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(Success, Success ? Reply : "failed");

        public void MysteryRewardsCancelReward(Action<bool, object?>? callbackFunction)
        {
            Cancelled = true;
            callbackFunction?.Invoke(Success, null);
        }

        public void DebugMysteryRewardsReset(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
    }

    public sealed class RewardMissions : FakeFeature, IDailyMissionsService
    {
        public List<string> Progress { get; } = new();

        /// <summary>
        /// Writes type, step and parameters as one text, so the test can compare a whole call, such
        /// as "AnyDeal 1 mysteryReward".
        /// </summary>
        public void IncreaseMissionProgressLocally(string missionType, int progressChange, string missionParameters) =>
            Progress.Add($"{missionType} {progressChange} {missionParameters}");

        // Only local progress is asked of it here.
        public Tarvik.Backend.DailyMissions.DailyMissionsUserData? UserData => null;
        public Tarvik.Backend.DailyMissions.DailyMissionsConfig? Config => null;
        public event Action? DailyMissionsUserDataUpdated { add { } remove { } }
        public event Action<Tarvik.Backend.DailyMissions.DailyMissionProgressData>? DailyMissionCompleted { add { } remove { } }
        public TimeSpan GetWeeklyChallengeTimeLeft() => TimeSpan.Zero;
        public TimeSpan GetDailyTimeLeft() => TimeSpan.Zero;
        public TimeSpan GetRefillTimeLeft(Tarvik.Backend.DailyMissions.DailyMissionProgressData missionProgress) => TimeSpan.Zero;
        public bool IsRefillCountdownStarted(Tarvik.Backend.DailyMissions.DailyMissionProgressData missionProgress) => false;
        public Tarvik.Backend.DailyMissions.DailyMissionData? GetMissionData(int missionId, bool isSeasonal) => null;
        public void CollectWeeklyReward(int rewardIndex, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void CollectMissionReward(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void RefillSlotsForAd(int missionId, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void RerollMission(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void GetDailyMissions(Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void IncreaseMissionProgress(string missionType, string parameters, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void SetAvailableRefillsCount(int count, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    }

    /// <summary>
    /// Only the number of watched videos matters to the tests; the other members return empty
    /// values or report failure.
    /// </summary>
    public sealed class RewardFreeRewards : FakeFeature, IFreeRewardsService
    {
        public int Watched;

        public event Action<bool>? FreeRewardsUserDataUpdated { add { } remove { } }

        public int GetWatchedVideosCount() => Watched;

        public void NotifyVideoWasWatched() => Watched++;

        public List<Tarvik.Backend.FreeRewards.RangedRewardData> GetCurrentRewards() => [];
        public int GetCurrentRewardsCycle() => 0;
        public int GetCurrentRewardsTier() => 0;
        public string GetChestId() => "";
        public int GetRequiredVideosCount() => 0;
        public int GetClaimedRewardsCount() => 0;
        public int GetCurrentRewardsCount() => 0;
        public void VideoWatchedForFreeReward(int id, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void CollectVideoChest(Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public TimeSpan GetFreeRewardsResetTimeLeft() => TimeSpan.MaxValue;
    }

    /// <summary>
    /// Each property returns the same window every time, so a test reads what the helpers wrote.
    /// The interface members only pass these objects on under their interface types.
    /// </summary>
    private sealed class FakeWindows : IRewardWindows
    {
        public FakeChestWindow Chest { get; } = new();

        public FakeHud Hud { get; } = new();

        public FakeWaiting Waiting { get; } = new();

        public FakeDialog Dialog { get; } = new();

        public IOpenChestWindow? OpenChestWindow => Chest;

        public IMenuTopHud? TopHud => Hud;

        public IWaitingWindow? WaitingWindow => Waiting;

        public IMessageDialogWindow? MessageDialog => Dialog;
    }

    /// <summary>
    /// Writes every call down as text. The first word tells which method was used (chest, chests,
    /// list or video), so one list shows both the chosen presentation and its content.
    /// </summary>
    private sealed class FakeChestWindow : IOpenChestWindow
    {
        public event Action? HideStarted;

        public List<string> Shown { get; } = new();

        public List<RewardData>? LastList { get; private set; }

        /// <summary>
        /// Only raises the event, as if the player closed the window. There is no visible state, so
        /// a test can call it repeatedly.
        /// </summary>
        public void Hide() => HideStarted?.Invoke();

        /// <summary>
        /// A group without a chest is written as "-", which makes the loose rewards visible in the
        /// text.
        /// </summary>
        public void SetMultipleChests(List<BoughtChestData> rewards) =>
            Shown.Add("chests " + string.Join(" | ", rewards.Select(b => (b.chest?.chestId ?? "-") + ": " + string.Join(",", b.chestRewards.Select(r => r.name)))));

        public void Show(ChestData? chestData, List<RewardData> rewards) =>
            Shown.Add($"chest {chestData?.chestId} " + string.Join(", ", rewards.Select(r => $"{r.name} x{r.count}" + (r.countAfterAdd > 0 ? $" ({r.countBeforeAdd} to {r.countAfterAdd})" : ""))));

        /// <summary>
        /// Keeps the list itself besides the text, because the text holds only names and a test
        /// also looks at source and counts. Bonus rewards are not recorded.
        /// </summary>
        public void Show(List<RewardData> rewards, List<RewardData>? bonusRewards)
        {
            LastList = rewards;
            Shown.Add("list " + string.Join(",", rewards.Select(r => r.name)));
        }

        /// <summary>
        /// Reads the first reward's source, so the list must not be empty.
        /// </summary>
        public void ShowVideoRewards(List<RewardData> rewards) => Shown.Add("video " + rewards[0].source);
    }

    private sealed class FakeHud : IMenuTopHud
    {
        public List<(Vector3, string, int)> Flights { get; } = new();

        /// <summary>
        /// Records the flight when the sequence is requested, not when it ends. The half second
        /// interval gives callers something to wait for; the delay is ignored.
        /// </summary>
        public Sequence GetCurrencyParticlesAndUpdateCounterSequence(Vector3 startPosition, string currencyKey, int currencyAmount, float timeDelay)
        {
            Flights.Add((startPosition, currencyKey, currencyAmount));
            return Tweens.Sequence().AppendInterval(0.5f);
        }

        public void UpdateTrophiesScore()
        {
        }
    }

    /// <summary>
    /// Keeps only the last state. The delay is ignored and Show takes effect at once, so a missing
    /// Hide leaves Visible true for the test to find.
    /// </summary>
    private sealed class FakeWaiting : IWaitingWindow
    {
        public bool Visible { get; private set; }

        public void Show(float delay) => Visible = true;

        public void Hide() => Visible = false;
    }

    private sealed class FakeDialog : IMessageDialogWindow
    {
        public List<string> Shown { get; } = new();

        public event Action<int>? ButtonPressed { add { } remove { } }

        public void Show(MessageDialogContent messageDialogContent, Action<int>? callback) => Shown.Add("content");

        public void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText) => Shown.Add($"dialog {titleText}/{messageText}/{string.Join(",", buttonsText)}");

        /// <summary>
        /// Passes on to the overload without a callback, so each call leaves a single entry and the
        /// callback is never run.
        /// </summary>
        public void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText, Action<int>? dialogPressCallback) => Show(titleText, messageText, buttonsText);

        public void Show(MessageDialogContent content) => Shown.Add("content");
    }
}
