using System.Text.Json;
using System.Text.RegularExpressions;

namespace Server.Features.Matchmaking;

/// <summary>
/// What a client claims of a finished match, checked before anything is decided: a standard match, a place 0 to 5,
/// no double trophies, and game data of eight decimal figures 0 to 999 that hold together (holes in one, two and
/// three at most the holes finished, those at most the rounds a match has, the longest run of holes in one at most
/// their number). The place itself cannot be proven: the bots are played on the device.
/// </summary>
public sealed partial record MatchReportClaim(string ReportId, int Place, IReadOnlyList<int> GameData)
{
    public int TotalStrokes => GameData[0];
    public int HoleCompleted => GameData[1];
    public int TotalHoleInOne => GameData[2];
    public int TotalHoleInTwo => GameData[3];
    public int TotalHoleInThree => GameData[4];
    public int MaxHoleInOneInRow => GameData[5];

    /// <summary>The claim in the call's parameters ({"MatchParams": {...}, "ReportId": "..."}), or null with the reason it is refused.</summary>
    public static MatchReportClaim? Read(JsonElement parameters, int roundsLimit, out string reason)
    {
        reason = "";
        if (parameters.ValueKind != JsonValueKind.Object)
            return Refuse("the parameters are not an object", out reason);
        if (!parameters.TryGetProperty("ReportId", out var idElement) || idElement.ValueKind != JsonValueKind.String || !ReportIdPattern().IsMatch(idElement.GetString()!))
            return Refuse("\"ReportId\" must be 1 to 64 letters, digits, '-' or '_'", out reason);
        if (!parameters.TryGetProperty("MatchParams", out var match) || match.ValueKind != JsonValueKind.Object)
            return Refuse("\"MatchParams\" must be an object", out reason);
        if (Text(match, "gameMode") != "Standard")
            return Refuse("\"gameMode\" must be \"Standard\"", out reason);
        if (Text(match, "doubleTrophies") != "false")
            return Refuse("\"doubleTrophies\" must be \"false\"", out reason);
        if (Text(match, "place") is not { } placeText || !DigitsPattern().IsMatch(placeText) || int.Parse(placeText, System.Globalization.CultureInfo.InvariantCulture) > 5)
            return Refuse("\"place\" must be 0 to 5", out reason);
        var place = int.Parse(placeText, System.Globalization.CultureInfo.InvariantCulture);
        var parts = Text(match, "gameData")?.Split(',');
        if (parts is not { Length: 8 } || !parts.All(DigitsPattern().IsMatch))
            return Refuse("\"gameData\" must be eight decimal figures 0 to 999 joined by \",\"", out reason);
        var data = parts.Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var claim = new MatchReportClaim(idElement.GetString()!, place, data);
        if (claim.TotalHoleInOne + claim.TotalHoleInTwo + claim.TotalHoleInThree > claim.HoleCompleted)
            return Refuse("holes in one, two and three add up to more than the holes finished", out reason);
        if (claim.HoleCompleted > roundsLimit)
            return Refuse($"more holes finished than a match has rounds ({roundsLimit})", out reason);
        if (claim.MaxHoleInOneInRow > claim.TotalHoleInOne)
            return Refuse("a longer run of holes in one than holes in one", out reason);
        return claim;
    }

    private static string? Text(JsonElement match, string name) =>
        match.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static MatchReportClaim? Refuse(string why, out string reason)
    {
        reason = why;
        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ReportIdPattern();

    // One to three decimal digits: 0 to 999, no sign, no spaces.
    [GeneratedRegex("^[0-9]{1,3}$")]
    private static partial Regex DigitsPattern();
}
