/*
 * Checks the JSON form of the packed boolean list and array: an object whose "v" holds 32-bit
 * words, with the first boolean in the lowest bit. The tests write values and compare the words,
 * then read words back, where the length comes out as a multiple of 32 because the exact count is
 * not stored. BoundEngine is set up first in each test.
 */
using Tarvik.Backend;
using Veltrane.Serialization.Json;

namespace Backend.Tests.Collections;

/// <summary>Booleans packed in 32-bit words, through the framework's own JSON reader and writer.</summary>
[Collection("Engine")]
public sealed class PackedBoolTests
{
    [Theory]
    [InlineData(new[] { true, false, true }, """{"v":[5]}""")]
    [InlineData(new bool[0], """{"v":[]}""")]
    public void A_list_is_stored_as_its_words(bool[] values, string expected)
    {
        using var bound = new BoundEngine();
        var list = new SerializedBoolList();
        list.AddRange(values);
        Assert.Equal(expected, Json.SerializeToString(list));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(32, 1)]
    [InlineData(33, 2)]
    public void Words_are_the_count_divided_by_32_rounded_up_and_a_read_fills_whole_words(int count, int words)
    {
        using var bound = new BoundEngine();
        var list = new SerializedBoolList();
        list.AddRange(Enumerable.Range(0, count).Select(i => i % 3 == 0));
        var text = Json.SerializeToString(list);
        // For 33 booleans two words are needed. An empty list may yield no "v" tree at all, which
        // counts as 0.
        Assert.Equal(words, Json.GetPropertyTreeFromJson(text).GetPropertyTree("v")?.Properties.Count ?? 0);

        var read = Json.DeserializeFromString<SerializedBoolList>(text)!;
        Assert.Equal(words * 32, read.Count);
        // Positions past the original count are padding and must read false: 33 booleans come back
        // as 64, the last 31 of them false.
        for (var i = 0; i < read.Count; i++)
            Assert.Equal(i < count && i % 3 == 0, read[i]);
    }

    [Fact]
    public void Boolean_31_alone_is_the_highest_bit_of_an_unsigned_word()
    {
        using var bound = new BoundEngine();
        var array = new SerializedBoolArray(32) { [31] = true };
        // Bit 31 is worth 2147483648, one more than a signed 32-bit integer can hold, so the word
        // must be written and read as unsigned.
        Assert.Equal("""{"v":[2147483648]}""", Json.SerializeToString(array));
        var read = Json.DeserializeFromString<SerializedBoolArray>("""{"v":[2147483648]}""")!;
        Assert.Equal(32, read.Length);
        Assert.True(read[31]);
        Assert.Equal(1, ((bool[])read).Count(b => b));
    }

    [Fact]
    public void A_read_list_has_whole_words_and_only_its_own_operations_update_them()
    {
        using var bound = new BoundEngine();
        var read = Json.DeserializeFromString<SerializedBoolList>("""{"v":[5]}""")!;
        Assert.Equal(new[] { true, false, true }, read.Take(3));
        Assert.Equal(32, read.Count);

        ((List<bool>)read)[1] = true;
        // The cast reached the indexer of the base List, which sets the boolean but leaves the
        // stored word at 5.
        Assert.Equal("""{"v":[5]}""", Json.SerializeToString(read));
        // RemoveAt packs the words anew from the current booleans, including the one set through
        // the base: true, true, true loses its first and gives 1 + 2 = 3. Shifting the old word 5
        // would have given 2.
        read.RemoveAt(0);
        Assert.Equal("""{"v":[3]}""", Json.SerializeToString(read));
        Assert.Equal(1, read.FindLastIndex(b => b));
    }
}
