/*
 * Runs the addressables service against a local content host that serves one pack holding
 * "font_cjk", and checks what the service remembers of downloads, how requests for one key share a
 * transfer, how the proxy sums up several handlers and how a language picks its font key.
 * InitializeAsync starts the host before each test; Start then points the engine at it and starts
 * the services, and Pump runs the engine until a condition holds. The proxy test uses handlers
 * moved by hand, so its progress does not depend on a real transfer.
 */
using Configs;
using Downloads.Tests.Support;
using Runtime.Content.Packs;
using Server.Features.Content;
using Tarvik.Addressables;
using Veltrane.Engine;

namespace Downloads.Tests.Addressables;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class AddressablesTests : IAsyncLifetime
{
    private ContentHost host = null!;
    private DownloadsFixture? engine;

    /// <summary>
    /// Made on first use, so the font key cases, which never call Start, create no engine.
    /// DisposeAsync reads the nullable field instead, so that tearing down does not create one
    /// either.
    /// </summary>
    private DownloadsFixture fixture => engine ??= new DownloadsFixture();

    public async Task InitializeAsync()
    {
        var pack = PackBuilder.Pack("fonts", 1, ["font_cjk"], new Dictionary<string, byte[]> { ["Resources/Fonts/Extra/font_cjk.txt"] = "glyphs"u8.ToArray() });
        host = await ContentHost.StartAsync(new ContentStore([pack], null));
    }

    public async Task DisposeAsync()
    {
        // The engine goes first, so it is no longer running when the host it downloads from stops.
        engine?.Dispose();
        await host.DisposeAsync();
    }

    private T Start<T>() where T : AddressablesService
    {
        // Set before the services start, so that whatever they fetch already goes to this test's
        // host.
        fixture.Engine.Packs.Delivery.CatalogAddress = host.Catalog;
        fixture.Start([typeof(ICallbackHostService), typeof(T)]);
        return Core.GetService<T>()!;
    }

    [Fact]
    public void The_memo_learns_from_completed_and_failed_downloads_and_a_failed_size_query_teaches_nothing()
    {
        var service = Start<AddressablesService>();
        Assert.False(service.IsAssetDownloaded("font_cjk"));
        var done = service.DownloadAsset("font_cjk");
        Assert.True(fixture.Pump(() => done.IsFinished));
        Assert.True(service.IsAssetDownloaded("font_cjk"));

        var failed = service.DownloadAsset("no_such_key");
        Assert.True(fixture.Pump(() => failed.IsFinished));
        Assert.Contains("no_such_key", failed.Error);
        Assert.False(service.IsAssetDownloaded("no_such_key"));

        // Null means that no answer has come yet, which lets Pump tell waiting apart from an
        // answer of false.
        bool? answer = null;
        service.CheckAssetDownloaded("unknown_key", a => answer = a);
        Assert.True(fixture.Pump(() => answer is not null));
        Assert.False(answer);
        // Nothing was learnt: a later completed size query can still say yes for a real key.
        bool? present = null;
        service.CheckAssetDownloaded("font_cjk", a => present = a);
        Assert.True(fixture.Pump(() => present is not null));
        Assert.True(present);
    }

    [Fact]
    public void Two_downloads_of_one_key_give_two_handlers_sharing_one_transfer()
    {
        var service = Start<AddressablesService>();
        var first = service.DownloadAsset("font_cjk");
        var second = service.DownloadAsset("font_cjk");
        Assert.NotSame(first, second);
        // Both handlers stay listed as pending, in the order they were asked for, while a lookup
        // by key gives the first.
        Assert.Equal([first, second], service.PendingDownloads);
        Assert.Same(first, service.GetPendingDownloadHandler("font_cjk"));
        Assert.True(fixture.Pump(() => first.IsFinished && second.IsFinished));
        Assert.Empty(service.PendingDownloads);
        // Two finished handlers but one loaded pack and one zip on disk show that the transfer was
        // shared.
        Assert.Single(fixture.Engine.Packs.Loaded);
        Assert.Single(Directory.GetFiles(fixture.PersistentFile("Packs"), "*.zip"));
    }

    [Fact]
    public void The_proxy_reports_the_mean_progress_and_finishes_once_when_the_last_ends_failed_or_not()
    {
        var service = Start<ScriptedService>();
        var proxy = new AddressablesDownloadProxy(service);
        proxy.Initialize(["a", "b", "c"]);
        Assert.True(proxy.IsDownloadingAssetsRequired());
        var progress = new List<float>();
        var finished = 0;
        proxy.StartDownloading(progress.Add, () => finished++);
        Assert.True(proxy.IsAssetsDownloadingInProgress());
        // Handlers are listed as CreateHandler makes them, so the indexes follow the key order
        // given to Initialize.
        var (a, b, c) = (service.Handlers[0], service.Handlers[1], service.Handlers[2]);
        a.Report(1f);
        b.Report(0.5f);
        c.Report(0f);
        // The mean over all three keys: (1 + 0.5 + 0) / 3 = 0.5.
        Assert.Equal(0.5f, progress[^1]);
        a.Finish(true);
        c.Finish(false);
        // Two of three have ended, one of them failed, and "b" still runs: a failure neither
        // finishes the proxy early nor keeps it from finishing later.
        Assert.Equal(0, finished);
        b.Finish(true);
        Assert.Equal(1, finished);
        Assert.False(proxy.IsAssetsDownloadingInProgress());
        Assert.True(proxy.IsDownloadingAssetsRequired()); // "c" failed
    }

    [Theory]
    [InlineData("Japanese", "font_cjk")]
    [InlineData("Chinese", "font_cjk")]
    [InlineData("Arabic", "font_arabic")]
    [InlineData("English", "")]
    [InlineData("japanese", "")]
    public void The_font_key_is_the_first_entry_naming_the_language(string language, string key)
    {
        var config = new RemoteContentConfig
        {
            fontsToPreloadData =
            [
                new FontKeyToName { name = ["Japanese", "Chinese", "Japanese"], key = "font_cjk" },
                new FontKeyToName { name = ["Arabic"], key = "font_arabic" },
                new FontKeyToName { name = ["Japanese"], key = "font_other" },
            ],
        };
        // "Japanese" is in the first and the last entry, and the first wins, so "font_other" is
        // never returned. The comparison minds case: "japanese" matches nothing and gives an empty
        // key, as "English" does.
        Assert.Equal(key, config.GetFontKey(language));
    }

    /// <summary>Handlers the test moves by hand.</summary>
    private sealed class ScriptedService : AddressablesService
    {
        public List<ScriptedHandler> Handlers { get; } = [];

        /// <summary>
        /// The service asks this method for its handlers, so overriding it puts scripted ones in
        /// place of real downloads and keeps them within the test's reach.
        /// </summary>
        protected override AddressableDownloadHandler CreateHandler(string key)
        {
            var handler = new ScriptedHandler(key);
            Handlers.Add(handler);
            return handler;
        }
    }

    private sealed class ScriptedHandler(string key) : AddressableDownloadHandler(key)
    {
        /// <summary>
        /// Left empty so that nothing moves until the test calls Report or Finish.
        /// </summary>
        public override void StartDownload()
        {
        }

        public void Report(float progress) => ReportProgress(progress);

        public void Finish(bool success) => End(success);
    }
}
