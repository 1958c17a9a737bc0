namespace Tarvik.Backend.Matchmaking;

/// <summary>The argument object of "MatchmakingFindMatch".</summary>
public sealed class FindMatchArguments
{
    public Dictionary<string, string> MatchParams { get; set; } = new();
}

/// <summary>The argument object of "MatchmakingCancelMatch".</summary>
public sealed class CancelMatchArguments
{
    public Dictionary<string, string> CancelParams { get; set; } = new();
}

/// <summary>The reply of a search: the open match's id and its opponents in the order the backend chose.</summary>
public sealed class FoundMatch
{
    public string matchId { get; set; } = "";

    public List<MatchOpponent> opponents { get; set; } = new();
}

/// <summary>One opponent of a found match; bots are profiles the backend made up.</summary>
public sealed class MatchOpponent
{
    public string name { get; set; } = "";

    public int trophies { get; set; }

    public string avatarId { get; set; } = "";

    public string ballId { get; set; } = "";

    public bool isBot { get; set; }

    /// <summary>The opponent's profile customization, a JSON text.</summary>
    public string customData { get; set; } = "{}";
}
