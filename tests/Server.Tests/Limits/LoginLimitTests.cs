using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>What one player's logins may hold and do: five live sessions sharing one allowance of calls, ten logins a
/// minute; and what one address may make: a number of accounts an hour.</summary>
[ParallelSafe]
public sealed class LoginLimitTests
{
    [Fact]
    public async Task A_sixth_login_ends_the_first_session_and_the_five_sessions_share_one_allowance()
    {
        // On a clock of its own: on a loaded machine the twelve calls can outlast a second of real time and refill one.
        await using var backend = await StartAsync(time: new ManualClock(), configure: o => (o.SessionThrottleBurst, o.SessionThrottlePerSecond) = (12, 1));
        var device = "device-" + Guid.NewGuid().ToString("N");
        var sessions = new List<PlayFabClient>();
        for (var i = 0; i < 6; i++)
            sessions.Add((await backend.LoginDeviceAsync(device)).Client);

        Fails(await sessions[0].GetTimeAsync(new GetTimeRequest()), PlayFabErrorCode.NotAuthenticated);
        Fails(await sessions[0].ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "ApplicationStartClient", FunctionParameter = "{}" }), PlayFabErrorCode.NotAuthenticated);
        // Twelve calls spread over the five live sessions use the player's one allowance.
        for (var i = 0; i < 12; i++)
            Ok(await sessions[1 + i % 5].GetTimeAsync(new GetTimeRequest()));
        Fails(await sessions[5].GetTimeAsync(new GetTimeRequest()), PlayFabErrorCode.APIClientRequestRateLimitExceeded);
        // Another player on the same address keeps its own.
        var (other, _) = await backend.LoginDeviceAsync();
        Ok(await other.GetTimeAsync(new GetTimeRequest()));
    }

    [Fact]
    public async Task The_eleventh_login_of_a_player_in_a_minute_is_refused_with_when_to_come_back()
    {
        var clock = new ManualClock();
        await using var backend = await StartAsync(time: clock);
        var device = "device-" + Guid.NewGuid().ToString("N");
        for (var i = 0; i < 10; i++)
        {
            await backend.LoginDeviceAsync(device);
            clock.Advance(TimeSpan.FromSeconds(5));
        }
        var refused = Fails(await backend.NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = device, CreateAccount = true }), PlayFabErrorCode.LoginRateLimited);
        Assert.Equal(429, refused.HttpCode);
        Assert.Equal(10u, refused.RetryAfterSeconds);
        // Other players are not held by it.
        await backend.LoginDeviceAsync();
        clock.Advance(TimeSpan.FromSeconds(10));
        await backend.LoginDeviceAsync(device);
    }

    [Fact]
    public async Task An_address_past_its_hour_of_new_accounts_still_logs_in_to_its_accounts_but_makes_no_more()
    {
        var clock = new ManualClock();
        await using var backend = await StartAsync(time: clock, configure: o => o.MaxNewAccountsPerHour = 3);
        var devices = Enumerable.Range(0, 3).Select(i => $"device-{i}-{Guid.NewGuid():N}").ToList();
        foreach (var device in devices)
            await backend.LoginDeviceAsync(device);
        var refused = Fails(await backend.NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "device-fourth", CreateAccount = true }),
            PlayFabErrorCode.AccountCreationRateLimited);
        Assert.Equal(429, refused.HttpCode);
        Assert.Contains("accounts in the last hour", refused.ErrorMessage, StringComparison.Ordinal);
        Assert.Null(backend.Services.Store.FindIdentity(Storage.IdentityKind.AndroidDevice, "device-fourth"));
        await backend.LoginDeviceAsync(devices[0]);
        clock.Advance(TimeSpan.FromMinutes(61));
        await backend.LoginDeviceAsync("device-fourth");
    }
}
