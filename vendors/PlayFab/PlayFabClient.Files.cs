/*
 * Moves a player's files in two kinds of call. The /File operations go through PostAsync with the
 * entity token and deal in JSON only; the bytes travel through DownloadAsync and UploadAsync,
 * which use the HttpClient directly and add no player credentials. An upload therefore takes three
 * steps: initiate to get the address, PUT the bytes to it, then finalize, or abort to give up. The
 * transfers report failure as a text instead of a PlayFabError, and their callback forms use the
 * same dispatcher as the other calls.
 */
namespace Vendors.PlayFab;

// The entity-file family under /File, and the plain transfers of the addresses it hands out.
public sealed partial class PlayFabClient
{

    public Task<PlayFabResult<GetFilesResponse>> GetFilesAsync(GetFilesRequest request, CancellationToken cancellation = default)
        => PostAsync<GetFilesResponse>("/File/GetFiles", request, Credentials.Entity, cancellation);

    public void GetFiles(GetFilesRequest request, Action<GetFilesResponse>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(GetFilesAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<InitiateFileUploadsResponse>> InitiateFileUploadsAsync(InitiateFileUploadsRequest request, CancellationToken cancellation = default)
        => PostAsync<InitiateFileUploadsResponse>("/File/InitiateFileUploads", request, Credentials.Entity, cancellation);

    public void InitiateFileUploads(InitiateFileUploadsRequest request, Action<InitiateFileUploadsResponse>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(InitiateFileUploadsAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<AbortFileUploadsResponse>> AbortFileUploadsAsync(AbortFileUploadsRequest request, CancellationToken cancellation = default)
        => PostAsync<AbortFileUploadsResponse>("/File/AbortFileUploads", request, Credentials.Entity, cancellation);

    public void AbortFileUploads(AbortFileUploadsRequest request, Action<AbortFileUploadsResponse>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(AbortFileUploadsAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<FinalizeFileUploadsResponse>> FinalizeFileUploadsAsync(FinalizeFileUploadsRequest request, CancellationToken cancellation = default)
        => PostAsync<FinalizeFileUploadsResponse>("/File/FinalizeFileUploads", request, Credentials.Entity, cancellation);

    public void FinalizeFileUploads(FinalizeFileUploadsRequest request, Action<FinalizeFileUploadsResponse>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(FinalizeFileUploadsAsync(request), resultCallback, errorCallback);

    public Task<PlayFabResult<DeleteFilesResponse>> DeleteFilesAsync(DeleteFilesRequest request, CancellationToken cancellation = default)
        => PostAsync<DeleteFilesResponse>("/File/DeleteFiles", request, Credentials.Entity, cancellation);

    public void DeleteFiles(DeleteFilesRequest request, Action<DeleteFilesResponse>? resultCallback, Action<PlayFabError>? errorCallback)
        => Deliver(DeleteFilesAsync(request), resultCallback, errorCallback);

    /// <summary>GETs a download address without headers; the bytes, or an error text.</summary>
    public async Task<(byte[]? Bytes, string? Error)> DownloadAsync(string url, CancellationToken cancellation = default)
    {
        // A null or relative address such as "saves/a.bin" is turned down here, before a timer or
        // a connection is started.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
            return (null, $"Not an absolute address: '{url}'.");
        using var timeout = new CancellationTokenSource(Settings.RequestTimeout, time);
        // Either source cancels the linked token, while the time-out source keeps its own flag,
        // which the catch below reads to tell the two apart.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancellation);
        try
        {
            // Returning at the headers leaves the body unread, so ReadLimitedAsync can enforce the
            // size limit; the default option would buffer the whole body first.
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            // The body is read before the status is checked, so an error page larger than
            // MaxReplyBytes is reported as too large and not by its HTTP status.
            var bytes = await ReadLimitedAsync(response.Content, Settings.MaxReplyBytes, linked.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase} from the download address.");
            return (bytes, null);
        }
        catch (OperationCanceledException)
        {
            // The time-out is tested first, so its text wins when the caller cancelled as well.
            // The format shows at most one decimal: 30 s gives "30", 2.5 s gives "2.5".
            return (null, timeout.IsCancellationRequested ? $"No reply within {Settings.RequestTimeout.TotalSeconds:0.#} s." : "The download was cancelled.");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidDataException)
        {
            // InvalidDataException comes from ReadLimitedAsync when the body passes the limit.
            return (null, $"The download failed: {e.Message}");
        }
    }

    /// <summary>PUTs bytes to an upload address without headers; null on success, else an error text.</summary>
    public async Task<string?> UploadAsync(string url, byte[] bytes, CancellationToken cancellation = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
            return $"Not an absolute address: '{url}'.";
        using var timeout = new CancellationTokenSource(Settings.RequestTimeout, time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancellation);
        try
        {
            using var content = new ByteArrayContent(bytes);
            // ByteArrayContent sets no content type by itself, so the PUT would otherwise go out
            // without one.
            content.Headers.ContentType = OctetStream();
            using var response = await http.PutAsync(address, content, linked.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode} {response.ReasonPhrase} from the upload address.";
        }
        catch (OperationCanceledException)
        {
            return timeout.IsCancellationRequested ? $"No reply within {Settings.RequestTimeout.TotalSeconds:0.#} s." : "The upload was cancelled.";
        }
        catch (HttpRequestException e)
        {
            return $"The upload failed: {e.Message}";
        }
    }

    /// <summary>Callback form of <see cref="DownloadAsync"/>.</summary>
    public void SimpleGetCall(string url, Action<byte[]> successCallback, Action<string> errorCallback)
    {
        _ = DownloadAsync(url).ContinueWith(t =>
        {
            // Result is read only after success, as it would throw otherwise. GetBaseException
            // unwraps the task's AggregateException; a cancelled task has no exception and gets
            // the fixed text.
            var (bytes, error) = t.IsCompletedSuccessfully ? t.Result : (null, t.Exception?.GetBaseException().Message ?? "The download failed.");
            dispatch(() =>
            {
                // An empty file arrives as a zero-length array, not null, and so counts as a
                // success.
                if (bytes != null)
                    successCallback(bytes);
                else
                    errorCallback(error!);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>Callback form of <see cref="UploadAsync"/>.</summary>
    public void SimplePutCall(string url, byte[] bytes, Action successCallback, Action<string> errorCallback)
    {
        _ = UploadAsync(url, bytes).ContinueWith(t =>
        {
            // The ?? binds tighter than the ?:, so the fixed text belongs to the failed branch
            // alone. A completed upload's null must pass through unchanged, because null is what
            // selects the success callback below.
            var error = t.IsCompletedSuccessfully ? t.Result : t.Exception?.GetBaseException().Message ?? "The upload failed.";
            dispatch(() =>
            {
                if (error == null)
                    successCallback();
                else
                    errorCallback(error);
            });
        }, TaskScheduler.Default);
    }
}
