using System.Net;
using Runtime.Storage;

namespace Runtime.Net;

/// <summary>
/// The one HTTP download of the system: one URL into one file, on the thread pool. The bytes go to a ".part" file
/// beside the destination, moved into place only once the whole body has arrived, so a failed, cut or cancelled
/// transfer leaves the destination as it was and no partial file behind. Connecting and each read may take at most
/// <see cref="Timeout"/> milliseconds of the given clock (the engine's). Files go through the file-system seam, so a
/// full disk can be tested. Start it once; <see cref="Completed"/> fires once, on a worker thread.
/// </summary>
public sealed class HttpFileTransfer
{
    private static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    {
        // Limits come from the engine's clock, per read.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private readonly IFileSystem files;
    private readonly CancellationTokenSource cancellation = new();
    private Dictionary<string, string>? headers;
    private int started;
    private int busy;
    private long received;
    private long total = -1;
    private int status;

    public HttpFileTransfer(IFileSystem? files = null) => this.files = files ?? new PhysicalFileSystem();

    /// <summary>Milliseconds that connecting, or waiting for the next piece of the body, may take.</summary>
    public int Timeout { get; set; } = 60000;

    public bool IsBusy => Volatile.Read(ref busy) != 0;

    /// <summary>Bytes of the body written so far.</summary>
    public long BytesReceived => Interlocked.Read(ref received);

    /// <summary>The body's declared length, or null when the server did not say.</summary>
    public long? TotalBytes => Interlocked.Read(ref total) is >= 0 and var t ? t : null;

    /// <summary>The HTTP status of the response, or 0 when none arrived.</summary>
    public int HttpStatus => Volatile.Read(ref status);

    /// <summary>Raised on the worker after each piece of the body with the bytes so far and the declared length.</summary>
    public event Action<long, long?>? Progress;

    public event Action<TransferCompletion>? Completed;

    /// <summary>Why this address may not be fetched, or null when it may: http and https only, and plain http only to
    /// this machine (anything else could be read or changed on the way).</summary>
    public static string? Refusal(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme is not ("http" or "https"))
            return $"Only http and https addresses can be downloaded, not '{address}'.";
        if (address.Scheme == "http" && !IsLoopback(address))
            return $"Plain http is allowed only to this machine; '{address}' must use https.";
        return null;
    }

    /// <summary>Whether the address names this machine (localhost or a loopback IP address).</summary>
    public static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>A header of the response (any header, content headers included), or null.</summary>
    public string? GetResponseHeader(string name)
    {
        var kept = Volatile.Read(ref headers);
        return kept is not null && kept.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>Every header of the response, or null before one arrived.</summary>
    public IReadOnlyDictionary<string, string>? ResponseHeaders => Volatile.Read(ref headers);

    /// <summary>Starts the transfer; an address <see cref="Refusal"/> refuses completes at once as refused.</summary>
    public void Start(Uri address, string destination, bool overwrite, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentException.ThrowIfNullOrEmpty(destination);
        ArgumentNullException.ThrowIfNull(clock);
        if (Interlocked.Exchange(ref started, 1) != 0)
            throw new InvalidOperationException("This transfer has already been started; make a new one for each download.");
        Volatile.Write(ref busy, 1);
        if (Refusal(address) is { } refusal)
        {
            Finish(new TransferCompletion(TransferOutcome.Refused, null, refusal));
            return;
        }
        _ = Task.Run(() => Run(address, destination, overwrite, clock));
    }

    /// <summary>Stops the transfer; it then completes as cancelled (unless it had already ended).</summary>
    public void Cancel()
    {
        try
        {
            cancellation.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task Run(Uri address, string destination, bool overwrite, TimeProvider clock)
    {
        var temporary = destination + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        var cancel = cancellation.Token;
        using var readLimit = new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, clock);
        using var forward = cancel.Register(readLimit.Cancel);
        TransferCompletion completion;
        try
        {
            readLimit.CancelAfter(Timeout);
            using var response = await client.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, readLimit.Token).ConfigureAwait(false);
            Volatile.Write(ref status, (int)response.StatusCode);
            KeepHeaders(response);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"The remote server returned an error: ({(int)response.StatusCode}) {response.ReasonPhrase}.", null, response.StatusCode);
            var length = response.Content.Headers.ContentLength;
            Interlocked.Exchange(ref total, length ?? -1);
            await using (var body = await response.Content.ReadAsStreamAsync(readLimit.Token).ConfigureAwait(false))
            await using (var file = files.CreateNew(temporary))
            {
                var buffer = new byte[81920];
                while (true)
                {
                    readLimit.CancelAfter(Timeout);
                    var read = await body.ReadAsync(buffer, readLimit.Token).ConfigureAwait(false);
                    if (read == 0)
                        break;
                    await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                    var so = Interlocked.Add(ref received, read);
                    Progress?.Invoke(so, length);
                }
                await file.FlushAsync(cancel).ConfigureAwait(false);
            }
            if (length is { } declared && BytesReceived != declared)
                throw new IOException($"The body of '{address}' ended after {BytesReceived} of its {declared} bytes.");
            files.MoveFile(temporary, destination, overwrite);
            completion = new TransferCompletion(TransferOutcome.Succeeded, null, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            completion = new TransferCompletion(TransferOutcome.Cancelled, null, "The transfer was cancelled.");
        }
        catch (OperationCanceledException e)
        {
            completion = new TransferCompletion(TransferOutcome.TimedOut, e, $"No data from '{address}' for {Timeout} ms.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var message = e.InnerException is { } inner ? e.Message + " InnerException: " + inner.Message : e.Message;
            completion = new TransferCompletion(TransferOutcome.Failed, e, message);
        }
        finally
        {
            TryDelete(temporary);
        }
        Finish(completion);
    }

    private void Finish(TransferCompletion completion)
    {
        Volatile.Write(ref busy, 0);
        cancellation.Dispose();
        Completed?.Invoke(completion);
    }

    private void KeepHeaders(HttpResponseMessage response)
    {
        var kept = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
            kept[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers)
            kept[name] = string.Join(", ", values);
        Volatile.Write(ref headers, kept);
    }

    private void TryDelete(string path)
    {
        try
        {
            if (files.FileExists(path))
                files.DeleteFile(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>How a transfer ended.</summary>
public enum TransferOutcome
{
    Succeeded,
    Failed,
    Cancelled,
    TimedOut,
    /// <summary>The address was not fetched at all (see <see cref="HttpFileTransfer.Refusal"/>).</summary>
    Refused,
}

/// <summary>The end of a transfer: its outcome, the fault behind a failure, and a message saying what happened.</summary>
public sealed record TransferCompletion(TransferOutcome Outcome, Exception? Error, string? Message)
{
    public bool Succeeded => Outcome == TransferOutcome.Succeeded;

    /// <summary>Whether the failure was a full disk (the platform's codes or text for it).</summary>
    public bool DiskFull => Error is IOException io && IsDiskFull(io);

    public static bool IsDiskFull(IOException e) =>
        (uint)e.HResult is 0x80070027 or 0x80070070 || (e.HResult & 0xFFFF) is 28 or 39 or 112
        || e.Message.Contains("No space left on device", StringComparison.Ordinal);
}
