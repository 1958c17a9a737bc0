namespace Server.Features.Refresh;

/// <summary>The flags a timed refresh may ask for; each asks for one kind of data in the reply.</summary>
public static class RefreshFlags
{
    public const string UserData = "UserData";
    public const string ApplicationData = "ApplicationData";

    /// <summary>The most flags one refresh may carry.</summary>
    public const int MaxPerRequest = 32;

    public static IReadOnlyList<string> All { get; } = new[]
    {
        UserData, "LeagueStatusData", "GuildsLeagueStatusData", "GuildData", "SeasonsStatusData", "SeasonsData", "InboxData",
        "CurrencyData", "ReferralsUserData", "GuildsKeepBattleInvitesAlive", "FriendsKeepBattleInvitesAlive", ApplicationData,
    };

    /// <summary>Null when the list may be sent, else what is wrong with it, naming the entry.</summary>
    public static string? Check(IReadOnlyList<string?>? flags)
    {
        if (flags == null)
            return "\"flags\" is missing: give a list of refresh flags.";
        if (flags.Count > MaxPerRequest)
            return $"\"flags\" holds {flags.Count} entries; at most {MaxPerRequest} are allowed.";
        for (var i = 0; i < flags.Count; i++)
        {
            if (flags[i] is not { } flag || !All.Contains(flag, StringComparer.Ordinal))
                return $"flags[{i}] {Quote(flags[i])} is not a refresh flag; the flags are {string.Join(", ", All)}.";
        }
        return null;
    }

    private static string Quote(string? text)
        => text == null ? "null" : "'" + (text.Length > 64 ? text[..64] + "..." : text) + "'";
}
