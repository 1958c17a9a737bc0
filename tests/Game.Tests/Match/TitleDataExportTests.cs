using System.Text.Json.Nodes;

namespace Game.Tests.Match;

/// <summary>The server's copy of the shared configuration records is the export of the game's packed nodes.</summary>
public sealed class TitleDataExportTests
{
    [Fact]
    public void Every_exported_record_on_disk_equals_the_export_of_the_packed_configuration()
    {
        var config = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json"));
        var exported = TitleDataExport.Exporter.Export(config);
        Assert.NotEmpty(exported);
        foreach (var (name, text) in exported)
        {
            var path = Path.Combine(RepositoryContent.Root, "server", "title-data", name);
            Assert.True(File.Exists(path), $"{name} is missing: run `{TitleDataExport.Exporter.Command}`.");
            var difference = FirstDifference(JsonNode.Parse(text), JsonNode.Parse(File.ReadAllText(path)), "$");
            Assert.True(difference == null, $"{name} is stale at {difference}: run `{TitleDataExport.Exporter.Command}`.");
        }
    }

    [Fact]
    public void A_changed_figure_is_named_by_its_path()
    {
        var a = JsonNode.Parse("""{"BattlePassConfig": {"maxTokens": 300, "seasonsRewardsData": [{"experienceNeeded": [0, 100]}]}}""");
        var b = JsonNode.Parse("""{"BattlePassConfig": {"maxTokens": 300, "seasonsRewardsData": [{"experienceNeeded": [0, 110]}]}}""");
        Assert.Equal("$.BattlePassConfig.seasonsRewardsData[0].experienceNeeded[1]", FirstDifference(a, b, "$"));
        Assert.Null(FirstDifference(a, a!.DeepClone(), "$"));
    }

    /// <summary>The JSON path of the first place where the two differ; null when equal.</summary>
    internal static string? FirstDifference(JsonNode? expected, JsonNode? actual, string path)
    {
        switch (expected)
        {
            case JsonObject e when actual is JsonObject a:
                foreach (var (key, value) in e)
                {
                    if (!a.ContainsKey(key))
                        return path + "." + key;
                    if (FirstDifference(value, a[key], path + "." + key) is { } inner)
                        return inner;
                }
                return a.Select(p => p.Key).FirstOrDefault(k => !e.ContainsKey(k)) is { } extra ? path + "." + extra : null;
            case JsonArray e when actual is JsonArray a:
                for (var i = 0; i < Math.Max(e.Count, a.Count); i++)
                {
                    if (i >= e.Count || i >= a.Count)
                        return $"{path}[{i}]";
                    if (FirstDifference(e[i], a[i], $"{path}[{i}]") is { } inner)
                        return inner;
                }
                return null;
            default:
                return JsonNode.DeepEquals(expected, actual) ? null : path;
        }
    }
}
