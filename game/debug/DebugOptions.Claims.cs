/*
 * Makes live-ops claims through the mission, daily reward and lucky wheel services and logs what
 * they reply. The two reward claims share one sequence: start waiting, call the service, log the
 * rewards and refresh the top bar if the reply has the expected type, then end the waiting. The
 * three wheel options differ only in the flags they pass to CollectReward. The mission actions
 * leave the reporting of their replies to LogResult.
 */
using System.ComponentModel;
using System.Text;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.DailyMissions.PlayFab;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.LuckyWheel;
using UI.Windows;
using Vendors.DebugPanel;
using Veltrane;

namespace Game.Debug;

/// <summary>The player's own claims the live-ops options make (the daily reward, the wheel, the premium mission's
/// reroll) and the missions' refresh: each goes through its feature's service, and the server decides as for a tap.</summary>
public sealed partial class DebugOptions
{
    public const string PremiumSlotType = "premium";

    /// <summary>
    /// The debug refresh is called on the PlayFab implementation, not through the interface. With
    /// another implementation, or none, the cast gives null and nothing happens.
    /// </summary>
    [Category("Daily Missions")]
    public void RefreshDailyMissions() =>
        (Core.GetService<IDailyMissionsService>() as PlayFabDailyMissionsService)?.DebugRefreshDailyMissions(LogResult("[DPCDailyMissionsCheats] RefreshDailyMissions response: "));

    /// <summary>The premium slot's mission rerolled; the first such slot when the configuration has several.</summary>
    [Category("Daily Missions")]
    public void RerollPremiumMission()
    {
        Info("[DPCDailyMissionsCheats] RerollPremiumMission");
        if (Core.GetService<IDailyMissionsService>() is not { } missions)
            return;
        // The reroll needs a mission id, which is found in steps: the slot type gives the slot id,
        // and the slot id gives the player's progress entry that holds the mission id. Each
        // missing link has its own error text, so the log shows where the chain broke.
        if (missions.Config?.dailySlotsData.FirstOrDefault(s => s.slotType == PremiumSlotType) is not { } slot)
        {
            Error("[DPCDailyMissionsCheats] RerollPremiumMission fail: missing premium slot data");
            return;
        }
        if (missions.UserData?.dailyMissionsProgress.FirstOrDefault(p => p.slotId == slot.slotId) is not { } progress)
        {
            Error("[DPCDailyMissionsCheats] RerollPremiumMission fail: missing premium mission progress");
            return;
        }
        // A locked slot is stopped here, before any request goes out.
        if (!progress.unlocked)
        {
            Error("[DPCDailyMissionsCheats] RerollPremiumMission fail: premium missin locked");
            return;
        }
        missions.RerollMission(progress.missionId, false, LogResult("[DPCDailyMissionsCheats] RerollPremiumMission response: "));
    }

    [Category("Daily Rewards")]
    [DisplayName("CollectDailyReward")]
    [Sort(0)]
    public void CollectDailyReward()
    {
        Info("[DPCDailyRewardsCheats] CollectDailyReward");
        // Waiting starts before the service lookup, so the early return has to end it as well as
        // the callback.
        var hide = Waiting();
        if (Core.GetService<IDailyRewardsService>() is not { } daily)
        {
            hide();
            return;
        }
        daily.CollectReward((success, reply) =>
        {
            Info("[DPCDailyRewardsCheats] CollectReward success: " + Flag(success));
            // Success alone is not enough: a reply of another type logs only the flag and leaves
            // the counters as they were.
            if (success && reply is DailyRewardsClaimRewardResponse claim)
            {
                Info("[DPCDailyRewardsCheats] CollectReward rewards:\n" + RewardLines(new StringBuilder("Reward:\n"), claim.Rewards));
                UpdateTopBarCounters();
            }
            hide();
        });
    }

    [Category("Lucky Wheel")]
    public void CollectRewardForFree() => CollectReward(false, false);

    [Category("Lucky Wheel")]
    public void CollectRewardForToken() => CollectReward(true, false);

    [Category("Lucky Wheel")]
    public void CollectRewardForPremiumToken() => CollectReward(true, true);

    /// <summary>A wheel spin as the wheel page makes it; the panel does not list it (it takes arguments).</summary>
    public void CollectReward(bool useTokens, bool premium)
    {
        // Logs only whether tokens are used, so a normal and a premium token spin write the same
        // line.
        Info("[DPCLuckyWheelCheats] CollectReward free: " + Flag(!useTokens));
        var hide = Waiting();
        if (Core.GetService<ILuckyWheelService>() is not { } wheel)
        {
            hide();
            return;
        }
        wheel.CollectReward(useTokens, premium, (success, reply) =>
        {
            Info("[DPCLuckyWheelCheats] CollectReward success: " + Flag(success));
            if (success && reply is LuckyWheelClaimRewardResponse claim)
            {
                // Adds 1 to the local progress of missions counted under "UseLuckyWheel". It sits
                // inside the success branch, so a refused spin does not count.
                Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally("UseLuckyWheel", 1, "");
                // This builder already holds the reward index when RewardLines appends to it, so
                // index and rewards end up in one log entry.
                var text = new StringBuilder("Reward Index: ").Append(Invariant(claim.RewardIndex)).Append('\n');
                Info("[DPCLuckyWheelCheats] CollectReward rewards:\n" + RewardLines(text, claim.Rewards));
                UpdateTopBarCounters();
            }
            hide();
        });
    }

    /// <summary>One line per reward: its type, name and count.</summary>
    private static string RewardLines(StringBuilder text, IEnumerable<RewardData>? rewards)
    {
        // Appends to the caller's builder, keeping the heading already in it; null rewards
        // therefore return just that heading. A reward of type "Currency", name "SC" and count 100
        // adds the line "Currency SC 100".
        foreach (var reward in rewards ?? [])
            text.Append(reward.rewardType).Append(' ').Append(reward.name).Append(' ').Append(Invariant(reward.count)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Refreshes the hard and soft currency counters whatever was won; without a top bar there is
    /// nothing to update.
    /// </summary>
    private static void UpdateTopBarCounters()
    {
        if (Core.UI?.GetWindow<MenuTopHud>() is not { } hud)
            return;
        hud.UpdateCounter(CurrencyDefinedStrings.HardCurrency, true);
        hud.UpdateCounter(CurrencyDefinedStrings.SoftCurrency, true);
    }
}
