using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Server.Storage;

namespace Server.Functions;

/// <summary>The cloud-function call log, written off the calls' path: entries wait in memory and one background
/// writer appends them in batches, one write per batch. A crash loses the entries not yet written (about the last
/// interval's); the log holds no player data. Disposing writes what is left.</summary>
public sealed class FunctionCallLog : IDisposable
{
    private const int MaxBatch = 1024;

    /// <summary>When the writer falls this far behind, callers wait for room rather than the log growing without bound.</summary>
    private const int Capacity = 64 * 1024;

    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);

    private readonly IBackendStore store;
    private readonly ILogger logger;

    /// <summary>How long the writer lets entries gather after the first one, so a busy server writes a few batches a
    /// second instead of one per call.</summary>
    private readonly TimeSpan interval;

    private readonly Channel<FunctionCallRecord> entries = Channel.CreateBounded<FunctionCallRecord>(
        new BoundedChannelOptions(Capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly CancellationTokenSource closing = new();
    private readonly Task writer;
    private int disposed;

    public FunctionCallLog(IBackendStore store, TimeSpan interval, ILogger logger)
    {
        this.store = store;
        this.interval = interval;
        this.logger = logger;
        writer = Task.Run(WriteAsync);
    }

    /// <summary>Queues one entry; completes at once unless the writer is far behind. Entries after disposal are dropped.</summary>
    public ValueTask AppendAsync(FunctionCallRecord call)
    {
        Interlocked.Increment(ref appended);
        return entries.Writer.TryWrite(call) ? ValueTask.CompletedTask : WaitForRoomAsync(call);
    }

    private long appended;
    private long handled;

    /// <summary>Completes once every entry appended so far was written (or its batch failed), within ten seconds.</summary>
    internal async Task FlushAsync()
    {
        var target = Interlocked.Read(ref appended);
        var started = TimeProvider.System.GetTimestamp();
        while (Interlocked.Read(ref handled) < target && TimeProvider.System.GetElapsedTime(started) < DrainTimeout)
            await Task.Delay(TimeSpan.FromMilliseconds(5), TimeProvider.System);
    }

    private async ValueTask WaitForRoomAsync(FunctionCallRecord call)
    {
        try
        {
            await entries.Writer.WriteAsync(call);
        }
        catch (ChannelClosedException)
        {
            // The server is stopping.
        }
    }

    private async Task WriteAsync()
    {
        var reader = entries.Reader;
        var batch = new List<FunctionCallRecord>(MaxBatch);
        while (await reader.WaitToReadAsync())
        {
            if (!closing.IsCancellationRequested && reader.Count < MaxBatch)
            {
                try
                {
                    // Real time, whatever clock the server runs on: this only paces the writes.
                    await Task.Delay(interval, TimeProvider.System, closing.Token);
                }
                catch (OperationCanceledException)
                {
                    // Stopping: write what is there now.
                }
            }
            while (batch.Count < MaxBatch && reader.TryRead(out var call))
                batch.Add(call);
            try
            {
                store.LogFunctionCalls(batch);
            }
            catch (Exception e)
            {
                // The log is not worth stopping calls for; the batch is lost and the next one is tried.
                logger.LogError(e, "{Count} entries of the function call log could not be written", batch.Count);
            }
            Interlocked.Add(ref handled, batch.Count);
            batch.Clear();
        }
    }

    /// <summary>Writes the entries still waiting (for up to ten seconds) and stops the writer.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        entries.Writer.TryComplete();
        closing.Cancel();
        if (writer.Wait(DrainTimeout))
            closing.Dispose();
        else
            logger.LogWarning("The function call log was still writing after {Seconds} s; its last entries are lost", DrainTimeout.TotalSeconds);
    }
}
