using Veltrane;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Json;

/// <summary>A parsed tree takes its members from the parsed text when first used; that must look the same as a
/// tree built at once, whatever touches it first.</summary>
public sealed class ParsedTreeTests
{
    private const string Text = """{"a":1,"b":{"c":"x","d":[true,{"e":null}]},"f":"y"}""";

    private static PropertyTree Parse(string text) => JsonParser.ParseJsonToPropertyTree(text, 0, out _);

    [Fact]
    public void Threads_opening_a_tree_at_once_all_get_the_same_leaves_and_subtrees()
    {
        for (var round = 0; round < 200; round++)
        {
            var tree = Parse(Text);
            var seen = new object?[8][];
            using var start = new Barrier(seen.Length);
            var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                seen[i] = [tree.GetProperty("a"), tree.GetPropertyTree("b"), tree.GetProperty("b/c")];
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            foreach (var taken in seen)
                Assert.Equal(seen[0], taken, ReferenceEqualityComparer.Instance);
        }
    }

    [Fact]
    public void Maps_set_or_changed_before_the_first_read_are_kept()
    {
        var replaced = Parse(Text);
        var leaves = new PropertyMap<SmartProperty<string?>>();
        leaves.Add("z", new SmartProperty<string?>("new"));
        replaced.Properties = leaves;
        Assert.Equal(["z"], replaced.Properties.Keys);
        Assert.Equal(["b"], replaced.PropertyTrees.Keys);

        var added = Parse(Text);
        Assert.True(added.AddPropertyTree("g", new PropertyTree()));
        Assert.Equal(["b", "g"], added.PropertyTrees.Keys);
        Assert.Equal(["a", "f"], added.Properties.Keys);

        var removed = Parse(Text);
        Assert.True(removed.RemoveProperty("a"));
        Assert.Equal(["f"], removed.Properties.Keys);
    }

    [Fact]
    public void A_subtree_kept_alone_still_reads_its_members()
    {
        var inner = Parse(Text).GetPropertyTree("b")!.GetPropertyTree("d")!;
        GC.Collect();

        Assert.True(inner.HasSequentialLayout);
        Assert.Equal("true", inner.GetProperty("0")!.Value);
        Assert.Equal(JsonObjectType.Null, ((JsonProperty)inner.GetPropertyTree("1")!.GetProperty("e")!).ObjectType);
    }
}
