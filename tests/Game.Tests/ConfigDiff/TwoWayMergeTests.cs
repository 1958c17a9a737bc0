/*
 * Checks ConfigDiffService.TwoWayMerge on its own: both texts are parsed to property trees,
 * merged, and written back as JSON for comparison. The second argument is the later source and
 * wins where the two disagree.
 */
using Project.ConfigDiff;
using Veltrane.Serialization.Json;

namespace Game.Tests.ConfigDiff;

[Collection("Engine")]
public sealed class TwoWayMergeTests
{
    [Theory]
    [InlineData("""{"a": {"x": "1"}}""", """{"a": {"y": "2"}}""", """{"a":{"x":"1","y":"2"}}""")]
    [InlineData("""{"a": {"x": "1"}}""", """{"a": {"x": "3"}}""", """{"a":{"x":"3"}}""")]
    [InlineData("""{"a": {"b": {"c": "1", "d": "2"}}, "e": "5"}""", """{"a": {"b": {"d": "4"}}, "f": {"g": "6"}}""", """{"e":"5","a":{"b":{"c":"1","d":"4"}},"f":{"g":"6"}}""")]
    [InlineData("""{}""", """{"a": "1"}""", """{"a":"1"}""")]
    [InlineData("""{"a": "1"}""", """{}""", """{"a":"1"}""")]
    // Where one side has a leaf and the other a subtree, the later one wins as for leaves.
    [InlineData("""{"a": {"x": "1"}}""", """{"a": "flat"}""", """{"a":"flat"}""")]
    [InlineData("""{"a": "flat"}""", """{"a": {"x": "1"}}""", """{"a":{"x":"1"}}""")]
    public void The_second_diff_wins_on_equal_keys_and_subtrees_merge(string first, string second, string expected)
    {
        using var bound = new BoundEngine();
        // The argument order carries the rule: {"x": "1"} then {"x": "3"} gives "3", and swapping
        // them would give "1".
        var merged = ConfigDiffService.TwoWayMerge(JsonParser.ParseJsonToPropertyTree(first, 0, out _), JsonParser.ParseJsonToPropertyTree(second, 0, out _));
        // Only layout is stripped, so key order still counts: the third case expects "e" ahead of
        // the merged "a".
        Assert.Equal(expected, JsonParser.GetJsonFromPropertyTree(merged).Replace(" ", "").Replace("\n", "").Replace("\t", ""));
    }
}
