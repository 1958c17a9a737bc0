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
