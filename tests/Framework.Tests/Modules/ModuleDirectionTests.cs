namespace Framework.Tests.Modules;

/// <summary>
/// The framework's modules reference each other downwards only: core is below assets, audio, data, ui, states,
/// localization and effects, and ui and states know each other only through the contracts in core (the facade's
/// interfaces).
/// </summary>
[ParallelSafe]
public sealed class ModuleDirectionTests
{
    private static readonly ModuleGraph Graph = new(typeof(Veltrane.Core).Assembly, "framework");

    private static string Describe(IEnumerable<(string From, string To, string Type, string Used)> edges) =>
        string.Join("\n", edges.Select(e => $"{e.Type} ({e.From}) uses {e.Used} ({e.To})").Order(StringComparer.Ordinal));

    [Fact]
    public void The_graph_knows_every_module_and_sees_references_across_them()
    {
        Assert.Equal(["ads", "assets", "audio", "bridges", "business_logic", "core", "cross_promo", "data", "effects", "localization", "purchases", "remote_config", "states", "tester_gui", "ui"], Graph.Modules);
        Assert.Equal("assets", Graph.ModuleOf(typeof(Veltrane.Assets.AssetsService)));
        Assert.Equal("ui", Graph.ModuleOf(typeof(Veltrane.UI.UIService)));
        Assert.Equal("core", Graph.ModuleOf(typeof(Veltrane.UI.IUIService)));
        Assert.Equal("states", Graph.ModuleOf(typeof(Veltrane.ActivitySubstate)));
        Assert.Contains(Graph.Edges, e => e is { From: "ui", To: "core", Type: "Veltrane.UI.UIService", Used: "Veltrane.Core" });
    }

    [Fact]
    public void Core_references_no_other_module()
    {
        var upwards = Graph.Edges.Where(e => e.From == "core").ToList();
        Assert.True(upwards.Count == 0, "core reaches above itself:\n" + Describe(upwards));
    }

    [Theory]
    [InlineData("ui", "states")]
    [InlineData("states", "ui")]
    public void Ui_and_states_meet_only_in_core(string from, string to)
    {
        var direct = Graph.Edges.Where(e => e.From == from && e.To == to).ToList();
        Assert.True(direct.Count == 0, $"{from} reaches into {to}:\n" + Describe(direct));
    }
}
