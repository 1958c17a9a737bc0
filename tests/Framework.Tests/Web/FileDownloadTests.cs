/*
 * Downloads files from a local server into the engine's temporary folder, then checks the events
 * raised, the status code and what is left on disk. xUnit creates a new instance for each test, so
 * each has its own server and pump. Run is the common path: it subscribes to the events, starts
 * the download and steps engine frames until "executed" arrives. Tests that must act midway, by
 * cancelling or by releasing chunks, subscribe and step the pump themselves, and those whose
 * request is refused at once need no frames.
 */
using Veltrane.Platform;
using Veltrane.Utility;
using Veltrane.Web;

namespace Framework.Tests.Web;

[Collection("Engine")]
public sealed class FileDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished, which xUnit awaits before it runs the test body.
    /// </summary>
    private LoopbackServer server = null!;
    private readonly EnginePump pump = new();

    private string folder => pump.Folder;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The pump goes first, so the callback host and the engine are shut down while the server
        // is still up.
        pump.Dispose();
        await server.DisposeAsync();
    }

    private string Persistent(string name) => Path.Combine(pump.Engine.Storage.PersistentDataPath, name);

    /// <summary>
    /// Returns the event names in the order they were raised. The dt is engine time per frame, so a
    /// larger one lets an engine-clock timeout pass in fewer frames.
    /// </summary>
    private List<string> Run(FileDownloadRequest download, float dt = 1f / 60f)
    {
        var events = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        // Events reach the main thread by default; one raised on a worker shows up marked.
        void Note(string name) => events.Add(Environment.CurrentManagedThreadId == mainThread ? name : name + " (worker)");
        download.Succeded += () => Note("succeeded");
        download.Failed += () => Note("failed");
        download.Executed += () => Note("executed");
        download.StartDownload();
        Assert.True(pump.Until(() => events.Contains("executed"), dt), "the download did not finish");
        // The extra frames give a late or repeated event the chance to show up, so a test that
        // compares the whole list also proves that each event came once.
        pump.Engine.RunFrames(3, dt);
        return events;
    }

    [Fact]
    public void A_download_lands_whole_under_the_name_the_url_ends_with_and_reports_progress()
    {
        var download = new FileDownloadRequest(server.At("/files/data.bin"), TargetDirectory.PersistentDataPath);
        var progress = new List<float>();
        download.DownloadProgressChangedTo += progress.Add;
        Assert.Equal(["succeeded", "executed"], Run(download));
        Assert.Equal(0, download.StatusCode);
        Assert.Equal(LoopbackServer.FileBytes, File.ReadAllBytes(Persistent("data.bin")));
        Assert.Equal(1f, progress[^1]);
        // A single file in the folder means that no temporary or partial file stays beside the
        // finished one.
        Assert.Single(Directory.GetFiles(pump.Engine.Storage.PersistentDataPath));
    }

    /// <summary>
    /// The download's own codes are coarser than HTTP's: 503 and 500 both become 500, and 404
    /// becomes 400.
    /// </summary>
    [Theory]
    [InlineData("/unavailable", 500)]
    [InlineData("/broken", 500)]
    [InlineData("/missing", 400)]
    public void HTTP_errors_map_to_status_codes_and_leave_the_destination_as_it_was(string path, int expected)
    {
        var target = Persistent("kept.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // With old content in place and overwriting allowed, this fails if the target is emptied
        // or replaced before the answer is known to be good.
        File.WriteAllText(target, "old");
        var download = new FileDownloadRequest(server.At(path), "kept.bin", TargetDirectory.PersistentDataPath) { OverwriteIfExists = true };
        Assert.Equal(["failed", "executed"], Run(download));
        Assert.Equal(expected, download.StatusCode);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(pump.Engine.Storage.PersistentDataPath));
    }

    [Fact]
    public void An_existing_file_is_not_overwritten_unless_allowed()
    {
        var target = Persistent("data.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "old");
        var download = new FileDownloadRequest(server.At("/files/data.bin"), TargetDirectory.PersistentDataPath);
        download.StartDownload();
        // No frame has run yet, so the refusal must be complete by the time StartDownload returns.
        Assert.True(download.Completed);
        Assert.Equal(102, download.StatusCode);
        Assert.Contains(target, download.Error);
        Assert.Equal("old", File.ReadAllText(target));

        var allowed = new FileDownloadRequest(server.At("/files/data.bin"), TargetDirectory.PersistentDataPath) { OverwriteIfExists = true };
        Assert.Equal(["succeeded", "executed"], Run(allowed));
        Assert.Equal(LoopbackServer.FileBytes, File.ReadAllBytes(target));
    }

    [Fact]
    public void A_stalled_download_times_out_once_with_code_2()
    {
        var target = Persistent("stall.bin");
        // The last argument is the timeout in milliseconds, measured on the engine's clock. The
        // server sends ten bytes and then nothing, so at 0.1 s a frame the 2 s are used up after
        // about twenty frames.
        var download = new FileDownloadRequest(server.At("/stall"), "stall.bin", TargetDirectory.PersistentDataPath, 2000);
        var events = Run(download, dt: 0.1f);
        Assert.Equal(["failed", "executed"], events);
        Assert.Equal(2, download.StatusCode);
        Assert.Equal("Request timed out.", download.Error);
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void Progress_keeps_a_slow_download_alive_past_the_timeout()
    {
        var download = new FileDownloadRequest(server.At("/gated"), "gated.bin", TargetDirectory.PersistentDataPath, 2000);
        var reports = 0;
        download.DownloadProgressChanged += () => reports++;
        var events = new List<string>();
        download.Executed += () => events.Add("executed");
        download.StartDownload();
        // Each round releases one chunk, waits for its report with engine time standing still,
        // then lets 1.2 s pass. That is under the 2 s timeout, but the sum of 4.8 s is over it, so
        // the download survives only if progress restarts the count.
        for (var chunk = 1; chunk <= 5; chunk++)
        {
            server.Gate.Release();
            // The wait for the chunk moves no engine time: under load it can take a while of real time, which must
            // not count as time without progress. Only the frames below do.
            Assert.True(pump.Until(() => reports >= chunk || events.Count > 0, dt: 0f));
            // The download may already have finished with the last chunk, so the check below that
            // nothing has been executed no longer holds.
            if (chunk == 5)
                break;
            Assert.True(events.Count == 0, $"chunk {chunk}: {download.StatusCode} {download.Error}");
            pump.Engine.RunFrames(12, 0.1f); // 1.2 s without progress each time, 4.8 s in all
        }
        Assert.True(pump.Until(() => events.Count > 0, dt: 0f));
        Assert.Equal(0, download.StatusCode);
        Assert.Equal(500, new FileInfo(Persistent("gated.bin")).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_or_cut_download_leaves_the_destination_as_it_was(bool existing)
    {
        Directory.CreateDirectory(pump.Engine.Storage.PersistentDataPath);
        if (existing)
        {
            File.WriteAllText(Persistent("c.bin"), "old");
            File.WriteAllText(Persistent("cut.bin"), "old");
        }
        var cancelled = new FileDownloadRequest(server.At("/stall"), "c.bin", TargetDirectory.PersistentDataPath) { OverwriteIfExists = true };
        var events = new List<string>();
        cancelled.Executed += () => events.Add("executed");
        cancelled.StartDownload();
        // The condition is never met, so this just runs frames for 0.3 s of real time and lets the
        // request get under way before it is cancelled. The false it returns is expected.
        pump.Until(() => false, wallSeconds: 0.3);
        cancelled.CancelDownload();
        Assert.True(pump.Until(() => events.Count > 0));
        Assert.Equal(401, cancelled.StatusCode);
        Assert.Equal("Request has been cancelled.", cancelled.Error);

        var cut = new FileDownloadRequest(server.At("/cut"), "cut.bin", TargetDirectory.PersistentDataPath) { OverwriteIfExists = true };
        // The server promises 100,000 bytes and drops the connection after 1,000, which must count
        // as a failure and not as a short file.
        Run(cut);
        Assert.Equal(1, cut.StatusCode);
        // No partial file is left behind, and a file that was there keeps its content.
        var left = Directory.GetFiles(pump.Engine.Storage.PersistentDataPath).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(existing ? ["c.bin", "cut.bin"] : [], left);
        if (existing)
            Assert.Equal(["old", "old"], [File.ReadAllText(Persistent("c.bin")), File.ReadAllText(Persistent("cut.bin"))]);
    }

    /// <summary>
    /// The first path ends in a slash and so has no last segment. In the second, the escaped
    /// slashes keep "../../escape.bin" in one segment until it is decoded. Both are refused inside
    /// StartDownload, before any frame runs.
    /// </summary>
    [Theory]
    [InlineData("/files/", "usable file name")]
    [InlineData("/files/..%2F..%2Fescape.bin", "usable file name")]
    public void Names_from_urls_cannot_leave_their_root(string path, string reason)
    {
        var download = new FileDownloadRequest(server.At(path), TargetDirectory.Cache);
        download.StartDownload();
        Assert.Equal(400, download.StatusCode);
        Assert.Contains(reason, download.Error);
    }

    [Fact]
    public void Code_built_paths_must_stay_inside_the_roots_unless_global()
    {
        // The relative path climbs out of its root. The next one is an absolute path with no
        // target directory given, and is refused as well.
        var outside = new FileDownloadRequest(server.At("/files/data.bin"), "../../outside.bin", TargetDirectory.PersistentDataPath);
        outside.StartDownload();
        Assert.Equal(400, outside.StatusCode);
        var rooted = new FileDownloadRequest(server.At("/files/data.bin"), Path.Combine(folder, "elsewhere.bin"));
        rooted.StartDownload();
        Assert.Equal(400, rooted.StatusCode);

        // The same kind of absolute path is accepted once the target is Global. The test does not
        // create the "global" folder, so the download has to.
        var global = new FileDownloadRequest(server.At("/files/data.bin"), Path.Combine(folder, "global", "g.bin"), TargetDirectory.Global);
        Assert.Equal(["succeeded", "executed"], Run(global));
        Assert.True(File.Exists(Path.Combine(folder, "global", "g.bin")));
    }

    /// <summary>
    /// The rows sit at the edges of the ranges: 200 to 299 give 0 for success and 503 gives 500.
    /// The others, below 200, in the 300s or from 600 on, give 400.
    /// </summary>
    [Theory]
    [InlineData(199, 400)]
    [InlineData(200, 0)]
    [InlineData(299, 0)]
    [InlineData(304, 400)]
    [InlineData(503, 500)]
    [InlineData(600, 400)]
    public void Http_statuses_map_to_download_codes(int status, int code) =>
        Assert.Equal(code, FileDownloaderStatusCodes.AnalyzeHttpStatusCode(status));
}
