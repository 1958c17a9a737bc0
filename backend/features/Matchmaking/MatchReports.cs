namespace Tarvik.Backend.Matchmaking;

/// <summary>One match report: its id (made once, so a resend after a lost reply counts once) and its parameters.</summary>
public sealed class PendingMatchReport
{
    public string ReportId { get; set; } = "";

    public Dictionary<string, string> MatchParams { get; set; } = new();
}

/// <summary>The argument object of "MatchmakingReportMatchResult".</summary>
public sealed class MatchReportArguments
{
    public Dictionary<string, string> MatchParams { get; set; } = new();

    public string ReportId { get; set; } = "";
}

/// <summary>What the backend granted for an accepted report.</summary>
public sealed class MatchReportRewards
{
    public int trophies { get; set; }

    public int softCurrency { get; set; }

    public int battlePassTokens { get; set; }
}

/// <summary>The reply of an accepted report: the granted rewards (the changed user data goes to every feature).</summary>
public sealed class MatchReportReply
{
    public MatchReportRewards rewards { get; set; } = new();
}

/// <summary>The names the report speaks.</summary>
public static class MatchmakingDefinedStrings
{
    public const string ReportFunction = "MatchmakingReportMatchResult";
    public const string FindFunction = "MatchmakingFindMatch";
    public const string CancelFunction = "MatchmakingCancelMatch";

    /// <summary>The backend's refusal of a report, a localization key.</summary>
    public const string ReportRefused = "matchReportRefused";

    public const string GameModeKey = "gameMode";
    public const string PlaceKey = "place";
    public const string DoubleTrophiesKey = "doubleTrophies";
    public const string GameDataKey = "gameData";
    public const string StandardGameMode = "Standard";
}
