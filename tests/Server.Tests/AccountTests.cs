/*
 * Checks the account side of the backend through the PlayFab client: logging in, creating
 * accounts, linking and unlinking identities, and what the login reply carries. Every test starts
 * its own backend and leaves nothing behind for the others, so device names can be reused between
 * tests. Ok unwraps a result that must succeed, and Fails expects a given error code. Within a
 * test the calls build on the accounts and links left by the earlier ones, so their order matters.
 * The second class talks to the endpoint that hands out server codes directly over HTTP.
 */
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class AccountTests
{
    /// <summary>
    /// Asks for the extra parts of the login reply. The tests read them from InfoResultPayload,
    /// which is why a login whose payload is checked passes this along.
    /// </summary>
    private static readonly GetPlayerCombinedInfoRequestParams AskAll = new()
    {
        GetUserAccountInfo = true,
        GetPlayerProfile = true,
        ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowTags = true },
        GetTitleData = true,
        GetUserData = true,
    };

    [Fact]
    public async Task A_device_id_creates_an_account_once_and_logs_in_to_it_again()
    {
        await using var backend = await StartAsync();
        var (client, first) = await backend.LoginDeviceAsync("dev-1", AskAll);
        Assert.True(first.NewlyCreated);
        Assert.True(client.IsClientLoggedIn());
        // Nothing has been written for the new account yet, so its data version is 0.
        Assert.Equal(0u, first.InfoResultPayload!.UserDataVersion);
        Assert.Equal("dev-1", first.InfoResultPayload.AccountInfo!.AndroidDeviceInfo!.AndroidDeviceId);
        Assert.Equal("hello", first.InfoResultPayload.TitleData!["Greeting"]);
        // Title data values are strings, so JSON comes back as its text, with the space after the
        // colon kept.
        Assert.Equal("""{"a": 1}""", first.InfoResultPayload.TitleData["Config"]);
        Assert.NotNull(first.TreatmentAssignment.Variants);

        // The same device id leads to the same account, but each login gets a session ticket of
        // its own.
        var (_, second) = await backend.LoginDeviceAsync("dev-1");
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayFabId, second.PlayFabId);
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
    }

    /// <summary>
    /// Covers both ways of not asking for an account: leaving CreateAccount out and setting it to
    /// false. The server code is a fresh one, so the failure is about the missing account and not
    /// about the code.
    /// </summary>
    [Fact]
    public async Task Unknown_identities_without_account_creation_give_AccountNotFound()
    {
        await using var backend = await StartAsync();
        var client = backend.NewClient();
        Fails(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "nobody" }), PlayFabErrorCode.AccountNotFound);

        var player = backend.NewGameServicesPlayer();
        var code = await player.RequestServerAuthCodeAsync();
        Fails(await client.LoginWithGoogleAccountAsync(new LoginWithGoogleAccountRequest { ServerAuthCode = code, CreateAccount = false }), PlayFabErrorCode.AccountNotFound);
        // Failed logins must not leave the client with a session.
        Assert.False(client.IsClientLoggedIn());
    }

    [Fact]
    public async Task A_wrong_title_id_is_refused()
    {
        await using var backend = await StartAsync();
        var client = backend.NewClient();
        client.Settings.TitleId = "OTHER";
        // CreateAccount is set so that a missing account cannot be the reason for the failure.
        Fails(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "d", CreateAccount = true }), PlayFabErrorCode.InvalidTitleId);
    }

    /// <summary>
    /// Follows one game services identity from account A to account B and then to no account. Each
    /// request asks for a new server code because a code is used up by its first use. After each
    /// change a login from a new client shows which account the identity leads to.
    /// </summary>
    [Fact]
    public async Task Game_services_identity_links_conflicts_force_links_and_unlinks()
    {
        await using var backend = await StartAsync();
        var gs = backend.NewGameServicesPlayer();
        var (a, loginA) = await backend.LoginDeviceAsync();
        var (b, loginB) = await backend.LoginDeviceAsync();

        Ok(await a.LinkGooglePlayGamesServicesAccountAsync(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync() }));
        var viaGs = Ok(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync() }));
        Assert.Equal(loginA.PlayFabId, viaGs.PlayFabId);

        // The identity belongs to A: B meets the conflict.
        Fails(await b.LinkGooglePlayGamesServicesAccountAsync(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync() }), PlayFabErrorCode.LinkedAccountAlreadyClaimed);

        // A already has a game-services identity: a second one is refused.
        var other = backend.NewGameServicesPlayer();
        // This differs from the conflict above: here the identity is free but the account already
        // has one, so the code is AccountAlreadyLinked and not LinkedAccountAlreadyClaimed.
        Fails(await a.LinkGooglePlayGamesServicesAccountAsync(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = await other.RequestServerAuthCodeAsync() }), PlayFabErrorCode.AccountAlreadyLinked);

        // A forced link moves it to B.
        Ok(await b.LinkGooglePlayGamesServicesAccountAsync(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync(), ForceLink = true }));
        // The same identity now logs in to B, so the forced link took it away from A and did not
        // merely add a second owner.
        viaGs = Ok(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync() }));
        Assert.Equal(loginB.PlayFabId, viaGs.PlayFabId);

        Ok(await b.UnlinkGooglePlayGamesServicesAccountAsync(new UnlinkGooglePlayGamesServicesAccountRequest()));
        // The first unlink already removed the identity, so a second one has nothing to remove and
        // is an error, not a silent success.
        Fails(await b.UnlinkGooglePlayGamesServicesAccountAsync(new UnlinkGooglePlayGamesServicesAccountRequest()), PlayFabErrorCode.AccountNotLinked);
        // The identity does not fall back to A after B drops it. With no account behind it and
        // none asked for, the login finds nothing.
        Fails(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync() }), PlayFabErrorCode.AccountNotFound);
    }

    [Fact]
    public async Task A_server_code_works_once()
    {
        await using var backend = await StartAsync();
        var gs = backend.NewGameServicesPlayer();
        var code = await gs.RequestServerAuthCodeAsync();
        Ok(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = code, CreateAccount = true }));
        // The first login created the account, so the second could succeed if only the account
        // mattered. It fails because the code itself has been used.
        Fails(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = code, CreateAccount = true }), PlayFabErrorCode.InvalidGoogleToken);
    }

    /// <summary>
    /// Starts with two accounts, each linked to the device it logged in with, and changes B's link
    /// step by step.
    /// </summary>
    [Fact]
    public async Task Device_links_report_their_conflicts_and_unlink_without_an_id_drops_the_login_device()
    {
        await using var backend = await StartAsync();
        var (a, _) = await backend.LoginDeviceAsync("dev-a");
        var (b, _) = await backend.LoginDeviceAsync("dev-b");
        // Two things are wrong here, since B already has a device and dev-a belongs to A. The code
        // shows that B's own link is checked first.
        Fails(await b.LinkAndroidDeviceIDAsync(new LinkAndroidDeviceIDRequest { AndroidDeviceId = "dev-a" }), PlayFabErrorCode.AccountAlreadyLinked);

        // Without an id the request drops the device B logged in with. B's session stays usable,
        // as the following calls with the same client show.
        Ok(await b.UnlinkAndroidDeviceIDAsync(new UnlinkAndroidDeviceIDRequest()));
        Fails(await b.UnlinkAndroidDeviceIDAsync(new UnlinkAndroidDeviceIDRequest()), PlayFabErrorCode.AccountNotLinked);
        // Now that B has no device of its own, the same request as before gets to the other
        // conflict: dev-a is claimed by A.
        Fails(await b.LinkAndroidDeviceIDAsync(new LinkAndroidDeviceIDRequest { AndroidDeviceId = "dev-a" }), PlayFabErrorCode.LinkedIdentifierAlreadyClaimed);
        // A is linked to dev-a only, so naming another device is reported as not linked and does
        // not touch A's own link.
        Fails(await a.UnlinkAndroidDeviceIDAsync(new UnlinkAndroidDeviceIDRequest { AndroidDeviceId = "dev-b" }), PlayFabErrorCode.AccountNotLinked);
        // No account was left holding dev-b after the unlink, so a login with it finds none.
        Fails(await backend.NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "dev-b" }), PlayFabErrorCode.AccountNotFound);
    }

    /// <summary>
    /// Sets tags through the admin call and data through the client, then logs in again from a new
    /// client to see both in one reply.
    /// </summary>
    [Fact]
    public async Task The_login_reply_carries_tags_display_name_and_the_data_version()
    {
        await using var backend = await StartAsync();
        var gs = backend.NewGameServicesPlayer();
        var client = backend.NewClient();
        var login = Ok(await client.LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync(), CreateAccount = true }));
        await backend.AdminAsync("SetPlayerTags", new { PlayFabId = login.PlayFabId, Tags = new[] { "title.segment.whale", "plain" } });
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["k"] = "v" } }));

        var again = Ok(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync(), InfoRequestParameters = AskAll }));
        var payload = again.InfoResultPayload!;
        Assert.Equal(gs.DisplayName, payload.PlayerProfile!.DisplayName);
        // The tags come back sorted and not in the order they were sent: "plain" was sent last and
        // is first here.
        Assert.Equal(new[] { "plain", "title.segment.whale" }, payload.PlayerProfile.Tags!.Select(t => t.TagValue));
        Assert.True(payload.UserDataVersion > 0);
        Assert.Equal("v", payload.UserData!["k"].Value);
        // The account was created through game services and has no device, so that part is null
        // and not an empty object.
        Assert.Null(payload.AccountInfo!.AndroidDeviceInfo);
        Assert.Equal(gs.PlayerId, payload.AccountInfo.GooglePlayGamesInfo!.GooglePlayGamesPlayerId);
    }
}

