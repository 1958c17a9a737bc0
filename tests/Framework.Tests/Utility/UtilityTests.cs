/*
 * Checks the general helpers: hashing, identifier counting, dependency sorting, text casing,
 * right-to-left detection, collections, component search and timing. Most tests pass literal input
 * to static methods and need no set-up. The later ones first build an engine, because their result
 * depends on scene objects, on the engine's seed or on its clock. Each of those disposes its
 * engine before it ends.
 */
using System.Globalization;
using Veltrane;
using Veltrane.Diagnostics;
using Veltrane.Utility;

namespace Framework.Tests.Utility;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// the web tests that also bind an engine under this name.
/// </summary>
[Collection("Engine")]
public sealed class UtilityTests
{
    // RFC 1321, appendix A.5.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5_matches_the_rfc_vectors(string text, string digest) => Assert.Equal(digest, CryptographyUtility.MD5(text));

    /// <summary>
    /// The digits come first, then capitals, then small letters, so 9 is followed by A and Z by a.
    /// The last symbol, z, turns to 0 and carries: "Zz" gives "a0", and "zz" overflows into the
    /// longer "000". A character outside the alphabet becomes 0 without a carry, as "0$" shows.
    /// </summary>
    [Theory]
    [InlineData("0", "1")]
    [InlineData("9", "A")]
    [InlineData("Zz", "a0")]
    [InlineData("zz", "000")]
    [InlineData("", "0")]
    [InlineData("0$", "00")]
    public void Next_identifier_counts_in_the_alphabet(string previous, string next) => Assert.Equal(next, SimpleGuid.NextGuid(previous));

    [Fact]
    public void Identifier_length_limits()
    {
        // The second argument caps the length: the successor of "zz" needs three characters, so a
        // limit of two throws.
        Assert.Equal("Unable to create next guid within provided length.", Assert.Throws<InvalidOperationException>(() => SimpleGuid.NextGuid("zz", 2)).Message);
        // A previous value of another length is not padded or counted on; the sequence starts at
        // all zeros. Only "0000", which already has four characters, moves on to "0001".
        Assert.Equal("0000", SimpleGuid.NextGuidOfLength("", 4));
        Assert.Equal("0000", SimpleGuid.NextGuidOfLength("12", 4));
        Assert.Equal("0001", SimpleGuid.NextGuidOfLength("0000", 4));
        Assert.Matches("^[0-9A-Za-z]{12}$", SimpleGuid.NewGuid(12));
    }

    [Fact]
    public void Topological_sort_puts_dependencies_first_and_reports_cycles()
    {
        var acyclic = new Dictionary<string, string[]> { ["A"] = ["B"], ["B"] = ["C"], ["C"] = [] };
        var cyclic = new Dictionary<string, string[]> { ["A"] = ["B"], ["B"] = ["A"] };

        // C is not among the items to sort, yet it is in the result, because the sort also follows
        // dependencies that the input leaves out.
        Assert.Equal(["C", "B", "A"], new[] { "A", "B" }.TopologicalSort(i => acyclic[i], throwOnCycle: true));
        // The walk goes from A to B and meets A again while A is still unfinished, so the message
        // names A. With throwOnCycle false, that second meeting is passed over and B is placed
        // first.
        Assert.Equal("Cyclic dependency found on item 'A'", Assert.Throws<InvalidOperationException>(() => new[] { "A", "B" }.TopologicalSort(i => cyclic[i], true)).Message);
        Assert.Equal(["B", "A"], new[] { "A", "B" }.TopologicalSort(i => cyclic[i], throwOnCycle: false));
        Assert.Equal(["B", "A"], new[] { "A", "B", "B" }.TopologicalSort(i => i == "A" ? ["B"] : [], throwOnCycle: true));
    }

