using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Functions;
using static Server.Tests.Guilds.GuildsRig;
using static Server.Tests.Guilds.PubSubSockets;

namespace Server.Tests.Guilds;

/// <summary>What a hostile or slow guild member cannot do to the others: stall the live socket, break it with a
/// mistyped frame, or flood the feed by joining and leaving.</summary>
[Collection(TimedCollection.Name)]
public sealed class GuildsFloodTests
{
    /// <summary>Publishes {"n", "pad"} frames to a group: {"group", "from", "count"}.</summary>
    private static void PublishFunction(FunctionRegistry functions) => functions.Register("TestPublishToGroup", context =>
    {
        var group = context.Parameters.GetProperty("group").GetString()!;
        var from = context.Parameters.GetProperty("from").GetInt32();
        var count = context.Parameters.GetProperty("count").GetInt32();
        for (var n = from; n < from + count; n++)
            context.PublishToGroup(group, JsonSerializer.Serialize(new { n, pad = new string('x', 3500) }));
        // Published only after a commit: the call writes a mark.
        context.SetState("published", (from + count).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return ValueTask.FromResult(FunctionOutcome.Ok("{}"));
    });

    [Fact]
    public async Task A_socket_that_never_reads_is_closed_while_another_of_the_guild_gets_every_frame_within_200_ms()
    {
        await using var rig = await StartAsync(functions: PublishFunction);
        var leader = await rig.PlayerAsync();
        var reader = await rig.PlayerAsync();
        var id = await CreateAsync(leader, "Fast ones");
        await OkAsync(reader, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id)));
        var group = "Guild_" + id;
        using var stalled = await ConnectAsync(leader);
        Assert.True((await AckAsync(stalled, "joinGroup", group, 1)).Ack["success"]!.GetValue<bool>());
        using var live = await ConnectAsync(reader);
        Assert.True((await AckAsync(live, "joinGroup", group, 2)).Ack["success"]!.GetValue<bool>());

        // The reader reads every frame as it comes and notes when; each call notes when it was answered, its writes
        // committed and its frames queued. A frame must reach the reader within 200 ms of that.
        using var stalls = new CpuStalls();
        var arrived = new ConcurrentQueue<(int N, long At)>();
        var answered = new ConcurrentDictionary<int, long>();
        using var stop = new CancellationTokenSource();
        var reading = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                JsonNode frame;
                try
                {
                    frame = await NextAsync(live, stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                arrived.Enqueue((Event(frame)["n"]!.GetValue<int>(), Stopwatch.GetTimestamp()));
            }
        });
        var published = 0;
        async Task AllArrivedAsync()
        {
            var deadline = Stopwatch.StartNew();
            while (arrived.Count < published && !reading.IsCompleted && deadline.Elapsed < TimeSpan.FromSeconds(10))
                await Task.Delay(10);
        }

        // The stalled socket never reads: once the system's buffers are full, its queue fills and it is closed. The
        // next call waits until the reader has the last call's frames (10 s at most): a reader starved of CPU on a
        // loaded machine would otherwise let the calls run ahead of it and be closed as too slow itself, which is
        // the server's rule for a reader that falls a queue behind. A delivery held up by the stalled socket still
        // shows, as lateness.
        for (var call = 0; call < 1000 && rig.Backend.Services.PubSub.SocketsOf(leader.Id) > 0; call++)
        {
            await OkAsync(leader, "TestPublishToGroup", $$"""{"group": "{{group}}", "from": {{published}}, "count": 40}""");
            answered[published / 40] = Stopwatch.GetTimestamp();
            published += 40;
            await AllArrivedAsync();
        }
        Assert.Equal(0, rig.Backend.Services.PubSub.SocketsOf(leader.Id));
        await AllArrivedAsync();
        stop.Cancel();
        await reading;
        Assert.Equal(Enumerable.Range(0, published), arrived.Select(a => a.N));
        // Time the machine kept this process off the CPU is not the server's delay.
        var late = arrived.Max(a => (Stopwatch.GetElapsedTime(answered[a.N / 40], a.At) - stalls.Within(answered[a.N / 40], a.At)).TotalMilliseconds);
        Assert.True(late < 200, $"the latest of {published} frames came {late:F0} ms after its call was answered, besides the time the machine kept this process off the CPU");

        // Its player hears of it at the next connect.
        using var again = await ConnectAsync(leader);
        Assert.Equal(Server.PubSub.PubSubHub.ClosedSlowNotice, (await NextAsync(again))["data"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("\"7\"")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("[]")]
    public async Task A_frame_with_a_mistyped_ack_id_gets_an_error_frame_and_one_line_without_a_stack_trace(string ackId)
    {
        var log = new ConcurrentQueue<(LogLevel Level, string Text)>();
        await using var rig = await StartAsync(log: (level, _, text) => log.Enqueue((level, text)));
        var player = await rig.PlayerAsync();
        using var socket = await ConnectAsync(player);
        await SendAsync(socket, $$"""{"type": "joinGroup", "group": "Guild_x", "ackId": {{ackId}}}""");
        var error = await NextAsync(socket);
        Assert.Equal(("error", "InvalidMessage"), (error["type"]!.GetValue<string>(), error["error"]!.GetValue<string>()));
        // The socket still serves.
        Assert.False((await AckAsync(socket, "joinGroup", "Guild_x", 3)).Ack["success"]!.GetValue<bool>());
        var lines = log.Where(l => l.Text.Contains("ackId", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.DoesNotContain(log, l => l.Level >= LogLevel.Error || l.Text.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Joining_and_leaving_again_and_again_is_refused_within_the_minute_and_leaves_the_feed_s_messages()
    {
        var clock = new ManualClock();
        await using var rig = await StartAsync(time: clock);
        var leader = await rig.PlayerAsync();
        var id = await CreateAsync(leader, "Feed keepers");
        foreach (var text in new[] { "one", "two", "three" })
            await OkAsync(leader, "GuildsSendMessage", Args(("guildId", id), ("message", text), ("isAnnouncement", false)));
        var flooder = await rig.PlayerAsync();
        var refused = 0;
        for (var i = 0; i < 60; i++)
        {
            foreach (var (function, args) in new[] { ("GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id))), ("GuildsLeaveGuild", Args(("fakePlayerId", ""))) })
            {
                var (success, text) = await CallAsync(flooder, function, args);
                if (!success)
                {
                    Assert.Equal("guildActionTooFast", text);
                    refused++;
                }
            }
            clock.Advance(TimeSpan.FromSeconds(20));
        }
        // One join a minute: of three tries a minute, two were refused (a leave needs a join before it).
        Assert.Equal(40, refused);
        var feed = (await OkAsync(leader, "GuildsGetGuildData", Args(("guildId", id))))["guildData"]!["feed"]!.AsArray();
        var texts = feed.Select(m => m!["content"]?["text"]?.GetValue<string>()).Where(t => t is { Length: > 0 }).ToList();
        Assert.Equal(["one", "two", "three"], texts);
        // 20 minutes of coming and going: one entry for the flooder an hour.
        Assert.Single(feed, m => m!["content"]!["contextUserId"]?.GetValue<string>() == flooder.Id);
    }
}