/// <summary>
/// Checks who may get a server code, by posting to the endpoint without the client library so that
/// the player's secret and Google account can be chosen freely.
/// </summary>
[ParallelSafe]
public sealed class GameServicesCodeTests
{
    /// <summary>
    /// Posts one request and returns the status as a number with the body. A refusal is returned
    /// like any other answer and not thrown, so the test can compare 403 directly. The display name
    /// is the same for every call, which leaves the other three values as the only differences.
    /// </summary>
    private static async Task<(int Status, string Body)> AskAsync(TestBackend backend, string playerId, string secret, string googleId)
    {
        using var response = await backend.Http.PostAsync(new Uri(backend.Address, "GameServices/RequestServerAuthCode"),
            new StringContent(System.Text.Json.JsonSerializer.Serialize(new { PlayerId = playerId, PlayerSecret = secret, DisplayName = "n", GoogleAccountId = googleId }), System.Text.Encoding.UTF8, "application/json"));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_player_is_proved_by_its_secret_and_cannot_take_anothers_google_account()
    {
        await using var backend = await TestBackend.StartAsync();
        // The first request for a player id ties it to this secret and Google account, and the
        // ones after it are judged against that. An exact repeat is accepted.
        Assert.Equal(200, (await AskAsync(backend, "victim", "victim-secret-0123456789", "google-victim")).Status);
        Assert.Equal(200, (await AskAsync(backend, "victim", "victim-secret-0123456789", "google-victim")).Status);
        // Three ways to fail, one at a time: a known player with the wrong secret, a new player
        // asking for a Google account already taken, and the known player with the right secret
        // but a different Google account.
        Assert.Equal(403, (await AskAsync(backend, "victim", "attacker-secret-0123456789", "google-victim")).Status);
        Assert.Equal(403, (await AskAsync(backend, "attacker", "attacker-secret-0123456789", "google-victim")).Status);
        Assert.Equal(403, (await AskAsync(backend, "victim", "victim-secret-0123456789", "google-other")).Status);
    }
}
