using Veltrane.Utility;

namespace Veltrane.Web;

/// <summary>
/// Downloads one URL into a file with progress, an overwrite guard and a watchdog that gives up when no progress
/// arrives for <see cref="CoreWebClient.Timeout"/> milliseconds. Every outcome ends in <see cref="StatusCode"/>
/// (a <see cref="FileDownloaderStatusCode"/>), then <see cref="Succeded"/> or <see cref="Failed"/>, then <see cref="Executed"/>.
/// </summary>
public class FileDownloadRequest
{
    /// <summary>Default of <see cref="DispatchEventsInMainThread"/> for new downloads; events reach game code on the main thread.</summary>
    public static bool DispatchEventsToMainThreadByDefault { get; set; } = true;

    private readonly string fileUrl;
    private readonly string? destinationPath;
    private readonly string? refusal;
    private readonly TimeProvider clock;
    private int finished;
    private bool gaveUp;

    public FileDownloadRequest(string fileUrl, string destinationPath) : this(fileUrl, destinationPath, 0)
    {
    }

    /// <summary>A rooted destination built by code must lie inside one of the application's roots; a relative one goes under the persistent folder.</summary>
    public FileDownloadRequest(string fileUrl, string destinationPath, int timeout)
        : this(fileUrl, Resolve(destinationPath, TargetDirectory.PersistentDataPath, out var why), why, timeout)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory) : this(fileUrl, destinationPath, targetDirectory, 0)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, Resolve(destinationPath, targetDirectory, out var why), why, timeout)
    {
    }

    /// <summary>Downloads into <paramref name="targetDirectory"/> under the file name the URL ends with.</summary>
    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory) : this(fileUrl, targetDirectory, 0)
    {
    }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, ResolveUrlName(fileUrl, targetDirectory, out var why), why, timeout)
    {
    }

    private FileDownloadRequest(string fileUrl, string? destinationPath, string? refusal, int timeout)
    {
        this.fileUrl = fileUrl ?? throw new ArgumentNullException(nameof(fileUrl));
        this.destinationPath = destinationPath;
        this.refusal = refusal;
        clock = WebEvents.Clock();
        if (timeout >= 1)
            Client.Timeout = timeout;
        Client.DownloadProgressChanged += OnProgress;
        Client.DownloadFileCompleted += OnCompleted;
        DispatchEventsInMainThread = DispatchEventsToMainThreadByDefault;
    }

    /// <summary>The transfer client.</summary>
    public CoreWebClient Client { get; } = new();

    public string FileUrl => fileUrl;

    /// <summary>The absolute target path; null when the destination was refused.</summary>
    public string? DestinationPath => destinationPath;

    public float DownloadProgress { get; private set; }

    public bool OverwriteIfExists { get; set; }

    public bool Completed { get; private set; }

    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    public bool DispatchEventsInMainThread { get; set; }

    public event Action<float>? DownloadProgressChangedTo;

    public event Action? DownloadProgressChanged;

    public event Action? Succeded;

    public event Action? Failed;

    public event Action? Executed;

    public void StartDownload()
    {
        if (destinationPath is null)
        {
            FailRequest(refusal ?? "The download destination was refused.", (int)FileDownloaderStatusCode.BadWebRequest);
            return;
        }
        if (!Uri.TryCreate(fileUrl, UriKind.Absolute, out var address))
        {
            FailRequest($"The URL '{fileUrl}' is not an absolute http or https address.", (int)FileDownloaderStatusCode.BadWebRequest);
            return;
        }
        if (Runtime.Net.HttpFileTransfer.Refusal(address) is { } refused)
        {
            FailRequest(refused, (int)FileDownloaderStatusCode.BadWebRequest);
            return;
        }
        if (!OverwriteIfExists && File.Exists(destinationPath))
        {
            FailRequest($"Destination target file ({destinationPath}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.",
                (int)FileDownloaderStatusCode.FileAlreadyExist);
            return;
        }
        try
        {
            var parent = Path.GetDirectoryName(destinationPath);
            if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent))
                Directory.CreateDirectory(parent);
            FileDownloadProcessor.CreateRequest(this);
        }
        catch (IOException e) when (FileDownloaderStatusCodes.IsDiskFull(e))
        {
            Log.ErrorFormat("Can't start download, because disk is full. HResult: {0}, Message: {1} ", e.HResult, e.Message);
            FailRequest("There is no space on the disk.", (int)FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (IOException e)
        {
            FailRequest("IOException: " + e.Message, (int)FileDownloaderStatusCode.UnknownError);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.ErrorFormat("Can't start download, because cannot create directory: Permission denied. Message: {0} ", e.Message);
            FailRequest("Can't start download, because cannot create directory: Permission denied.", (int)FileDownloaderStatusCode.UnknownError);
        }
    }

    /// <summary>A header of the response of the finished transfer ("Content-Type"); null before one arrived or when it has none.</summary>
    public string? GetResponseHeader(string name) => Client.GetResponseHeader(name);

    /// <summary>Asks the client to cancel; the download then fails with code 401.</summary>
    public void CancelDownload() => Client.CancelAsync();

    /// <summary>Gives up for lack of progress: fails once with code 2 when the cancelled transfer has ended (so its
    /// partial file is gone by then); the cancellation itself is not reported.</summary>
    public void CancelDownloadOnTimeout()
    {
        Volatile.Write(ref gaveUp, true);
        Client.CancelAsync();
        if (!Client.IsBusy)
            FailRequest(FileDownloaderStatusCodes.GetMessage(2)!, (int)FileDownloaderStatusCode.Timeout);
    }

    internal TimeProvider Clock => clock;

    internal void BeginTransfer() => Client.DownloadFileAsync(new Uri(fileUrl, UriKind.Absolute), destinationPath!, OverwriteIfExists, clock);

    internal void FailRequest(string message, int code)
    {
        if (Interlocked.Exchange(ref finished, 1) != 0)
            return;
        Error = message;
        StatusCode = code > 1 ? code : 1;
        Completed = true;
        WebEvents.Raise(Failed, DispatchEventsInMainThread);
        WebEvents.Raise(Executed, DispatchEventsInMainThread);
    }

    private void Succeed()
    {
        if (Interlocked.Exchange(ref finished, 1) != 0)
            return;
        StatusCode = 0;
        Completed = true;
        WebEvents.Raise(Succeded, DispatchEventsInMainThread);
        WebEvents.Raise(Executed, DispatchEventsInMainThread);
    }

    private void OnProgress(int percentage)
    {
        DownloadProgress = percentage / 100f;
        WebEvents.Raise(DownloadProgressChanged, DispatchEventsInMainThread);
        WebEvents.Raise(DownloadProgressChangedTo, DownloadProgress, DispatchEventsInMainThread);
    }

    private void OnCompleted(DownloadCompletion completion)
    {
        if (Volatile.Read(ref gaveUp))
            FailRequest(FileDownloaderStatusCodes.GetMessage(2)!, (int)FileDownloaderStatusCode.Timeout);
        else if (completion.Refused)
            FailRequest(completion.Error?.Message ?? "The address was refused.", (int)FileDownloaderStatusCode.BadWebRequest);
        else if (completion.TimedOut)
            FailRequest(FileDownloaderStatusCodes.GetMessage(2)!, (int)FileDownloaderStatusCode.Timeout);
        else if (completion.Error is IOException io && FileDownloaderStatusCodes.IsDiskFull(io))
            FailRequest("There is no space on the disk to download the file", (int)FileDownloaderStatusCode.NoSpaceOnDisk);
        else if (completion.Error is { } error)
        {
            var message = error.InnerException is { } inner ? error.Message + " InnerException: " + inner.Message : error.Message;
            FailRequest(message, FileDownloaderStatusCodes.AnalyzeHttpStatusCode(Client.StatusCode));
        }
        else if (completion.Cancelled)
            FailRequest("Request has been cancelled.", (int)FileDownloaderStatusCode.WebRequestCanceled);
        else
            Succeed();
    }

    private static string? Resolve(string path, TargetDirectory targetDirectory, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(path);
        var resolved = FileUtility.GetGlobalPathToFile(path, targetDirectory);
        refusal = resolved is null ? $"The download destination '{path}' lies outside the {targetDirectory} folder and is refused." : null;
        return resolved;
    }

    private static string? ResolveUrlName(string url, TargetDirectory targetDirectory, out string? refusal)
    {
        // The name comes from outside: only a plain file name is accepted, never a path.
        string name = "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
            name = Uri.UnescapeDataString(uri.AbsolutePath.Split('/')[^1]);
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            refusal = $"The URL '{url}' does not end with a usable file name.";
            return null;
        }
        return Resolve(name, targetDirectory, out refusal);
    }
}
