using System.Text.Json.Nodes;

namespace Tests.Support;

/// <summary>
/// For servers of tests that play whole matches faster than real time (frames of 1/60 s run in microseconds): the
/// match report's least times, which the server measures on its own clock, are set to nothing, so a match played in
/// a test is taken as a player's would be.
/// </summary>
public static class FastMatches
{
    public const string Key = "matchmakingConfig";

    public static void Allow(Dictionary<string, string> titleData)
    {
        if (!titleData.TryGetValue(Key, out var text) || JsonNode.Parse(text) is not JsonObject config)
            return;
        config["minimumOpeningSeconds"] = 0;
        config["minimumHoleSeconds"] = 0;
        titleData[Key] = config.ToJsonString();
    }
}
