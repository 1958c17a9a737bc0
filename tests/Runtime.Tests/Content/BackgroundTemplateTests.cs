/*
 * Checks that a model placed by a template is read away from the main thread, whether the load
 * starts it or a prefetch does. A content source wraps the real folder, adds small files from
 * memory and notes the path and thread of every read; the tests judge by those notes. Loads finish
 * only while frames run, so the tests step the engine until the request is done or 20 s have
 * passed.
 */
using Runtime.Content;
using Runtime.Rendering;

namespace Runtime.Tests.Content;

/// <summary>A template loaded in the background that places a model: the model's decoding is the load's largest part.</summary>
[Collection("Engine")]
public sealed class BackgroundTemplateTests
{
    [Fact]
    public void A_template_that_places_a_model_loads_in_the_background_with_the_model_decoded_off_the_main_thread()
    {
        var source = new ReadsSeen(new FolderContentSource(CharacterModels.ContentRoot),
            "Resources/Placed.json", $$$"""{"kind":"template","format":1,"root":{"template":"{{{CharacterModels.Folder}}}/body_m","id":"body","name":"placed"}}""");
        using var background = new Engine(new EngineOptions { ContentSource = source });
        // The expected number is taken from the model's own JSON: each node with a skin should
        // become one skinned renderer.
        var skinned = CharacterModels.Json("body_m").GetProperty("nodes").EnumerateArray().Count(n => n.TryGetProperty("skin", out _));
        var request = background.Content.LoadAssetAsync("Resources/Placed", typeof(Template));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            // The main thread must keep running frames for the request to finish; the short sleep
            // leaves time for the worker.
            background.Frame(1f / 60f);
            Thread.Sleep(5);
        }

