/*
 * Checks that one player's calls take turns in the order they came, while other players, and a
 * slow upload of the same player, hold nobody up. Two tests drive PlayerLocks directly; the others
 * go through a running TestBackend. The usual pattern is to hold a turn open, assert that the
 * waiting call has not got in, then release it and assert that it does. Waits for something that
 * must happen have a time limit, while short fixed delays give a wrong early entry time to show
 * itself.
 */
using System.Net;
using System.Text;
using Server.Functions;
using Server.Operations;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>
/// Holds as long as each test builds its own backend or PlayerLocks; the only static state here is
/// a read-only time span.
/// </summary>
[ParallelSafe]
public sealed class PlayerQueueTests
{
    /// <summary>A body sent at about 400 bytes a second until the test says it may end (or 30 s have passed).</summary>
    private sealed class TricklingBody(TaskCompletionSource mayFinish) : HttpContent
    {
        /// <summary>
        /// Volatile, because the test reads both fields while the sending code writes them on
        /// another thread.
        /// </summary>
        public volatile bool Finished;
        public volatile int Sent;

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            // Ends the body even if the test fails before it releases it.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            // A raw string cannot end in a quote right before its closing quotes, so a space
            // stands between them and TrimEnd removes it.
            await Write(stream, """{"Data":{"slow":" """.TrimEnd());
            while (!mayFinish.Task.IsCompleted && DateTime.UtcNow < deadline)
            {
                await Write(stream, new string('x', 40));
                await Task.Delay(100);
            }
            // Closes the JSON, so the body is valid however many pieces went out:
            // {"Data":{"slow":"xxx"}}.
            await Write(stream, "\"}}");
            Finished = true;
        }

