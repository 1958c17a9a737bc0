using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.BattlePass;

/// <summary>A named multiplier, as the game's <c>BattlePassBonusData</c>.</summary>
public sealed class BonusMultiplier
{
    [JsonPropertyName("bonusName")] public string BonusName { get; set; } = "";

    [JsonPropertyName("bonusMultiplier")] public float Value { get; set; } = 1f;
}

/// <summary>One season's track, as the game's <c>BattlePassSeasonRewardsData</c>.</summary>
public sealed class BattlePassTrack
{
    [JsonPropertyName("SeasonId")] public int SeasonId { get; set; }

    [JsonPropertyName("experienceNeeded")] public List<int> ExperienceNeeded { get; set; } = [];

    [JsonPropertyName("freeRewards")] public List<RewardEntry> FreeRewards { get; set; } = [];

    [JsonPropertyName("premiumRewards")] public List<RewardEntry> PremiumRewards { get; set; } = [];

    [JsonPropertyName("repeatableRewardEnabled")] public bool RepeatableRewardEnabled { get; set; }

    [JsonPropertyName("repeatableReward")] public RewardEntry? RepeatableReward { get; set; }

    [JsonPropertyName("repeatableExperienceNeeded")] public int RepeatableExperienceNeeded { get; set; }

    [JsonPropertyName("maxRepeatableRewards")] public int MaxRepeatableRewards { get; set; }

    /// <summary>The highest level there is: the last standard one, or past it the last repeatable one.</summary>
    [JsonIgnore] public int LastLevel => ExperienceNeeded.Count - 1 + (RepeatableRewardEnabled ? MaxRepeatableRewards : 0);
}

/// <summary>The title data "BattlePassConfig": the game's battle-pass configuration record, the fields the server reads.</summary>
public sealed class BattlePassConfig
{
    public const string TitleDataKey = "BattlePassConfig";

    [JsonPropertyName("hardCurrencyCostForLevel")] public int HardCurrencyCostForLevel { get; set; }

    [JsonPropertyName("isPremiumForHardCurrency")] public bool IsPremiumForHardCurrency { get; set; }

    [JsonPropertyName("hardCurrencyCostForPremium")] public int HardCurrencyCostForPremium { get; set; }

    /// <summary>Levels the premium pass plus adds at once.</summary>
    [JsonPropertyName("levelsForPremiumPassPro")] public int LevelsForPremiumPassPro { get; set; }

    [JsonPropertyName("forceSeason")] public int ForceSeason { get; set; } = -1;

    [JsonPropertyName("seasonsRewardsData")] public List<BattlePassTrack> SeasonsRewardsData { get; set; } = [];

    [JsonPropertyName("fallbackRewardsData")] public BattlePassTrack FallbackRewardsData { get; set; } = new();

    [JsonPropertyName("maxTokens")] public int MaxTokens { get; set; }

    /// <summary>The pool's maximum multiplier the premium track adds.</summary>
    [JsonPropertyName("maxTokensMultiplierPremium")] public float MaxTokensMultiplierPremium { get; set; } = 1f;

    [JsonPropertyName("tokensRegenerationValue")] public int TokensRegenerationValue { get; set; }

    [JsonPropertyName("tokenRegenerationTime")] public float TokenRegenerationTime { get; set; }

    [JsonPropertyName("matchesForTokenUsage")] public int MatchesForTokenUsage { get; set; }

    [JsonPropertyName("bonusMultipliers")] public List<BonusMultiplier> BonusMultipliers { get; set; } = [];

    public BattlePassTrack TrackFor(int seasonId)
    {
        var id = ForceSeason != -1 ? ForceSeason : seasonId;
        return SeasonsRewardsData.FirstOrDefault(t => t.SeasonId == id) ?? FallbackRewardsData;
    }
}

/// <summary>The player's battle pass, kept in the feature state "battlePass" exactly as pushed as "battlePassUserData".</summary>
public sealed class BattlePassState
{
    [JsonPropertyName("experience")] public int Experience { get; set; }

    [JsonPropertyName("level")] public int Level { get; set; }

    [JsonPropertyName("claimedRepeatables")] public int ClaimedRepeatables { get; set; }

    [JsonPropertyName("isPremiumActive")] public bool IsPremiumActive { get; set; }

    [JsonPropertyName("claimedFreeRewards")] public PackedBools ClaimedFreeRewards { get; set; } = new();

    [JsonPropertyName("claimedPremiumRewards")] public PackedBools ClaimedPremiumRewards { get; set; } = new();

    [JsonPropertyName("tokens")] public int Tokens { get; set; }

    /// <summary>When the tokens were last counted, UTC.</summary>
    [JsonPropertyName("lastTokensCalculationTime")] public DateTime LastTokensCalculationTime { get; set; }

    [JsonPropertyName("premiumActiveTimes")] public int PremiumActiveTimes { get; set; }

    [JsonPropertyName("maxTokensMultipliers")] public List<BonusMultiplier> MaxTokensMultipliers { get; set; } = [];

    [JsonPropertyName("tokenRegenerationTimeMultipliers")] public List<BonusMultiplier> TokenRegenerationTimeMultipliers { get; set; } = [];

    [JsonPropertyName("freeRewardModifications")] public KeyedList<int, RewardEntry> FreeRewardModifications { get; set; } = new();

    [JsonPropertyName("premiumRewardModifications")] public KeyedList<int, RewardEntry> PremiumRewardModifications { get; set; } = new();
}

/// <summary>The server's bookkeeping of the battle pass (feature state "battlePassBook"): the season of the track and the ad refreshes of the day.</summary>
public sealed class BattlePassBook
{
    [JsonPropertyName("seasonId")] public int SeasonId { get; set; }

    [JsonPropertyName("adDay")] public long AdDay { get; set; }

    [JsonPropertyName("adRefreshes")] public int AdRefreshes { get; set; }
}

/// <summary>The game's packed list of flags: {"v": 32-bit words}, entry i being bit i % 32 of word i / 32.</summary>
public sealed class PackedBools
{
    [JsonPropertyName("v")] public List<uint> Words { get; set; } = [];

    public bool Get(int index) => index >= 0 && index / 32 < Words.Count && (Words[index / 32] & (1u << (index % 32))) != 0;

    public void Set(int index, bool value)
    {
        while (Words.Count <= index / 32)
            Words.Add(0);
        if (value)
            Words[index / 32] |= 1u << (index % 32);
        else
            Words[index / 32] &= ~(1u << (index % 32));
    }

    public void Clear() => Words.Clear();

    public int CountSet() => Words.Sum(w => System.Numerics.BitOperations.PopCount(w));
}

/// <summary>The game's serialized dictionary: {"k": keys, "v": values}, paired by position.</summary>
public sealed class KeyedList<TKey, TValue> where TKey : notnull
{
    [JsonPropertyName("k")] public List<TKey> Keys { get; set; } = [];

    [JsonPropertyName("v")] public List<TValue> Values { get; set; } = [];

    public bool TryGet(TKey key, out TValue value)
    {
        for (var i = 0; i < Keys.Count && i < Values.Count; i++)
        {
            if (EqualityComparer<TKey>.Default.Equals(Keys[i], key))
            {
                value = Values[i];
                return true;
            }
        }
        value = default!;
        return false;
    }
}