        // If the deadline passed without a result, the type check fails here.
        var placed = Assert.IsType<Template>(request.Asset).Instantiate();
        Assert.Equal(skinned, placed.GetComponentsInChildren<SkinnedMeshRenderer>(true).Count);
        // Single also proves that the model file was read only once.
        var model = Assert.Single(source.Reads, r => r.Path.EndsWith("body_m.gltf", StringComparison.Ordinal));
        Assert.NotEqual(Environment.CurrentManagedThreadId, model.Thread);
    }

    /// <summary>
    /// In a string opened with three dollar signs only triple braces insert a value, so the JSON's
    /// own braces stay as they are.
    /// </summary>
    private static readonly string Placed = $$$"""{"kind":"template","format":1,"root":{"template":"{{{CharacterModels.Folder}}}/body_m","id":"body","name":"placed"}}""";

    [Theory]
    [InlineData("Resources/Placed")] // a template placing the model: its model is decoded
    [InlineData(CharacterModels.Folder + "/body_m")] // the model itself
    public void A_prefetched_model_is_decoded_once_on_a_worker_and_the_later_load_finds_it(string prefetched)
    {
        var source = new ReadsSeen(new FolderContentSource(CharacterModels.ContentRoot), "Resources/Placed.json", Placed);
        using var engine = new Engine(new EngineOptions { ContentSource = source });
        var errors = new List<string>();
        engine.Log.Logged += e => errors.Add(e.Message);

        // The prefetch is finished before the load begins, so the single read asserted below
        // covers both and shows that the load reused the result.
        Pump(engine, engine.Content.PrefetchModels(prefetched));
        var request = engine.Content.LoadAssetAsync("Resources/Placed", typeof(Template));
        Pump(engine, () => request.IsDone);

        var skinned = CharacterModels.Json("body_m").GetProperty("nodes").EnumerateArray().Count(n => n.TryGetProperty("skin", out _));
        Assert.Equal(skinned, Assert.IsType<Template>(request.Asset).Instantiate().GetComponentsInChildren<SkinnedMeshRenderer>(true).Count);
        var model = Assert.Single(source.Reads, r => r.Path.EndsWith("body_m.gltf", StringComparison.Ordinal));
        Assert.NotEqual(Environment.CurrentManagedThreadId, model.Thread);
        Assert.Empty(errors);
        // Asked again once cached, it reads nothing.
        var reads = source.Reads.Count;
        // The task must already be complete when it is returned, without a single frame in
        // between.
        Assert.True(engine.Content.PrefetchModels(prefetched).IsCompleted);
        Assert.Equal(reads, source.Reads.Count);
    }

    [Theory]
    [InlineData("Resources/Missing", null)]
    [InlineData("Resources/Broken", """{"kind":"template","format":1,"root":{""")]
    [InlineData("Resources/Broken", """{"kind":"template","format":1,"root":{"template":"Resources/Bad","name":"b"}}""")]
    [InlineData("Resources/Bad", null)]
    public void A_prefetch_that_fails_logs_nothing_and_the_load_reports_as_without_it(string path, string? text)
    {
        // Runs the same load in a fresh engine, with or without a prefetch, so nothing cached by
        // one run can affect the other.
        List<string> LoadErrors(bool prefetchFirst)
        {
            var source = new ReadsSeen(new FolderContentSource(CharacterModels.ContentRoot),
                ("Resources/Bad.gltf", """{"asset":{"version":"2.0"},"nodes":[{"mesh":7}]}"""), ("Resources/Broken.json", text ?? "{}"));
            using var engine = new Engine(new EngineOptions { ContentSource = source });
            var errors = new List<string>();
            engine.Log.Logged += e => errors.Add(e.Message);
            if (prefetchFirst)
            {
                Pump(engine, engine.Content.PrefetchModels(path));
                // Checked before the load starts, so any message found here could come only from
                // the prefetch.
                Assert.Empty(errors);
            }
            var request = engine.Content.LoadAssetAsync(path, typeof(Template));
            Pump(engine, () => request.IsDone);
            Assert.Null(request.Asset);
            return errors;
        }

        var plain = LoadErrors(prefetchFirst: false);
        Assert.NotEmpty(plain);
        // The messages must match in text, number and order, so a failed prefetch leaves no trace
        // in what the load reports.
        Assert.Equal(plain, LoadErrors(prefetchFirst: true));
    }

    private static void Pump(Engine engine, Task task) => Pump(engine, () => task.IsCompleted);

    // Frames until the work is done, bounded by real time: the decoding runs on a worker.
    private static void Pump(Engine engine, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            engine.Frame(1f / 60f);
            Thread.Sleep(5);
        }
        // Ends the test with a clear message on a timeout, instead of letting a later assertion
        // fail on an unfinished result.
        Assert.True(done(), "The work did not end within 20 s.");
    }

    /// <summary>A folder of content with extra files, telling which thread read each file.</summary>
    private sealed class ReadsSeen(IContentSource inner, params (string Path, string Text)[] extras) : IContentSource
    {
        /// <summary>
        /// Reads arrive from the main thread and from workers, so the list has to accept entries
        /// from several threads at once.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<(string Path, int Thread)> reads = new();

        public ReadsSeen(IContentSource inner, string extraPath, string extraText) : this(inner, (extraPath, extraText))
        {
        }

        public IReadOnlyCollection<(string Path, int Thread)> Reads => reads;

        public string Description => inner.Description;

        public bool Exists(string path) => Extra(path) is not null || inner.Exists(path);

        public byte[]? Read(string path)
        {
            // Noted before the lookup, so reads of missing files are counted too.
            reads.Enqueue((path, Environment.CurrentManagedThreadId));
            return Extra(path) is { } text ? System.Text.Encoding.UTF8.GetBytes(text) : inner.Read(path);
        }

        /// <summary>
        /// Reads at once on the calling thread, so the noted thread is the one that asked for the
        /// file.
        /// </summary>
        public Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) => Task.FromResult(Read(path));

        public IReadOnlyList<string> ListFiles(string folder, bool recursive) => inner.ListFiles(folder, recursive);

        public string Locate(string path) => Extra(path) is not null ? path : inner.Locate(path);

        /// <summary>
        /// Without a match FirstOrDefault gives an empty tuple whose Text is null, which the
        /// callers take as "use the inner source".
        /// </summary>
        private string? Extra(string path) => extras.FirstOrDefault(e => e.Path == path).Text;
    }
}
