/*
 * Holds a player's mission state, the configuration it is played against, the reply of the reward
 * calls and the strings that tasks and rewards are matched by. A user record lists progress slots,
 * and a slot's missionId leads to the definition that names the task and its target. The missions
 * service holds one user record, compares it by value with an incoming one and replaces it when
 * they differ. Between replacements it changes counters of the held record in place, so these
 * objects are mutable and shared with whoever reads them.
 */
namespace Tarvik.Backend.DailyMissions;

/// <summary>The player's missions, user-data key "DM_UD".</summary>
[Serializable]
public class DailyMissionsUserData : IEquatable<DailyMissionsUserData>
{
    /// <summary>
    /// Raised in place when rewards carry mission tokens, then overwritten by the server's total
    /// once a differing record replaces this one.
    /// </summary>
    public int collectedWeeklyTokens;
    public DateTime weeklyChallengeStart;
    public bool[] collectedWeeklyRewards = Array.Empty<bool>();
    public int availableAdRefillsCount;
    /// <summary>
    /// The daily missions fall due one day later: after a refresh at 08:00, two hours are left at
    /// 06:00 the next day.
    /// </summary>
    public DateTime lastDailyMissionsRefresh;
    public List<string> rerollTypesHistory = new();
    public List<DailyMissionProgressData> dailyMissionsProgress = new();
    public List<DailyMissionProgressData> seasonalMissionsProgress = new();

    /// <summary>
    /// A field missing from this comparison would let a record that differs in that field alone be
    /// dropped as unchanged.
    /// </summary>
    public bool Equals(DailyMissionsUserData? other) =>
        other is not null && collectedWeeklyTokens == other.collectedWeeklyTokens && weeklyChallengeStart == other.weeklyChallengeStart
        && Same(collectedWeeklyRewards, other.collectedWeeklyRewards) && availableAdRefillsCount == other.availableAdRefillsCount
        && lastDailyMissionsRefresh == other.lastDailyMissionsRefresh && Same(rerollTypesHistory, other.rerollTypesHistory)
        && Same(dailyMissionsProgress, other.dailyMissionsProgress) && Same(seasonalMissionsProgress, other.seasonalMissionsProgress);

    /// <summary>
    /// Two nulls are equal but null and an empty list are not, and order counts: slots 1, 2 against
    /// 2, 1 make the records differ.
    /// </summary>
    private static bool Same<T>(IEnumerable<T>? a, IEnumerable<T>? b) => a is null ? b is null : b is not null && a.SequenceEqual(b);

    public override bool Equals(object? obj) => Equals(obj as DailyMissionsUserData);

    /// <summary>
    /// Built from values that Equals also compares, so equal records hash alike; the result changes
    /// when the token total is raised in place.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(collectedWeeklyTokens, availableAdRefillsCount, dailyMissionsProgress?.Count ?? -1);

    /// <summary>A copy whose slots can be changed without touching this one.</summary>
    public DailyMissionsUserData Copy()
    {
        // The shallow clone still points at the source's slot lists until the next two lines
        // replace them with copied slots. The weekly reward flags and the reroll history stay
        // shared with the source.
        var copy = (DailyMissionsUserData)MemberwiseClone();
        copy.dailyMissionsProgress = dailyMissionsProgress?.Select(p => p.Copy()).ToList() ?? new();
        copy.seasonalMissionsProgress = seasonalMissionsProgress?.Select(p => p.Copy()).ToList() ?? new();
        return copy;
    }
}

/// <summary>One mission slot.</summary>
[Serializable]
public class DailyMissionProgressData : IEquatable<DailyMissionProgressData>
{
    public int slotId;
    public bool unlocked;
    public int missionId;
    /// <summary>
    /// Local increases are not capped at the mission's target: 4 of 5 plus 3 gives 7.
    /// </summary>
    public int progressCounter;
    public bool rewardCollected;
    /// <summary>
    /// MinValue marks a slot with no refill countdown running; another value is the moment the
    /// countdown began.
    /// </summary>
    public DateTime lastRefillStart = DateTime.MinValue;
    public int availableAdRefillsCount;

    /// <summary>
    /// The fields are numbers, flags and a date, so a shallow clone is fully independent; a field
    /// of a mutable reference type would need its own copying.
    /// </summary>
    public DailyMissionProgressData Copy() => (DailyMissionProgressData)MemberwiseClone();

    public bool Equals(DailyMissionProgressData? other) =>
        other is not null && slotId == other.slotId && unlocked == other.unlocked && missionId == other.missionId && progressCounter == other.progressCounter
        && rewardCollected == other.rewardCollected && lastRefillStart == other.lastRefillStart && availableAdRefillsCount == other.availableAdRefillsCount;

