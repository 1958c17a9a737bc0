/*
 * Checks a dictionary that is stored as a key list "k" and a value list "v". Reading JSON builds
 * the map from these lists; OnAfterDeserialize, called here by hand in place of the engine, builds
 * it again by other rules. Changes to the map reach the lists only through OnBeforeSerialize, so a
 * JSON write without that call gives the old content.
 */
using Tarvik.Backend;
using Veltrane.Serialization.Json;

namespace Backend.Tests.Collections;

/// <summary>The map stored as parallel lists: its two rebuilds (after a JSON read, after an engine read), its stored
/// form after changes, and nested collections.</summary>
[Collection("Engine")]
public sealed class SerializedDictionaryTests
{
    /// <summary>
    /// With two keys and one value the JSON read stops at the shorter list, while the engine
    /// rebuild gives "b" the default 0. Surplus values are ignored by both, and a missing "k" gives
    /// an empty map.
    /// </summary>
    [Theory]
    [InlineData("""{"k":["a","b"],"v":[1]}""", "a=1", "a=1,b=0")]
    [InlineData("""{"k":["a"],"v":[1,2]}""", "a=1", "a=1")]
    [InlineData("""{"k":[],"v":[]}""", "", "")]
    [InlineData("""{"v":[1]}""", "", "")]
    public void The_json_rebuild_drops_keys_without_values_and_the_engine_rebuild_gives_them_defaults(string stored, string afterJson, string afterEngine)
    {
        using var bound = new BoundEngine();
        var map = Json.DeserializeFromString<SerializedDictionary<string, int>>(stored)!;
        Assert.Equal(afterJson, Text(map));
        // Runs on a map that is already filled, so the rebuild must not trip over the pairs from
        // the JSON read.
        map.OnAfterDeserialize();
        Assert.Equal(afterEngine, Text(map));
    }

    [Fact]
    public void The_engine_rebuild_appends_the_missing_values_to_the_stored_list()
    {
        using var bound = new BoundEngine();
        var map = Json.DeserializeFromString<SerializedDictionary<string, int>>("""{"k":["a","b"],"v":[1]}""")!;
        // The read dropped "b" from the map but left the stored lists as they were, so the key is
        // not lost on a write.
        Assert.Equal("""{"k":["a","b"],"v":[1]}""", Json.SerializeToString(map));
        map.OnAfterDeserialize();
        Assert.Equal("""{"k":["a","b"],"v":[1,0]}""", Json.SerializeToString(map));
    }

    [Fact]
    public void A_repeated_key_fails_the_rebuild_after_the_first_pair_was_added()
    {
        using var bound = new BoundEngine();
        Assert.Throws<ArgumentException>(() => Json.DeserializeFromString<SerializedDictionary<string, int>>("""{"k":["a","a"],"v":[1,2]}"""));
        // With a single value the JSON read ends after the first pair and never meets the second
        // "a". The engine rebuild pads the values to [1,0], reaches it and throws, with a=1
        // already in the map.
        var engineRead = Json.DeserializeFromString<SerializedDictionary<string, int>>("""{"k":["a","a"],"v":[1]}""")!;
        Assert.Throws<ArgumentException>(engineRead.OnAfterDeserialize);
        Assert.Equal("a=1", Text(engineRead));
    }

    [Fact]
    public void Changes_reach_the_stored_lists_only_before_a_write()
    {
        using var bound = new BoundEngine();
        var map = Json.DeserializeFromString<SerializedDictionary<string, int>>("""{"k":["a"],"v":[1]}""")!;
        map.Add("b", 2);
        Assert.Equal(2, map.Count);
        Assert.Equal("""{"k":["a"],"v":[1]}""", Json.SerializeToString(map));
        map.OnBeforeSerialize();
        Assert.Equal("""{"k":["a","b"],"v":[1,2]}""", Json.SerializeToString(map));

        map.Clear();
        Assert.Equal(0, map.Count);
        // Clear empties the map alone; the lists keep both pairs until OnBeforeSerialize copies
        // the empty map over them.
        Assert.Equal("""{"k":["a","b"],"v":[1,2]}""", Json.SerializeToString(map));
        map.OnBeforeSerialize();
        Assert.Equal("""{"k":[],"v":[]}""", Json.SerializeToString(map));
    }

    [Fact]
    public void A_map_of_lists_and_a_map_of_rewards_read_their_elements_as_records()
    {
        using var bound = new BoundEngine();
        var prices = Json.DeserializeFromString<SerializedDictionary<string, SerializedList<int>>>("""{"k":["gold"],"v":[{"v":[10,20]}]}""")!;
        Assert.Equal(new[] { 10, 20 }, prices["gold"]);

        var rewards = Json.DeserializeFromString<SerializedDictionary<int, RewardData>>("""{"k":[3],"v":[{"rewardType":"Currency","name":"SC","count":50,"countBeforeAdd":7}]}""")!;
        var reward = rewards[3];
        // The text has countBeforeAdd 7 but the record reads 0, so that field is not taken from
        // JSON.
        Assert.Equal(("Currency", "SC", 50, 0L), (reward.rewardType, reward.name, reward.count, reward.countBeforeAdd));
        Assert.False(rewards.TryGetValue(4, out _));
        Assert.Throws<KeyNotFoundException>(() => rewards[4]);
    }

    private static string Text(SerializedDictionary<string, int> map) => string.Join(",", map.Select(p => $"{p.Key}={p.Value}"));
}
