/*
 * Takes single file downloads from the request to the files on disk, with a Python server
 * answering as each test needs. A test creates and starts a DownloadsFixture, sends a request
 * through Run and then checks the status, the error text and what lies under the persistent
 * folder. Nothing advances by itself: callbacks arrive only while the fixture is pumped, so each
 * wait is a Pump with an end condition. The cancellation test enters through Core.Assets instead,
 * and the full-disk test gives the fixture a file system that fails chosen writes.
 */
using Downloads.Tests.Support;
using Runtime.Storage;
using Veltrane.Assets;
using Veltrane.Engine;

namespace Downloads.Tests.Assets;

/// <summary>One transfer into the cache against a real HTTP server (Python's), from the headers to the disk.</summary>
[Collection("Engine")]
public sealed class TransferTests : IDisposable
{
    private readonly PythonServer server = PythonServer.Start(Repository.ServedFiles);

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Starts one download as version 3 and pumps until one of the two callbacks has set the
    /// outcome. The outcome stays null while the transfer runs, which keeps "not ended" apart from
    /// "failed"; a transfer that never ends fails here with its URL. The finished request is
    /// returned so that callers can read its status, error and paths.
    /// </summary>
    private static (bool Succeeded, AssetFileDownloadRequest Request) Run(DownloadsFixture fixture, string url, string savePath, int timeout = 5000, float dt = 1f / 60f, bool paced = false)
    {
        var request = new AssetFileDownloadRequest(url, savePath, 3, timeout);
        bool? outcome = null;
        request.StartDownload(null, _ => outcome = true, _ => outcome = false);
        Assert.True(fixture.Pump(() => outcome is not null, dt, paced: paced), $"the transfer of {url} did not end");
        return (outcome!.Value, request);
    }

    /// <summary>
    /// The type is matched as a whole and by case: "image/png" gives ".png", but "image/png;
    /// charset=x" and "IMAGE/PNG" give no extension. An unknown or absent type still succeeds, and
    /// the file is then saved under the bare path.
    /// </summary>
    [Theory]
    [InlineData("image/png", ".png")]
    [InlineData("image/jpg", ".jpg")]
    [InlineData("image/jpeg", ".jpg")]
    [InlineData("image/gif", ".gif")]
    [InlineData("text/html", ".html")]
    [InlineData("video/mp4", ".mp4")]
    [InlineData("image/png; charset=x", "")]
    [InlineData("IMAGE/PNG", "")]
    [InlineData(null, "")]
    public void The_content_type_chooses_the_extension_and_the_meta_file_records_it(string? contentType, string extension)
    {
        using var fixture = new DownloadsFixture();
        fixture.Start([typeof(ICallbackHostService)]);
        // Escaping keeps the slash, semicolon and space of a type such as "image/png; charset=x"
        // inside the one query value.
        var url = contentType is null ? server.At("/notype") : server.At("/type?ct=" + Uri.EscapeDataString(contentType));
        var (succeeded, request) = Run(fixture, url, "Temp/typed");
        Assert.True(succeeded, request.Error);
        Assert.Equal("Temp/typed" + extension, request.DownloadedFileLocation);
        Assert.True(File.Exists(fixture.PersistentFile("Temp/typed" + extension)));
        var meta = Cache.LoadFileMeta("Temp/typed.meta", Cache.CacheTargetDirectory);
        Assert.NotNull(meta);
        Assert.Equal((3u, contentType, extension), (meta.fileVersion, meta.mimeType, meta.fileExtension));
        Assert.Equal(fixture.PersistentFile("Temp/typed" + extension), request.DestinationPath);
    }

