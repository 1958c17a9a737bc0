/*
 * Drives the placement queues and the download manager against in-memory transfers, so that a test
 * decides when a file arrives or fails. The queue tests push waterfall entries through an
 * InterstitialController and inspect the queue it builds; the download tests call the manager
 * directly and judge it mostly by the order of URLs in host.Downloads.Started. A started transfer
 * stays open until the test calls Succeed or Fail, and the manager's callback runs inside that
 * call, so its effects can be asserted on the next line. The network client is static and outlives
 * a test, which is why construction and disposal both reset it.
 */
using Veltrane.CrossPromo;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// The placement queues and the creative downloads: a refresh replacing a queue without repeating it, the readiness
/// scan and rotation, the slot limit, shared and stored files, priorities, failures with and without a connection,
/// no transfer service, and stopping.
/// </summary>
[Collection("Engine")]
public sealed class QueueAndDownloadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the queues and recorded transfers
    /// do not carry over. Field initialisers run before the constructor body, so the engine is
    /// already bound when the client is reset.
    /// </summary>
    private readonly BoundEngine bound = new();
    private readonly FakeQueueHost host = new();

    public QueueAndDownloadTests() => NetworkHandler.UseClient(null);

    public void Dispose()
    {
        // Detached first, while the engine is still bound, so that a manager attached by a test no
        // longer reacts to changes in the shared network state.
        host.AssetsDownloadManager.Detach();
        NetworkHandler.UseClient(null);
        bound.Dispose();
    }

    /// <summary>
    /// Builds new entry objects on each call, so two deliveries match by content and not by
    /// reference. The six URLs are distinct: a video and a page for each of three apps.
    /// </summary>
    private static List<WaterfallEntry> Three(string placement = "default") =>
    [
        FakeQueueHost.Entry("com.a", placement, "http://h/a.mp4", "http://h/a.html"),
        FakeQueueHost.Entry("com.b", placement, "http://h/b.mp4", "http://h/b.html"),
        FakeQueueHost.Entry("com.c", placement, "http://h/c.mp4", "http://h/c.html"),
    ];

    [Fact]
    public void The_same_three_entries_delivered_twice_leave_three_each_downloaded_once()
    {
        var controller = new InterstitialController(host);
        controller.SetWaterfallsData(Three());
        var queue = controller.Queues["default"];
        // One entry's files at a time: each finished entry lets the look-ahead reach the next.
        while (host.Downloads.Running.Count > 0)
        {
            // The URLs are copied first because Succeed removes the transfer from Running, and its
            // callback may start another and add to the list being walked.
            foreach (var url in host.Downloads.Running.Select(r => r.Url).ToList())
                host.Downloads.Succeed(url);
            queue.QueueNextAdForDownload();
        }
        Assert.Equal(3, queue.ReadyCount);
        controller.SetWaterfallsData(Three());
        Assert.Equal(3, queue.Size);
        Assert.Equal(3, queue.ReadyCount);
        // Three entries with two files each make six transfers; a seventh would mean the second
        // delivery had fetched something again.
        Assert.Equal(6, host.Downloads.Started.Count);
        Assert.Equal(6, host.Downloads.Started.Distinct().Count());
    }

    [Fact]
    public void A_refresh_makes_the_queue_the_new_list_and_keeps_the_cursor_on_its_entry()
    {
        var controller = new InterstitialController(host);
        controller.SetWaterfallsData(Three());
        var queue = controller.Queues["default"];
        // Moves the cursor from index 0 to 1, onto com.b, which is the entry that both lists share
        // at that position.
        queue.Advance();
        var held = queue.Entries[1];
        controller.SetWaterfallsData([FakeQueueHost.Entry("com.d", video: "http://h/d.mp4", page: "http://h/d.html"), .. Three().Skip(1)]);
        Assert.Equal(["com.d", "com.b", "com.c"], queue.Entries.Select(e => e.internalIdentifier));
        // The same object must survive, not an equal copy: the local paths of finished downloads
        // are written on the entry, so a replacement would lose them.
        Assert.Same(held, queue.Entries[1]);
        Assert.Equal(1, queue.CurrentAdIndex);
    }

    [Fact]
    public void Readiness_needs_both_creatives_skips_refused_apps_and_rotation_wraps()
    {
        var controller = new InterstitialController(host);
        controller.SetWaterfallsData(Three());
        host.Downloads.Succeed("http://h/a.mp4");
        Assert.False(controller.IsAdAvailableForPlacement("default"));
        host.Downloads.Succeed("http://h/a.html");
        // No queue carries this name, so the answer comes from the default queue, whose first
        // entry now has both its files.
        Assert.True(controller.IsAdAvailableForPlacement("unknown placement"));
        var queue = controller.Queues["default"];
        // CanShowAd now refuses com.a, and the files of com.b and com.c have not arrived, so no
        // entry is left to offer.
        host.Installed.Add("com.a");
        Assert.Null(queue.GetNextReadyQueueElement(true, false));
        host.Installed.Clear();
        // Three steps over three entries take the cursor from 0 to 1, 2 and back to 0.
        queue.Advance();
        queue.Advance();
        queue.Advance();
        Assert.Equal("com.a", queue.GetNextReadyQueueElement(true, false)?.internalIdentifier);
        Assert.Equal(0, queue.CurrentAdIndex);
        // Either outcome is accepted, an ArgumentNullException or a quiet return; what the test
        // insists on is that the cursor of the default queue has not moved.
        try
        {
            controller.AdvanceQueue("");
        }
        catch (ArgumentNullException)
        {
        }
        Assert.Equal(0, queue.CurrentAdIndex);
    }

    [Fact]
    public void Three_transfers_run_at_once_and_the_fourth_starts_when_one_ends()
    {
        var manager = host.AssetsDownloadManager;
        var entries = Enumerable.Range(1, 4).Select(i => AdData.FromWaterfallEntry(FakeQueueHost.Entry("com." + i, video: $"http://h/{i}.mp4"))).ToList();
        // The manager keeps its own limit here, so the first three requests take the slots and the
        // fourth is held back.
        for (var i = 0; i < 4; i++)
            manager.QueueAssetDownload($"http://h/{i + 1}.mp4", true, entries[i], 2);
        Assert.Equal(["http://h/1.mp4", "http://h/2.mp4", "http://h/3.mp4"], host.Downloads.Started);
        host.Downloads.Succeed("http://h/1.mp4");
        Assert.Equal("http://h/4.mp4", host.Downloads.Started[^1]);
        // The path comes from the fake's DestinationPath: "/cache/" and the file name of the URL,
        // so 1.mp4 ends up on the first entry.
        Assert.Equal("/cache/1.mp4", entries[0].localContentAssetUrl);
    }

    [Fact]
    public void Entries_sharing_a_file_share_one_transfer_and_a_stored_file_is_written_at_once()
    {
        var manager = host.AssetsDownloadManager;
        var first = AdData.FromWaterfallEntry(FakeQueueHost.Entry("com.a", video: "http://h/v.mp4"));
        var second = AdData.FromWaterfallEntry(FakeQueueHost.Entry("com.b", video: "http://h/v.mp4"));
        manager.QueueAssetDownload("http://h/v.mp4", true, first, 2);
        // The URL is already in transit, so the second entry joins the waiting transfer, and one
        // success must fill both entries.
        manager.QueueAssetDownload("http://h/v.mp4", true, second, 2);
        Assert.Single(host.Downloads.Started);
        host.Downloads.Succeed("http://h/v.mp4");
        Assert.Equal("/cache/v.mp4", first.localContentAssetUrl);
        Assert.Equal("/cache/v.mp4", second.localContentAssetUrl);
        var later = AdData.FromWaterfallEntry(FakeQueueHost.Entry("com.c", video: "http://h/v.mp4"));
        // Succeed has put the URL in Stored, so a further start is answered within the call and
        // leaves no trace in Started; the count of one still holds.
        manager.QueueAssetDownload("http://h/v.mp4", true, later, 2);
        Assert.Equal("/cache/v.mp4", later.localContentAssetUrl);
        Assert.Single(host.Downloads.Started);
    }

    [Fact]
    public void A_URL_asked_for_again_overtakes_fresh_requests()
    {
        var manager = host.AssetsDownloadManager;
        manager.MaximumActiveDownloads = 1;
        var entry = AdData.FromWaterfallEntry(FakeQueueHost.Entry("com.a", video: "http://h/a.mp4"));
        // The first URL takes the single slot and the others wait. Since y is asked for twice, it
        // must leave the queue before x, although x came earlier.
        foreach (var url in new[] { "http://h/running.mp4", "http://h/x.mp4", "http://h/y.mp4", "http://h/y.mp4" })
            manager.QueueAssetDownload(url, true, entry, 2);
        host.Downloads.Succeed("http://h/running.mp4");
        Assert.Equal("http://h/y.mp4", host.Downloads.Started[^1]);
    }

    [Fact]
    public void A_failure_for_want_of_a_connection_goes_out_again_when_the_connection_is_back_and_a_refused_one_never()
    {
        var manager = host.AssetsDownloadManager;
        // Needed before the offline flag changes, so that the manager can learn that the
        // connection is back.
        manager.Attach();
        var entry = AdData.FromWaterfallEntry(FakeQueueHost.Entry("com.a", video: "http://h/a.mp4"));
        manager.QueueAssetDownload("http://h/a.mp4", true, entry, 2);
        manager.QueueAssetDownload("http://h/missing.mp4", true, entry, 2);
        NetworkHandler.Offline = true;
        // Both failures carry status 400 and no connection mark of their own; the Offline flag at
        // the moment of failure is what tells them apart. This one is kept for a retry, the one
        // after the flag is cleared is final.
        host.Downloads.Fail("http://h/a.mp4", 400);
        NetworkHandler.Offline = false;
        host.Downloads.Fail("http://h/missing.mp4", 400);
        Assert.Equal(["http://h/a.mp4", "http://h/missing.mp4"], host.Downloads.Started.Take(2));
        Assert.Equal(["http://h/a.mp4", "http://h/missing.mp4", "http://h/a.mp4"], host.Downloads.Started);
        host.Downloads.Succeed("http://h/a.mp4");
        // Asking again for a refused URL must not start it: the count stays at three, made up of
        // a, missing and the retry of a.
        manager.QueueAssetDownload("http://h/missing.mp4", true, entry, 2);
        Assert.Equal(3, host.Downloads.Started.Count);
        Assert.Equal("/cache/a.mp4", entry.localContentAssetUrl);
        Assert.Contains(bound.Log.Errors, e => e.Contains("Could not download asset http://h/missing.mp4", StringComparison.Ordinal));
        Assert.DoesNotContain(bound.Log.Errors, e => e.Contains("asset http://h/a.mp4", StringComparison.Ordinal));
    }

    [Fact]
    public void A_connection_failure_hands_its_slot_on_and_is_retried_after_another_transfer_gets_through()
    {
        var manager = host.AssetsDownloadManager;
        // One slot: the failure must pass it on, as a creative stored earlier needs no connection.
        manager.MaximumActiveDownloads = 1;
        var entry = AdData.FromWaterfallEntry(FakeQueueHost.Entry("com.a", video: "http://h/a.mp4"));
        manager.QueueAssetDownload("http://h/a.mp4", true, entry, 2);
        manager.QueueAssetDownload("http://h/b.mp4", true, entry, 2);
        // The mark is on the request itself and the Offline flag is not touched, so the retry has
        // to come from the success of b, which shows that the connection works.
        host.Downloads.Fail("http://h/a.mp4", 400, noConnection: true);
        host.Downloads.Succeed("http://h/b.mp4");
        Assert.Equal(["http://h/a.mp4", "http://h/b.mp4", "http://h/a.mp4"], host.Downloads.Started);
    }

    [Fact]
    public void Without_a_transfer_service_the_request_waits_and_frees_its_slot()
    {
        var manager = host.AssetsDownloadManager;
        host.Downloads.Available = false;
        var entry = AdData.FromWaterfallEntry(FakeQueueHost.Entry("com.a", video: "http://h/a.mp4"));
        for (var i = 0; i < 4; i++)
            manager.QueueAssetDownload($"http://h/{i}.mp4", true, entry, 2);
        // Downloader returns null, so no transfer can begin; a slot still counted as taken would
        // block the requests that wait.
        Assert.Equal(0, manager.ActiveDownloads);
        host.Downloads.Available = true;
        // A new request makes the manager try again, and the oldest waiting URL goes out before
        // the new one. One event starts one transfer here: the request starts 0, and the success
        // of 0 starts 1.
        manager.QueueAssetDownload("http://h/new.mp4", true, entry, 2);
        Assert.Equal(["http://h/0.mp4"], host.Downloads.Started);
        host.Downloads.Succeed("http://h/0.mp4");
        Assert.Equal(["http://h/0.mp4", "http://h/1.mp4"], host.Downloads.Started);
    }

    [Fact]
    public void Stopping_drops_the_queued_requests_while_running_ones_still_fill_their_entries()
    {
        var manager = host.AssetsDownloadManager;
        var entries = Enumerable.Range(0, 4).Select(i => AdData.FromWaterfallEntry(FakeQueueHost.Entry("com." + i, video: $"http://h/{i}.mp4"))).ToList();
        for (var i = 0; i < 4; i++)
            manager.QueueAssetDownload($"http://h/{i}.mp4", true, entries[i], 2);
        // Transfers 0 to 2 are running and 3 is queued. The freed slot must stay unused
        // afterwards, so Started remains at three.
        manager.StopAllDownloads();
        host.Downloads.Succeed("http://h/0.mp4");
        Assert.Equal("/cache/0.mp4", entries[0].localContentAssetUrl);
        Assert.Equal(3, host.Downloads.Started.Count);
        Assert.Equal(0, manager.QueuedDownloads);
    }
}
