using Runtime.Net;
using Veltrane.Platform;

namespace Veltrane.Web;

/// <summary>
/// The framework's face of the runtime's HTTP download (<see cref="HttpFileTransfer"/>): one URL into a file on the
/// thread pool with progress in percent, through the engine's file system, keeping the response headers.
/// </summary>
public sealed class CoreWebClient
{
    private HttpFileTransfer? transfer;
    private int busy;

    /// <summary>Milliseconds a connection or a single read may take (engine clock).</summary>
    public int Timeout { get; set; } = 60000;

    public bool IsBusy => Volatile.Read(ref busy) != 0;

    /// <summary>The HTTP status of the response; 400 when none arrived.</summary>
    public int StatusCode => transfer?.HttpStatus is > 0 and var status ? status : 400;

    /// <summary>The server answered (any status); false when the transfer failed before a response came.</summary>
    public bool ResponseArrived => transfer?.HttpStatus > 0;

    /// <summary>Raised with the percentage received (0 when the length is unknown) after each chunk.</summary>
    public event Action<int>? DownloadProgressChanged;

    public event Action<DownloadCompletion>? DownloadFileCompleted;

    /// <summary>A header of the finished transfer's response, or null.</summary>
    public string? GetResponseHeader(string name) => transfer?.GetResponseHeader(name);

    public void DownloadFileAsync(Uri address, string destination, bool overwrite, TimeProvider clock)
    {
        if (Interlocked.Exchange(ref busy, 1) != 0)
            throw new InvalidOperationException("This client is already downloading; use one client per download.");
        var files = EngineBinding.FileSystem;
        var next = new HttpFileTransfer(files) { Timeout = Timeout };
        next.Progress += (received, length) =>
            DownloadProgressChanged?.Invoke(length is > 0 ? (int)Math.Min(100, received * 100 / length.Value) : 0);
        next.Completed += OnCompleted;
        transfer = next;
        next.Start(address, destination, overwrite, clock);
    }

    public void CancelAsync() => transfer?.Cancel();

    private void OnCompleted(TransferCompletion completion)
    {
        Volatile.Write(ref busy, 0);
        DownloadFileCompleted?.Invoke(completion.Outcome switch
        {
            TransferOutcome.Succeeded => new DownloadCompletion(null, false, false),
            TransferOutcome.Cancelled => new DownloadCompletion(null, true, false),
            TransferOutcome.TimedOut => new DownloadCompletion(completion.Error, false, true),
            TransferOutcome.Refused => new DownloadCompletion(new InvalidOperationException(completion.Message), false, false) { Refused = true },
            _ => new DownloadCompletion(completion.Error ?? new IOException(completion.Message), false, false),
        });
    }
}

/// <summary>How a client's download ended: an error, a cancellation, a time-out of the client itself, or success.</summary>
public sealed record DownloadCompletion(Exception? Error, bool Cancelled, bool TimedOut)
{
    /// <summary>The address was refused before anything was sent.</summary>
    public bool Refused { get; init; }
}
