namespace Veltrane.Web;

/// <summary>Outcome of a file download.</summary>
public enum FileDownloaderStatusCode
{
    Success = 0,
    UnknownError = 1,
    Timeout = 2,
    FileSaveFailed = 100,
    NoSpaceOnDisk = 101,
    FileAlreadyExist = 102,
    BadWebRequest = 400,
    WebRequestCanceled = 401,
    ServerError = 500,
}

public static class FileDownloaderStatusCodes
{
    /// <summary>The fixed text of a status code; null for any other value.</summary>
    public static string? GetMessage(int code) => code switch
    {
        0 => "File has been successfully downloaded.",
        1 => "Unknown file downloading error.",
        2 => "Request timed out.",
        100 => "Unknown error while saving file on disk.",
        101 => "Not enough space on disk to save file.",
        102 => "Destination target file exists. Set OverwriteIfExists to true, if you want to enable file overwrites",
        400 => "Invalid web request.",
        401 => "Web request has been cancelled.",
        500 => "Unknown server error.",
        _ => null,
    };

    public static string? GetMessage(FileDownloaderStatusCode code) => GetMessage((int)code);

    /// <summary>Below 200 and 300-499 (and 600+): bad request; 2xx: success; 5xx: server error.</summary>
    public static int AnalyzeHttpStatusCode(int httpStatus) => httpStatus switch
    {
        < 200 => 400,
        <= 299 => 0,
        >= 500 and <= 599 => 500,
        _ => 400,
    };

    /// <summary>Whether an I/O failure means the disk is full.</summary>
    internal static bool IsDiskFull(IOException e) => Runtime.Net.TransferCompletion.IsDiskFull(e);
}
