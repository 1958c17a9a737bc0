using Server.Tests.Support;

namespace Server.Tests.Modules;

public sealed class ModuleIsolationTests
{
    private static readonly ModuleGraph Features = new(typeof(Server.Features.ModuleBuilder).Assembly, "Features");

    private static string Describe(IEnumerable<(string From, string To, string Type, string Used)> edges) =>
        string.Join("\n", edges.Select(e => $"{e.Type} ({e.From}) uses {e.Used} ({e.To})").Order(StringComparer.Ordinal));

    [Fact]
    public void Feature_modules_never_name_each_others_types()
    {
        var across = Features.Edges.ToList();
        Assert.True(across.Count == 0, "feature modules reach into each other:\n" + Describe(across));
    }
}
