namespace Veltrane.Web;

/// <summary>Runs each download's watchdog on the thread pool.</summary>
public static class FileDownloadProcessor
{
    private const int PollMilliseconds = 500;

    public static void CreateRequest(FileDownloadRequest download)
    {
        ArgumentNullException.ThrowIfNull(download);
        ThreadPool.QueueUserWorkItem(_ => _ = Watch(download));
    }

    private static async Task Watch(FileDownloadRequest download)
    {
        var withoutProgress = 0;
        void OnProgress(int _) => Volatile.Write(ref withoutProgress, 0);
        try
        {
            download.BeginTransfer();
            download.Client.DownloadProgressChanged += OnProgress;
        }
        catch (IOException e) when (FileDownloaderStatusCodes.IsDiskFull(e))
        {
            Log.Error("Can't start download, because disk is full");
            download.FailRequest("There is no space on the disk to download the file", (int)FileDownloaderStatusCode.NoSpaceOnDisk);
            return;
        }
        catch (IOException e)
        {
            download.FailRequest($"Unhandled IO exception during file download.\n{e} ", (int)FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        catch (Exception e)
        {
            download.FailRequest($"Unhandled exception during file download.\n{e} ", (int)FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        var limit = download.Client.Timeout / PollMilliseconds;
        while (download.Client.IsBusy && Volatile.Read(ref withoutProgress) <= limit)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(PollMilliseconds), download.Clock).ConfigureAwait(false);
            Interlocked.Increment(ref withoutProgress);
        }
        download.Client.DownloadProgressChanged -= OnProgress;
        if (download.Client.IsBusy)
            download.CancelDownloadOnTimeout();
    }
}