    public override bool Equals(object? obj) => Equals(obj as DailyMissionProgressData);

    /// <summary>
    /// Equal slots share their id, and the hash stays put while progress changes.
    /// </summary>
    public override int GetHashCode() => slotId;
}

[Serializable]
public class DailyMissionsConfig
{
    public int missionsRefilledAtOnce;
    public int maxAdRefillsPerDay;
    /// <summary>
    /// Seconds added to a slot's lastRefillStart: 3600 makes the refill due one hour after the
    /// start.
    /// </summary>
    public float autoRefillCooldown;
    public float speedUpTime;
    public List<DailyMissionsWeeklyRewardData> weeklyRewardsList = new();
    public List<DailyMissionsSlotData> dailySlotsData = new();
    public List<DailyMissionsSlotData> seasonalSlotsData = new();
    public List<DailyMissionData> dailyMissions = new();
    public List<DailyMissionData> seasonalMissions = new();
}

[Serializable]
public class DailyMissionsSlotData
{
    public int slotId;
    public string slotType = "";
    public string unlockType = DailyMissionsDefinedStrings.NoneUnlockType;
    public int unlockParameter;
}

[Serializable]
public class DailyMissionData
{
    public int missionId;
    public string slotType = "";
    public string localizationKey = "";
    public string taskType = "";
    /// <summary>
    /// Has to equal the parameter reported with the progress exactly; null does not match an empty
    /// string.
    /// </summary>
    public string? taskTargetName;
    /// <summary>
    /// The target is inclusive: a counter of 5 completes a target of 5.
    /// </summary>
    public int taskTargetCount;
    public List<RewardData> rewards = new();
}

[Serializable]
public class DailyMissionsWeeklyRewardData
{
    public int requiredTokens;
    public RewardData? reward;
}

/// <summary>
/// Either part may be null and is then skipped; the rewards are handled before the record is
/// applied.
/// </summary>
[Serializable]
public class DailyMissionsUpdateResponse
{
    public List<RewardData>? rewards;
    public DailyMissionsUserData? updatedUserData;
}

/// <summary>A record of the server's configuration format; the game does not read it.</summary>
[Serializable]
public class DifficultySetting
{
    public int difficultyLevel;
    public int taskTarget;
    public int weeklyTokensReward;
    public int seasonTokensReward;
    public int coinsReward;
}

public static class DailyMissionsDefinedStrings
{
    public const string NoneUnlockType = "none";
    public const string TrophiesUnlockType = "trophies";
    public const string PremiumPassUnlockType = "premium_pass";
    /// <summary>
    /// Compared with a reward's name, together with the token reward type, to decide whether it
    /// counts towards the weekly tokens.
    /// </summary>
    public const string DailyMissionToken = "DailyMission";
    public const string PremiumSlotType = "premium";
    public const string DailyMissionTokenSourceName = "daily missions";

    public static class Parameters
    {
        public const string DailyDeal = "dailyDeal";
        public const string DailyReward = "dailyReward";
        public const string MysteryReward = "mysteryReward";
        public const string ExtraGold = "extraGold";
    }

    /// <summary>
    /// nameof makes each value the constant's own name, so renaming a constant changes the text
    /// compared with a mission's taskType.
    /// </summary>
    public static class TaskTypes
    {
        public const string WatchAd = nameof(WatchAd);
        public const string ChangeEquipment = nameof(ChangeEquipment);
        public const string WinMatches = nameof(WinMatches);
        public const string WinInRowMatches = nameof(WinInRowMatches);
        public const string PlayMatches = nameof(PlayMatches);
        public const string SpendSC = nameof(SpendSC);
        public const string UpgradeItem = nameof(UpgradeItem);
        public const string ThrowStrike = nameof(ThrowStrike);
        public const string ThrowSpare = nameof(ThrowSpare);
        public const string CompleteSplit = nameof(CompleteSplit);
        public const string AimPerfect = nameof(AimPerfect);
        public const string UseLuckyWheel = nameof(UseLuckyWheel);
        public const string OpenChests = nameof(OpenChests);
        public const string CollectItems = nameof(CollectItems);
        public const string UseItem = nameof(UseItem);
        public const string UseEmote = nameof(UseEmote);
        public const string PlayEvent = nameof(PlayEvent);
        public const string GainSeasonTokens = nameof(GainSeasonTokens);
        public const string GainTrophies = nameof(GainTrophies);
        public const string ThrowBall = nameof(ThrowBall);
        public const string AnyDeal = nameof(AnyDeal);
        public const string AtLeastThrow = nameof(AtLeastThrow);
        public const string DontMiss = nameof(DontMiss);
        public const string ThrowStrikeInARow = nameof(ThrowStrikeInARow);
    }
}
