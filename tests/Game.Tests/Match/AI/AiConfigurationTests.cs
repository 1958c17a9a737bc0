/*
 * Reads the Core config.json as raw JSON and puts the default, per-level and per-arena bot tables
 * through one loop of checks. Problems are collected as text and asserted once at the end, so a
 * single run reports them together. A missing property throws at once instead, because GetProperty
 * has no fall-back.
 */
using System.Text.Json;

namespace Game.Tests.Match.AI;

/// <summary>The shipped bot tables never lean on the planner's fall-backs for short or empty lists.</summary>
[ParallelSafe]
public sealed class AiConfigurationTests
{
    private const int Bots = 5;

    [Fact]
    public void Every_shipped_table_has_a_pair_per_bot_and_ranges_that_cover_all_trophies()
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")));
        var node = config.RootElement.GetProperty("AiGameplayConfig");
        var tables = new[] { node.GetProperty("aiParamsDefault") }
            .Concat(node.GetProperty("aiParamsPerLevel").EnumerateArray())
            .Concat(node.GetProperty("aiParamsPerArena").EnumerateArray()).ToList();
        var problems = new List<string>();
        foreach (var table in tables)
        {
            // A null or empty Name counts as the default table, which also decides whether the
            // power check below applies.
            var name = table.GetProperty("Name").GetString() is { Length: > 0 } n ? n : "aiParamsDefault";
            foreach (var list in new[] { "difficultyPerTrophiesData", "moveDelayPerTrophiesData" })
            {
                var entries = table.GetProperty(list).EnumerateArray().ToList();
                if (entries.Count == 0)
                {
                    problems.Add($"{name}/{list} is empty");
                    continue;
                }
                // Ranges include both ends, so an entry must start one above the previous end, and
                // the first at 0. After 0 to 399 the expected start is 400; both 500 (gap) and 300
                // (overlap) are reported at 400.
                var next = 0;
                foreach (var entry in entries)
                {
                    var range = entry.GetProperty("trophiesRange");
                    if (range.GetProperty("X").GetInt32() != next)
                        problems.Add($"{name}/{list} has a gap or overlap at {next} trophies");
                    next = range.GetProperty("Y").GetInt32() + 1;
                    if (list != "moveDelayPerTrophiesData")
                        continue;
                    foreach (var perBot in new[] { "reactionTimePerBotMinMax", "aimDurationPerBotMinMax" })
                        if (entry.GetProperty(perBot).GetArrayLength() < Bots)
                            problems.Add($"{name}/{list}/{perBot} from {range.GetProperty("X")} trophies has {entry.GetProperty(perBot).GetArrayLength()} pairs for {Bots} bots");
                }
            }
            if (name == "aiParamsDefault" && table.GetProperty("powerPerDistance").GetArrayLength() == 0)
                problems.Add("aiParamsDefault/powerPerDistance is empty");
        }
        Assert.Empty(problems);
    }
}
