using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Serialization;
using Veltrane.Platform;

namespace Data.Tests.Serialization;

/// <summary>
/// The binary serializer's chunks, encoded straight from the bytes, and the container's save through them: the stored
/// chunks must be those of the whole Base64 text cut by the formatter, as saves have always stored them.
/// </summary>
[Collection("Engine")]
public sealed class ChunkedTextTests : IDisposable
{
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(StringContainerToDictionaryProviderFormatter.MaxStringLength)]
    public void Chunks_are_the_whole_texts_cut_at_every_length_and_boundary(int chunkLength)
    {
        var serializer = new BinaryDataSerializer();
        // Every residue of the byte count and of each chunk's start, and a text several stored chunks long; one past
        // a megabyte of text, whose chunks are encoded side by side (not cut into a million tiny chunks).
        var sizes = Enumerable.Range(0, 40).Concat([1000, 600_000]).Concat(chunkLength >= 12 ? [800_000, 800_001] : []);
        foreach (var size in sizes)
        {
            var graph = Enumerable.Range(0, size).Select(i => (byte)(i * 37 + 11)).ToArray();
            var whole = serializer.Serialize(graph);
            var expected = StringContainerToDictionaryProviderFormatter.ChunksUpto(whole, chunkLength).ToList();
            Assert.Equal(expected, serializer.SerializeToChunks(graph, chunkLength));
        }
    }

    /// <summary>A second save gives the first one's own text for each chunk whose bytes did not change (the store
    /// then finds it already holds it), and whatever changed, the chunks a serializer without history makes.</summary>
    [Theory]
    [InlineData("nothing", 15)]
    [InlineData("a byte inside a chunk", 14)]
    [InlineData("a byte on a chunk's edge", 13)]
    [InlineData("bytes added at the end", 13)]
    [InlineData("the last byte removed", 13)]
    [InlineData("the chunk length", 0)]
    public void A_chunk_whose_bytes_did_not_change_is_the_last_save_text(string change, int kept)
    {
        const int ChunkLength = 9_001;
        var serializer = new BinaryDataSerializer();
        var graph = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 37 + 11)).ToArray();
        var first = serializer.SerializeToChunks(graph, ChunkLength);
        var length = ChunkLength;
        switch (change)
        {
            case "a byte inside a chunk":
                graph[50_000]++;
                break;
            case "a byte on a chunk's edge":
                // Characters 9,000 to 9,003 (the first chunk's last, the second's first three) are bytes 6,750 to
                // 6,752; the graph's bytes start after an 8-byte header.
                graph[6_751 - 8]++;
                break;
            case "bytes added at the end":
                graph = [.. graph, 1, 2, 3, 4, 5];
                break;
            case "the last byte removed":
                graph = graph[..^1];
                break;
            case "the chunk length":
                length = ChunkLength + 4;
                break;
        }

        var second = serializer.SerializeToChunks(graph, length);

        Assert.Equal(new BinaryDataSerializer().SerializeToChunks(graph, length), second);
        Assert.Equal(kept, second.Where((chunk, i) => i < first.Count && ReferenceEquals(chunk, first[i])).Count());
    }

    [Fact]
    public void A_chunked_save_stores_what_the_whole_text_path_stores_and_loads_back()
    {
        var records = new Dictionary<string, PropertyData>(StringComparer.Ordinal);
        for (var i = 0; i < 300; i++)
        {
            var key = "p" + i;
            ISmartProperty cell = i % 2 == 0 ? new SmartProperty<string>(new string('x', 3000) + i) : new SmartProperty<int>(i);
            records[key] = new PropertyData(key, cell, "Local", i % 3 == 0 ? "tagged" : "", 0);
        }

        var chunked = new MemoryPreferences();
        var container = Container(chunked);
        IDataOperationResult? result = null;
        container.SaveAll(records, forceSynchronousSerialization: true, r => result = r);
        Assert.True(result?.IsSuccess);

        // The same records through whole texts, cut by the formatter.
        var whole = new MemoryPreferences();
        var formatter = new StringContainerToDictionaryProviderFormatter();
        var provider = new PlayerPrefsDataProvider(whole) { DataIdentifier = "0", ProfileIdentifier = "", FormatterObject = formatter };
        provider.LoadAll();
        var serializer = new BinaryDataSerializer();
        formatter.PushData(records.GroupBy(r => r.Value.Tag ?? "").ToDictionary(g => g.Key, g => serializer.Serialize(g.ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal))), "0");
        provider.SaveAll(null);

        // The key list, then every chunk key the two tags could have.
        string[] keys = ["dict_formatter_meta_0", .. Enumerable.Range(0, 10).SelectMany(i => new[] { $"chunk_0_{i}", $"chunk_0_{i}__tagged" })];
        Assert.True(chunked.HasKey("chunk_0_1"));
        foreach (var key in keys)
        {
            Assert.Equal(whole.HasKey(key), chunked.HasKey(key));
            Assert.Equal(whole.GetString(key), chunked.GetString(key));
        }

        Assert.True(Container(chunked).TryLoadAll(out var loaded));
        Assert.Equal(records.Keys.Order(), loaded.Keys.Order());
        Assert.Equal(new string('x', 3000) + "298", loaded["p298"].Property!.Value);
        Assert.Equal("tagged", loaded["p3"].LoadingTag);
    }

    private static StringSerializedDataContainer Container(IPreferences preferences)
    {
        var container = new StringSerializedDataContainer();
        container.SetupProvider(new PlayerPrefsDataProvider(preferences) { DataIdentifier = "0", ProfileIdentifier = "" },
            "Veltrane.Data.StringContainerToDictionaryProviderFormatter", "Veltrane.Data.Serialization.BinaryDataSerializer");
        container.Initialize(null);
        return container;
    }
}
