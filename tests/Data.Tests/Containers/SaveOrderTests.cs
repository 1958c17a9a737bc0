/*
 * Checks that a string container keeps the newest values when a worker save completes after a
 * later synchronous one. The test saves through a container over in-memory preferences, using a
 * serializer double that queues its threaded callbacks until Release, so the finishing order is
 * fixed without real threads. The theory repeats the scenario with a double that also offers the
 * chunked interface. What was stored is read back through a second container over the same
 * preferences.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Serialization;
using Veltrane.Platform;

namespace Data.Tests.Containers;

/// <summary>A save serialized on a worker that ends after a later save was written (the quit's) must not undo it.</summary>
[Collection("Engine")]
public sealed class SaveOrderTests : IDisposable
{
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <param name="chunks">Whether the serializer gives its text in chunks (as the binary one does) or whole.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_worker_save_ending_after_a_later_immediate_save_leaves_the_later_values_stored(bool chunks)
    {
        var preferences = new MemoryPreferences();
        var serializer = chunks ? new HeldChunksSerializer() : new HeldSerializer();
        var container = Container(preferences, serializer);
        var results = new List<bool>();

        // The text for value 1 is made now, but its callback is held, so this save stays
        // unfinished until Release.
        container.SaveAll(Records(1), forceSynchronousSerialization: false, r => results.Add(r.IsSuccess));
        // The forced synchronous save does not wait in the queue, so value 2 is stored first and
        // Release then delivers the older text for value 1.
        container.SaveAll(Records(2), forceSynchronousSerialization: true, r => results.Add(r.IsSuccess));
        serializer.Release();

        // Both saves report success, including the overtaken one whose values are not kept.
        Assert.Equal([true, true], results);
        // A new container has no values of its own, so what it loads must come from the
        // preferences.
        Assert.True(Container(preferences, new HeldSerializer()).TryLoadAll(out var loaded));
        Assert.Equal(2, loaded["collisions"].Property!.Value);

        // In order, the worker's save is written as before.
        container.SaveAll(Records(3), forceSynchronousSerialization: false, r => results.Add(r.IsSuccess));
        serializer.Release();
        Assert.True(Container(preferences, new HeldSerializer()).TryLoadAll(out loaded));
        Assert.Equal(3, loaded["collisions"].Property!.Value);
    }

    private static Dictionary<string, PropertyData> Records(int value) =>
        new(StringComparer.Ordinal) { ["collisions"] = new PropertyData("collisions", new SmartProperty<int>(value), "Cloud", "", 0) };

    private static StringSerializedDataContainer Container(IPreferences preferences, HeldSerializer serializer)
    {
        var container = new StringSerializedDataContainer();
        container.SetupProvider(new PlayerPrefsDataProvider(preferences) { DataIdentifier = "0", ProfileIdentifier = "" },
            "Veltrane.Data.StringContainerToDictionaryProviderFormatter", "Veltrane.Data.Serialization.BinaryDataSerializer");
        container.Initialize(null);
        // Assigned after SetupProvider, so it takes the place of the binary serializer named
        // there. It wraps that same serializer type, which keeps the stored text readable by the
        // container that loads it.
        container.DataSerializer = serializer;
        container.SerializeOnThread = true;
        return container;
    }

    /// <summary>Takes the snapshot at once, as the binary serializer does, and hands the text back when released.</summary>
    private class HeldSerializer : IDataSerializer, IDataThreadedSerializer
    {
        protected readonly BinaryDataSerializer inner = new();
        protected readonly List<Action> held = [];

        public SerializationFormat SerializationFormat => inner.SerializationFormat;

        public string Serialize(object objectToSerialize) => inner.Serialize(objectToSerialize);

        public T? Deserialize<T>(string serializedData) => inner.Deserialize<T>(serializedData);

        public Task SerializeOnThread(object objectToSerialize, Action<string> callback) => SerializeOnThread(objectToSerialize, callback, _ => { });

        public Task SerializeOnThread(object objectToSerialize, Action<string> callback, Action<Exception> failed)
        {
            // Serialized on the calling thread before returning, so later changes to the records
            // cannot reach the held text. An exception here goes straight to the caller and not to
            // the failed callback.
            var text = inner.Serialize(objectToSerialize);
            held.Add(() => callback(text));
            return Task.CompletedTask;
        }

        public void Release()
        {
            // Walks a copy, since a callback that queued another save would otherwise change the
            // list during enumeration and make foreach throw. Clearing afterwards keeps the next
            // Release from running these callbacks again.
            foreach (var each in held.ToList())
                each();
            held.Clear();
        }
    }

    /// <summary>As <see cref="HeldSerializer"/>, giving the text in chunks.</summary>
    private sealed class HeldChunksSerializer : HeldSerializer, IChunkedDataSerializer
    {
        /// <summary>
        /// The synchronous path is not held, which lets a forced save overtake a queued one in
        /// chunked form too.
        /// </summary>
        public IReadOnlyList<string> SerializeToChunks(object objectToSerialize, int maxChunkLength) => inner.SerializeToChunks(objectToSerialize, maxChunkLength);

        public Task SerializeToChunksOnThread(object objectToSerialize, int maxChunkLength, Action<IReadOnlyList<string>> callback, Action<Exception> failed)
        {
            var chunks = inner.SerializeToChunks(objectToSerialize, maxChunkLength);
            held.Add(() => callback(chunks));
            return Task.CompletedTask;
        }
    }
}
