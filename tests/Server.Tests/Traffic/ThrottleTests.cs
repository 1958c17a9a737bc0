/*
 * Checks request throttling at two levels: over HTTP against a started backend whose limits each
 * test shrinks, and directly on RequestThrottle with a clock moved by hand. Two budgets are in
 * play, one per address and one per session, each with a burst and a refill per second. The HTTP
 * tests make one budget small and leave the other roomy, then look at who is refused, so the
 * limits chosen in a test decide which budget it really tests.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Server.Operations;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class ThrottleTests
{
    [Fact]
    public async Task Sixty_four_players_behind_one_address_making_200_calls_each_are_not_refused_for_each_other()
    {
        await using var backend = await StartAsync(configure: o =>
        {
            // The address's allowance is far below 64 x 200 calls; each session's is above 200.
            o.ThrottleBurst = 100;
            o.ThrottlePerSecond = 10;
            o.SessionThrottleBurst = 250;
            o.SessionThrottlePerSecond = 50;
        });
        // Logins draw on the address budget, since no session exists yet. All 64 have to fit the
        // burst of 100.
        var players = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => backend.LoginDeviceAsync()));
        var refusals = await Task.WhenAll(players.Select(async player =>
        {
            int refused = 0;
            for (int i = 0; i < 200; i++)
            {
                // One player's calls run in sequence while the players run side by side. Its 200
                // calls fit the session burst of 250 even if nothing refills.
                var result = await player.Client.GetTimeAsync(new GetTimeRequest());
                if (!result.IsSuccess)
                {
                    // Any failure other than the rate limit fails the test here, so the sum counts
                    // only throttling.
                    Assert.Equal(PlayFabErrorCode.APIClientRequestRateLimitExceeded, result.Error!.Error);
                    refused++;
                }
            }
            return refused;
        }));
        Assert.Equal(0, refusals.Sum());
    }

    [Fact]
    public async Task A_flooding_session_is_throttled_while_another_session_on_the_same_address_is_not()
    {
        await using var backend = await StartAsync(configure: o =>
        {
            o.SessionThrottleBurst = 5;
            o.SessionThrottlePerSecond = 1;
        });
        var (flooder, _) = await backend.LoginDeviceAsync();
        var (quiet, _) = await backend.LoginDeviceAsync();
        PlayFabError? throttled = null;
        // With a burst of 5 refilling at 1 a second, a quick loop is refused around the sixth
        // call, so ten tries leave some slack.
        for (int i = 0; i < 10 && throttled == null; i++)
        {
            var result = await flooder.GetTimeAsync(new GetTimeRequest());
            if (!result.IsSuccess)
                throttled = result.Error;
        }
        Assert.Equal(PlayFabErrorCode.APIClientRequestRateLimitExceeded, throttled?.Error);
        Ok(await quiet.GetTimeAsync(new GetTimeRequest()));
        // The flooder's entity token is a budget of its own.
        Ok(await flooder.GetFilesAsync(new GetFilesRequest { Entity = new EntityKey { Id = flooder.AuthenticationContext.EntityId! } }));
    }

    [Fact]
    public async Task The_wait_given_is_the_real_one_and_the_header_rounds_it_up_to_a_second()
    {
        await using var backend = await StartAsync(configure: o =>
        {
            o.ThrottleBurst = 1;
            o.ThrottlePerSecond = 100;
        });
        // Twenty logins at once meet a burst of 1 that regains a token every 10 ms. The test needs
        // at least one of them to be refused.
        var responses = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => backend.Http.PostAsync(new Uri(backend.Address, "Client/LoginWithAndroidDeviceID"),
            new StringContent($$"""{"TitleId":"{{TitleId}}","AndroidDeviceId":"wait","CreateAccount":true}""", Encoding.UTF8, "application/json"))));
        var refused = responses.FirstOrDefault(r => r.StatusCode == HttpStatusCode.TooManyRequests);
        // If none was refused, this disposes all of them before the null check below fails the
        // test.
        foreach (var response in responses.Where(r => r != refused))
            response.Dispose();
        Assert.NotNull(refused);
        using (refused)
        {
            Assert.Equal("1", refused.Headers.GetValues("Retry-After").Single());
            using var body = JsonDocument.Parse(await refused.Content.ReadAsStringAsync());
            var wait = body.RootElement.GetProperty("retryAfterSeconds").GetDouble();
            // At most a hundredth of a second at 100 calls a second, never the whole second of the header.
            Assert.InRange(wait, 0.0001, 0.0101);
        }
    }

    /// <summary>
    /// Time stands still until a test adds to Ticks. At a frequency of 1000 one tick is a
    /// millisecond.
    /// </summary>
    private sealed class SteppedClock : TimeProvider
    {
        public long Ticks = 1;

        public override long GetTimestamp() => Ticks;

        public override long TimestampFrequency => 1000;
    }

    [Fact]
    public void Buckets_of_made_up_tokens_are_dropped_once_they_have_refilled()
    {
        var clock = new SteppedClock();
        var throttle = new RequestThrottle(clock, addressBurst: 10, addressPerSecond: 10, sessionBurst: 10, sessionPerSecond: 10);
        for (int i = 0; i < 1000; i++)
            Assert.Null(throttle.TryTakeSession("made-up-" + i));
        Assert.Equal(1000, throttle.BucketCount);
        // Each bucket spent one token, which is back after 100 ms. Yet all 1000 remain after 500
        // ms, so a bucket is not dropped the moment it is full.
        clock.Ticks += 500;
        Assert.Null(throttle.TryTakeSession("made-up-0"));
        Assert.Equal(1000, throttle.BucketCount);
        // A second and a half later every bucket has refilled (10 at 10 a second): they go, bar the one just used.
        clock.Ticks += 1500;
        Assert.Null(throttle.TryTakeAddress("127.0.0.1"));
        // The one left belongs to the address call just made, so address and session buckets share
        // this count.
        Assert.Equal(1, throttle.BucketCount);
        // A dropped bucket starts full again: nothing was lost for a caller.
        for (int i = 0; i < 10; i++)
            Assert.Null(throttle.TryTakeSession("made-up-1"));
        // The clock has not moved, so the eleventh call finds the burst of 10 spent. Null means
        // granted, anything else is a refusal.
        Assert.NotNull(throttle.TryTakeSession("made-up-1"));
    }
}
