/*
 * Gives asset requests one set of integer codes, a text for each, and a mapping from the file
 * downloader's codes into this set. AssetRequest and AssetsResourcesLoader write these values into
 * StatusCode as a request ends. The mapping loses detail: a failed save and an already existing
 * file both become 100, and a code it does not list becomes 1.
 */
using Veltrane.Web;

namespace Veltrane.Assets;

/// <summary>The status codes of asset requests, their messages, and the translation of transfer codes.</summary>
public static class AssetsRequestStatusCode
{
    /// <summary>
    /// Zero is also what a new request's StatusCode holds, so check IsDone and IsSuccessful before
    /// reading it as a success.
    /// </summary>
    public const int Success = 0;
    public const int UnknownError = 1;
    public const int ResourceSaveFailed = 100;
    public const int NoSpaceOnDisk = 101;
    public const int ResourceLoadFailed = 200;
    public const int BadWebRequest = 400;
    /// <summary>
    /// The mapping gives this for a cancelled transfer, while AssetRequest.CancelDownload sets 499,
    /// which bundle and texture requests test before raising Finished on a cancel.
    /// </summary>
    public const int WebRequestCanceled = 401;
    public const int AlreadyDownloading = 402;
    public const int ClientClosedRequest = 499;
    public const int ServerError = 500;

    /// <summary>
    /// Returns null for a code outside the list, such as 404, so a caller must handle a missing
    /// text.
    /// </summary>
    public static string? GetMessage(int statusCode) => statusCode switch
    {
        Success => "Loading the resource has loaded successfully.",
        UnknownError => "Unknown assets request error.",
        ResourceSaveFailed => "Unknown error while saving the resource on disk.",
        NoSpaceOnDisk => "Not enough space on disk to save the resource.",
        ResourceLoadFailed => "Unknown error while loading the resource to memory.",
        BadWebRequest => "Invalid web request. Check settings of the resource variant in the config.",
        WebRequestCanceled => "Web request has been cancelled.",
        AlreadyDownloading => "Already downloading the assets resource by another request.",
        ClientClosedRequest => "Client closed the request.",
        ServerError => "Unknown server error.",
        _ => null,
    };

    /// <summary>A transfer's <see cref="FileDownloaderStatusCode"/> as an asset request's code (a time-out is unknown).</summary>
    public static int AnalyzeFileDownloaderStatusCode(int statusCode) => statusCode switch
    {
        (int)FileDownloaderStatusCode.Success => Success,
        (int)FileDownloaderStatusCode.FileSaveFailed or (int)FileDownloaderStatusCode.FileAlreadyExist => ResourceSaveFailed,
        (int)FileDownloaderStatusCode.NoSpaceOnDisk => NoSpaceOnDisk,
        (int)FileDownloaderStatusCode.BadWebRequest => BadWebRequest,
        (int)FileDownloaderStatusCode.WebRequestCanceled => WebRequestCanceled,
        (int)FileDownloaderStatusCode.ServerError => ServerError,
        _ => UnknownError,
    };
}
