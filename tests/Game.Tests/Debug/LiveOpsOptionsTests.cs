/*
 * Runs the live-ops debug options against scripted services and checks the calls they make and the
 * exact lines they log. Each test first creates a rig, which puts the fakes behind Core, then sets
 * the fake's data or answer, invokes the option on DebugOptions and reads the fake's recorded
 * calls and the rig's log. The fakes call back before returning, so the results can be asserted
 * straight after the option. Mission progress is the shared trace: mystery rewards and wheel spins
 * are both judged by what they add to the missions fake.
 */
using Game.Debug;
using Game.Tests.Fakes;
using Game.Tests.Support;
using Tarvik.Backend;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.MysteryRewards;

namespace Game.Tests.Debug;

using Core = Veltrane.Core;

/// <summary>The live-ops options over scripted feature services: what each one calls, what it leaves alone when its
/// precondition fails, and what it logs.</summary>
[Collection("Engine")]
public sealed class LiveOpsOptionsTests
{
    /// <summary>
    /// Lists the fakes that the options look up as services. The caller owns the rig and must
    /// dispose it, hence the using in each test.
    /// </summary>
    private static FacadeRig Rig() =>
        new("", [typeof(ScriptedMissions), typeof(ScriptedMystery), typeof(ScriptedWheel), typeof(FakeDailyRewardsService)]);

    /// <summary>
    /// Looked up anew on each use, so it belongs to the rig of the running test. It must not be
    /// touched before the rig exists, as the lookup would have no fake to return.
    /// </summary>
    private static ScriptedMissions Missions => Core.GetService<ScriptedMissions>()!;

    /// <summary>
    /// Puts a standard slot 0 in front of the premium one, so an option that simply took the first
    /// slot would be caught.
    /// </summary>
    private static DailyMissionsConfig PremiumSlot(int slotId) => new() { dailySlotsData = [new() { slotId = 0, slotType = "standard" }, new() { slotId = slotId, slotType = "premium" }] };

    /// <summary>
    /// Each row gets one check further than the row before: no premium slot at all, then a premium
    /// slot 2 with progress only for slot 0, then progress for slot 2 that is locked. The error
    /// texts must match the logged ones letter for letter, spelling included.
    /// </summary>
    public static TheoryData<string, DailyMissionsConfig?, DailyMissionsUserData?, string> RefusedRerolls => new()
    {
        { "no premium slot", new DailyMissionsConfig { dailySlotsData = [new() { slotId = 0, slotType = "standard" }] }, new DailyMissionsUserData(),
            "[DPCDailyMissionsCheats] RerollPremiumMission fail: missing premium slot data" },
        { "no progress in the slot", PremiumSlot(2), new DailyMissionsUserData { dailyMissionsProgress = [new() { slotId = 0, unlocked = true, missionId = 4 }] },
            "[DPCDailyMissionsCheats] RerollPremiumMission fail: missing premium mission progress" },
        { "locked", PremiumSlot(2), new DailyMissionsUserData { dailyMissionsProgress = [new() { slotId = 2, unlocked = false, missionId = 9 }] },
            "[DPCDailyMissionsCheats] RerollPremiumMission fail: premium missin locked" },
    };

    [Theory]
    [MemberData(nameof(RefusedRerolls))]
    public void RerollPremiumMission_stops_without_a_call_when_the_premium_mission_is_not_there_to_reroll(string why, DailyMissionsConfig? config, DailyMissionsUserData? user, string error)
    {
        // The rig comes first, since the next line already reaches the missions fake through Core.
        using var rig = Rig();
        (Missions.Config, Missions.UserData) = (config, user);
        DebugOptions.Ensure().RerollPremiumMission();
        // The row's description serves only the failure message, where it is printed with the
        // errors that were logged instead.
        Assert.True(rig.Log.Errors.Contains(error), why + ": " + string.Join("\n", rig.Log.Errors));
        Assert.Empty(Missions.Rerolls);
    }

