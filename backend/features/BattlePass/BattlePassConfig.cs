namespace Tarvik.Backend.BattlePass;

/// <summary>
/// The battle pass's configuration (node "PlayFabBattlePassConfig", key "battlePassConfig"). The token figures and
/// <see cref="matchesForTokenUsage"/> are the server's too: its title data "battlePassConfig" carries the same values.
/// </summary>
[Serializable]
public class BattlePassConfig
{
    public int hardCurrencyCostForLevel;
    public bool isPremiumForHardCurrency;
    public int hardCurrencyCostForPremium;
    public int levelsForPremiumPassPro;
    public int seasonCounterOffset;
    public string seasonAssetsUrl = "";

    /// <summary>The season to use instead of the current one; -1 for none.</summary>
    public int forceSeason = -1;

    /// <summary>One track per season.</summary>
    public List<BattlePassSeasonRewardsData> seasonsRewardsData = new();

    /// <summary>The track used when no season entry matches.</summary>
    public BattlePassSeasonRewardsData fallbackRewardsData = new();

    public List<string> specialRewardTypes = new();

    /// <summary>The base maximum of the token pool.</summary>
    public int maxTokens;

    public float maxTokensMultiplierPremium = 1f;

    /// <summary>Tokens gained per regeneration period.</summary>
    public int tokensRegenerationValue;

    /// <summary>The base length of a regeneration period, in seconds.</summary>
    public float tokenRegenerationTime;

    public List<BattlePassBonusData> bonusMultipliers = new();

    /// <summary>Matches a player must have played before matches grant battle-pass tokens.</summary>
    public int matchesForTokenUsage;
}

/// <summary>One season's track of levels.</summary>
[Serializable]
public class BattlePassSeasonRewardsData
{
    public int SeasonId;
    public string LocaleName = "";
    public string BannerRelativePath = "";
    public string LogoRelativePath = "";

    /// <summary>Entry i is the experience needed to reach level i; the count fixes the standard levels.</summary>
    public List<int> experienceNeeded = new();

    public List<RewardData> freeRewards = new();
    public List<RewardData> premiumRewards = new();
    public List<BattlePassBonusRewards> freeBonusRewards = new();
    public List<BattlePassBonusRewards> premiumBonusRewards = new();
    public bool repeatableRewardEnabled;
    public RewardData? repeatableReward;
    public int repeatableExperienceNeeded;
    public int maxRepeatableRewards;

    /// <summary>A copy whose reward lists can be changed without touching the configuration.</summary>
    public BattlePassSeasonRewardsData CopyWithOwnRewardLists()
    {
        var copy = (BattlePassSeasonRewardsData)MemberwiseClone();
        copy.freeRewards = new List<RewardData>(freeRewards ?? new List<RewardData>());
        copy.premiumRewards = new List<RewardData>(premiumRewards ?? new List<RewardData>());
        return copy;
    }
}

/// <summary>An extra reward pool of a track (configuration format).</summary>
[Serializable]
public class BattlePassBonusRewards
{
    public int index;
    public List<BattlePassBonusRewardData> possibleRewards = new();
}

[Serializable]
public class BattlePassBonusRewardData
{
    public string id = "";
    public string type = "";
    public int count;
    public int chance;
}

/// <summary>The battle pass's literal names.</summary>
public static class BattlePassDefinedStrings
{
    public const string PremiumPassReward = "premiumPass";
    public const string BattlePassToken = "BattlePass";
    public const string CurrencyBonus = "currencyBonus";
    public const string CardsBonus = "chestCardsBonus";
}
