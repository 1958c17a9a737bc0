/*
 * Lists, uploads and deletes a player's entity files, with the files themselves and the pending
 * uploads held by IBackendStore. An upload takes three calls in order: Initiate gives out one PUT
 * address per name, Upload takes the bytes sent to it, and Finalize has the store turn them into
 * listed files. Requests that carry a Caller pass OwnEntity before the store is touched, while
 * Download and Upload get no Caller and rely on the token alone. Upload tokens are random and
 * matched by hash in the store; download tokens are sealed and checked by DownloadAddresses. Store
 * refusals become ApiExceptions, and an unusable token gives null or false.
 */
using Server.Accounts;
using Server.Api;
using Server.Hosting;
using Server.Sessions;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Files;

/// <summary>Entity files: listing with download addresses, the initiate-PUT-finalize upload, abort and delete.
/// Every request must name the caller's own entity.</summary>
public sealed class EntityFileService
{
    private const int MaxFilesPerCall = 10;
    private const int MaxFileNameLength = 100;

    private readonly IBackendStore store;
    private readonly DownloadAddresses downloads;
    private readonly TimeProvider time;
    private readonly ServerOptions options;

    public EntityFileService(IBackendStore store, DownloadAddresses downloads, TimeProvider time, ServerOptions options)
    {
        this.store = store;
        this.downloads = downloads;
        this.time = time;
        this.options = options;
    }

    private DateTime Now => time.GetUtcNow().UtcDateTime;
    /// <summary>
    /// The cutoff that tells a live pending upload from an expired one. With a lifetime of 5
    /// minutes at 12:00 it is 11:55. Initiate, Upload, IsUploadOpen and Finalize all hand it to the
    /// store, so they must keep sharing it to agree on what has expired.
    /// </summary>
    private DateTime PendingSince => Now - options.FileTokenLifetime;

    public GetFilesResponse GetFiles(Caller caller, GetFilesRequest request, string baseAddress)
    {
        var entity = OwnEntity(caller, request.Entity);
        return new GetFilesResponse { Entity = entity, Metadata = Metadata(caller, baseAddress), ProfileVersion = ProfileVersion(caller) };
    }

    public InitiateFileUploadsResponse Initiate(Caller caller, InitiateFileUploadsRequest request, string baseAddress)
    {
        var entity = OwnEntity(caller, request.Entity);
        var names = FileNames(request.FileNames);
        // Each upload address is a fresh token whose hash the pending upload keeps: a new initiate or an abort withdraws it.
        var tokens = names.Select(_ => Tokens.New()).ToList();
        // Name i goes with token i, here as a hash and below in the address, so both lists must
        // keep their order. The tokens were put in a list because a lazy sequence would make new
        // ones on each pass, and the addresses would not match the stored hashes. Only the
        // refusals are cases; another outcome goes on to the response.
        switch (store.InitiateUploads(entity.Id, names.Select((name, i) => (name, Tokens.Hash(tokens[i]))).ToList(), Now, PendingSince, options.MaxEntityFiles))
        {
            case UploadOutcome.OperationPending:
                throw new ApiException(PlayFabErrorCode.EntityFileOperationPending, "An upload of this file is already pending: finalize it or abort it first.");
            case UploadOutcome.TooManyFiles:
                throw new ApiException(PlayFabErrorCode.PlayerDataTooLarge, $"A player keeps at most {options.MaxEntityFiles} entity files, pending uploads included: delete or abort some first.");
        }
        var response = new InitiateFileUploadsResponse { Entity = entity, ProfileVersion = ProfileVersion(caller) };
        for (int i = 0; i < names.Count; i++)
            response.UploadDetails.Add(new InitiateFileUploadMetadata { FileName = names[i], UploadUrl = $"{baseAddress}/File/Upload/{tokens[i]}" });
        return response;
    }

    public AbortFileUploadsResponse Abort(Caller caller, AbortFileUploadsRequest request)
    {
        var entity = OwnEntity(caller, request.Entity);
        var names = FileNames(request.FileNames);
        // No outcome is looked at, so the answer is the same whether or not an upload was pending.
        store.AbortUploads(entity.Id, names);
        return new AbortFileUploadsResponse { Entity = entity, ProfileVersion = ProfileVersion(caller) };
    }

    public FinalizeFileUploadsResponse Finalize(Caller caller, FinalizeFileUploadsRequest request, string baseAddress)
    {
        var entity = OwnEntity(caller, request.Entity);
        var names = FileNames(request.FileNames);
        // The limits travel with the call, so the store judges count and total size against what
        // the player already keeps.
        switch (store.FinalizeUploads(entity.Id, names, Now, PendingSince, options.MaxEntityFiles, options.MaxEntityFileBytes))
        {
            case FinalizeOutcome.NotUploaded:
                throw new ApiException(PlayFabErrorCode.InvalidRequest, "A file to finalize was not initiated and uploaded (or its upload expired): initiate, PUT, then finalize.");
            case FinalizeOutcome.TooLarge:
                throw new ApiException(PlayFabErrorCode.PlayerDataTooLarge, $"A player keeps at most {options.MaxEntityFiles} entity files of {options.MaxEntityFileBytes} bytes in all: delete some first.");
        }
        // The metadata covers all the caller's listed files, with fresh addresses, and not just
        // the names finalized here.
        return new FinalizeFileUploadsResponse { Entity = entity, Metadata = Metadata(caller, baseAddress), ProfileVersion = ProfileVersion(caller) };
    }

