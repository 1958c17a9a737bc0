using Veltrane;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Json;

/// <summary>A parsed tree takes its members from the parsed text when first used; that must look the same as a
/// tree built at once, whatever touches it first.</summary>
[ParallelSafe]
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

    /// <summary>Every member the walk yields, as "path=kind:text" or "path/" for a subtree.</summary>
    private static List<string> Walk(TreeMembers members, string path = "")
    {
        var seen = new List<string>();
        foreach (var member in members)
        {
            var at = path + "/" + member.Key;
            if (member.IsTree)
            {
                seen.Add($"{at}/{member.ObjectType}");
                seen.AddRange(Walk(member.Members, at));
            }
            else
            {
                Assert.Equal(member.Value, member.ValueSpan.ToString());
                seen.Add($"{at}={member.ObjectType}:{member.Value}");
            }
        }
        return seen;
    }

    /// <summary>The same, through the leaf and subtree objects of the maps.</summary>
    private static List<string> WalkMaps(PropertyTree tree, string path = "")
    {
        var seen = new List<string>();
        foreach (var (key, leaf) in tree.Properties)
            seen.Add($"{path}/{key}={(leaf as JsonProperty)?.ObjectType ?? JsonObjectType.String}:{leaf.Value}");
        foreach (var (key, child) in tree.PropertyTrees)
        {
            seen.Add($"{path}/{key}/{(child.HasSequentialLayout ? JsonObjectType.Array : JsonObjectType.Object)}");
            seen.AddRange(WalkMaps(child, path + "/" + key));
        }
        return seen;
    }

    [Fact]
    public void The_members_walk_reads_what_the_maps_hold_however_far_the_tree_was_opened_or_changed()
    {
        const string text = """{"s":"pl\"ain","n":-1.5e3,"t":true,"f":false,"z":null,"o":{"a":[1,{"b":"c"},[2]],"e":{}}}""";
        string[] expected =
        [
            "/s=String:pl\"ain", "/n=Number:-1.5e3", "/t=Boolean:true", "/f=Boolean:false", "/z=Null:null",
            "/o/Object", "/o/a/Array", "/o/a/0=Number:1", "/o/a/1/Object", "/o/a/1/b=String:c", "/o/a/2/Array", "/o/a/2/0=Number:2",
            "/o/e/Object",
        ];
        Assert.Equal(expected, Walk(Parse(text).Members));

        var opened = Parse(text);
        _ = opened.GetProperty("o/a/1/b");
        Assert.Equal(expected, Walk(opened.Members));

        var changed = Parse(text);
        changed.GetProperty("n")!.Value = "7";
        changed.GetPropertyTree("o")!.AddProperty("added", "x");
        changed.GetPropertyTree("o")!.RemovePropertyTree("e");
        Assert.Equal(WalkMaps(changed), Walk(changed.Members));
        Assert.Contains("/n=Number:7", Walk(changed.Members));
        Assert.Contains("/o/added=String:x", Walk(changed.Members));
        Assert.DoesNotContain("/o/e/Object", Walk(changed.Members));

        Assert.Equal(expected, WalkMaps(Parse(text)));
        Assert.Empty(Walk(new PropertyTree().Members));
        Assert.Empty(Walk(default));
    }

    [Fact]
    public void Walking_a_parsed_document_by_spans_builds_no_object()
    {
        const string text = """{"a":[1,2,{"b":"x","c":true}],"d":{"e":"y\n"}}""";
        long Sum(TreeMembers members)
        {
            long total = 0;
            foreach (var member in members)
                total += member.IsTree ? Sum(member.Members) : member.ValueSpan.Length;
            return total;
        }
        Sum(Parse(text).Members);
        var tree = Parse(text);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = Sum(tree.Members);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(9, total);

        // Opening one level makes only the member asked for; the rest stay in the document.
        _ = tree.GetPropertyTree("d")!.GetProperty("e");
        Sum(tree.Members);
        before = GC.GetAllocatedBytesForCurrentThread();
        Sum(tree.Members);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