        private async Task Write(Stream stream, string text)
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes(text));
            // Without the flush small pieces could sit in a buffer and the upload would not really
            // trickle.
            await stream.FlushAsync();
            Sent += text.Length;
        }

        /// <summary>
        /// Reporting no length lets HttpClient send the body piece by piece without announcing its
        /// size.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    [Fact]
    public async Task A_players_call_is_answered_while_the_same_players_slow_upload_is_still_arriving()
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync();
        var mayFinish = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var body = new TricklingBody(mayFinish);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(backend.Address, "Client/UpdateUserData")) { Content = body };
        // The session ticket makes this hand-built request a call of the same player as the
        // client's.
        request.Headers.Add("X-Authorization", login.SessionTicket);
        var upload = backend.Http.SendAsync(request);
        var started = DateTime.UtcNow;
        // Makes sure the upload is under way: the opening is 17 characters, so the fifth piece of
        // 40 brings Sent to 217.
        while (body.Sent < 200 && DateTime.UtcNow - started < TimeSpan.FromSeconds(20))
            await Task.Delay(20);

        Ok(await client.GetTimeAsync(new GetTimeRequest()));
        // Read before the body is released, so it can be finished here only if GetTime outlasted
        // the 30-second limit.
        bool answeredDuringUpload = !body.Finished;
        mayFinish.SetResult();
        using var response = await upload;
        Assert.True(answeredDuringUpload, "GetTime waited for the same player's upload to arrive");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("x", Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data["slow"].Value);
    }

    [Fact]
    public async Task A_players_queue_is_dropped_once_their_calls_are_done()
    {
        await using var backend = await StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => backend.LoginDeviceAsync()));
        await Task.WhenAll(players.Select(p => p.Client.GetTimeAsync(new GetTimeRequest())));
        // A call's reply goes out before its queue is let go, so the last ones may still be letting go: the wait is
        // bounded by real time.
        Assert.True(SpinWait.SpinUntil(() => backend.Services.Locks.ActiveCount == 0, TimeSpan.FromSeconds(10)),
            $"{backend.Services.Locks.ActiveCount} queues are still held");
    }

    /// <summary>
    /// Reaching this limit fails the test instead of letting it hang.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task One_players_calls_hold_the_queue_one_at_a_time_in_order_while_other_players_hold_theirs_at_once()
    {
        var locks = new PlayerLocks();
        var first = await locks.AcquireAsync("A", default);
        // Started without awaiting, so both calls wait behind the first in this order.
        var second = locks.AcquireAsync("A", default);
        var third = locks.AcquireAsync("A", default);
        // More players than the queues have stripes, so players sharing a stripe hold their queues at once too.
        var others = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => locks.AcquireAsync("P" + i, default))).WaitAsync(Bound);
        // One for "A" plus 300 others: the count is of players, so the three calls of "A" count
        // once.
        Assert.Equal(301, locks.ActiveCount);
        Assert.False(second.IsCompleted, "a second call of the player got in while the first held the queue");

        // Letting go twice hands the queue on once.
        await first.DisposeAsync();
        await first.DisposeAsync();
        var held = await second.WaitAsync(Bound);
        // Time for a wrongly released third call to show up, should the double dispose have handed
        // out two turns.
        await Task.Delay(50);
        Assert.False(third.IsCompleted, "the third call got in beside the second");
        await held.DisposeAsync();
        await (await third.WaitAsync(Bound)).DisposeAsync();
        foreach (var other in others)
            await other.DisposeAsync();
        Assert.Equal(0, locks.ActiveCount);
    }

    [Fact]
    public async Task A_call_given_up_while_it_waits_for_its_queue_takes_no_turn()
    {
        var locks = new PlayerLocks();
        var holder = await locks.AcquireAsync("A", default);
        using var giveUp = new CancellationTokenSource();
        // Waits between the holder and the next call, so cancelling it must neither free the
        // holder's turn nor block the one behind.
        var abandoned = locks.AcquireAsync("A", giveUp.Token);
        var next = locks.AcquireAsync("A", default);
        giveUp.Cancel();
        // A timeout of WaitAsync is no OperationCanceledException, so a cancelled wait that hangs
        // fails here as well.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandoned.WaitAsync(Bound));
        await Task.Delay(50);
        Assert.False(next.IsCompleted, "the given-up call let the next one in beside the holder");
        await holder.DisposeAsync();
        await (await next.WaitAsync(Bound)).DisposeAsync();
        // Zero also shows that the given-up wait left no entry behind.
        Assert.Equal(0, locks.ActiveCount);
    }

    [Fact]
    public async Task A_shared_lock_keeps_calls_of_different_players_apart_and_other_names_pass()
    {
        // Records who got the lock and in which order; calls run on several threads, hence the
        // concurrent queue.
        var inside = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Continuations run elsewhere, so SetResult does not carry on the waiting function inside
        // the test's own call.
        var mayLeave = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var backend = await StartAsync(functions: registry => registry.Register("HoldShared", async context =>
        {
            var name = context.Parameters.GetProperty("name").GetString()!;
            // The function never releases the lock itself; the last check shows that it is free
            // again for the next player once the call is over.
            await context.LockAsync(name);
            inside.Enqueue(name + " " + context.PlayFabId);
            if (context.Parameters.GetProperty("wait").GetBoolean())
                await mayLeave.Task.WaitAsync(Bound);
            return FunctionOutcome.Ok("{}");
        }));
        var players = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => backend.LoginDeviceAsync()));
        // The flag is spelled out because C# formats a bool as "True", which is not JSON. Hold(0,
        // "guild:g", true) sends {"name":"guild:g","wait":true}.
        Task<PlayFabResult<ExecuteFunctionResult>> Hold(int player, string name, bool wait) => players[player].Client.ExecuteFunctionAsync(
            new ExecuteFunctionRequest { FunctionName = "HoldShared", FunctionParameter = $$"""{"name":"{{name}}","wait":{{(wait ? "true" : "false")}}}""" });
        string Id(int player) => players[player].Login.PlayFabId;

        var holding = Hold(0, "guild:g", wait: true);
        // The first call must be inside before the second is sent, or the second could take the
        // lock first.
        Assert.True(SpinWait.SpinUntil(() => !inside.IsEmpty, Bound), "the first call never took the lock");
        var waiting = Hold(1, "guild:g", wait: false);
        // Finishes while player 0 still holds "guild:g", which shows that another name is not held
        // up.
        Ok(await Hold(2, "guild:h", wait: false));
        // Gives the waiting call up to 300 ms to get in wrongly.
        await Task.WhenAny(waiting, Task.Delay(300));
        Assert.False(waiting.IsCompleted, "a call of another player got the lock while it was held");
        Assert.Equal(["guild:g " + Id(0), "guild:h " + Id(2)], inside);

        mayLeave.SetResult();
        Ok(await holding);
        Ok(await waiting);
        // Player 1 comes last although its call was sent before player 2's, because it had to wait
        // for the lock.
        Assert.Equal(["guild:g " + Id(0), "guild:h " + Id(2), "guild:g " + Id(1)], inside);
    }
}
