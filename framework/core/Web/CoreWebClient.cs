using System.Net;

namespace Veltrane.Web;

/// <summary>
/// Downloads one URL into a file on the thread pool, reporting progress. The bytes go to a temporary file beside the
/// destination, which is moved into place only once the whole body has arrived: a failed or cancelled download
/// leaves the destination as it was.
/// </summary>
public sealed class CoreWebClient
{
    private static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private CancellationTokenSource? cancellation;
    private int busy;
    private HttpStatusCode? responseStatus;
    private HttpStatusCode? failureStatus;

    /// <summary>Milliseconds a connection or a single read may take (engine clock).</summary>
    public int Timeout { get; set; } = 60000;

    public bool IsBusy => Volatile.Read(ref busy) != 0;

    /// <summary>The HTTP status of the response; else of the failure; else 400.</summary>
    public int StatusCode => (int)(responseStatus ?? failureStatus ?? HttpStatusCode.BadRequest);

    /// <summary>Raised with the percentage received (0 when the length is unknown) after each chunk.</summary>
    public event Action<int>? DownloadProgressChanged;

    public event Action<DownloadCompletion>? DownloadFileCompleted;

    public void DownloadFileAsync(Uri address, string destination, bool overwrite, TimeProvider clock)
    {
        if (Interlocked.Exchange(ref busy, 1) != 0)
            throw new InvalidOperationException("This client is already downloading; use one client per download.");
        responseStatus = null;
        failureStatus = null;
        cancellation = new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, clock);
        var source = cancellation;
        _ = Task.Run(() => Download(address, destination, overwrite, source, clock));
    }

    public void CancelAsync()
    {
        try
        {
            cancellation?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task Download(Uri address, string destination, bool overwrite, CancellationTokenSource cancel, TimeProvider clock)
    {
        var temporary = destination + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        var timedOut = false;
        // The read limit runs on the engine's clock, like the watchdog; a user cancel also ends it.
        using var readLimit = new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, clock);
        using var forward = cancel.Token.Register(() => readLimit.Cancel());
        DownloadCompletion completion;
        try
        {
            readLimit.CancelAfter(Timeout);
            using var response = await client.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, readLimit.Token).ConfigureAwait(false);
            responseStatus = response.StatusCode;
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"The remote server returned an error: ({(int)response.StatusCode}) {response.ReasonPhrase}.", null, response.StatusCode);
            var length = response.Content.Headers.ContentLength;
            await using (var body = await response.Content.ReadAsStreamAsync(readLimit.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                var buffer = new byte[81920];
                long received = 0;
                while (true)
                {
                    readLimit.CancelAfter(Timeout);
                    var read = await body.ReadAsync(buffer, readLimit.Token).ConfigureAwait(false);
                    if (read == 0)
                        break;
                    await file.WriteAsync(buffer.AsMemory(0, read), cancel.Token).ConfigureAwait(false);
                    received += read;
                    DownloadProgressChanged?.Invoke(length is > 0 ? (int)Math.Min(100, received * 100 / length.Value) : 0);
                }
                await file.FlushAsync(cancel.Token).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, destination, overwrite);
            completion = new DownloadCompletion(null, false, false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            completion = new DownloadCompletion(null, true, false);
        }
        catch (OperationCanceledException e)
        {
            timedOut = true;
            completion = new DownloadCompletion(e, false, true);
        }
        catch (HttpRequestException e)
        {
            failureStatus = e.StatusCode;
            completion = new DownloadCompletion(e, false, false);
        }
        catch (Exception e)
        {
            completion = new DownloadCompletion(e, false, timedOut);
        }
        finally
        {
            TryDelete(temporary);
            cancel.Dispose();
            Volatile.Write(ref busy, 0);
        }
        DownloadFileCompleted?.Invoke(completion);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>How a client's download ended: an error, a cancellation, a time-out of the client itself, or success.</summary>
public sealed record DownloadCompletion(Exception? Error, bool Cancelled, bool TimedOut);
