/*
 * Pins down how a fetch operation starts and ends, with a counter or an empty callback in place of
 * the platform call. One test races several threads into Start. The other drives operations from
 * ready through running to an ending, and shows that the first ending fixes both the raised event
 * and the task's result.
 */
using Veltrane.Firebase;

namespace Framework.Tests.RemoteConfig;

[ParallelSafe]
public sealed class FirebaseAsyncFetchOperationTests
{
    [Fact]
    public async Task Many_workers_starting_one_ready_operation_ask_the_platform_once()
    {
        var asked = 0;
        var operation = new FirebaseAsyncFetchOperation(() => Interlocked.Increment(ref asked));
        // Holds each worker that has started until Set, so that the Start calls overlap instead of
        // running one after another.
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            go.Wait();
            operation.Start();
        })).ToArray();
        go.Set();
        await Task.WhenAll(workers);
        Assert.Equal(1, asked);
        Assert.True(operation.IsRunning);
    }

    [Fact]
    public async Task Each_ending_completes_the_task_once_and_raises_only_the_first_ending()
    {
        var events = new List<string>();
        var operation = new FirebaseAsyncFetchOperation(() => { });
        operation.Succeeded += _ => events.Add("succeeded");
        operation.Failed += () => events.Add("failed");
        operation.Canceled += () => events.Add("canceled");

        // Not running yet: a cancel leaves it ready.
        operation.Cancel();
        Assert.Equal(FetchStatus.Ready, operation.Status);
        operation.Start();
        var values = new Dictionary<string, string> { ["a"] = "1" };
        operation.SignalSuccess(values);
        // The operation has already ended, so this call and the Cancel after it raise no event.
        operation.SignalFail();
        operation.Cancel();
        Assert.Equal(["succeeded"], events);
        Assert.Same(values, await operation.Task);
        Assert.True(operation.IsCompleted);

        var cancelled = new FirebaseAsyncFetchOperation(() => { });
        cancelled.Canceled += () => events.Add("canceled");
        cancelled.Failed += () => events.Add("failed");
        cancelled.Start();
        cancelled.Cancel();
        cancelled.SignalFail();
        Assert.Equal(["succeeded", "canceled"], events);
        // A canceled operation completes its task with null; awaiting it does not throw.
        Assert.Null(await cancelled.Task);
    }
}