    public DeleteFilesResponse Delete(Caller caller, DeleteFilesRequest request)
    {
        var entity = OwnEntity(caller, request.Entity);
        store.DeleteFiles(entity.Id, FileNames(request.FileNames), Now);
        return new DeleteFilesResponse { Entity = entity, ProfileVersion = ProfileVersion(caller) };
    }

    /// <summary>The file behind a download address, read from the database as it is sent, with the entity whose it
    /// is; null for an unknown, expired or stale address.</summary>
    public (Stream File, string EntityId)? Download(string token)
    {
        var grant = downloads.Redeem(token);
        // The revision comes from the token: an address issued for revision 3 asks for revision 3
        // even after a newer upload. The stream is handed over open, so the receiver has to
        // dispose of it.
        return grant != null && store.OpenFile(grant.EntityId, grant.FileName, grant.Revision) is { } file ? (file, grant.EntityId) : null;
    }

    /// <summary>The entity a download address is for, or null; the address is checked, nothing is read.</summary>
    public string? DownloadEntity(string token) => downloads.Redeem(token)?.EntityId;

    /// <summary>True when the address opens an upload still waiting for its bytes.</summary>
    public bool IsUploadOpen(string token) => token.Length is > 0 and <= 64 && store.IsUploadOpen(Tokens.Hash(token), PendingSince);

    /// <summary>Stores the bytes PUT to an upload address; false when the address is unknown, used or its upload was aborted.</summary>
    public bool Upload(string token, byte[] bytes)
    {
        // Checked before hashing, so an overlong address costs no hash and no store call: 64
        // characters go on, 65 answer false.
        if (token.Length is 0 or > 64)
            return false;
        // Two ways to fail: a token that opens nothing answers false, but bytes over the player's
        // total throw, so a caller must handle both.
        return store.StoreUpload(Tokens.Hash(token), bytes, PendingSince, options.MaxEntityFileBytes) switch
        {
            StoreUploadOutcome.Stored => true,
            StoreUploadOutcome.TooLarge => throw new ApiException(PlayFabErrorCode.PlayerDataTooLarge, $"With this upload the player's entity files would pass {options.MaxEntityFileBytes} bytes in all: delete some first.", 413),
            _ => false,
        };
    }

    private Dictionary<string, GetFileMetadata> Metadata(Caller caller, string baseAddress)
    {
        var metadata = new Dictionary<string, GetFileMetadata>(StringComparer.Ordinal);
        foreach (var file in store.ListFiles(caller.Account.EntityId))
        {
            // Each listing issues a new token per file, so the address lasts a full lifetime from
            // this call.
            var token = downloads.Issue(caller.Account.EntityId, file.FileName, file.Revision);
            metadata[file.FileName] = new GetFileMetadata
            {
                FileName = file.FileName,
                DownloadUrl = $"{baseAddress}/File/Download/{token}",
                Size = file.Size,
                LastModified = file.LastModified,
                Checksum = file.Checksum,
            };
        }
        return metadata;
    }

    /// <summary>
    /// Read from the store at each response, after the operation's own store call, rather than from
    /// the caller's account object. A missing account gives 0.
    /// </summary>
    private int ProfileVersion(Caller caller) => (int)(store.GetAccount(caller.PlayFabId)?.DataVersion ?? 0);

    /// <summary>
    /// Returns a new key with the Type filled in, so a request that left Type out still gets a
    /// complete entity back.
    /// </summary>
    private static EntityKey OwnEntity(Caller caller, EntityKey? entity)
    {
        if (entity == null)
            throw ApiException.InvalidParams("Entity is required: give the Id and Type of the logged-in player's entity.");
        Check.Text(entity.Id, "Entity.Id", 64);
        if (entity.Type != null && entity.Type != AccountService.EntityType)
            throw ApiException.InvalidParams($"Entity.Type must be \"{AccountService.EntityType}\".");
        // The comparison is exact, case included. Callers use the returned Id for their store
        // calls, so this check must come before them.
        if (entity.Id != caller.Account.EntityId)
            throw ApiException.NotAuthorized("The entity is not the caller's: a player may only reach its own files.");
        return new EntityKey { Id = entity.Id, Type = AccountService.EntityType };
    }

    /// <summary>
    /// Returns the same list in the request's order, which Initiate needs to pair names with
    /// tokens.
    /// </summary>
    private static List<string> FileNames(List<string>? names)
    {
        Check.List(names, "FileNames", MaxFilesPerCall, 1);
        foreach (var name in names!)
            Check.Identifier(name, "FileNames[]", MaxFileNameLength);
        // A repeated name would get two tokens for one file in Initiate. Names compare by exact
        // characters: "a" and "A" pass as two, while "a" twice leaves 1 distinct of 2 and is
        // refused.
        if (names.Distinct(StringComparer.Ordinal).Count() != names.Count)
            throw ApiException.InvalidParams("FileNames must not name a file twice.");
        return names;
    }
}