    [Fact]
    public void Casing()
    {
        var invariant = CultureInfo.InvariantCulture;
        // Letters are lowered except the first one of each sentence, and the separator starts a
        // new sentence even when spaces follow it. The next case shows that no space is needed and
        // that outer spaces are trimmed.
        Assert.Equal("Hello world. This is x", TextUtility.ToSentenceCase("hello WORLD. this is X", '.', invariant));
        Assert.Equal("A.B.", TextUtility.ToSentenceCase("  a.b. ", '.', invariant));
        Assert.Equal("Hello World", TextUtility.ToTitleCase("hELLO wORLD", invariant));
        Assert.Equal("ABC", TextUtility.ToCase("abc", TextCaseFormat.UpperCase, invariant));
        Assert.Equal("format", Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase("a", (TextCaseFormat)7)).ParamName);
        Assert.Equal("abc", TextUtility.RemoveWhitespaces(" a\tb\nc "));
        Assert.Equal("ab", TextUtility.Truncate("abc", 2));
    }

    [Fact]
    public void Right_to_left_detection()
    {
        Assert.True(TextUtility.IsAnyCharacterRightToLeft("abc \u05D0"));
        Assert.True(TextUtility.IsAnyCharacterRightToLeft("\u200F"));
        // This character lies above U+FFFF and takes two UTF-16 units, so it is only recognised if
        // the pair is read as one code point. The emoji below is a pair as well, but not
        // right-to-left.
        Assert.True(TextUtility.IsAnyCharacterRightToLeft("x\U00010800"));
        Assert.False(TextUtility.IsAnyCharacterRightToLeft("Latin text \U0001F600"));
        // A high surrogate with no partner is not valid UTF-16. The error lists the units in hex,
        // here 61 for "a" and then D800.
        var error = Assert.Throws<InvalidOperationException>(() => TextUtility.IsAnyCharacterRightToLeft("a\uD800"));
        Assert.StartsWith("Exception in Right-To-Left text validation.\nOriginal string:\na\uD800\nHex string dump:\n61 D800\nInner exception:\n", error.Message);
    }

    [Fact]
    public void Collection_helpers()
    {
        var one = new List<int> { 7 };
        var random = new Random(3);

        Assert.Null(new List<string>().PickRandom());
        one.Shuffle(random);
        Assert.Equal([7], one);
        var numbers = Enumerable.Range(0, 20).ToList();
        numbers.Shuffle(new Random(1));
        // Sorting the shuffled list must give the range back, which proves that no number was lost
        // or doubled. The shuffled order itself is not checked.
        Assert.Equal(Enumerable.Range(0, 20), numbers.Order());
        // The class name is spelled out so that this helper is called and not LINQ's method of the
        // same name. The keys are 1, 0, 1, 0, so 1 and 2 are kept as the first of their keys.
        Assert.Equal([1, 2], ExtensionMethods.DistinctBy(new[] { 1, 2, 3, 4 }, n => n % 2).ToList());
    }

    private sealed class Flag : Runtime.Scenes.Component;

    [Fact]
    public void First_components_take_each_childs_own_else_the_nearest_below_it()
    {
        using var engine = new Runtime.Engine();
        static Runtime.Scenes.GameObject Under(Runtime.Scenes.GameObject parent, string name, bool flagged)
        {
            var child = new Runtime.Scenes.GameObject(name);
            child.Transform.SetParent(parent.Transform);
            if (flagged)
                child.AddComponent<Flag>();
            return child;
        }
        var root = new Runtime.Scenes.GameObject("Root");
        root.AddComponent<Flag>();
        var first = Under(root, "First", flagged: true);
        Under(first, "BelowFlagged", flagged: true);
        var second = Under(root, "Second", flagged: false);
        var deep = Under(Under(second, "Plain", flagged: false), "Deep", flagged: true);
        var near = Under(second, "Near", flagged: true);
        Under(root, "Empty", flagged: false);

        var found = root.GetComponent<Flag>()!.GetFirstComponents<Flag>();

        // First has its own Flag, so the search stops there and BelowFlagged is left out. Second
        // has none, so each branch below it is searched and gives Deep and Near. Empty adds
        // nothing, and the Flag on the root, where the search starts, is not returned.
        Assert.Equal([first, deep, near], found.Select(f => f.GameObject));
        Assert.Empty(near.GetComponent<Flag>()!.GetFirstComponents<Flag>());
    }

    [Fact]
    public void Without_a_generator_the_engines_seedable_one_draws()
    {
        static List<int> Shuffled()
        {
            // Each call binds a new engine with the same seed, so both shuffles draw from the
            // start of the same sequence. A generator not driven by that seed would make the two
            // lists differ.
            using var bound = new BoundEngine(folder => BoundEngine.Options(folder, seed: 42));
            var numbers = Enumerable.Range(0, 30).ToList();
            numbers.Shuffle();
            return numbers;
        }

        Assert.Equal(Shuffled(), Shuffled());
    }

    [Fact]
    public void Named_stopwatches_read_the_given_clock()
    {
        // This clock moves only through Advance, so the times are exact: 250 ms reads as 0.25 s,
        // and the 5 s after EndExecution must not be added.
        var clock = new Runtime.Time.ManualTimeProvider();
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, clock: clock));
        {
            Performance.StartExecution("load");
            clock.Advance(TimeSpan.FromMilliseconds(250));
            Performance.EndExecution("load");
            clock.Advance(TimeSpan.FromSeconds(5));
            Performance.EndExecution("never started");

            Assert.True(Performance.TryGetExecutionTimeSeconds("load", out var seconds));
            Assert.Equal(0.25, seconds, 6);
            Assert.False(Performance.TryGetExecutionTimeTicks("never started", out _));
            // The clock already stands at 5.25 s past its start here, so "12ms" shows that a
            // tracker counts from its own creation.
            var tracker = new TimeTracker(clock);
            clock.Advance(TimeSpan.FromMilliseconds(12));
            Assert.Equal("12ms", tracker.ElapsedMs);
        }
    }
}
