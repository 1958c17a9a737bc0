using Veltrane;

namespace Tarvik.Backend.LuckyWheel;

/// <summary>The lucky wheel: free spins per interval and paid spins for tokens, on a normal and a premium wheel.</summary>
public interface ILuckyWheelService : ICoreService
{
    /// <summary>The record or the token counts changed.</summary>
    event Action? OnLuckyWheelUserDataUpdated;

    /// <summary>Raised on every assignment of <see cref="SeenLuckyWheel"/>, with the value.</summary>
    event Action<bool>? OnLuckyWheelSeen;

    LuckyWheelConfig? LuckyWheelConfig { get; }

    int GetConsumedFreeClaims();

    int GetFreeClaimsPerInterval();

    int GetIntervalInSeconds();

    TimeSpan GetIntervalTimeSpan();

    /// <summary>The interval's start, or the largest date without a record.</summary>
    DateTime GetIntervalStartTime();

    DateTime GetIntervalResetTime();

    /// <summary>The time until the free claims reset; zero without a record.</summary>
    TimeSpan GetIntervalResetTimeSpan();

    /// <summary>The screens' mark that the wheel was looked at; never stored.</summary>
    bool SeenLuckyWheel { get; set; }

    int GetTokens(bool premium);

    List<LuckyWheelRewardData> GetRewards(bool premium);

    /// <summary>Spins: free on the normal wheel, or for tokens of the wheel spun.</summary>
    void CollectReward(bool useTokens, bool premium, Action<bool, object?>? callback);

    void ResetUserData(Action<bool, object?>? callback);

    void UpdateTokens(int amount, bool premium, Action<bool, object?>? callback);

    void ForceResetSoon(Action<bool, object?>? callback);

    /// <summary>Buys a token pack through the store; the tokens arrive with the purchase's rewards.</summary>
    void BuyIap(string iapName, Action<bool, object?>? callback);
}
