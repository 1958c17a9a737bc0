/*
 * Defines the JSON shapes of the mission configuration and of the player's stored state and book.
 * A slot is matched to missions by slot type when drawn; afterwards its SlotProgress holds only
 * the slot and mission ids, and everything else is looked up in the current configuration.
 * Changing an id therefore cuts stored progress off from its definition, and changing a JSON name
 * does the same to saved values. Lists start empty, so a member missing from the JSON reads as an
 * empty list.
 */
using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.DailyMissions;

public sealed class MissionSlot
{
    [JsonPropertyName("slotId")] public int SlotId { get; set; }

    [JsonPropertyName("slotType")] public string SlotType { get; set; } = "";

    /// <summary>
    /// "trophies" compares the player's trophies with UnlockParameter, and the premium pass
    /// condition ignores that parameter.
    /// </summary>
    [JsonPropertyName("unlockType")] public string UnlockType { get; set; } = "none";

    [JsonPropertyName("unlockParameter")] public int UnlockParameter { get; set; }
}

public sealed class Mission
{
    /// <summary>
    /// Looked up within its own list, so a daily and a seasonal mission may share an id; within one
    /// list the first match wins.
    /// </summary>
    [JsonPropertyName("missionId")] public int MissionId { get; set; }

    [JsonPropertyName("slotType")] public string SlotType { get; set; } = "";

    [JsonPropertyName("localizationKey")] public string LocalizationKey { get; set; } = "";

    [JsonPropertyName("taskType")] public string TaskType { get; set; } = "";

    [JsonPropertyName("taskTargetName")] public string? TaskTargetName { get; set; }

    [JsonPropertyName("taskTargetCount")] public int TaskTargetCount { get; set; }

    [JsonPropertyName("rewards")] public List<RewardEntry> Rewards { get; set; } = [];
}

public sealed class WeeklyReward
{
    /// <summary>
    /// Compared with the week's collected tokens; reaching the number exactly is enough.
    /// </summary>
    [JsonPropertyName("requiredTokens")] public int RequiredTokens { get; set; }

    [JsonPropertyName("reward")] public RewardEntry? Reward { get; set; }
}

/// <summary>The title data "DailyMissionsConfig", exported from the game's node.</summary>
public sealed class DailyMissionsConfig
{
    public const string TitleDataKey = "DailyMissionsConfig";

    [JsonPropertyName("maxAdRefillsPerDay")] public int MaxAdRefillsPerDay { get; set; }

    /// <summary>
    /// Seconds from collecting a reward until the slot gets a new mission.
    /// </summary>
    [JsonPropertyName("autoRefillCooldown")] public float AutoRefillCooldown { get; set; }

    [JsonPropertyName("weeklyRewardsList")] public List<WeeklyReward> WeeklyRewardsList { get; set; } = [];

    [JsonPropertyName("dailySlotsData")] public List<MissionSlot> DailySlotsData { get; set; } = [];

    [JsonPropertyName("seasonalSlotsData")] public List<MissionSlot> SeasonalSlotsData { get; set; } = [];

    [JsonPropertyName("dailyMissions")] public List<Mission> DailyMissions { get; set; } = [];

    [JsonPropertyName("seasonalMissions")] public List<Mission> SeasonalMissions { get; set; } = [];
}

/// <summary>One slot as the game's <c>DailyMissionProgressData</c>.</summary>
public sealed class SlotProgress
{
    [JsonPropertyName("slotId")] public int SlotId { get; set; }

    [JsonPropertyName("unlocked")] public bool Unlocked { get; set; }

    /// <summary>
    /// 0 when no mission could be drawn for the slot.
    /// </summary>
    [JsonPropertyName("missionId")] public int MissionId { get; set; }

    [JsonPropertyName("progressCounter")] public int ProgressCounter { get; set; }

    [JsonPropertyName("rewardCollected")] public bool RewardCollected { get; set; }

    /// <summary>
    /// Set when the reward is collected and put back to DateTime.MinValue when a new mission
    /// arrives.
    /// </summary>
    [JsonPropertyName("lastRefillStart")] public DateTime LastRefillStart { get; set; } = DateTime.MinValue;

    /// <summary>
    /// A copy of the state's allowance, overwritten on each read and write; change the one in
    /// DailyMissionsState instead.
    /// </summary>
    [JsonPropertyName("availableAdRefillsCount")] public int AvailableAdRefillsCount { get; set; }
}

/// <summary>The record as pushed ("DM_UD") and kept in the feature state "dailyMissions".</summary>
public sealed class DailyMissionsState
{
    [JsonPropertyName("collectedWeeklyTokens")] public int CollectedWeeklyTokens { get; set; }

    [JsonPropertyName("weeklyChallengeStart")] public DateTime WeeklyChallengeStart { get; set; }

    /// <summary>
    /// Flags by position in WeeklyRewardsList, so reordering that list during a week moves them to
    /// other rewards.
    /// </summary>
    [JsonPropertyName("collectedWeeklyRewards")] public List<bool> CollectedWeeklyRewards { get; set; } = [];

    [JsonPropertyName("availableAdRefillsCount")] public int AvailableAdRefillsCount { get; set; }

    [JsonPropertyName("lastDailyMissionsRefresh")] public DateTime LastDailyMissionsRefresh { get; set; }

    /// <summary>
    /// Task types rerolled away today, cleared when the day changes.
    /// </summary>
    [JsonPropertyName("rerollTypesHistory")] public List<string> RerollTypesHistory { get; set; } = [];

    [JsonPropertyName("dailyMissionsProgress")] public List<SlotProgress> DailyMissionsProgress { get; set; } = [];

    [JsonPropertyName("seasonalMissionsProgress")] public List<SlotProgress> SeasonalMissionsProgress { get; set; } = [];
}

/// <summary>The server's bookkeeping (feature state "dailyMissionsBook"): the periods the record belongs to and the day's rerolls.</summary>
public sealed class DailyMissionsBook
{
    /// <summary>
    /// Compared for inequality, not order, so any other stored day causes a redraw.
    /// </summary>
    [JsonPropertyName("day")] public long Day { get; set; }

    [JsonPropertyName("week")] public long Week { get; set; }

    [JsonPropertyName("seasonId")] public int SeasonId { get; set; }

    /// <summary>Slots rerolled on <see cref="Day"/>, one entry per reroll ("d3", "s1").</summary>
    [JsonPropertyName("rerolls")] public List<string> Rerolls { get; set; } = [];
}
