/*
 * Moves a provider's save file between the game and PlayFab's entity file storage. Each public
 * method builds the file name, asks Ready for the client and entity, and then runs a chain of
 * asynchronous calls in which both success and failure end in the callback. A read lists the files
 * and downloads one; a write initiates, uploads and finalizes, with an abort and another round
 * when the file is busy. The listing that a read leaves in filesMetadata is what ContainsFile
 * answers from.
 */
using System.Globalization;
using System.Text;
using Vendors.PlayFab;

namespace Veltrane.PlayFab;

public partial class PlayFabDataService
{
    /// <summary>Lists the entity's files and downloads the provider's save file: (true, its text), (true, null)
    /// without such a file, or (false, the error text).</summary>
    public void GetSaveFileForProvider(IPlayFabDataProvider playFabDataProvider, Action<bool, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(playFabDataProvider);
        ArgumentNullException.ThrowIfNull(callback);
        var fileName = GetDataProviderFileName(playFabDataProvider);
        var identifier = playFabDataProvider.DataIdentifier ?? "";
        if (!Ready(playFabDataProvider, "PlayFab get files metadata error: '{0}'", out var client, out var entity, out var refusal))
        {
            callback(false, refusal.ErrorMessage);
            return;
        }
        client.GetFiles(new GetFilesRequest { Entity = entity }, reply =>
        {
            // The new listing replaces the identifier's old one as a whole, so files deleted since
            // then drop out of it; a reply without metadata counts as an empty listing. It is
            // stored before the download, so ContainsFile can use it even if the download fails.
            filesMetadata[identifier] = reply.Metadata ?? new Dictionary<string, GetFileMetadata>();
            // A missing file is a success with null text, which lets the caller tell a player
            // without a save from a failed request.
            if (!filesMetadata[identifier].TryGetValue(fileName, out var file))
            {
                callback(true, null);
                return;
            }
            client.SimpleGetCall(file.DownloadUrl, bytes =>
            {
                string text;
                try
                {
                    // StrictUtf8 throws on malformed bytes instead of putting replacement
                    // characters in, so a damaged file is reported as a failure and does not reach
                    // the provider as altered text.
                    text = StrictUtf8.GetString(bytes);
                }
                catch (DecoderFallbackException)
                {
                    var message = $"The save file '{fileName}' is not UTF-8 text.";
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "PlayFab file download failed: '{0}'", message));
                    callback(false, message);
                    return;
                }
                callback(true, text);
            }, error =>
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "PlayFab file download failed: '{0}'", error));
                callback(false, error);
            });
        }, error =>
        {
            OnSharedFailure("PlayFab get files metadata error: '{0}'", error);
            callback(false, error.ErrorMessage);
        });
    }

    /// <summary>
    /// Stores the text as the provider's save file: initiate, PUT, finalize. Another operation pending on the file
    /// (1350) is aborted and the upload initiated again, at most <see cref="MaxUploadAttempts"/> times in all.
    /// </summary>
    public void UploadSaveFileForProvider(string providerData, IPlayFabDataProvider playFabDataProvider, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(playFabDataProvider);
        ArgumentNullException.ThrowIfNull(callback);
        var fileName = GetDataProviderFileName(playFabDataProvider);
        // Encoded once, outside Attempt, so each round sends the same bytes. A null text becomes a
        // file of zero length.
        var bytes = Encoding.UTF8.GetBytes(providerData ?? "");
        if (!Ready(playFabDataProvider, "PlayFab initiate file upload error: '{0}'", out var client, out var entity, out _))
        {
            callback(false);
            return;
        }
        // The rounds count from 1. With MaxUploadAttempts at 3, pending answers in rounds 1 and 2
        // each lead to an abort and the next round; one in round 3 ends the upload without a
        // further abort.
        void Attempt(int attempt)
        {
            client.InitiateFileUploads(new InitiateFileUploadsRequest { Entity = entity, FileNames = [fileName] }, reply =>
            {
                // Without an address there is nowhere to put the bytes, so a formally successful
                // reply is turned into a local error.
                if (reply.UploadDetails is not { Count: > 0 } details || string.IsNullOrEmpty(details[0].UploadUrl))
                {
                    OnSharedFailure("PlayFab initiate file upload error: '{0}'", LocalError($"The reply for '{fileName}' carries no upload address."));
                    callback(false);
                    return;
                }
                client.SimplePutCall(details[0].UploadUrl, bytes, () => Finalize(client, entity, fileName, callback), error =>
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "File upload failed: '{0}'", error));
                    callback(false);
                });
            }, error =>
            {
                if (error.Error != PlayFabErrorCode.EntityFileOperationPending)
                {
                    OnSharedFailure("PlayFab initiate file upload error: '{0}'", error);
                    callback(false);
                    return;
                }
                if (attempt >= MaxUploadAttempts)
                {
                    OnSharedFailure("PlayFab file upload still pending after " + MaxUploadAttempts.ToString(CultureInfo.InvariantCulture) + " attempts: '{0}'", error);
                    callback(false);
                    return;
                }
                client.AbortFileUploads(new AbortFileUploadsRequest { Entity = entity, FileNames = [fileName] }, _ => Attempt(attempt + 1), abortError =>
                {
                    OnSharedFailure("PlayFab file upload abort error: '{0}'", abortError);
                    callback(false);
                });
            });
        }
        Attempt(1);
    }

    /// <summary>Deletes the file named for the provider's identifier and <paramref name="profileId"/>.</summary>
    public void DeleteFile(IPlayFabDataProvider playFabDataProvider, string? profileId, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(playFabDataProvider);
        // Built from the profile passed in, not from the provider's own ProfileIdentifier, so a
        // profile other than the current one can be deleted.
        var fileName = GetDataProviderFileName(playFabDataProvider.DataIdentifier, profileId);
        if (!Ready(playFabDataProvider, "PlayFab delete file error: '{0}'", out var client, out var entity, out _))
        {
            callback?.Invoke(false);
            return;
        }
        client.DeleteFiles(new DeleteFilesRequest { Entity = entity, FileNames = [fileName] }, _ => callback?.Invoke(true), error =>
        {
            OnSharedFailure("PlayFab delete file error: '{0}'", error);
            callback?.Invoke(false);
        });
    }

    /// <summary>
    /// Runs only after the bytes are up; PlayFab does not show the new content as the file until
    /// this call succeeds.
    /// </summary>
    private void Finalize(PlayFabClient client, EntityKey entity, string fileName, Action<bool> callback) =>
        client.FinalizeFileUploads(new FinalizeFileUploadsRequest { Entity = entity, FileNames = [fileName] }, _ => callback(true), error =>
        {
            OnSharedFailure("PlayFab finalize file upload error: '{0}'", error);
            callback(false);
        });

    /// <summary>The running client and the provider's entity; otherwise a shared failure with the reason.</summary>
    private bool Ready(IPlayFabDataProvider provider, string failureFormat, out PlayFabClient client, out EntityKey entity, out PlayFabError refusal)
    {
        // The null checks are silenced on these out values: client and entity may be used only
        // when the result is true, refusal only when it is false.
        client = Client!;
        entity = EntityOf(provider)!;
        refusal = null!;
        if (client is null)
            refusal = LocalError("The PlayFab client is not running.");
        else if (entity is null || string.IsNullOrEmpty(entity.Id))
            refusal = LocalError($"Data provider '{provider.DataIdentifier}' has no PlayFab entity yet.");
        if (refusal is null)
            return true;
        OnSharedFailure(failureFormat, refusal);
        return false;
    }
}
