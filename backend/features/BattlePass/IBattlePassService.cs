using Veltrane;

namespace Tarvik.Backend.BattlePass;

/// <summary>The battle pass: the season's track, the player's record from the backend's pushes, claims, purchases and the token pool.</summary>
public interface IBattlePassService : ICoreService
{
    /// <summary>The current record; null until the first push.</summary>
    BattlePassUserData? BattlePassUserData { get; }

    /// <summary>The configuration (its defaults without a node).</summary>
    BattlePassConfig? BattlePassConfig { get; }

    /// <summary>The experience the screens last showed; null until the cloud container is ready.</summary>
    SmartProperty<int>? LastSeenBattlePassExperience { get; }

    SmartProperty<int>? LastSeenBattlePassLevel { get; }

    /// <summary>Raised after the record changed: true when a push was stored, false after a local change.</summary>
    event Action<bool>? BattlePassUserDataUpdated;

    /// <summary>The current season's track, the player's modifications applied to a copy.</summary>
    BattlePassSeasonRewardsData GetCurrentSeasonRewardsData();

    void BuyLevelForHardCurrency(Action<bool, object?>? callbackFunction);

    void BuyPremiumForHardCurrency(Action<bool, object?>? callbackFunction);

    void CollectReward(int level, bool premium, Action<bool, object?>? callbackFunction);

    /// <summary>The time until the next regeneration; negative once a period has passed.</summary>
    TimeSpan GetTokensRegenerationTimeLeft();

    float GetCurrencyBonusMultiplier();

    float GetCardsBonusMultiplier();

    void RefreshTokensLocally();

    void UpdateLastSeenValues();

    bool IsRepeatableReward(int level);

    bool IsStandardRewardsMaxLevelReached();

    bool IsMaxRepeatableRewardsReached();

    int GetNotCollectedRepeatables();

    void BattlePassAdTokenRefresh(Action<bool, object?>? callbackFunction);

    bool IsRewardCollected(int level, bool isPremium);

    int GetRewardCollectedCount(bool isPremium);

    void ResetUserDataDebug(Action<bool, object?>? callbackFunction);

    void AddExperienceDebug(Action<bool, object?>? callbackFunction);

    void IncreaseLevelDebug(Action<bool, object?>? callbackFunction);

    void SetLevelDebug(int level, Action<bool, object?>? callbackFunction);

    void MaxLevelDebug(Action<bool, object?>? callbackFunction);

    void ClaimFreeRewardsDebug(Action<bool, object?>? callbackFunction);

    void ClaimPremiumRewardsDebug(Action<bool, object?>? callbackFunction);

    /// <summary>The pool's maximum: the base times every maximum multiplier, each truncated to a whole number.</summary>
    int GetMaxTokens();

    /// <summary>Seconds per regeneration: the base times every regeneration-time multiplier.</summary>
    float GetTokenRegenerationTime();
}
