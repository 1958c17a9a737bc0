/*
 * Checks PropertyTree on trees parsed from short JSON texts: path lookup, creation by default, key
 * conflicts, merging and the order of larger levels. Tests change a tree and read it back through
 * lookups or as JSON text, so key order and the quoting of values are compared too. xUnit builds
 * the class anew for each test, and the CoreTestEnvironment made with it resets the static
 * Exceptions switch that one of the tests turns off.
 */
using Framework.Tests.Core;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Config;

[Collection("Engine")]
public sealed class PropertyTreeTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    private static PropertyTree Parse(string text) => JsonParser.ParseJsonToPropertyTree(text, 0, out _);

    [Fact]
    public void Paths_walk_subtrees_but_a_literal_key_wins()
    {
        var tree = Parse("{\"a\":{\"b\":\"deep\"}}");
        tree.AddProperty("a/b", "literal");

        // Both routes now exist, a subtree "a" with leaf "b" holding "deep" and a leaf whose key
        // is "a/b" itself, so the result shows which is tried first.
        Assert.Equal("literal", tree.GetProperty("a/b")!.Value);
        Assert.True(Parse("{\"a\":{\"b\":1}}").ContainsPropertyKey("a/b"));
        Assert.False(tree.ContainsPropertyKey("a/c"));
        Assert.Same(tree.GetPropertyTree("a"), tree.GetPropertyTree("a"));
    }

    [Fact]
    public void A_default_creates_the_leaf_and_its_subtrees()
    {
        var tree = new PropertyTree();

        var leaf = tree.GetProperty("x/y", "1")!;
        leaf.Value = "2";

        Assert.Equal("2", tree.GetPropertyTree("x")!.GetProperty("y")!.Value);
        Assert.Same(leaf, tree.GetProperty("x/y", "3"));
    }

    [Fact]
    public void A_key_used_by_the_other_kind_is_refused_through_the_switch()
    {
        var tree = Parse("{\"a\":{},\"b\":1}");

        Assert.Throws<ArgumentException>(() => tree.AddProperty("a", "x"));
        // With the switch off the same conflict gives null or false, leaves the tree unchanged and
        // ends up in the error log.
        Exceptions.Initialize(Parse("{\"throwExceptions\":\"false\"}"));
        Assert.Null(tree.AddProperty("a", "x"));
        Assert.False(tree.AddPropertyTree("b", new PropertyTree()));
        // Leaves are written before subtrees, so "b" comes first although "a" was parsed first.
        Assert.Equal("{\"b\":1,\"a\":{}}", JsonParser.GetJsonFromPropertyTree(tree));
        Assert.Contains(env.Errors, e => e.Contains("A property with the same key 'a' already exists in the property tree. Consider using AddOrUpdateProperty"));
        // Two leaves with one key are refused by an exception even while the switch is off.
        Assert.Throws<ArgumentException>(() => tree.AddProperty("b", "again"));
    }

    [Fact]
    public void Update_merges_notifies_leaves_after_the_whole_merge_and_raises_once()
    {
        var tree = Parse("{\"a\":{\"x\":1},\"keep\":\"k\",\"n\":2,\"sub\":{\"q\":1}}");
        var seen = new List<string>();
        var n = tree.GetProperty("n")!;
        // The handler looks at "sub", which comes after "n" in the patch. It finds the new leaf,
        // whose Value is the text "null"; a notification sent in mid-merge would have recorded
        // "tree".
        n.ValueChanged += v => seen.Add($"n={v} sub={tree.GetProperty("sub")?.Value ?? "tree"}");
        tree.ObjectChanged += () => seen.Add("changed");

        tree.Update(Parse("{\"a\":{\"y\":2},\"n\":3,\"sub\":null,\"fresh\":\"f\"}"));

        Assert.Equal(["n=3 sub=null", "changed"], seen);
        // "keep" and "n" hold their places, the new leaves follow in patch order, and subtree "a"
        // comes last with its old "x" beside the added "y".
        Assert.Equal("{\"keep\":\"k\",\"n\":3,\"sub\":null,\"fresh\":\"f\",\"a\":{\"x\":1,\"y\":2}}", JsonParser.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void A_leaf_other_than_null_never_replaces_a_subtree()
    {
        var tree = Parse("{\"sub\":{\"q\":1}}");

        tree.Update(Parse("{\"sub\":\"text\"}"));

        Assert.NotNull(tree.GetPropertyTree("sub"));
    }

    [Fact]
    public void A_merged_leaf_takes_the_kind_of_its_new_text()
    {
        var tree = Parse("{\"n\":1}");

        tree.Update(Parse("{\"n\":\"word\"}"));

        // The quotes are the point: a leaf that kept the number kind of 1 would print the word
        // bare.
        Assert.Equal("{\"n\":\"word\"}", JsonParser.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void Large_levels_keep_order_and_lookups_through_removals()
    {
        var text = "{" + string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"k{i}\":{i}")) + "}";
        var tree = Parse(text);

        // Removing "k3" moves the sixteen leaves behind it up one place, "k19" from index 19 to
        // 18, so lookups by key must follow the shift. Adding "k3" again puts it at the end.
        Assert.True(tree.RemoveProperty("k3"));
        tree.AddProperty("k3", "back");

        Assert.Equal("19", tree.GetProperty("k19")!.Value);
        Assert.Equal("back", tree.GetProperty("k3")!.Value);
        Assert.Equal(Enumerable.Range(0, 20).Where(i => i != 3).Select(i => $"k{i}").Append("k3"), tree.Properties.Keys);
        Assert.False(tree.Properties.TryAdd("k5", new SmartProperty<string?>("again")));
        Assert.Throws<ArgumentException>(() => tree.Properties.Add("k5", new SmartProperty<string?>("again")));
    }

    [Fact]
    public void The_old_container_api_is_not_supported()
    {
#pragma warning disable CS0618
        Assert.Throws<NotSupportedException>(() => new PropertyTree().GetContainer("a"));
#pragma warning restore CS0618
    }
}