    /// <summary>
    /// An HTTP 404 is reported as 400 and a 500 stays 500, while a connection that is cut or stalls
    /// has no HTTP status to report and gives 1.
    /// </summary>
    [Theory]
    [InlineData("/status/404", 400)]
    [InlineData("/status/500", 500)]
    [InlineData("/cut", 1)]
    [InlineData("/stall", 1)]
    public void Failures_give_their_status_and_leave_no_file(string path, int status)
    {
        using var fixture = new DownloadsFixture();
        fixture.Start([typeof(ICallbackHostService)]);
        var (succeeded, request) = Run(fixture, server.At(path), "Temp/failing", timeout: 1500, dt: 0.1f, paced: true);
        Assert.False(succeeded);
        Assert.Equal(status, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // Listing a missing folder would throw, so a Temp folder that was never made counts as
        // empty. Any entry at all fails the test, including a partial or meta file.
        Assert.Empty(Directory.Exists(fixture.PersistentFile("Temp")) ? Directory.GetFileSystemEntries(fixture.PersistentFile("Temp")) : []);
    }

    [Fact]
    public void Plain_http_beyond_this_machine_is_refused_with_the_url_named()
    {
        using var fixture = new DownloadsFixture();
        fixture.Start([typeof(ICallbackHostService)]);
        // The .invalid domain is reserved and never resolves, so this row needs no outside server.
        var (succeeded, request) = Run(fixture, "http://example.invalid/picture.png", "Temp/remote");
        Assert.False(succeeded);
        Assert.Equal(400, request.StatusCode);
        Assert.Contains("http://example.invalid/picture.png", request.Error);
    }

    [Fact]
    public void Cancelling_a_download_ends_the_request_with_499_and_one_finished_event()
    {
        using var fixture = new DownloadsFixture();
        fixture.Start([typeof(ICallbackHostService), typeof(IAssetsService)], "\"CoreAssets\": {}");
        var finished = 0;
        var request = Veltrane.Core.Assets!.LoadTemporaryTexture(server.At("/stall"), 1, ended => finished++, null);
        // Waits until the server has seen the request, so that the cancel meets a transfer under
        // way. A request that ends early also stops the pump, and the state check below then
        // reports it.
        Assert.True(fixture.Pump(() => server.Count("/stall") > 0 || request.IsDone));
        Assert.Equal(AssetRequestState.Downloading, request.State);
        request.CancelDownload();
        // No frame is pumped after the cancel, so both the status and the finished event must come
        // from within CancelDownload itself.
        Assert.Equal((499, 1), (request.StatusCode, finished));
        // The transfer's own failure arrives later and must not finish the request again.
        var transfer = ((AssetFileDownloadRequest)((AssetRequest)request).FileDownloadRequest!).Transfer;
        Assert.True(fixture.Pump(() => transfer.Completed));
        // Pumps on after the transfer has ended, to give a wrongly repeated event time to raise
        // the count above 1.
        fixture.PumpFor(0.3);
        Assert.Equal((499, 1, "Client closed the request."), (request.StatusCode, finished, request.Error));
    }

    [Fact]
    public void A_full_disk_gives_101_during_the_transfer_and_during_the_finalization()
    {
        var disk = new FailingFileSystem { Failure = FailingFileSystem.DiskFull, Failing = FileOperations.Write };
        using var fixture = new DownloadsFixture(disk);
        fixture.Start([typeof(ICallbackHostService)]);

        // Only writes to the ".part" file fail here, which stops the transfer while the body is
        // being stored.
        disk.PathFilter = path => path.EndsWith(".part", StringComparison.Ordinal);
        var (duringTransfer, first) = Run(fixture, server.At("/files/SpecialOffers/starter_pack.png"), "Temp/full");
        Assert.False(duringTransfer);
        Assert.Equal(101, first.StatusCode);

        // Now the body can be written and only the meta file fails, so the same status 101 comes
        // from the later step. The save path is the same as before, so the first failure must not
        // hinder this run.
        disk.PathFilter = path => path.Contains(".meta", StringComparison.Ordinal);
        var (duringFinalization, second) = Run(fixture, server.At("/files/SpecialOffers/starter_pack.png"), "Temp/full");
        Assert.False(duringFinalization);
        Assert.Equal(101, second.StatusCode);
        var message = "Could not create meta file for asset 'Temp/full' in version '3', because disk is full.";
        Assert.Equal(message, second.Error);
        Assert.Contains(message, fixture.Errors);
    }
}
