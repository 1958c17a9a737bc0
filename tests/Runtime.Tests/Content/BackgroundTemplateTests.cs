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
        var skinned = CharacterModels.Json("body_m").GetProperty("nodes").EnumerateArray().Count(n => n.TryGetProperty("skin", out _));
        var request = background.Content.LoadAssetAsync("Resources/Placed", typeof(Template));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            background.Frame(1f / 60f);
            Thread.Sleep(5);
        }

        var placed = Assert.IsType<Template>(request.Asset).Instantiate();
        Assert.Equal(skinned, placed.GetComponentsInChildren<SkinnedMeshRenderer>(true).Count);
        var model = Assert.Single(source.Reads, r => r.Path.EndsWith("body_m.gltf", StringComparison.Ordinal));
        Assert.NotEqual(Environment.CurrentManagedThreadId, model.Thread);
    }

    /// <summary>A folder of content with one extra file, telling which thread read each file.</summary>
    private sealed class ReadsSeen(IContentSource inner, string extraPath, string extraText) : IContentSource
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<(string Path, int Thread)> reads = new();

        public IReadOnlyCollection<(string Path, int Thread)> Reads => reads;

        public string Description => inner.Description;

        public bool Exists(string path) => path == extraPath || inner.Exists(path);

        public byte[]? Read(string path)
        {
            reads.Enqueue((path, Environment.CurrentManagedThreadId));
            return path == extraPath ? System.Text.Encoding.UTF8.GetBytes(extraText) : inner.Read(path);
        }

        public Task<byte[]?> ReadAsync(string path, CancellationToken cancellation = default) => Task.FromResult(Read(path));

        public IReadOnlyList<string> ListFiles(string folder, bool recursive) => inner.ListFiles(folder, recursive);

        public string Locate(string path) => path == extraPath ? path : inner.Locate(path);
    }
}
