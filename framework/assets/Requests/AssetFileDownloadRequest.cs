using System.Security.Cryptography;
using Veltrane.Platform;
using Veltrane.Utility;
using Veltrane.Web;

namespace Veltrane.Assets;

/// <summary>
/// One transfer into the cache. On success the file is finalized: its Content-Type chooses an extension, a meta
/// file is written beside it and the file takes the extension; on failure the partial file and its meta file go.
/// Events arrive on the main thread. A request is started at most once.
/// </summary>
public class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    private readonly FileDownloadRequest fileDownloadRequest;
    private string relativeSavePath;
    private readonly uint version;
    private bool downloadStarted;
    private Action<IAssetFileDownloadRequest>? successCallback;
    private Action<IAssetFileDownloadRequest>? failureCallback;
    private string? ownError;

    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout)
    {
        fileDownloadRequest = new FileDownloadRequest(url, relativeSavePath, TargetDirectory.PersistentDataPath, timeout)
        {
            DispatchEventsInMainThread = true,
            OverwriteIfExists = true,
        };
        this.relativeSavePath = relativeSavePath;
        this.version = version;
    }

    /// <summary>The transfer inside; others may attach to its events before the request starts it.</summary>
    public FileDownloadRequest Transfer => fileDownloadRequest;

    /// <summary>
    /// A configured resource keeps its extension-less cache path, so that it is up to date and claimed by the start-up
    /// clean-up; its meta file records the content type only.
    /// </summary>
    public bool KeepSavePath { get; set; }

    /// <summary>When set, the SHA-256 (hex) the downloaded file must have before it is finalized.</summary>
    public string? ExpectedSha256 { get; set; }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public int StatusCode { get; set; }

    public string? Error => ownError ?? fileDownloadRequest.Error;

    public string? DestinationPath => FileUtility.GetGlobalPathToFile(relativeSavePath, TargetDirectory.PersistentDataPath);

    public string? DownloadedFileLocation { get; private set; }

    public string FileUrl => fileDownloadRequest.FileUrl;

    /// <summary>The server answered the transfer; false when it failed for want of a connection.</summary>
    public bool ResponseArrived => fileDownloadRequest.Client.ResponseArrived;

    public bool FailedForWantOfConnection => IsDone && !IsSuccessful && !ResponseArrived
        && StatusCode is not (AssetsRequestStatusCode.ResourceSaveFailed or AssetsRequestStatusCode.NoSpaceOnDisk);

    /// <summary>The save path, relative to the persistent folder (with its extension once finalized).</summary>
    public string RelativeSavePath => relativeSavePath;

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }
        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }
        downloadStarted = true;
        if (downloadProgressChangedTo is not null)
            fileDownloadRequest.DownloadProgressChangedTo += downloadProgressChangedTo;
        successCallback = downloadSucceeded;
        failureCallback = downloadFailed;
        fileDownloadRequest.Succeded += OnTransferSucceeded;
        fileDownloadRequest.Failed += OnTransferFailed;
        fileDownloadRequest.StartDownload();
    }

    public void CancelDownload() => fileDownloadRequest.CancelDownload();

    /// <summary>Ends the request without (more of) a transfer: the status is the transfer's, translated.</summary>
    internal void Finalize(bool success)
    {
        IsSuccessful = success;
        IsDone = true;
        StatusCode = AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode);
    }

    /// <summary>Marks a request made for a file already in the cache as done (nothing is downloaded).</summary>
    internal void FinalizeAsCached(string location)
    {
        DownloadedFileLocation = location;
        Finalize(true);
    }

    private void OnTransferSucceeded()
    {
        if (ExpectedSha256 is { Length: > 0 } expected && !HashMatches(expected, out var actual))
        {
            ownError = $"The file downloaded from {FileUrl} has SHA-256 {actual}, the configuration says {expected}; it was deleted.";
            Log.Error(ownError);
            Cache.DeleteFile(relativeSavePath, true);
            Finalize(false);
            StatusCode = AssetsRequestStatusCode.ResourceSaveFailed;
            failureCallback?.Invoke(this);
            return;
        }
        var contentType = fileDownloadRequest.GetResponseHeader("Content-Type");
        var extension = KeepSavePath ? "" : Cache.ExtensionFor(contentType);
        try
        {
            Cache.CreateFileMeta(relativeSavePath, version, contentType, extension);
            var newPath = relativeSavePath + extension;
            if (newPath != relativeSavePath)
            {
                EngineBinding.FileSystem.MoveFile(Cache.Global(relativeSavePath), Cache.Global(newPath), overwrite: true);
            }
            relativeSavePath = newPath;
            DownloadedFileLocation = newPath;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            var diskFull = e is IOException io && (io.HResult == FileUtility.GetHResultFromErrorCode(112) || io.HResult == FileUtility.GetHResultFromErrorCode(39)
                || io.Message.Contains("No space left on device", StringComparison.Ordinal) || FileDownloaderStatusCodes.IsDiskFull(io));
            ownError = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                diskFull ? "Could not create meta file for asset '{0}' in version '{1}', because disk is full." : "Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.",
                relativeSavePath, version);
            Log.Error(ownError);
            Finalize(false);
            // The transfer itself succeeded; the code says what went wrong after it.
            StatusCode = diskFull ? AssetsRequestStatusCode.NoSpaceOnDisk : AssetsRequestStatusCode.ResourceSaveFailed;
            failureCallback?.Invoke(this);
            return;
        }
        Finalize(true);
        successCallback?.Invoke(this);
    }

    private void OnTransferFailed()
    {
        Cache.DeleteFile(relativeSavePath, true);
        Finalize(false);
        failureCallback?.Invoke(this);
    }

    private bool HashMatches(string expected, out string actual)
    {
        try
        {
            using var stream = File.OpenRead(Cache.Global(relativeSavePath));
            actual = Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (IOException e)
        {
            actual = "unreadable (" + e.Message + ")";
            return false;
        }
        return string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>A request that never ran: done, failed, "Request failed during processing.".</summary>
public sealed class FailedProcessingAssetFileDownloadRequest(string url) : IAssetFileDownloadRequest
{
    public bool IsDone => true;

    public bool IsSuccessful => false;

    public int StatusCode { get; set; }

    public string? Error => "Request failed during processing.";

    public string? DestinationPath => null;

    public string? DownloadedFileLocation => null;

    public string FileUrl { get; } = url;

    public void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed)
    {
    }

    public void StartDownload()
    {
    }

    public void CancelDownload()
    {
    }
}
