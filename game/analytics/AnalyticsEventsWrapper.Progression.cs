/*
 * Reports battle-pass rewards and bought levels, and what the player does with single missions.
 * The battle-pass methods build their own parameters, while the three mission methods differ only
 * in event name and share Mission for the rest. Everything goes straight to SendEvent, with no
 * check of the values and nothing kept between calls.
 */
namespace Project.Analytics;

// The battle pass's and the daily missions' events.
public partial class AnalyticsEventsWrapper
{
    public const string BATTLE_PASS_REWARD = "battle_pass_reward";
    public const string BATTLE_PASS_LEVEL = "battle_pass_level";
    public const string MISSION_CLAIM = "mission_claim";
    public const string MISSION_CHANGE = "mission_change";
    public const string MISSION_REFILL = "mission_refill";

    /// <summary>"battle_pass_reward": one claimed reward of a track ("free" or "premium").</summary>
    public void BattlePassCollect(string type, string rewardName, int amount, int levelID, string passType) =>
        SendEvent(BATTLE_PASS_REWARD, new Dictionary<string, object?>
        {
            ["type"] = type,
            ["name"] = rewardName,
            ["amount"] = amount,
            ["level_id"] = levelID,
            ["pass_type"] = passType,
        }, AnalyticType.ALL);

    /// <summary>"battle_pass_level": a level bought for gems.</summary>
    public void BattlePassLevel(int levelID, string passType) =>
        SendEvent(BATTLE_PASS_LEVEL, new Dictionary<string, object?> { ["level_id"] = levelID, ["pass_type"] = passType }, AnalyticType.ALL);

    /// <summary>
    /// Covers the claim only; the mission's completion is a separate event, sent by
    /// MissionComplete.
    /// </summary>
    public void MissionClaim(int missionId, string missionType) => Mission(MISSION_CLAIM, missionId, missionType);

    public void MissionChange(int missionId, string missionType) => Mission(MISSION_CHANGE, missionId, missionType);

    public void MissionRefill(int missionId, string missionType) => Mission(MISSION_REFILL, missionId, missionType);

    /// <summary>
    /// Gives the three mission events the same two keys, which MissionComplete uses as well, so a
    /// mission can be followed across all four by its id and type.
    /// </summary>
    private void Mission(string name, int missionId, string missionType) =>
        SendEvent(name, new Dictionary<string, object?> { ["mission_id"] = missionId, ["mission_type"] = missionType }, AnalyticType.ALL);
}
