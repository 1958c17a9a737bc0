namespace Tarvik.Backend.League;

/// <summary>One tier of the weekly league.</summary>
[Serializable]
public class LeagueTierData
{
    public int Id;
    public string LocaleKey = "";

    /// <summary>The extra share of cards every chest of a player of the tier holds.</summary>
    public float CardsBonus;
}

/// <summary>A zone of a group's final ranking: positive <see cref="TierChange"/> promotes, negative demotes.</summary>
[Serializable]
public class LeaguePromotionRangeData
{
    public int FromPos;
    public int ToPos;
    public long MinPoints;
    public int TierChange;
}

/// <summary>The chest the final positions <see cref="StartPos"/> to <see cref="EndPos"/> earn.</summary>
[Serializable]
public class LeagueRewardRangeData
{
    public int StartPos;
    public int EndPos;
    public string Chest = "";
}

/// <summary>The league rules the game and the server read alike ("LeagueConfig").</summary>
[Serializable]
public class LeagueConfig
{
    /// <summary>ISO 8601 UTC: the first league's start.</summary>
    public string firstLeagueStart = "2026-01-05T12:00:00Z";

    public double leagueHoursInterval = 168;
    public int matchesRequired = 2;
    public int groupSize = 100;
    public List<int> pointsByPlace = new();
    public List<LeagueTierData> tiers = new();
    public List<LeaguePromotionRangeData> promotionRanges = new();
    public List<LeagueRewardRangeData> rewardRanges = new();
    public List<string> botNames = new();

    /// <summary>[least, most] points a bot makes a day.</summary>
    public List<int> botPointsPerDay = new();
}

/// <summary>The league the server says runs now ("leagueStatusData").</summary>
[Serializable]
public class LeagueStatusData
{
    public int LeagueId;

    /// <summary>ISO 8601 UTC.</summary>
    public string LeagueEndTime = "";
}

/// <summary>The player's league record ("leagueUserData").</summary>
[Serializable]
public class LeagueUserData
{
    /// <summary>The last league the player joined (or the ended one whose end is to show); 0 before any.</summary>
    public int LeagueId;

    public int Tier;
    public int LastTier;

    /// <summary>From 0, the best; 99 without a row in the league.</summary>
    public int Position = 99;

    public bool LeagueEndToShow;

    /// <summary>The chest the ended league earned, while its end is to show.</summary>
    public RewardData? RewardToClaim;
}

/// <summary>The reply of "ReportLeagueEndShown".</summary>
[Serializable]
public class ReportLeagueEndShownResponse
{
    public LeagueStatusData? Status;
    public List<RewardData>? Rewards;
    public LeagueUserData? UserData;
}
