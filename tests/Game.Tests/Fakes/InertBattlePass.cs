/*
 * Implements the whole battle pass interface with fixed, harmless answers, so a fake for one test
 * states only what differs. Virtual members are the points a derived class may replace; the others
 * answer the same in every derived fake. Calls with a callback refuse it synchronously with a null
 * payload and change no state, and the update event drops its handlers.
 */
using Tarvik.Backend.BattlePass;
using Veltrane;

namespace Game.Tests.Fakes;

/// <summary>A battle pass that answers as an empty one would: ten tokens, no season, every call refused. Fakes
/// override what their tests read.</summary>
public abstract class InertBattlePass : FakeFeature, IBattlePassService
{
    /// <summary>
    /// Held per instance and settable, so a test can swap the record or edit its tokens in place.
    /// </summary>
    public virtual BattlePassUserData? BattlePassUserData { get; set; } = new() { tokens = 10 };

    public virtual BattlePassConfig? BattlePassConfig { get; set; } = new();

    /// <summary>
    /// Null, not a property holding 0: code that reads it must cope with a missing value unless a
    /// derived fake overrides it.
    /// </summary>
    public virtual SmartProperty<int>? LastSeenBattlePassExperience => null;

    public virtual SmartProperty<int>? LastSeenBattlePassLevel => null;

    public event Action<bool>? BattlePassUserDataUpdated { add { } remove { } }

    /// <summary>
    /// A new object on each call, so changes to a returned one are lost.
    /// </summary>
    public virtual BattlePassSeasonRewardsData GetCurrentSeasonRewardsData() => new();

    public virtual void UpdateLastSeenValues()
    {
    }

    public virtual bool IsStandardRewardsMaxLevelReached() => false;

    /// <summary>
    /// With the 10 tokens above, the pool starts below its maximum: 20 are missing.
    /// </summary>
    public virtual int GetMaxTokens() => 30;

    public virtual float GetTokenRegenerationTime() => 1200;

    public virtual TimeSpan GetTokensRegenerationTimeLeft() => TimeSpan.Zero;

    /// <summary>
    /// Not virtual, so a derived fake cannot change this refusal by overriding it; CollectReward
    /// below can be overridden.
    /// </summary>
    public void BuyLevelForHardCurrency(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public void BuyPremiumForHardCurrency(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public virtual void CollectReward(int level, bool premium, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public float GetCurrencyBonusMultiplier() => 1f;

    public float GetCardsBonusMultiplier() => 1f;

    /// <summary>
    /// Does nothing, so the tokens change only when a test sets them.
    /// </summary>
    public void RefreshTokensLocally()
    {
    }

    public bool IsRepeatableReward(int level) => false;

    public bool IsMaxRepeatableRewardsReached() => false;

    public int GetNotCollectedRepeatables() => 0;

    public void BattlePassAdTokenRefresh(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public virtual bool IsRewardCollected(int level, bool isPremium) => false;

    public int GetRewardCollectedCount(bool isPremium) => 0;

    public void ResetUserDataDebug(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public void AddExperienceDebug(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public void IncreaseLevelDebug(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public void SetLevelDebug(int level, Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public void MaxLevelDebug(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public void ClaimFreeRewardsDebug(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);

    public void ClaimPremiumRewardsDebug(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, null);
}
