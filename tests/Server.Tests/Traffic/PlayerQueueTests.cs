using System.Net;
using System.Text;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class PlayerQueueTests
{
    /// <summary>A body sent at about 400 bytes a second until the test says it may end (or 30 s have passed).</summary>
    private sealed class TricklingBody(TaskCompletionSource mayFinish) : HttpContent
    {
        public volatile bool Finished;
        public volatile int Sent;

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            await Write(stream, """{"Data":{"slow":" """.TrimEnd());
            while (!mayFinish.Task.IsCompleted && DateTime.UtcNow < deadline)
            {
                await Write(stream, new string('x', 40));
                await Task.Delay(100);
            }
            await Write(stream, "\"}}");
            Finished = true;
        }

        private async Task Write(Stream stream, string text)
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes(text));
            await stream.FlushAsync();
            Sent += text.Length;
        }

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
        request.Headers.Add("X-Authorization", login.SessionTicket);
        var upload = backend.Http.SendAsync(request);
        var started = DateTime.UtcNow;
        while (body.Sent < 200 && DateTime.UtcNow - started < TimeSpan.FromSeconds(20))
            await Task.Delay(20);

        Ok(await client.GetTimeAsync(new GetTimeRequest()));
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
}
