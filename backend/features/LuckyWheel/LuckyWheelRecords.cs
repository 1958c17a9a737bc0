namespace Tarvik.Backend.LuckyWheel;

/// <summary>The wheels and their free spins.</summary>
[Serializable]
public class LuckyWheelConfig
{
    /// <summary>Length of one free-spin interval in seconds.</summary>
    public int Interval = 86400;

    public int FreeClaimsPerInterval = 1;

    /// <summary>Tokens per paid spin; the server applies it.</summary>
    public int TokenCost = 1;

    /// <summary>The normal wheel's sectors in wheel order.</summary>
    public List<LuckyWheelRewardData> Rewards = new();

    public List<LuckyWheelRewardData> PremiumRewards = new();

    /// <summary>Store product of the small token pack.</summary>
    public string singleTokenIap = "lucky_wheel_1";

    /// <summary>Store product of the big token pack.</summary>
    public string multiTokenIap = "lucky_wheel_2";
}

/// <summary>One sector of a wheel.</summary>
[Serializable]
public class LuckyWheelRewardData
{
    /// <summary>The sector's weight in the server's draw; the game does not read it.</summary>
    public float Probability;

    public RewardData? Reward;

    /// <summary>The sector is highlighted on the wheel.</summary>
    public bool IsSpecial;
}

/// <summary>The reward names of the two token kinds ("Token" rewards).</summary>
public static class LuckyWheelDefinedStrings
{
    public const string LuckyWheelToken = "LuckyWheel";
    public const string LuckyWheelPremiumToken = "LuckyWheelPremium";
}

/// <summary>The player's wheel record, pushed as "luckyWheelUserData".</summary>
[Serializable]
public class LuckyWheelUserData : IEquatable<LuckyWheelUserData>
{
    public int ConsumedFreeClaims;

    /// <summary>Start of the current interval as date-and-time text.</summary>
    public string IntervalStartTime = "";

    public int Tokens;
    public int PremiumTokens;

    [NonSerialized] public DateTime IntervalStartDateTime;

    public bool Equals(LuckyWheelUserData? other) =>
        other is not null && ConsumedFreeClaims == other.ConsumedFreeClaims && IntervalStartTime == other.IntervalStartTime
        && Tokens == other.Tokens && PremiumTokens == other.PremiumTokens;

    public override bool Equals(object? obj) => Equals(obj as LuckyWheelUserData);

    public override int GetHashCode() => HashCode.Combine(ConsumedFreeClaims, IntervalStartTime, Tokens, PremiumTokens);
}

[Serializable]
public class LuckyWheelClaimRewardResponse
{
    public List<RewardData>? Rewards;

    /// <summary>Index of the won sector in the spun wheel's reward list.</summary>
    public int RewardIndex;

    public LuckyWheelUserData? UserData;
}

[Serializable]
public class LuckyWheelUpdateUserDataResponse
{
    public LuckyWheelUserData? UserData;
}

[Serializable]
public class LuckyWheelClaimRewardArgs
{
    public bool useTokens { get; set; }

    public bool premium { get; set; }
}

[Serializable]
public class LuckyWheelUpdateTokensArgs
{
    public int amount { get; set; }

    public bool premium { get; set; }
}
