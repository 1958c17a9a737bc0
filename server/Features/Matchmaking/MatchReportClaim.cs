using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Server.Api;

namespace Server.Features.Matchmaking;

/// <summary>
/// What a client claims of a finished match, checked before anything is decided: a standard match, a place 0 to 5,
/// no double trophies, and game data of eight decimal figures 0 to 999 that hold together (holes in one, two and
/// three at most the holes finished, those at most the rounds a match has, the longest run of holes in one at most
/// their number). The place itself cannot be proven: the bots are played on the device. A member of the wrong JSON
/// type, or a figure that is not a plain decimal number ("00", "1.5", "x"), is malformed: 400 "InvalidParams".
/// </summary>
public sealed partial record MatchReportClaim(string ReportId, int Place, IReadOnlyList<int> GameData)
{
    public int TotalStrokes => GameData[0];
    public int HoleCompleted => GameData[1];
    public int TotalHoleInOne => GameData[2];
    public int TotalHoleInTwo => GameData[3];
    public int TotalHoleInThree => GameData[4];
    public int MaxHoleInOneInRow => GameData[5];

    /// <summary>The claim in the call's parameters ({"MatchParams": {...}, "ReportId": "..."}), or null with the reason
    /// it is refused; a malformed member throws 400 "InvalidParams".</summary>
    public static MatchReportClaim? Read(JsonElement parameters, int roundsLimit, out string reason)
    {
        reason = "";
        if (parameters.ValueKind != JsonValueKind.Object)
            throw ApiException.InvalidParams("FunctionParameter must be an object.");
        var reportId = Text(parameters, "ReportId");
        if (reportId is null || !ReportIdPattern().IsMatch(reportId))
            return Refuse("\"ReportId\" must be 1 to 64 letters, digits, '-' or '_'", out reason);
        if (!parameters.TryGetProperty("MatchParams", out var match))
            return Refuse("\"MatchParams\" must be an object", out reason);
        if (match.ValueKind != JsonValueKind.Object)
            throw ApiException.InvalidParams("FunctionParameter.MatchParams must be an object of texts.");
        if (Text(match, "gameMode") != "Standard")
            return Refuse("\"gameMode\" must be \"Standard\"", out reason);
        if (Text(match, "doubleTrophies") != "false")
            return Refuse("\"doubleTrophies\" must be \"false\"", out reason);
        if (Text(match, "place") is not { } placeText)
            return Refuse("\"place\" must be 0 to 5", out reason);
        var place = Figure(placeText, "place");
        if (place > 5)
            return Refuse("\"place\" must be 0 to 5", out reason);
        var parts = Text(match, "gameData")?.Split(',');
        if (parts is not { Length: 8 })
            return Refuse("\"gameData\" must be eight decimal figures 0 to 999 joined by \",\"", out reason);
        var data = parts.Select(p => Figure(p, "gameData")).ToArray();
        if (data.Any(d => d > 999))
            return Refuse("\"gameData\" must be eight decimal figures 0 to 999 joined by \",\"", out reason);
        var claim = new MatchReportClaim(reportId, place, data);
        if (claim.TotalHoleInOne + claim.TotalHoleInTwo + claim.TotalHoleInThree > claim.HoleCompleted)
            return Refuse("holes in one, two and three add up to more than the holes finished", out reason);
        if (claim.HoleCompleted > roundsLimit)
            return Refuse($"more holes finished than a match has rounds ({roundsLimit})", out reason);
        if (claim.MaxHoleInOneInRow > claim.TotalHoleInOne)
            return Refuse("a longer run of holes in one than holes in one", out reason);
        return claim;
    }

    /// <summary>A member's text; null when absent; any other JSON type is malformed.</summary>
    private static string? Text(JsonElement parent, string name)
    {
        if (!parent.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw ApiException.InvalidParams($"\"{name}\" must be a text, not {value.ValueKind.ToString().ToLowerInvariant()}.");
    }

    /// <summary>A plain decimal figure as the game writes it: digits, no sign, no leading zero, no fraction.</summary>
    private static int Figure(string text, string name) =>
        FigurePattern().IsMatch(text) ? int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture)
            : throw ApiException.InvalidParams($"\"{name}\" holds '{(text.Length > 16 ? text[..16] + "..." : text)}', which is not a whole number written plainly.");

    private static MatchReportClaim? Refuse(string why, out string reason)
    {
        reason = why;
        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ReportIdPattern();

    // 0, or up to nine digits without a leading zero: an int, never a sign, a space, a fraction or an exponent.
    [GeneratedRegex("^(0|[1-9][0-9]{0,8})$")]
    private static partial Regex FigurePattern();
}
