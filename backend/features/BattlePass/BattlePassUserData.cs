namespace Tarvik.Backend.BattlePass;

/// <summary>The player's battle-pass state, pushed under "battlePassUserData". No equality of its own: every push replaces it.</summary>
[Serializable]
public class BattlePassUserData
{
    /// <summary>Experience towards the next level.</summary>
    public int experience;

    public int level;
    public int claimedRepeatables;
    public bool isPremiumActive;
    public SerializedBoolList claimedFreeRewards = new();
    public SerializedBoolList claimedPremiumRewards = new();

    /// <summary>Tokens in the regenerating pool.</summary>
    public int tokens;

    /// <summary>When the server last counted regenerated tokens.</summary>
    public DateTime lastTokensCalculationTime;

    /// <summary>Stored with the record; the client does not read it.</summary>
    public int premiumActiveTimes;

    public List<BattlePassBonusData> maxTokensMultipliers = new();
    public List<BattlePassBonusData> tokenRegenerationTimeMultipliers = new();
    public SerializedDictionary<int, RewardData> freeRewardModifications = new();
    public SerializedDictionary<int, RewardData> premiumRewardModifications = new();
}

/// <summary>A named multiplier.</summary>
[Serializable]
public class BattlePassBonusData
{
    public string bonusName = "";
    public float bonusMultiplier = 1f;
}