    [Fact]
    public void RerollPremiumMission_rerolls_the_first_premium_slots_daily_mission_and_logs_the_answer()
    {
        using var rig = Rig();
        var config = PremiumSlot(2);
        // A second premium slot, also unlocked and holding mission 8, makes the choice visible:
        // the expected reroll of mission 7 shows that the first premium slot in the list wins.
        config.dailySlotsData.Add(new() { slotId = 3, slotType = "premium" });
        Missions.Config = config;
        Missions.UserData = new DailyMissionsUserData
        {
            dailyMissionsProgress = [new() { slotId = 0, unlocked = true, missionId = 1 }, new() { slotId = 2, unlocked = true, missionId = 7 }, new() { slotId = 3, unlocked = true, missionId = 8 }],
        };
        DebugOptions.Ensure().RerollPremiumMission();
        // Slot 2 leads to its progress entry, and that entry's missionId 7 is what gets passed,
        // not the slot id. The false marks it as a daily mission rather than a seasonal one.
        Assert.Equal([(7, false)], Missions.Rerolls);
        Assert.Contains("[DPCDailyMissionsCheats] RerollPremiumMission response: True", rig.Log.Messages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_mystery_reward_raises_no_mission_progress_and_a_granted_one_lists_its_rewards(bool granted)
    {
        using var rig = Rig();
        // The reply's type follows the outcome: a reward list when granted, a plain string when
        // refused. The option has to cope with both.
        Core.GetService<ScriptedMystery>()!.Answer = granted
            ? (true, new List<RewardData> { new() { rewardType = "Currency", name = "SC", count = 40 }, new() { rewardType = "Item", name = "ball_2", count = 1 } })
            : (false, "refused");
        DebugOptions.Ensure().MysteryRewardsGetReward();
        // A grant adds exactly one step of AnyDeal progress, and a refusal leaves the list empty.
        Assert.Equal(granted ? [("AnyDeal", 1, "mysteryReward")] : [], Missions.LocalProgress);
        // One line per reward in the order type, name, count, each ended by a line break. The same
        // flag drives this check and the next, so a grant must not log the error and a refusal
        // must not log the list.
        Assert.Equal(granted, rig.Log.Messages.Contains("[DPCMysteryRewardsCheats] Mystery Rewards:\nCurrency SC 40\nItem ball_2 1\n"));
        Assert.Equal(!granted, rig.Log.Errors.Contains("[DPCMysteryRewardsCheats] Failed to get mystery rewards."));
    }

    [Fact]
    public void The_mystery_reset_logs_its_four_counts_and_nothing_for_an_unreadable_answer()
    {
        using var rig = Rig();
        var mystery = Core.GetService<ScriptedMystery>()!;
        mystery.Answer = (true, new MysteryRewardsUserData { mysteryCounter = 3, extraGoldThisInterval = 120, mysteryRewardsThisInterval = 2 });
        // Messages logged earlier, such as during set-up, are skipped by count, so the comparison
        // below covers the option's own output in full and in order.
        var before = rig.Log.Messages.Count;
        DebugOptions.Ensure().DebugMysteryRewardsReset();
        // The record above sets three values; the fourth is left unset and is expected as the word
        // null.
        Assert.Equal(["3", "120", "2", "null"], rig.Log.Messages.Skip(before));

        // Success with a reply of the wrong type: the option must neither throw nor log a message.
        mystery.Answer = (true, "not the record");
        before = rig.Log.Messages.Count;
        DebugOptions.Ensure().DebugMysteryRewardsReset();
        Assert.Equal(before, rig.Log.Messages.Count);
    }

    /// <summary>
    /// The last column is the opposite of useTokens: a spin paid with either kind of token is not
    /// free, whatever the premium flag says.
    /// </summary>
    [Theory]
    [InlineData("CollectRewardForFree", false, false, "True")]
    [InlineData("CollectRewardForToken", true, false, "False")]
    [InlineData("CollectRewardForPremiumToken", true, true, "False")]
    public void The_wheel_spins_say_whether_they_are_free_and_a_won_spin_counts_for_the_missions(string option, bool useTokens, bool premium, string free)
    {
        using var rig = Rig();
        var wheel = Core.GetService<ScriptedWheel>()!;
        wheel.Answer = (true, new LuckyWheelClaimRewardResponse { RewardIndex = 4, Rewards = [new() { rewardType = "Currency", name = "HC", count = 2 }] });
        // Calling by name lets one test body serve the three options. Renaming an option therefore
        // breaks this at run time, not at compile time, and an exception inside it arrives wrapped
        // in a TargetInvocationException.
        typeof(DebugOptions).GetMethod(option)!.Invoke(DebugOptions.Ensure(), null);
        Assert.Equal([(useTokens, premium)], wheel.Spins);
        Assert.Contains("[DPCLuckyWheelCheats] CollectReward free: " + free, rig.Log.Messages);
        Assert.Contains("[DPCLuckyWheelCheats] CollectReward rewards:\nReward Index: 4\nCurrency HC 2\n", rig.Log.Messages);
        Assert.Equal([("UseLuckyWheel", 1, "")], Missions.LocalProgress);

        // A refused spin counts for nothing.
        wheel.Answer = (false, "no free spin left");
        DebugOptions.Ensure().CollectRewardForFree();
        Assert.Contains("[DPCLuckyWheelCheats] CollectReward success: False", rig.Log.Messages);
        // Still the one entry from the won spin above; a second would mean that the refused spin
        // was counted.
        Assert.Single(Missions.LocalProgress);
    }

    [Fact]
    public void The_reports_of_the_wheel_and_of_an_empty_day_list()
    {
        using var rig = Rig();
        DebugOptions.Ensure().LogCurrentDailyRewardsDays();
        // With no days to list, the heading is still logged, followed by no rows.
        Assert.Contains("[DPCDailyRewardsCheats] CurrentDailyRewardsDays:\nRewards:\n", rig.Log.Messages);

        var wheel = Core.GetService<ScriptedWheel>()!;
        wheel.Rewards = [new LuckyWheelRewardData { Probability = 0.25f, Reward = new() { rewardType = "Currency", name = "SC", count = 50 } }];
        DebugOptions.Ensure().ListRewards();
        // The probability is interpolated rather than typed as text, so the decimal separator
        // follows the culture the test runs under. The space before the line break belongs to the
        // expected format.
        Assert.Contains($"[DPCLuckyWheelCheats] Lucky wheel rewards:\nCurrency SC 50 {0.25f} \n", rig.Log.Messages);
        DebugOptions.Ensure().LogUserData();
        // Demands exactly one such message and returns it for the checks below, whose numbers come
        // from the wheel fake: 1 of 2 free claims, 5 tokens and 1 premium token.
        var report = Assert.Single(rig.Log.Messages, m => m.StartsWith("[DPCLuckyWheelCheats] LogUserData\n", StringComparison.Ordinal));
        Assert.Contains("\nFree claims used: 1/2\n", report);
        Assert.EndsWith("\nTokens: 5\nPremium Tokens: 1", report);
    }

    /// <summary>
    /// Records rerolls and local progress, the two calls these tests judge. The other calls with a
    /// callback answer failure with no data, and the queries return zero, false or null.
    /// </summary>
    public sealed class ScriptedMissions : FakeFeature, IDailyMissionsService
    {
        public readonly List<(int MissionId, bool Seasonal)> Rerolls = new();
        public readonly List<(string Type, int Change, string Parameters)> LocalProgress = new();

        public DailyMissionsUserData? UserData { get; set; }
        public DailyMissionsConfig? Config { get; set; }

        /// <summary>
        /// The empty accessors accept subscribers and drop them, so these events are never raised;
        /// a test cannot rely on them to trigger anything.
        /// </summary>
        public event Action? DailyMissionsUserDataUpdated { add { } remove { } }
        public event Action<DailyMissionProgressData>? DailyMissionCompleted { add { } remove { } }

        public void RerollMission(int missionId, bool isSeasonal, Action<bool, object?>? callback)
        {
            // Recorded before the callback runs, so code in the callback already finds the entry.
            // The answer is success in every case, with the current UserData, which may be null.
            Rerolls.Add((missionId, isSeasonal));
            callback?.Invoke(true, UserData);
        }

        public void IncreaseMissionProgressLocally(string missionType, int progressChange, string missionParameters) =>
            LocalProgress.Add((missionType, progressChange, missionParameters));

        public TimeSpan GetWeeklyChallengeTimeLeft() => TimeSpan.Zero;
        public TimeSpan GetDailyTimeLeft() => TimeSpan.Zero;
        public TimeSpan GetRefillTimeLeft(DailyMissionProgressData missionProgress) => TimeSpan.Zero;
        public bool IsRefillCountdownStarted(DailyMissionProgressData missionProgress) => false;
        public DailyMissionData? GetMissionData(int missionId, bool isSeasonal) => null;
        public void CollectWeeklyReward(int rewardIndex, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void CollectMissionReward(int missionId, bool isSeasonal, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void RefillSlotsForAd(int missionId, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void GetDailyMissions(Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void IncreaseMissionProgress(string missionType, string parameters, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void SetAvailableRefillsCount(int count, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
    }

    /// <summary>
    /// Gives the same scripted answer to its three calls. Until a test sets one, that answer is a
    /// failure without data.
    /// </summary>
    public sealed class ScriptedMystery : FakeFeature, IMysteryRewardsService
    {
        public (bool Success, object? Reply) Answer = (false, null);

        public void MysteryRewardsGetReward(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(Answer.Success, Answer.Reply);
        public void MysteryRewardsCancelReward(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(Answer.Success, Answer.Reply);
        public void DebugMysteryRewardsReset(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(Answer.Success, Answer.Reply);
    }

    /// <summary>
    /// Scripts the outcome of a spin and records how it was paid. The rest is fixed data for the
    /// reports, and the remaining calls with a callback answer failure.
    /// </summary>
    public sealed class ScriptedWheel : FakeFeature, ILuckyWheelService
    {
        public (bool Success, object? Reply) Answer = (false, null);
        public readonly List<(bool UseTokens, bool Premium)> Spins = new();
        public List<LuckyWheelRewardData> Rewards = new();

        public event Action? OnLuckyWheelUserDataUpdated { add { } remove { } }
        public event Action<bool>? OnLuckyWheelSeen { add { } remove { } }
        public LuckyWheelConfig? LuckyWheelConfig => null;
        public bool SeenLuckyWheel { get; set; }

        public void CollectReward(bool useTokens, bool premium, Action<bool, object?>? callback)
        {
            Spins.Add((useTokens, premium));
            callback?.Invoke(Answer.Success, Answer.Reply);
        }

        /// <summary>
        /// Returns the same list for the ordinary and the premium wheel, and the list itself rather
        /// than a copy.
        /// </summary>
        public List<LuckyWheelRewardData> GetRewards(bool premium) => Rewards;
        public int GetConsumedFreeClaims() => 1;
        public int GetFreeClaimsPerInterval() => 2;
        /// <summary>
        /// The two amounts differ so that a report mixing up the token kinds would fail.
        /// </summary>
        public int GetTokens(bool premium) => premium ? 1 : 5;
        public int GetIntervalInSeconds() => 86400;
        public TimeSpan GetIntervalTimeSpan() => TimeSpan.FromDays(1);
        /// <summary>
        /// Start and reset are fixed one day apart, in step with the 86400 seconds above. Neither
        /// they nor the three hours left are read from the clock, so the values are the same on
        /// every run.
        /// </summary>
        public DateTime GetIntervalStartTime() => new(2026, 12, 29, 0, 0, 0, DateTimeKind.Utc);
        public DateTime GetIntervalResetTime() => new(2026, 12, 30, 0, 0, 0, DateTimeKind.Utc);
        public TimeSpan GetIntervalResetTimeSpan() => TimeSpan.FromHours(3);
        public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void UpdateTokens(int amount, bool premium, Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void ForceResetSoon(Action<bool, object?>? callback) => callback?.Invoke(false, null);
        public void BuyIap(string iapName, Action<bool, object?>? callback) => callback?.Invoke(false, null);
    }
}
