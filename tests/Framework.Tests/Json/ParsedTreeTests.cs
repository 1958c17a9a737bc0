/*
 * Compares two ways of reading a parsed PropertyTree: in place from the document text, and through
 * the leaf and subtree objects that its maps make on first use. Walk and WalkMaps turn these views
 * into the same list format, and NoLeafMade tells whether an operation left the leaves in the
 * document. The mapping and writing tests parse one text twice, open one copy with WalkMaps, run
 * the same operation on both and demand equal results. Opening has to come before the operation,
 * or both copies would take the same route.
 */
using Veltrane;
using Veltrane.Serialization.Json;
using JsonApi = Veltrane.Serialization.Json.Json;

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
        // A race shows up only now and then, so the test repeats it on a new, unopened tree each
        // round.
        for (var round = 0; round < 200; round++)
        {
            var tree = Parse(Text);
            var seen = new object?[8][];
            // Holds the threads until all eight have arrived, so that their first reads of the
            // tree overlap.
            using var start = new Barrier(seen.Length);
            var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                // Each thread writes only to its own slot, so the array needs no lock, and it is
                // read only after the joins.
                seen[i] = [tree.GetProperty("a"), tree.GetPropertyTree("b"), tree.GetProperty("b/c")];
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            // Compares by reference: if two threads got equal but separate leaves, a change made
            // through one would not be seen through the other.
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
        // The tree has not been read yet. Taking the leaves from the text later must not overwrite
        // this map, and setting it must not lose the subtree b.
        replaced.Properties = leaves;
        Assert.Equal(["z"], replaced.Properties.Keys);
        Assert.Equal(["b"], replaced.PropertyTrees.Keys);

        var added = Parse(Text);
        // The new subtree must not stand in for the parsed ones: b is still there and comes before
        // g.
        Assert.True(added.AddPropertyTree("g", new PropertyTree()));
        Assert.Equal(["b", "g"], added.PropertyTrees.Keys);
        Assert.Equal(["a", "f"], added.Properties.Keys);

        var removed = Parse(Text);
        // The key exists only in the text so far. It must be found all the same, and must not
        // return when the leaves are read afterwards.
        Assert.True(removed.RemoveProperty("a"));
        Assert.Equal(["f"], removed.Properties.Keys);
    }

    [Fact]
    public void A_subtree_kept_alone_still_reads_its_members()
    {
        var inner = Parse(Text).GetPropertyTree("b")!.GetPropertyTree("d")!;
        // The outer trees are no longer referenced here and may be collected, while the inner one
        // has not read its members yet. It must therefore hold on to what it needs from the
        // document by itself.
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
                // Value and span are two routes to the same text. With an escape, as in pl\"ain, a
                // span over the raw source would still show the backslash and fail here.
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
        // A leaf that is not a JsonProperty has no kind and counts as String, which is also what
        // the members walk reports for a leaf added in code.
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
        // Reading one deep leaf leaves the tree partly opened, so the walk has to combine made
        // objects with members still in the text.
        _ = opened.GetProperty("o/a/1/b");
        Assert.Equal(expected, Walk(opened.Members));

        var changed = Parse(text);
        changed.GetProperty("n")!.Value = "7";
        // Although added last, this is a leaf, so both walks list it before the subtree a.
        changed.GetPropertyTree("o")!.AddProperty("added", "x");
        changed.GetPropertyTree("o")!.RemovePropertyTree("e");
        Assert.Equal(WalkMaps(changed), Walk(changed.Members));
        Assert.Contains("/n=Number:7", Walk(changed.Members));
        Assert.Contains("/o/added=String:x", Walk(changed.Members));
        Assert.DoesNotContain("/o/e/Object", Walk(changed.Members));

        Assert.Equal(expected, WalkMaps(Parse(text)));
        Assert.Empty(Walk(new PropertyTree().Members));
        // The default value has no tree behind it and must walk as empty instead of failing.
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
        // A first run on a separate tree gets one-time costs, such as compiling the methods, out
        // of the way before allocations are counted.
        Sum(Parse(text).Members);
        var tree = Parse(text);
        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = Sum(tree.Members);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The span lengths add up as 1 and 1 for the numbers, 1 for x, 4 for true and 2 for y with
        // its line break, since the escape counts as one decoded character.
        Assert.Equal(9, total);

        // Opening one level makes only the member asked for; the rest stay in the document.
        _ = tree.GetPropertyTree("d")!.GetProperty("e");
        // Run once uncounted, so that only a repeated walk over the partly opened tree is held to
        // zero allocations.
        Sum(tree.Members);
        before = GC.GetAllocatedBytesForCurrentThread();
        Sum(tree.Members);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

#pragma warning disable CS0649 // set by the mapper through reflection
    private sealed class Mapped
    {
        public int n;
        public string? s;
        /// <summary>
        /// Receives the quoted word null, which must arrive as four letters of text and not as a
        /// null reference.
        /// </summary>
        public string? quoted;
        /// <summary>
        /// Starts non-null, so a null taken from the JSON can be told apart from a member that was
        /// never assigned.
        /// </summary>
        public string? cleared = "set";
        public double[]? numbers;
        public int[][]? jagged;
        public List<string?>? list;
        public Dictionary<string, long>? map;
        public Mapped? child;
        public bool flag;
    }
#pragma warning restore CS0649

    private const string MappedText = """
        {"n":3,"s":"a\"b\u00e9","quoted":"null","cleared":null,"numbers":[1.5,-2e3],"jagged":[[1,2],[3]],
         "list":["x",null,"y"],"map":{"k":1,"j":-2},"child":{"n":4,"cleared":null,"list":[]},"flag":true}
        """;

    /// <summary>Whether every parsed leaf of the tree, at any depth, is still only its place in the document.</summary>
    private static bool NoLeafMade(PropertyTree tree)
    {
        // Looks through LeavesOrNull and SubtreesOrNull because reading Properties or
        // PropertyTrees could make the very objects this method checks for.
        if (tree.LeavesOrNull is { } leaves)
            for (var i = 0; i < leaves.Count; i++)
            {
                // Reads the entry without making its leaf. A negative place means that the entry
                // is no longer just a position in the document.
                leaves.PeekAt(i, out _, out var place);
                if (place < 0)
                    return false;
            }
        // With no subtree map there is nothing below to check, so the answer is true.
        return tree.SubtreesOrNull is not { } subtrees || subtrees.Values.All(NoLeafMade);
    }

    [Fact]
    public void Mapping_a_parsed_tree_onto_objects_reads_its_leaves_in_place_and_gives_what_the_leaf_objects_give()
    {
        var untouched = Parse(MappedText);
        var opened = Parse(MappedText);
        // Called for its side effect of making every leaf object; the list is not needed. The
        // check after it proves that NoLeafMade can return false, so the true results further on
        // mean something.
        WalkMaps(opened);
        Assert.False(NoLeafMade(opened));

        var fresh = JsonApi.DeserializeFromPropertyTree<Mapped>(untouched)!;
        Assert.True(NoLeafMade(untouched));
        // Mapped defines no equality of its own, so the two objects are compared through their
        // serialized text.
        Assert.Equal(JsonApi.SerializeToString(JsonApi.DeserializeFromPropertyTree<Mapped>(opened)), JsonApi.SerializeToString(fresh));
        Assert.Equal((3, "a\"b\u00e9", "null", null), (fresh.n, fresh.s, fresh.quoted, fresh.cleared));
        Assert.Equal([1.5, -2e3], fresh.numbers!);
        Assert.Equal([3], fresh.jagged![1]);
        Assert.Equal(["x", null, "y"], fresh.list!);
        Assert.Equal(-2, fresh.map!["j"]);
        Assert.Equal((4, (string?)null), (fresh.child!.n, fresh.child.cleared));
        Assert.True(fresh.flag);

        // A live configuration object updated in place reads the same way.
        Mapped Live() => new() { child = new Mapped { cleared = "kept?" }, list = ["old", "older", "oldest", "gone"], map = new() { ["z"] = 9 } };
        // The update changes its target in place, so each of the two routes needs a live object of
        // its own.
        var updated = Live();
        var updatedFromObjects = Live();
        var again = Parse(MappedText);
        ConfigObjectUpdater.UpdateContents(updated, again);
        ConfigObjectUpdater.UpdateContents(updatedFromObjects, opened);
        Assert.True(NoLeafMade(again));
        Assert.Equal(JsonApi.SerializeToString(updatedFromObjects), JsonApi.SerializeToString(updated));
        // The literal null in the JSON replaces the child's "kept?", so null is applied and not
        // skipped.
        Assert.Equal((null, 4), (updated.child!.cleared, updated.child.n));
        // The update goes by index and does not shorten the list: three elements replace old,
        // older and oldest, and gone stays. A fresh mapping has just the three.
        Assert.Equal(["x", null, "y", "gone"], updated.list!);
        // The map is merged in the same way, so z stays beside the two parsed keys. The entries
        // are sorted because a dictionary promises no order.
        Assert.Equal([("j", -2L), ("k", 1L), ("z", 9L)], updated.map!.Select(e => (e.Key, e.Value)).Order());
    }

    [Fact]
    public void Leaves_set_in_code_keep_their_meaning_beside_parsed_ones()
    {
        // A bare null set in code clears a live reference; a parsed quoted "null" is text, both ways of reading.
        var tree = Parse("""{"quoted":"null","child":{"n":1}}""");
        tree.AddProperty("cleared", "null");
        // The leaf is a number but the field s is a string, which must take over the text 7
        // unchanged.
        tree.GetPropertyTree("child")!.Properties["s"] = new JsonProperty("7", JsonObjectType.Number);
        var live = new Mapped { cleared = "set", child = new Mapped() };
        ConfigObjectUpdater.UpdateContents(live, tree);
        Assert.Equal(("null", (string?)null, "7", 1), (live.quoted, live.cleared, live.child.s, live.child.n));

        var mapped = JsonApi.DeserializeFromPropertyTree<Mapped>(tree)!;
        // The same leaf gives a different result here: the updater turned the bare null into a
        // null reference, while the mapper keeps it as the text "null".
        Assert.Equal(("null", "null", "7"), (mapped.quoted, mapped.cleared, mapped.child!.s));
    }

    [Theory]
    [InlineData("""{"a":1,"b":{"c":"x"},"d":true,"e":[null,{"f":-2.5e-3},[]],"g":{}}""")]
    [InlineData("""[1,"two",[3],{"four":4},false]""")]
    [InlineData("""{"esc":"q\"b\\s\/\n\u2028\u00e9\u0001","plain":"a\u0041","raw":"tab\tin"}""")]
    [InlineData("""{"word":"maybe","num":"12","nul":"null","t":"true"}""")]
    [InlineData(""" { "s" : [ 1 , 2 ] , "k" : "v" , } """)]
    public void A_parsed_tree_writes_the_same_text_whether_written_from_the_document_or_from_its_objects(string text)
    {
        var untouched = Parse(text);
        var opened = Parse(text);
        WalkMaps(opened);
        var written = JsonParser.GetJsonFromPropertyTree(untouched);
        Assert.Equal(JsonParser.GetJsonFromPropertyTree(opened), written);
        // Checked after writing, to show that the writer took the leaves from the document without
        // making objects for them.
        Assert.True(NoLeafMade(untouched));
        // The written text is already in its final form: parsing and writing it again changes
        // nothing.
        Assert.Equal(written, JsonParser.GetJsonFromPropertyTree(Parse(written)));

        // Half opened and changed: the made parts and the parts still in the document write together in order.
        var changed = Parse(text);
        var changedObjects = Parse(text);
        WalkMaps(changedObjects);
        foreach (var tree in new[] { changed, changedObjects })
        {
            tree.AddOrUpdateProperty("added", "new \"one\"");
            // Flipping the flag turns the first subtree from an object into an array or back, so
            // the writer must follow the flag and not the bracket in the source. Rows without
            // subtrees skip this step.
            if (tree.PropertyTrees.Count > 0)
                tree.PropertyTrees.GetAt(0).Value.HasSequentialLayout ^= true;
        }
        Assert.Equal(JsonParser.GetJsonFromPropertyTree(changedObjects), JsonParser.GetJsonFromPropertyTree(changed));
    }
}
