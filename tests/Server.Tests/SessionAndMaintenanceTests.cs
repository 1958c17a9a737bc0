/*
 * Checks how the server treats sessions, maintenance mode, throttling, the date endpoint and
 * unknown routes, through client calls and plain HTTP requests. Each test starts its own backend
 * with StartAsync from TestBackend, logs in where it needs a session, and passes results through
 * Ok or Fails, which hand back the result or the error for closer checks. Tests that depend on
 * time pass in a ManualClock, so hours go by without waiting.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class SessionAndMaintenanceTests
{
    [Fact]
    public async Task A_forged_or_missing_session_gets_401_NotAuthenticated()
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync();
        client.AuthenticationContext.ClientSessionTicket = "forged-ticket";
        var forged = Fails(await client.GetTimeAsync(new GetTimeRequest()), PlayFabErrorCode.NotAuthenticated);
        Assert.Equal(401, forged.HttpCode);
        Assert.Equal("Unauthorized", forged.HttpStatus);

        // An entity token is not a session ticket, nor the other way round.
        client.AuthenticationContext.ClientSessionTicket = login.EntityToken!.EntityToken;
        Fails(await client.GetTimeAsync(new GetTimeRequest()), PlayFabErrorCode.NotAuthenticated);
        // With the ticket slot holding the entity token, the entity slot now takes the session
        // ticket, and a call on the entity's files must refuse it too.
        client.AuthenticationContext.EntityToken = login.SessionTicket;
        Fails(await client.GetFilesAsync(new GetFilesRequest { Entity = login.EntityToken.Entity }), PlayFabErrorCode.NotAuthenticated);

        // A plain POST carries no ticket at all, which must end like a forged one.
        using var bare = await backend.Http.PostAsync(new Uri(backend.Address, "Client/GetTime"), new StringContent("{}"));
        Assert.Equal(HttpStatusCode.Unauthorized, bare.StatusCode);
    }

    [Fact]
    public async Task A_session_expires_a_day_after_its_last_call()
    {
        var clock = new ManualClock();
        await using var backend = await StartAsync(time: clock);
        var (client, _) = await backend.LoginDeviceAsync();
        clock.Advance(TimeSpan.FromHours(20));
        Ok(await client.GetTimeAsync(new GetTimeRequest()));
        // This makes 40 hours since login but 20 since the last call, so success here shows that
        // the earlier call moved the expiry.
        clock.Advance(TimeSpan.FromHours(20));
        Assert.Equal(clock.GetUtcNow().UtcDateTime, Ok(await client.GetTimeAsync(new GetTimeRequest())).Time);
        // One second past the 24 hours since the last call is enough to end the session.
        clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        Assert.Equal(401, Fails(await client.GetTimeAsync(new GetTimeRequest()), PlayFabErrorCode.NotAuthenticated).HttpCode);
    }

    [Theory]
    [InlineData(1295, PlayFabErrorCode.APIRequestsDisabledForTitle)]
    [InlineData(1191, PlayFabErrorCode.NotAuthorizedByTitle)]
    public async Task Maintenance_answers_every_call_with_its_code_but_a_forged_session_still_gets_401(int code, PlayFabErrorCode expected)
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        // The admin call takes the code to answer with, so each theory row checks that its number
        // surfaces as the matching PlayFabErrorCode.
        await backend.AdminAsync("SetMaintenance", new { Enabled = true, ErrorCode = code });

        // A login has no session yet and must still be answered with the maintenance code.
        Fails(await backend.NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "x", CreateAccount = true }), expected);
        Fails(await client.GetTimeAsync(new GetTimeRequest()), expected);
        Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "DebugEcho" }), expected);
        // The maintenance check is the function that answers during maintenance, so it can report it.
        Assert.Equal("True", (await EnvelopeAsync(client, "CheckMaintenanceStatus", "{}")).GetProperty("data").GetString());
        var forged = backend.NewClient();
        // The forged ticket is refused as such, so the session check must win over the maintenance
        // answer.
        forged.AuthenticationContext.ClientSessionTicket = "forged";
        Fails(await forged.GetTimeAsync(new GetTimeRequest()), PlayFabErrorCode.NotAuthenticated);

        await backend.AdminAsync("SetMaintenance", new { Enabled = false });
        Ok(await client.GetTimeAsync(new GetTimeRequest()));
        // The comparison is case-sensitive: the function says "True" during maintenance and
        // "false" outside it.
        Assert.Equal("false", (await EnvelopeAsync(client, "CheckMaintenanceStatus", "{}")).GetProperty("data").GetString());
    }

    [Fact]
    public async Task Throttling_answers_429_with_retryAfterSeconds()
    {
        await using var backend = await StartAsync(configure: o =>
        {
            o.ThrottleBurst = 5;
            o.ThrottlePerSecond = 1;
        });
        var client = backend.NewClient();
        PlayFabError? throttled = null;
        // Ten quick calls against a burst of 5 and 1 per second should meet the limit. The loop
        // stops at the first throttled answer; other failures are passed over, so no throttling in
        // ten calls leaves null and fails below.
        for (int i = 0; i < 10 && throttled == null; i++)
        {
            var result = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "t", CreateAccount = true });
            if (!result.IsSuccess && result.Error!.Error == PlayFabErrorCode.APIClientRequestRateLimitExceeded)
                throttled = result.Error;
        }
        Assert.NotNull(throttled);
        Assert.Equal(429, throttled.HttpCode);
        Assert.True(throttled.RetryAfterSeconds >= 1);
    }

    [Fact]
    public async Task The_date_endpoint_answers_ISO_8601_UTC_text_without_a_session()
    {
        var clock = new ManualClock();
        await using var backend = await StartAsync(time: clock);
        var text = await backend.Http.GetStringAsync(new Uri(backend.Address, "Time/Date"));
        Assert.Equal("2026-06-01T12:00:00.000Z", text);
    }

    [Fact]
    public async Task Unknown_addresses_and_wrong_methods_get_the_error_shape()
    {
        await using var backend = await StartAsync();
        // Each row pairs a request with its status: 404 where no route exists, 405 where the path
        // exists under another method.
        foreach (var (method, path, status) in new[] { ("POST", "Client/NoSuchCall", 404), ("GET", "Client/GetTime", 405), ("GET", "", 404), ("DELETE", "File/Download/x", 405) })
        {
            using var response = await backend.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), new Uri(backend.Address, path)) { Content = new StringContent("{}", Encoding.UTF8, "application/json") });
            Assert.Equal(status, (int)response.StatusCode);
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // The JSON body must repeat the HTTP status in code; for errorCode only its presence
            // is checked.
            Assert.Equal(status, body.RootElement.GetProperty("code").GetInt32());
            Assert.True(body.RootElement.TryGetProperty("errorCode", out _));
        }
    }
}
