/*
 * Carries the requests and replies for an entity's files: listing, uploading and deleting. An
 * upload takes several steps: an initiate request names the files, its response gives an address
 * for each, the content is written there, and a finalize request naming the files completes it, or
 * an abort request gives it up. The classes hold data only and check nothing.
 */
namespace Vendors.PlayFab;

public sealed class GetFilesRequest : PlayFabRequestCommon
{
    public EntityKey? Entity { get; set; }
}

public sealed class GetFileMetadata
{
    public string FileName { get; set; } = "";

    /// <summary>A short-lived address that a plain GET without headers can fetch.</summary>
    public string DownloadUrl { get; set; } = "";

    public int Size { get; set; }
    public DateTime LastModified { get; set; }
    public string Checksum { get; set; } = "";
}

public sealed class GetFilesResponse : PlayFabResultCommon
{
    public EntityKey? Entity { get; set; }
    /// <summary>
    /// Starts empty rather than null, so a reply without files can be enumerated directly.
    /// </summary>
    public Dictionary<string, GetFileMetadata> Metadata { get; set; } = new();
    public int ProfileVersion { get; set; }
}

public sealed class InitiateFileUploadsRequest : PlayFabRequestCommon
{
    public EntityKey? Entity { get; set; }
    public List<string>? FileNames { get; set; }
    /// <summary>
    /// Nullable in the requests, so a caller can leave the version out; the responses carry a plain
    /// number.
    /// </summary>
    public int? ProfileVersion { get; set; }
}

public sealed class InitiateFileUploadMetadata
{
    public string FileName { get; set; } = "";

    /// <summary>A short-lived, single-use address that a plain PUT without headers can write.</summary>
    public string UploadUrl { get; set; } = "";
}

public sealed class InitiateFileUploadsResponse : PlayFabResultCommon
{
    public EntityKey? Entity { get; set; }
    public int ProfileVersion { get; set; }
    /// <summary>
    /// A list rather than a dictionary, so match each address to its file by FileName, not by
    /// assumed position.
    /// </summary>
    public List<InitiateFileUploadMetadata> UploadDetails { get; set; } = new();
}

public sealed class AbortFileUploadsRequest : PlayFabRequestCommon
{
    public EntityKey? Entity { get; set; }
    public List<string>? FileNames { get; set; }
    public int? ProfileVersion { get; set; }
}

public sealed class AbortFileUploadsResponse : PlayFabResultCommon
{
    public EntityKey? Entity { get; set; }
    public int ProfileVersion { get; set; }
}

/// <summary>
/// Sent after the contents have been written to the upload addresses.
/// </summary>
public sealed class FinalizeFileUploadsRequest : PlayFabRequestCommon
{
    public EntityKey? Entity { get; set; }
    public List<string>? FileNames { get; set; }
    public int? ProfileVersion { get; set; }
}

public sealed class FinalizeFileUploadsResponse : PlayFabResultCommon
{
    public EntityKey? Entity { get; set; }
    public Dictionary<string, GetFileMetadata> Metadata { get; set; } = new();
    public int ProfileVersion { get; set; }
}

public sealed class DeleteFilesRequest : PlayFabRequestCommon
{
    public EntityKey? Entity { get; set; }
    public List<string>? FileNames { get; set; }
    public int? ProfileVersion { get; set; }
}

public sealed class DeleteFilesResponse : PlayFabResultCommon
{
    public EntityKey? Entity { get; set; }
    public int ProfileVersion { get; set; }
}
