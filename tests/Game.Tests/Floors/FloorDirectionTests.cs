namespace Game.Tests.Floors;

/// <summary>
/// The folders of game/ stand on each other as floors, and a file of one floor names types of its own floor and of
/// those below only: model (records, configuration nodes, window contracts, project facades) at the bottom, then
/// analytics, services, the ad policy (ads), characters, match, the screens (ui), debug, and the application flow on
/// top. The services and the match reach the screens' windows through the contracts in model.
/// </summary>
[ParallelSafe]
public sealed class FloorDirectionTests
{
    private static readonly string[] Floors = ["model", "analytics", "services", "ads", "characters", "match", "ui", "debug", "flow"];

    private static readonly ModuleGraph Graph = new(typeof(GameTypes).Assembly, "game");

    public static TheoryData<string> EachFloor => new(Floors);

    [Fact]
    public void Every_folder_of_game_is_a_floor_and_the_graph_sees_references_across_them()
    {
        Assert.Equal(Floors.Order(StringComparer.Ordinal), Graph.Modules);
        Assert.Equal("model", Graph.ModuleOf(typeof(Configs.ComponentData)));
        Assert.Equal("model", Graph.ModuleOf(typeof(Project.Services.IBlackWindow)));
        Assert.Equal("ui", Graph.ModuleOf(typeof(UI.Windows.BlackWindow)));
        Assert.Equal("match", Graph.ModuleOf(typeof(Game.Match.GameShowBlackWindowCommand)));
        Assert.Equal("ads", Graph.ModuleOf(typeof(global::Ads.Services.InterstitialsProxyService)));
        // A file directly in game/ belongs to no floor.
        Assert.Null(Graph.ModuleOf(typeof(GameTypes)));
        Assert.Contains(Graph.Edges, e => e is { From: "ui", To: "model", Type: "UI.Windows.BlackWindow", Used: "Project.Services.IBlackWindow" });
    }

    [Theory]
    [MemberData(nameof(EachFloor))]
    public void A_floor_names_no_type_of_a_floor_above_it(string floor)
    {
        var above = Floors[(Array.IndexOf(Floors, floor) + 1)..];
        var upwards = Graph.Edges.Where(e => e.From == floor && above.Contains(e.To))
            .Select(e => $"{e.Type} ({e.From}) uses {e.Used} ({e.To})").Order(StringComparer.Ordinal).ToList();
        Assert.True(upwards.Count == 0, $"game/{floor} reaches above itself:\n" + string.Join("\n", upwards));
    }
}
