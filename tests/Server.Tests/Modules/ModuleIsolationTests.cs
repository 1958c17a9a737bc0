using System.Reflection;
using Server.Economy;
using Server.Features;
using Tests.Support;

namespace Server.Tests.Modules;

/// <summary>
/// The feature modules (the folders under server/Features) stand on the economy (server/Economy) and never name each
/// other's types; the economy names none of theirs. A module acting on another's records goes through what that one
/// registered on the module builder. The files directly in server/Features are the modules' shared frame.
/// </summary>
[ParallelSafe]
public sealed class ModuleIsolationTests
{
    private static readonly Assembly ServerAssembly = typeof(ModuleBuilder).Assembly;
    private static readonly ModuleGraph Features = new(ServerAssembly, "Features");
    private static readonly ModuleGraph Layers = new(ServerAssembly, "server");

    private static string Describe(IEnumerable<(string From, string To, string Type, string Used)> edges) =>
        string.Join("\n", edges.Select(e => $"{e.Type} ({e.From}) uses {e.Used} ({e.To})").Order(StringComparer.Ordinal));

    [Fact]
    public void The_graphs_see_the_feature_modules_the_frame_and_the_economy_beneath()
    {
        Assert.Equal("Chests", Features.ModuleOf(typeof(Server.Features.Chests.ChestsModule)));
        Assert.Equal("PubSub", Features.ModuleOf(typeof(Server.Features.PubSub.PubSubModule)));
        Assert.Null(Features.ModuleOf(typeof(ModuleBuilder)));
        Assert.Null(Features.ModuleOf(typeof(Wallet)));
        Assert.Equal("Economy", Layers.ModuleOf(typeof(Wallet)));
        Assert.Contains(Layers.Edges, e => e is { From: "Features", To: "Economy", Type: "Server.Features.Chests.ChestsModule", Used: "Server.Economy.Wallet" });
    }

    [Fact]
    public void Feature_modules_never_name_each_others_types()
    {
        var across = Features.Edges.ToList();
        Assert.True(across.Count == 0, "feature modules reach into each other:\n" + Describe(across));
    }

    [Fact]
    public void The_economy_names_no_feature_modules_type()
    {
        var upwards = Layers.Edges
            .Where(e => e.From == "Economy")
            .Select(e => (e, Module: ServerAssembly.GetType(e.Used) is { } used ? Features.ModuleOf(used) : null))
            .Where(u => u.Module is not null)
            .Select(u => (u.e.From, To: u.Module!, u.e.Type, u.e.Used))
            .ToList();
        Assert.True(upwards.Count == 0, "the economy reaches into feature modules:\n" + Describe(upwards));
    }
}
