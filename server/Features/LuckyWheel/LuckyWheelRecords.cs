using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.LuckyWheel;

/// <summary>One sector of a wheel, as the game's <c>LuckyWheelRewardData</c>.</summary>
public sealed class LuckyWheelSector
{
    [JsonPropertyName("Probability")] public double Probability { get; set; }

    [JsonPropertyName("Reward")] public RewardEntry? Reward { get; set; }

    [JsonPropertyName("IsSpecial")] public bool IsSpecial { get; set; }
}

/// <summary>The title data "LuckyWheelConfig", exported from the game's node.</summary>
public sealed class LuckyWheelConfig
{
    public const string TitleDataKey = "LuckyWheelConfig";

    private static readonly DateTime Origin = new(1970, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [JsonPropertyName("Interval")] public int Interval { get; set; } = 86400;

    [JsonPropertyName("FreeClaimsPerInterval")] public int FreeClaimsPerInterval { get; set; } = 1;

    [JsonPropertyName("TokenCost")] public int TokenCost { get; set; } = 1;

    [JsonPropertyName("Rewards")] public List<LuckyWheelSector> Rewards { get; set; } = [];

    [JsonPropertyName("PremiumRewards")] public List<LuckyWheelSector> PremiumRewards { get; set; } = [];

    [JsonPropertyName("singleTokenIap")] public string SingleTokenIap { get; set; } = "lucky_wheel_1";

    [JsonPropertyName("multiTokenIap")] public string MultiTokenIap { get; set; } = "lucky_wheel_2";

    /// <summary>The start of the interval that holds <paramref name="now"/>.</summary>
    public DateTime IntervalStart(DateTime now) => Origin.AddSeconds(Math.Floor((now - Origin).TotalSeconds / Interval) * Interval);

    public List<LuckyWheelSector> Wheel(bool premium) => premium ? PremiumRewards : Rewards;
}

/// <summary>The record as pushed ("luckyWheelUserData"), as the game's <c>LuckyWheelUserData</c>.</summary>
public sealed class LuckyWheelUserData
{
    [JsonPropertyName("ConsumedFreeClaims")] public int ConsumedFreeClaims { get; set; }

    [JsonPropertyName("IntervalStartTime")] public string IntervalStartTime { get; set; } = "";

    [JsonPropertyName("Tokens")] public int Tokens { get; set; }

    [JsonPropertyName("PremiumTokens")] public int PremiumTokens { get; set; }
}

/// <summary>The feature state "luckyWheel": the record, the start of its interval as ticks, and the spins made (each spin's draw has its own seed).</summary>
public sealed class LuckyWheelState
{
    [JsonPropertyName("record")] public LuckyWheelUserData Record { get; set; } = new();

    [JsonPropertyName("intervalStartTicks")] public long IntervalStartTicks { get; set; }

    [JsonPropertyName("spins")] public long Spins { get; set; }
}
